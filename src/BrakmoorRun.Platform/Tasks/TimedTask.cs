using System.Collections;

namespace BrakmoorRun.Platform;

/// <summary>
/// A timed task: an iterator resumed by the world on the main thread. It belongs to the component
/// that started it and stops for good when that component's object is deactivated or destroyed.
/// Another task can yield it to wait for its end.
/// </summary>
public sealed class TimedTask : IAsyncOperation
{
    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        Seconds,
        Predicate,
        Operation,
        Done,
    }

    internal IEnumerator? routine;
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? predicate;
    internal IAsyncOperation? operation;
    internal int startedFrame;
    internal bool running;
    internal bool pooled;
    // On the scheduler's list (a finished task stays there until the end of the pass).
    internal bool listed;
    private Component? m_Owner;
    private TimedTask? m_OwnerPrevious;
    private TimedTask? m_OwnerNext;
    private bool m_Linked;

    internal TimedTask(Component owner, IEnumerator routine)
    {
        m_Owner = owner;
        this.routine = routine;
    }

    /// <summary>
    /// A handle of no task, done from the start: made while loading and passed to
    /// <see cref="Component.StartTask(IEnumerator, TimedTask?)"/> later, even the first start allocates nothing.
    /// </summary>
    public static TimedTask Finished() => new() { pooled = false };

    /// <summary>A pooled task, given its owner and routine at each reuse.</summary>
    internal TimedTask()
    {
        pooled = true;
        wait = WaitKind.Done;
    }

    public Component Owner => m_Owner!;

    /// <summary>Finished, stopped or abandoned.</summary>
    public bool IsDone => wait == WaitKind.Done;

    public bool IsStopped { get; private set; }

    /// <summary>Stops the task for good; its remaining parts never run.</summary>
    public void Stop()
    {
        if (wait == WaitKind.Done)
        {
            return;
        }
        IsStopped = true;
        (operation as IAbortableOperation)?.Abort();
        Finish();
    }

    internal void Reuse(Component owner, IEnumerator routine, int frame)
    {
        m_Owner = owner;
        this.routine = routine;
        wait = WaitKind.NextFrame;
        resumeAt = 0;
        startedFrame = frame;
        running = false;
        IsStopped = false;
    }

    internal void Finish()
    {
        wait = WaitKind.Done;
        predicate = null;
        operation = null;
        routine = null;
        UnlinkFromOwner();
    }

    internal void LinkToOwner()
    {
        if (m_Linked)
        {
            return;
        }
        Component owner = Owner;
        m_OwnerPrevious = null;
        m_OwnerNext = owner.firstTask;
        if (m_OwnerNext != null)
        {
            m_OwnerNext.m_OwnerPrevious = this;
        }
        owner.firstTask = this;
        m_Linked = true;
    }

    internal void UnlinkFromOwner()
    {
        if (!m_Linked)
        {
            return;
        }
        if (m_OwnerPrevious != null)
        {
            m_OwnerPrevious.m_OwnerNext = m_OwnerNext;
        }
        else
        {
            Owner.firstTask = m_OwnerNext;
        }
        if (m_OwnerNext != null)
        {
            m_OwnerNext.m_OwnerPrevious = m_OwnerPrevious;
        }
        m_OwnerPrevious = null;
        m_OwnerNext = null;
        m_Linked = false;
    }
}
