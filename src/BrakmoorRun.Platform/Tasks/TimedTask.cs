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

    internal TimedTask(Component owner, IEnumerator routine)
    {
        Owner = owner;
        this.routine = routine;
    }

    public Component Owner { get; }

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

    internal void Finish()
    {
        wait = WaitKind.Done;
        predicate = null;
        operation = null;
        routine = null;
        Owner.tasks?.Remove(this);
    }
}
