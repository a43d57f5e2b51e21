using System.Text.Json.Nodes;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Desktop;

/// <summary>
/// Per-frame figures after a warm-up: main-thread bytes allocated, frame time and draw calls. Frame
/// times go into fixed histograms, bins of 0.001 ms below 10 ms (a headless frame takes some
/// hundredths of a millisecond) and of 0.01 ms above, so recording never allocates and the
/// quantiles stay exact to a bin however long the run.
/// </summary>
public sealed class FrameStats
{
    public const int DefaultWarmUpFrames = 120;
    private const double k_BinMs = 0.01;
    private const int k_Bins = 100_000;
    private const double k_FineBinMs = 0.001;
    private const int k_FineBins = 10_000;
    private const int k_KeptAllocatingFrames = 16;

    private readonly int[] m_Fine = new int[k_FineBins];
    private readonly int[] m_Histogram = new int[k_Bins + 1];
    private readonly int[] m_AllocatingFrames = new int[k_KeptAllocatingFrames];
    private int m_Seen;
    private long m_AllocatedBytes;
    private long m_DrawCalls;
    private int m_AllocatingCount;
    private double m_MaxMs;
    private double m_MaxCompileMs;
    private int m_CompilingFrames;
    private long m_MethodsCompiled;
    private int m_CollectionsAtStart = -1;
    private int m_Collections;

    public FrameStats(int warmUpFrames = DefaultWarmUpFrames)
    {
        WarmUpFrames = Math.Max(0, warmUpFrames);
    }

    public int WarmUpFrames { get; }

    /// <summary>Frames recorded after the warm-up.</summary>
    public int MeasuredFrames { get; private set; }

    public int AllocatingFrames => m_AllocatingCount;

    public double AllocatedBytesPerFrame => MeasuredFrames == 0 ? 0 : (double)m_AllocatedBytes / MeasuredFrames;

    public double DrawCallsPerFrame => MeasuredFrames == 0 ? 0 : (double)m_DrawCalls / MeasuredFrames;

    public double MaxMs => m_MaxMs;

    /// <summary>Frames in which the main thread spent more than this compiling methods count as hitches.</summary>
    public const double CompileHitchMs = 0.5;

    /// <summary>
    /// The main thread's compilation in one frame (methods compiled on first use), and the runtime's
    /// collection count after it; measured frames only, as <see cref="Record"/>.
    /// </summary>
    public void RecordRuntime(double compileMs, long methods, int collections)
    {
        if (m_Seen <= WarmUpFrames)
        {
            return;
        }
        if (m_CollectionsAtStart < 0)
        {
            m_CollectionsAtStart = collections;
        }
        m_Collections = collections - m_CollectionsAtStart;
        m_MethodsCompiled += Math.Max(0, methods);
        m_MaxCompileMs = Math.Max(m_MaxCompileMs, compileMs);
        if (compileMs > CompileHitchMs)
        {
            m_CompilingFrames++;
        }
    }

    public void Record(int frameNumber, double frameMs, long allocatedBytes, int drawCalls)
    {
        m_Seen++;
        if (m_Seen <= WarmUpFrames)
        {
            return;
        }
        MeasuredFrames++;
        m_AllocatedBytes += Math.Max(0, allocatedBytes);
        m_DrawCalls += drawCalls;
        if (allocatedBytes > 0)
        {
            if (m_AllocatingCount < k_KeptAllocatingFrames)
            {
                m_AllocatingFrames[m_AllocatingCount] = frameNumber;
            }
            m_AllocatingCount++;
        }
        if (!double.IsFinite(frameMs) || frameMs < 0)
        {
            frameMs = 0;
        }
        m_MaxMs = Math.Max(m_MaxMs, frameMs);
        int fine = (int)(frameMs / k_FineBinMs);
        if (fine < k_FineBins)
        {
            m_Fine[fine]++;
        }
        else
        {
            m_Histogram[(int)Math.Min(k_Bins, frameMs / k_BinMs)]++;
        }
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the measured frames lie (upper edge of its bin).</summary>
    public double Quantile(double fraction)
    {
        if (MeasuredFrames == 0)
        {
            return 0;
        }
        long rank = Math.Max(1, (long)Math.Ceiling(fraction * MeasuredFrames));
        long seen = 0;
        for (int i = 0; i < m_Fine.Length; i++)
        {
            seen += m_Fine[i];
            if (seen >= rank)
            {
                return Math.Min(m_MaxMs, (i + 1) * k_FineBinMs);
            }
        }
        for (int i = 0; i < m_Histogram.Length; i++)
        {
            seen += m_Histogram[i];
            if (seen >= rank)
            {
                return i == k_Bins ? m_MaxMs : Math.Min(m_MaxMs, (i + 1) * k_BinMs);
            }
        }
        return m_MaxMs;
    }

    /// <summary>Puts the figures into the session report; nothing when no frame was measured.</summary>
    public void WriteTo(SessionReport report)
    {
        if (MeasuredFrames == 0)
        {
            return;
        }
        report.Set("measuredFrames", MeasuredFrames);
        report.Set("allocatedBytesPerFrame", Math.Round(AllocatedBytesPerFrame, 2));
        report.Set("frameMsMedian", Math.Round(Quantile(0.5), 3));
        report.Set("frameMsP99", Math.Round(Quantile(0.99), 3));
        report.Set("frameMsMax", Math.Round(m_MaxMs, 3));
        report.Set("drawCallsPerFrame", Math.Round(DrawCallsPerFrame, 2));
        report.Set("allocatingFrames", m_AllocatingCount);
        var numbers = new JsonArray();
        for (int i = 0; i < Math.Min(m_AllocatingCount, k_KeptAllocatingFrames); i++)
        {
            numbers.Add(m_AllocatingFrames[i]);
        }
        report.Set("allocatingFrameNumbers", numbers);
        report.Set("collections", m_Collections);
        report.Set("methodsCompiled", m_MethodsCompiled);
        report.Set("compileMsMaxFrame", Math.Round(m_MaxCompileMs, 3));
        report.Set("framesCompilingOverHalfMs", m_CompilingFrames);
    }
}
