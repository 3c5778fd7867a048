using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Tessel.Server.Storage;

/// <summary>
/// The one connection that writes to a SQLite database. Writes queue up while a commit runs and the next commit takes them all,
/// each in a savepoint of its own, so one fsync covers many saves and no writer waits on another's lock. A write's task
/// completes only after the commit that holds it, so an acknowledged write is on disk.
/// </summary>
public sealed class SqliteWriter : IDisposable
{
    /// <summary>Most writes in one transaction: enough to cover a class saving at once, few enough to keep a commit short.</summary>
    public const int MaxBatch = 64;

    abstract class Job
    {
        public abstract void Run(DbConnection connection, DbTransaction transaction);
        public abstract void Succeed();
        public abstract void Fail(Exception error);
    }

    sealed class Job<T>(Func<DbConnection, DbTransaction, Task<T>> write) : Job
    {
        readonly TaskCompletionSource<T> done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        T? result;

        public Task<T> Task => done.Task;

        // Microsoft.Data.Sqlite runs its async calls synchronously, so this does not block on I/O of another thread.
        public override void Run(DbConnection connection, DbTransaction transaction) => result = write(connection, transaction).GetAwaiter().GetResult();
        public override void Succeed() => done.TrySetResult(result!);
        public override void Fail(Exception error) => done.TrySetException(error);
    }

    readonly Channel<Job> queue = Channel.CreateUnbounded<Job>(new UnboundedChannelOptions { SingleReader = true });
    readonly Func<SqliteConnection> open;
    readonly Thread thread;

    public SqliteWriter(Func<SqliteConnection> open)
    {
        this.open = open;
        thread = new Thread(Loop) { IsBackground = true, Name = "SQLite writer" };
        thread.Start();
    }

    /// <summary>Runs <paramref name="write"/> in the next batch; its result or its exception once that batch is committed.</summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> write)
    {
        var job = new Job<T>(write);
        if (!queue.Writer.TryWrite(job)) job.Fail(new ObjectDisposedException(nameof(SqliteWriter)));
        return job.Task;
    }

    void Loop()
    {
        SqliteConnection? connection = null;
        var batch = new List<(Job Job, Exception? Error)>(MaxBatch);
        try
        {
            while (queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            {
                batch.Clear();
                while (batch.Count < MaxBatch && queue.Reader.TryRead(out var job)) batch.Add((job, null));
                try
                {
                    connection ??= open();
                    using var transaction = connection.BeginTransaction(deferred: false);
                    for (int i = 0; i < batch.Count; i++)
                    {
                        transaction.Save("job");
                        try
                        {
                            batch[i].Job.Run(connection, transaction);
                            transaction.Release("job");
                        }
                        catch (Exception error)
                        {
                            // Only this write is undone; the others of the batch still commit.
                            transaction.Rollback("job");
                            batch[i] = (batch[i].Job, error);
                        }
                    }
                    transaction.Commit();
                }
                catch (Exception error)
                {
                    foreach (var (job, _) in batch) job.Fail(error);
                    // A connection whose commit failed may be in any state; the next batch opens a fresh one.
                    connection?.Dispose();
                    connection = null;
                    continue;
                }
                foreach (var (job, error) in batch)
                    if (error is null) job.Succeed();
                    else job.Fail(error);
            }
        }
        finally
        {
            connection?.Dispose();
        }
    }

    public void Dispose()
    {
        queue.Writer.TryComplete();
        thread.Join();
    }
}
