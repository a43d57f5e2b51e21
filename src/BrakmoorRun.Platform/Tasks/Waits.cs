namespace BrakmoorRun.Platform;

/// <summary>
/// What a timed task can yield. <c>null</c> waits for the next frame. A wait object is only read at
/// the moment it is yielded, so one instance can be cached and yielded again and again.
/// </summary>
public abstract class WaitInstruction
{
}

/// <summary>Resumes after the frame has been rendered, before destruction.</summary>
public sealed class WaitForEndOfFrame : WaitInstruction
{
}

/// <summary>Resumes once this many seconds of game time have passed.</summary>
public sealed class WaitForSeconds : WaitInstruction
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; set; }

    internal bool pooled;
}

/// <summary>Resumes in the first frame in which the predicate holds (tested each frame).</summary>
public sealed class WaitUntil : WaitInstruction
{
    public WaitUntil(Func<bool> predicate)
    {
        Predicate = predicate;
    }

    public Func<bool> Predicate { get; }
}

/// <summary>An operation that completes later (a request, a scene load); a task can yield it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}

/// <summary>Shared wait objects, so yields need not allocate.</summary>
public static class Wait
{
    // One pool per thread: a world runs on one thread, and worlds on other threads (tests side by
    // side) must neither race on the pool nor empty it under a run that counts on it.
    [ThreadStatic]
    private static Stack<WaitForSeconds>? s_Pool;

    public static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>A pooled seconds wait; yield it at once (it is recycled when yielded).</summary>
    public static WaitForSeconds Seconds(float seconds)
    {
        Stack<WaitForSeconds> pool = s_Pool ??= new Stack<WaitForSeconds>();
        WaitForSeconds wait = pool.Count > 0 ? pool.Pop() : new WaitForSeconds(0) { pooled = true };
        wait.Seconds = seconds;
        return wait;
    }

    internal static void Recycle(WaitForSeconds wait)
    {
        if (wait.pooled)
        {
            (s_Pool ??= new Stack<WaitForSeconds>()).Push(wait);
        }
    }
}
