/*
 * Pins down when coroutine-style tasks run within a frame, what stops them and what they allocate.
 * A component starts an IEnumerator with StartTask, which returns a handle to inspect, or with
 * RunTask, whose bookkeeping is recycled and counted by World.Tasks.FreeCount. Most order checks
 * share the owner's trace list, to which both the frame callbacks and the routines append, so its
 * contents give the exact sequence. Time moves only when a test steps its world, which makes frame
 * counts and waits repeatable.
 */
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

    /// <summary>
    /// Splits a routine at one wait: the part before the yield logs name:first, and the part after
    /// it logs name:second once the wait is over. A null wait means the next frame.
    /// </summary>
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
        // A null wait resumes between the update and late callbacks of the next frame, so a
        // routine sees that frame's updates already made.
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
        // Although "e" was started first, its wait puts it behind "n" and behind the late
        // callback.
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
        // Only time at scale 1 counts: 0.5 + 0.45 = 0.95 s is still short of the 1 s wait, and the
        // next 0.1 s makes 1.05 s. The 5 s spent at scale 0 add nothing.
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
        // Activating the object again must not revive the task, so three more frames are run to
        // give it the chance.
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
        // One second outlasts the 0.1 s wait, so a task that had survived would have logged its
        // second part by now.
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
        // Two frames leave room for the gate to see the predicate turn true and for the waiting
        // task to resume after it.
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
        // One wait object serves every round, so the loop itself creates nothing while the
        // allocation is measured.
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
        // The owner logs two entries a frame. Room is reserved up front so that growth of the list
        // is not counted as an allocation by the tasks; Clear keeps that capacity.
        owner.trace.Capacity = 10_000;
        // Warm-up frames run before the measurement, so that one-time costs of first use fall
        // outside it.
        m_T.Step(60);
        owner.trace.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_T.Step(60);
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    /// <summary>Counts its resumptions; restarting it makes it the same routine again, with no new object.</summary>
    private sealed class Ticker : IEnumerator
    {
        private int m_Left;

        public int resumed;

        public object? Current => null;

        /// <summary>
        /// Leaves resumed as it is, so the count runs on over restarts.
        /// </summary>
        public Ticker Restart(int frames)
        {
            m_Left = frames;
            return this;
        }

        /// <summary>
        /// Restart(n) gives n + 1 resumptions: with 1, the first call returns true and leaves 0,
        /// and the second returns false and ends the task.
        /// </summary>
        public bool MoveNext()
        {
            resumed++;
            return m_Left-- > 0;
        }

        public void Reset() => throw new NotSupportedException();
    }

    [Fact]
    public void ATaskNobodyHoldsReusesItsBookkeepingAndAllocatesNothing()
    {
        var owner = m_T.Create<Owner>();
        var ticker = new Ticker();
        owner.RunTask(ticker.Restart(1));
        // Its first part ran inside the call, the rest at the next frame, as with StartTask.
        Assert.Equal(1, ticker.resumed);
        m_T.Step(2);
        Assert.Equal(2, ticker.resumed);
        // The finished task's record has gone back to the free list, ready for the next RunTask.
        Assert.Equal(1, m_T.World.Tasks.FreeCount);

        owner.trace.Capacity = 10_000;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            owner.RunTask(ticker.Restart(1));
            m_T.Step(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Twenty runs later there is still one free record, so each run took it and gave it back.
        Assert.Equal(1, m_T.World.Tasks.FreeCount);
    }

    [Fact]
    public void APooledTaskStoppedAndStartedAgainInOneFrameRunsOnce()
    {
        var owner = m_T.Create<Owner>();
        var first = new Ticker();
        var second = new Ticker();
        owner.RunTask(first.Restart(100));
        m_T.Step();
        // Deactivation stops it; the stopped task is still listed until the frame's pass drops it.
        owner.SceneObject.SetActive(false);
        owner.SceneObject.SetActive(true);
        owner.RunTask(second.Restart(100));
        m_T.Step(3);
        // The first ticker ran once in its RunTask call and once in the single step. The second
        // ran once in its call and in each of three steps, so it is neither doubled nor skipped by
        // the stopped entry.
        Assert.Equal(2, first.resumed);
        Assert.Equal(4, second.resumed);
        owner.SceneObject.SetActive(false);
        m_T.Step();
        // Two records are free because the second run could not take the first one's, which was
        // still listed at that moment.
        Assert.Equal(2, m_T.World.Tasks.FreeCount);
    }

    [Fact]
    public void ATaskRunOnAnInactiveObjectRunsNothingAndIsReused()
    {
        var owner = m_T.Create<Owner>();
        owner.SceneObject.SetActive(false);
        var ticker = new Ticker();
        owner.RunTask(ticker.Restart(5));
        Assert.Equal(0, ticker.resumed);
        // The record is free again straight after the call, without a frame in between, and the
        // routine was never entered.
        Assert.Equal(1, m_T.World.Tasks.FreeCount);
        owner.SceneObject.SetActive(true);
        owner.RunTask(ticker.Restart(5));
        Assert.Equal(0, m_T.World.Tasks.FreeCount);
        m_T.Step(2);
        // One resumption inside the call and one in each of the two frames.
        Assert.Equal(3, ticker.resumed);
    }
}
