using System.Numerics;

namespace BrakmoorRun.Platform;

/// <summary>What a track moves on its node.</summary>
public enum ClipTrackKind
{
    /// <summary>A local rotation applied after the node's rest rotation.</summary>
    Rotation = 0,

    /// <summary>An offset added to the node's rest position.</summary>
    Position = 1,
}

/// <summary>
/// Keys of one node's rotation or position over a clip's normalised time, interpolated linearly and
/// held beyond the first and last key. Keys are relative to the rest pose, so one clip fits rigs of
/// different proportions.
/// </summary>
public sealed class ClipTrack
{
    private readonly float[] m_Times;
    private readonly Quaternion[] m_Rotations;
    private readonly Vector3[] m_Positions;

    private ClipTrack(string nodeName, ClipTrackKind kind, float[] times, Quaternion[] rotations, Vector3[] positions)
    {
        NodeName = nodeName;
        Kind = kind;
        m_Times = times;
        m_Rotations = rotations;
        m_Positions = positions;
    }

    /// <summary>The node's name below the animated object ("" for the object's own node).</summary>
    public string NodeName { get; }

    public ClipTrackKind Kind { get; }

    public int KeyCount => m_Times.Length;

    public static ClipTrack Rotation(string nodeName, ReadOnlySpan<(float Time, Vector3 EulerDegrees)> keys)
    {
        (float Time, Vector3 EulerDegrees)[] sorted = Sort(keys);
        var times = new float[sorted.Length];
        var rotations = new Quaternion[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].Time;
            rotations[i] = EngineMath.Euler(sorted[i].EulerDegrees);
        }
        return new ClipTrack(nodeName, ClipTrackKind.Rotation, times, rotations, Array.Empty<Vector3>());
    }

    public static ClipTrack Position(string nodeName, ReadOnlySpan<(float Time, Vector3 Offset)> keys)
    {
        (float Time, Vector3 Offset)[] sorted = Sort(keys);
        var times = new float[sorted.Length];
        var positions = new Vector3[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].Time;
            positions[i] = sorted[i].Offset;
        }
        return new ClipTrack(nodeName, ClipTrackKind.Position, times, Array.Empty<Quaternion>(), positions);
    }

    private static (float, Vector3)[] Sort(ReadOnlySpan<(float Time, Vector3 Value)> keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A track needs at least one key.");
        }
        (float, Vector3)[] copy = keys.ToArray();
        Array.Sort(copy, static (a, b) => a.Item1.CompareTo(b.Item1));
        return copy;
    }

    public Quaternion SampleRotation(float t)
    {
        int i = Segment(t, out float f);
        return f <= 0f ? m_Rotations[i] : Quaternion.Slerp(m_Rotations[i], m_Rotations[i + 1], f);
    }

    public Vector3 SamplePosition(float t)
    {
        int i = Segment(t, out float f);
        return f <= 0f ? m_Positions[i] : Vector3.Lerp(m_Positions[i], m_Positions[i + 1], f);
    }

    /// <summary>The key at or before <paramref name="t"/>, and how far towards the next one.</summary>
    private int Segment(float t, out float fraction)
    {
        fraction = 0f;
        int last = m_Times.Length - 1;
        if (last == 0 || t <= m_Times[0])
        {
            return 0;
        }
        if (t >= m_Times[last])
        {
            return last;
        }
        int lo = 0;
        int hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (m_Times[mid] <= t)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = m_Times[hi] - m_Times[lo];
        fraction = span > 0f ? (t - m_Times[lo]) / span : 0f;
        return lo;
    }
}
