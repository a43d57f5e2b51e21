/*
 * Feeds hand-made frames to FrameStats and checks the figures that come out, either from its
 * properties and Quantile or from a SessionReport filled by WriteTo. Frames within the warm-up
 * count are dropped before anything is summed, so tests with no interest in that pass zero. Where
 * runtime figures matter, Record is called first and RecordRuntime follows for the same frame. The
 * last test turns to the cost of recording itself, which must not disturb the allocation figures
 * being measured.
 */
using BrakmoorRun.Desktop;
using BrakmoorRun.Platform;

namespace BrakmoorRun.Tests.Desktop;

public class FrameStatsTests
{
    [Fact]
    public void WarmUpFramesAreLeftOut()
    {
        var stats = new FrameStats(warmUpFrames: 3);
        for (int i = 1; i <= 3; i++)
        {
            stats.Record(i, 500, 1_000_000, 999);
        }
        // These four frames are the measured ones. A single warm-up frame leaking in would show at
        // once: its 500 ms would become the maximum, and its 1,000,000 bytes would lift the
        // average above zero.
        for (int i = 4; i <= 7; i++)
        {
            stats.Record(i, 2, 0, 10);
        }
        Assert.Equal(4, stats.MeasuredFrames);
        Assert.Equal(0, stats.AllocatedBytesPerFrame);
        Assert.Equal(10, stats.DrawCallsPerFrame);
        Assert.Equal(2, stats.MaxMs, 3);
    }

    [Fact]
    public void MedianAndP99ComeFromTheMeasuredFrames()
    {
        var stats = new FrameStats(warmUpFrames: 0);
        // 99 frames of 1..99 ms and one stall of 400 ms.
        for (int i = 1; i <= 99; i++)
        {
            stats.Record(i, i, 0, 0);
        }
        // With 100 samples, the 0.99 quantile is the 99th smallest, 99 ms, so one stall only shows
        // at 1.0.
        stats.Record(100, 400, 0, 0);
        Assert.Equal(50, stats.Quantile(0.5), 1);
        Assert.Equal(99, stats.Quantile(0.99), 1);
        Assert.Equal(400, stats.Quantile(1.0), 1);
    }

    [Fact]
    public void HeadlessFramesOfSomeMicrosecondsAreTimedToTheMicrosecond()
    {
        var stats = new FrameStats(warmUpFrames: 0);
        foreach (double ms in new[] { 0.0122, 0.0151, 0.0187, 12.3 })
        {
            stats.Record(1, ms, 0, 0);
        }
        // Quantiles pick a sample and don't average neighbours: of four samples, 0.5 gives the
        // second, 0.0151 ms, reported as 0.016, and 0.75 gives the third, 0.0187, as 0.019.
        Assert.Equal(0.016, stats.Quantile(0.5), 6);
        Assert.Equal(0.019, stats.Quantile(0.75), 6);
        Assert.Equal(12.3, stats.Quantile(1.0), 6);
    }

    [Fact]
    public void AllocatingFramesAreCountedAndNamed()
    {
        var stats = new FrameStats(warmUpFrames: 0);
        stats.Record(10, 1, 0, 0);
        stats.Record(11, 1, 64, 0);
        stats.Record(12, 1, 0, 0);
        stats.Record(13, 1, 32, 0);
        var report = new SessionReport();
        stats.WriteTo(report);
        // The average is over all four frames, not just the allocating ones: (64 + 32) / 4 = 24.
        Assert.Equal(24, stats.AllocatedBytesPerFrame);
        Assert.Equal(2L, (long)report.Get("allocatingFrames")!);
        Assert.Equal("[11,13]", report.Get("allocatingFrameNumbers")!.ToJsonString());
    }

    [Fact]
    public void CompilationAndCollectionsCountOnlyInMeasuredFrames()
    {
        var stats = new FrameStats(warmUpFrames: 2);
        // (frame ms, compile ms, methods, collections so far): the warm-up compiles and collects a lot.
        (double Compile, int Methods, int Collections)[] frames =
        {
            (30, 400, 5), (12, 90, 7), (0.2, 3, 7), (0.6, 8, 7), (0.5, 1, 8), (2.5, 20, 8),
        };
        foreach ((double compile, int methods, int collections) in frames)
        {
            stats.Record(1, 1, 0, 0);
            stats.RecordRuntime(compile, methods, collections);
        }
        var report = new SessionReport();
        stats.WriteTo(report);
        // The first two entries are warm-up, which leaves 3 + 8 + 1 + 20 = 32 methods.
        Assert.Equal(32L, (long)report.Get("methodsCompiled")!);
        Assert.Equal(2.5, (double)report.Get("compileMsMaxFrame")!, 3);
        // Over half a millisecond: 0.6 and 2.5; exactly 0.5 is not a hitch.
        Assert.Equal(2L, (long)report.Get("framesCompilingOverHalfMs")!);
        // Counted from the first measured frame's count, not from the process start.
        Assert.Equal(1L, (long)report.Get("collections")!);
    }

    [Fact]
    public void NothingMeasuredWritesNoFigures()
    {
        var stats = new FrameStats(warmUpFrames: 120);
        stats.Record(1, 1, 1, 1);
        var report = new SessionReport();
        stats.WriteTo(report);
        Assert.Null(report.Get("frameMsMedian"));
    }

    [Fact]
    public void RecordingAllocatesNothing()
    {
        var stats = new FrameStats(warmUpFrames: 0);
        // One call goes before the baseline is read, so that a one-time allocation on first use is
        // not charged to the loop.
        stats.Record(1, 1, 0, 0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            // i % 3 makes about two thirds of the frames count as allocating, so noting their
            // numbers must not allocate either.
            stats.Record(i, i % 40, i % 3, 50);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
