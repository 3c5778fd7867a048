using System.Collections.Concurrent;

namespace Tessel.Server.Accounts;

/// <summary>Counts failed logins per account and per client address, and other limited uses, over a sliding window.</summary>
public sealed class LoginThrottle
{
    /// <summary>Keys held before expired ones are swept, so a flood of made-up names cannot grow the table without end.</summary>
    const int SweepAbove = 100_000;

    readonly ConcurrentDictionary<string, Queue<DateTimeOffset>> failures = new();
    readonly ServerOptions options;

    public LoginThrottle(ServerOptions options) => this.options = options;

    public bool IsBlocked(string account, string address) =>
        Count("a:" + account) >= options.LoginFailuresPerAccount || Count("i:" + address) >= options.LoginFailuresPerAddress;

    public void RecordFailure(string account, string address)
    {
        Add("a:" + account);
        Add("i:" + address);
        if (failures.Count > SweepAbove) Sweep();
    }

    /// <summary>Counts one more use of <paramref name="key"/>; false when it already reached <paramref name="limit"/> in the window.</summary>
    public bool TryUse(string key, int limit)
    {
        if (Count("u:" + key) >= limit) return false;
        Add("u:" + key);
        return true;
    }

    /// <summary>A successful login clears the account's count, not the address's.</summary>
    public void RecordSuccess(string account) => failures.TryRemove("a:" + account, out _);

    int Count(string key)
    {
        if (!failures.TryGetValue(key, out var queue)) return 0;
        lock (queue)
        {
            Trim(queue);
            return queue.Count;
        }
    }

    void Add(string key)
    {
        var queue = failures.GetOrAdd(key, _ => new Queue<DateTimeOffset>());
        lock (queue)
        {
            Trim(queue);
            queue.Enqueue(options.Clock.GetUtcNow());
        }
    }

    void Trim(Queue<DateTimeOffset> queue)
    {
        var oldest = options.Clock.GetUtcNow() - options.LoginWindow;
        while (queue.Count > 0 && queue.Peek() <= oldest) queue.Dequeue();
    }

    void Sweep()
    {
        foreach (var (key, queue) in failures)
            lock (queue)
            {
                Trim(queue);
                if (queue.Count == 0) failures.TryRemove(key, out _);
            }
    }
}
