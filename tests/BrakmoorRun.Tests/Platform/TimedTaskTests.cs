using System.Collections;
using BrakmoorRun.Platform;
using BrakmoorRun.Tests.Harness;

namespace BrakmoorRun.Tests.Platform;

public sealed class TimedTaskTests : IDisposable
{
    private readonly TestWorld m_T = new();

    public void Dispose() => m_T.Dispose();

    private sealed class Owner : Component
    {
        public readonly List<string> trace = new();

        protected override void OnUpdate() => trace.Add("update");
        protected override void OnLateUpdate() => trace.Add("late");
    }

    private static IEnumerator Steps(List<string> trace, object? wait, string name)
    {
        trace.Add(name + ":first");
        yield return wait;
        trace.Add(name + ":second");
    }

    [Fact]
    public void TheFirstPartRunsInsideTheStartCall()
    {
        var owner = m_T.Create<Owner>();
        TimedTask task = owner.StartTask(Steps(owner.trace, null, "a"));
        Assert.Equal(new[] { "a:first" }, owner.trace);
        Assert.False(task.IsDone);
        m_T.Step();
        Assert.Equal(new[] { "a:first", "update", "a:second", "late" }, owner.trace);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void EndOfFrameWaitsResumeAfterLateCallbacks()
    {
        var owner = m_T.Create<Owner>();
        owner.StartTask(Steps(owner.trace, Wait.EndOfFrame, "e"));
        owner.StartTask(Steps(owner.trace, null, "n"));
        m_T.Step();
        Assert.Equal(new[] { "e:first", "n:first", "update", "n:second", "late", "e:second" }, owner.trace);
    }

    [Fact]
    public void GameTimeWaitsFreezeAtTimeScaleZero()
    {
        var owner = m_T.Create<Owner>();
        TimedTask task = owner.StartTask(Steps(owner.trace, Wait.Seconds(1f), "s"));
        m_T.StepSeconds(0.5f);
        m_T.Clock.TimeScale = 0;
        m_T.StepSeconds(5f);
        Assert.False(task.IsDone);
        m_T.Clock.TimeScale = 1;
        m_T.StepSeconds(0.45f);
        Assert.False(task.IsDone);
        m_T.StepSeconds(0.1f);
        Assert.True(task.IsDone);
    }

    [Fact]
    public void ATaskStopsForGoodWhenItsObjectIsDeactivated()
    {
        var owner = m_T.Create<Owner>();
        TimedTask task = owner.StartTask(Steps(owner.trace, null, "d"));
        owner.SceneObject.SetActive(false);
        Assert.True(task.IsStopped);
        owner.SceneObject.SetActive(true);
        m_T.Step(3);
        Assert.DoesNotContain("d:second", owner.trace);
    }

    [Fact]
    public void ATaskStopsWhenItsObjectIsDestroyed()
    {
        var owner = m_T.Create<Owner>();
        TimedTask task = owner.StartTask(Steps(owner.trace, Wait.Seconds(0.1f), "x"));
        owner.SceneObject.Destroy();
        m_T.Step();
        Assert.True(task.IsDone);
        m_T.StepSeconds(1);
        Assert.DoesNotContain("x:second", owner.trace);
    }

    private static IEnumerator WaitFor(List<string> trace, TimedTask other)
    {
        yield return other;
        trace.Add("after-other");
    }

    [Fact]
    public void ATaskCanWaitForAnotherAndForAPredicate()
    {
        var owner = m_T.Create<Owner>();
        bool open = false;
        TimedTask gate = owner.StartTask(Gate(() => open));
        owner.StartTask(WaitFor(owner.trace, gate));
        m_T.Step(5);
        Assert.DoesNotContain("after-other", owner.trace);
        open = true;
        m_T.Step(2);
        Assert.Contains("after-other", owner.trace);
    }

    private static IEnumerator Gate(Func<bool> open)
    {
        yield return new WaitUntil(open);
    }

    [Fact]
    public void StartingOnAnInactiveObjectStartsNothing()
    {
        var owner = m_T.Create<Owner>();
        owner.SceneObject.SetActive(false);
        TimedTask task = owner.StartTask(Steps(owner.trace, null, "i"));
        Assert.True(task.IsDone);
        Assert.Empty(owner.trace);
    }

    private static IEnumerator Loop()
    {
        var wait = new WaitForSeconds(0.05f);
        while (true)
        {
            yield return null;
            yield return wait;
            yield return Wait.EndOfFrame;
        }
    }

    [Fact]
    public void RunningTasksAllocateNothingPerFrame()
    {
        var owner = m_T.Create<Owner>();
        for (int i = 0; i < 50; i++)
        {
            owner.StartTask(Loop());
        }
        owner.trace.Capacity = 10_000;
        m_T.Step(60);
        owner.trace.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_T.Step(60);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }
}
