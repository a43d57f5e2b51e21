using System.Collections;

namespace BrakmoorRun.Platform;

/// <summary>Runs the world's timed tasks at their two points in the frame.</summary>
public sealed class TaskScheduler
{

    private readonly World m_World;
    // Room for every task a run keeps going at once; growing it would be an allocation mid-run.
    private readonly List<TimedTask> m_Tasks = new(512);
    // Finished tasks that nobody holds (started by RunTask), reused by the next such start.
    private readonly Stack<TimedTask> m_Free = new(512);

    internal TaskScheduler(World world)
    {
        m_World = world;
    }

    /// <summary>
    /// Fills the pool of bookkeeping for tasks started without a handle up to <paramref name="count"/>,
    /// so the props of a run starting theirs mid-run allocate nothing.
    /// </summary>
    public void Prewarm(int count)
    {
        while (m_Free.Count < count)
        {
            m_Free.Push(new TimedTask());
        }
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (TimedTask t in m_Tasks)
            {
                if (!t.IsDone)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Pooled tasks waiting to be reused (a benchmark's and a test's figure).</summary>
    public int FreeCount => m_Free.Count;

    internal TimedTask Start(Component owner, IEnumerator routine, TimedTask? reuse = null)
    {
        TimedTask task;
        if (reuse != null && reuse.IsDone && !reuse.listed && !reuse.pooled)
        {
            task = reuse;
            task.Reuse(owner, routine, m_World.Clock.FrameCount);
        }
        else
        {
            task = new TimedTask(owner, routine) { startedFrame = m_World.Clock.FrameCount };
        }
        Start(task);
        return task;
    }

    /// <summary>A task whose handle nobody keeps: its bookkeeping comes from and goes back to a pool.</summary>
    internal void Run(Component owner, IEnumerator routine)
    {
        TimedTask task = m_Free.Count > 0 ? m_Free.Pop() : new TimedTask();
        task.Reuse(owner, routine, m_World.Clock.FrameCount);
        if (!Start(task))
        {
            // Never listed, so the pass that hands finished tasks back will not meet it.
            m_Free.Push(task);
        }
    }

    /// <summary>Lists the task and runs its first part; false when its owner cannot run tasks.</summary>
    private bool Start(TimedTask task)
    {
        Component owner = task.Owner;
        if (owner.IsDestroyed || owner.SceneObject.World == null || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning("Timed task not started: " + owner.GetType().Name + " on \"" + owner.SceneObject.Name + "\" is inactive");
            task.Finish();
            return false;
        }
        task.LinkToOwner();
        task.listed = true;
        m_Tasks.Add(task);
        Advance(task);
        return true;
    }

    /// <summary>Resumes the tasks waiting for the next frame, for seconds, for a predicate or an operation.</summary>
    internal void RunFrameTasks() => Resume(endOfFrame: false);

    internal void RunEndOfFrameTasks() => Resume(endOfFrame: true);

    private void Resume(bool endOfFrame)
    {
        int count = m_Tasks.Count;
        int frame = m_World.Clock.FrameCount;
        double now = m_World.Clock.TimeAsDouble;
        for (int i = 0; i < count; i++)
        {
            TimedTask task = m_Tasks[i];
            if (task.IsDone || task.running)
            {
                continue;
            }
            bool ready;
            switch (task.wait)
            {
                case TimedTask.WaitKind.EndOfFrame:
                    ready = endOfFrame;
                    break;
                case TimedTask.WaitKind.NextFrame:
                    ready = !endOfFrame && task.startedFrame < frame;
                    break;
                case TimedTask.WaitKind.Seconds:
                    ready = !endOfFrame && now >= task.resumeAt;
                    break;
                case TimedTask.WaitKind.Predicate:
                    ready = !endOfFrame && Test(task);
                    break;
                case TimedTask.WaitKind.Operation:
                    ready = !endOfFrame && task.operation!.IsDone;
                    break;
                default:
                    ready = false;
                    break;
            }
            if (ready)
            {
                Advance(task);
            }
        }
        RemoveDone();
    }

    // Drops finished tasks in one pass; the pooled ones go back only here, once off the list, so
    // a task stopped and reused within one frame is never listed twice.
    private void RemoveDone()
    {
        int write = 0;
        for (int read = 0; read < m_Tasks.Count; read++)
        {
            TimedTask t = m_Tasks[read];
            if (!t.IsDone)
            {
                m_Tasks[write++] = t;
                continue;
            }
            t.listed = false;
            if (t.pooled)
            {
                m_Free.Push(t);
            }
        }
        m_Tasks.RemoveRange(write, m_Tasks.Count - write);
    }

    private static bool Test(TimedTask task)
    {
        try
        {
            return task.predicate!();
        }
        catch (Exception e)
        {
            World.ReportException(e);
            task.Stop();
            return false;
        }
    }

    private void Advance(TimedTask task)
    {
        task.running = true;
        bool more;
        try
        {
            more = task.routine!.MoveNext();
        }
        catch (Exception e)
        {
            World.ReportException(e);
            more = false;
        }
        task.running = false;
        if (task.IsDone)
        {
            return;
        }
        if (!more)
        {
            task.Finish();
            return;
        }
        task.startedFrame = m_World.Clock.FrameCount;
        object? yielded = task.routine!.Current;
        switch (yielded)
        {
            case null:
                task.wait = TimedTask.WaitKind.NextFrame;
                break;
            case WaitForEndOfFrame:
                task.wait = TimedTask.WaitKind.EndOfFrame;
                break;
            case WaitForSeconds seconds:
                task.wait = TimedTask.WaitKind.Seconds;
                task.resumeAt = m_World.Clock.TimeAsDouble + seconds.Seconds;
                Wait.Recycle(seconds);
                break;
            case WaitUntil until:
                task.wait = TimedTask.WaitKind.Predicate;
                task.predicate = until.Predicate;
                break;
            case IAsyncOperation operation:
                task.wait = TimedTask.WaitKind.Operation;
                task.operation = operation;
                break;
            case IEnumerator nested:
                task.wait = TimedTask.WaitKind.Operation;
                task.operation = Start(task.Owner, nested);
                break;
            default:
                task.wait = TimedTask.WaitKind.NextFrame;
                break;
        }
    }
}
