using System.Threading.Channels;

namespace Tessel.Server.Accounts;

/// <summary>
/// Mail work done after the answer has gone: the reset call answers at once whether or not the address has an account, and
/// only here, later, is the account looked up, its link stored and its mail written.
/// </summary>
public sealed class MailQueue : IDisposable
{
    /// <summary>Waiting work past which more is dropped (and logged); the per-address limits keep it far below.</summary>
    public const int MaxWaiting = 10_000;

    readonly Channel<Func<Task>> jobs = Channel.CreateBounded<Func<Task>>(new BoundedChannelOptions(MaxWaiting) { SingleReader = true });
    readonly ILogger log;
    readonly Task worker;
    int pending;

    public MailQueue(ILogger log)
    {
        this.log = log;
        worker = Task.Run(WorkAsync);
    }

    public void Enqueue(Func<Task> job)
    {
        Interlocked.Increment(ref pending);
        if (jobs.Writer.TryWrite(job)) return;
        Interlocked.Decrement(ref pending);
        log.LogWarning("Mail work dropped: {Count} jobs are waiting", MaxWaiting);
    }

    /// <summary>Completes once every job queued so far is done.</summary>
    public async Task DrainAsync()
    {
        while (Volatile.Read(ref pending) > 0) await Task.Delay(10);
    }

    async Task WorkAsync()
    {
        await foreach (var job in jobs.Reader.ReadAllAsync())
        {
            try
            {
                await job();
            }
            catch (Exception error)
            {
                log.LogError("Mail work failed: {Type} at {Site}", error.GetType().Name, error.TargetSite?.Name);
            }
            finally
            {
                Interlocked.Decrement(ref pending);
            }
        }
    }

    public void Dispose()
    {
        jobs.Writer.TryComplete();
        worker.Wait(TimeSpan.FromSeconds(10));
    }
}
