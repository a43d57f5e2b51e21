using System.Threading.Channels;

namespace BrakmoorRun.RankingServer.Storage;

/// <summary>
/// Group commit for logins and score uploads: writes that arrive while a transaction is being synced
/// wait and go together into the next one, so the disk's sync rate no longer caps the request rate.
/// Each caller is answered only after its transaction is durable. Nothing here outlives a request,
/// so another instance needs none of it.
/// </summary>
public sealed class StoreWriter : IAsyncDisposable
{
    private const int k_MaxBatch = 512;

    private readonly IRankingStore m_Store;
    private readonly TimeSpan m_Timeout;
    private readonly Channel<Pending> m_Queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task m_Loop;

    public StoreWriter(IRankingStore store, RankingServiceOptions options)
    {
        m_Store = store;
        m_Timeout = options.DatabaseTimeout;
        m_Loop = Task.Run(RunAsync);
    }

    public Task SubmitAsync(NewUser user) => Submit(new Pending(user, null));

    public Task SubmitAsync(ScoreUpload upload) => Submit(new Pending(null, upload));

    private Task Submit(Pending pending)
    {
        if (!m_Queue.Writer.TryWrite(pending))
        {
            return Task.FromException(new ObjectDisposedException(nameof(StoreWriter)));
        }
        return pending.Done.Task;
    }

    private async Task RunAsync()
    {
        var batch = new List<Pending>(k_MaxBatch);
        var users = new List<NewUser>(k_MaxBatch);
        var uploads = new List<ScoreUpload>(k_MaxBatch);
        while (await m_Queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            users.Clear();
            uploads.Clear();
            while (batch.Count < k_MaxBatch && m_Queue.Reader.TryRead(out Pending? pending))
            {
                batch.Add(pending);
                if (pending.User != null)
                {
                    users.Add(pending.User);
                }
                else
                {
                    uploads.Add(pending.Upload!);
                }
            }
            try
            {
                // A hung database must not stall the queue behind it for longer than one request may wait.
                using var deadline = new CancellationTokenSource(m_Timeout);
                await m_Store.WriteAsync(users, uploads, deadline.Token).WaitAsync(deadline.Token).ConfigureAwait(false);
                foreach (Pending done in batch)
                {
                    done.Done.TrySetResult();
                }
            }
            catch (Exception e)
            {
                foreach (Pending failed in batch)
                {
                    failed.Done.TrySetException(e);
                }
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        m_Queue.Writer.TryComplete();
        await m_Loop.ConfigureAwait(false);
    }

    private sealed class Pending
    {
        public Pending(NewUser? user, ScoreUpload? upload)
        {
            User = user;
            Upload = upload;
        }

        public NewUser? User { get; }

        public ScoreUpload? Upload { get; }

        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
