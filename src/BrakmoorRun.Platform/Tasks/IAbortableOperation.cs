namespace BrakmoorRun.Platform;

/// <summary>
/// An operation that can be abandoned. A timed task that is stopped while it waits for one aborts
/// it, so nobody goes on paying for a reply that no one will read.
/// </summary>
public interface IAbortableOperation : IAsyncOperation
{
    void Abort();
}
