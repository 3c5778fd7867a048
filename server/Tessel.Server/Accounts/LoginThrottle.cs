namespace Tessel.Server.Accounts;

/// <summary>
/// Failed sign-ins per account-and-address pair, with a delay that doubles for each failure past the free ones, and a high
/// ceiling per address for a class behind one; plus counted uses of the mail calls. A wrong guess from one place never
/// locks the learner out from another, and every check counts the attempts still being checked, under one lock.
/// </summary>
public sealed class LoginThrottle
{
    /// <summary>Keys held before expired ones are swept, so a flood of made-up names cannot grow the tables without end.</summary>
    const int SweepAbove = 100_000;
    /// <summary>The wait after the first failure past the free ones; each further failure doubles it.</summary>
    public static readonly TimeSpan FirstDelay = TimeSpan.FromSeconds(1);
    /// <summary>How long a pair's failures are remembered after its last one.</summary>
    public static readonly TimeSpan PairMemory = TimeSpan.FromDays(1);

    sealed class Pair
    {
        public int Failures;
        public int Checking;
        public DateTimeOffset LastFailure;
    }

    sealed class Window
    {
        public readonly Queue<DateTimeOffset> Times = new();
        public int Checking;
    }

    readonly object gate = new();
    readonly Dictionary<string, Pair> pairs = new(StringComparer.Ordinal);
    readonly Dictionary<string, Window> windows = new(StringComparer.Ordinal);
    readonly ServerOptions options;

    public LoginThrottle(ServerOptions options) => this.options = options;

    DateTimeOffset Now => options.Clock.GetUtcNow();

    /// <summary>One sign-in being checked; say how it ended, or dispose it to count it as neither (the check could not run).</summary>
    public sealed class Attempt : IDisposable
    {
        readonly LoginThrottle throttle;
        readonly string pair, address;
        bool ended;

        internal Attempt(LoginThrottle throttle, string pair, string address) => (this.throttle, this.pair, this.address) = (throttle, pair, address);

        public void Failed() => End(failed: true);

        /// <summary>The pair's failures are forgotten; the address's stay.</summary>
        public void Succeeded() => End(failed: false);

        public void Dispose()
        {
            if (ended) return;
            ended = true;
            lock (throttle.gate)
            {
                throttle.pairs[pair].Checking--;
                throttle.windows[address].Checking--;
            }
        }

        void End(bool failed)
        {
            if (ended) return;
            ended = true;
            lock (throttle.gate)
            {
                var now = throttle.Now;
                var p = throttle.pairs[pair];
                var w = throttle.windows[address];
                p.Checking--;
                w.Checking--;
                if (!failed)
                {
                    if (p.Checking == 0) throttle.pairs.Remove(pair);
                    else p.Failures = 0;
                    return;
                }
                p.Failures++;
                p.LastFailure = now;
                w.Times.Enqueue(now);
            }
        }
    }

    /// <summary>A sign-in to check, or null when this pair must still wait or the address reached its ceiling.</summary>
    /// <remarks>Past the free failures a pair has one check at a time, so guesses sent together are not all checked.</remarks>
    public Attempt? TryBegin(string account, string address)
    {
        var pairKey = account + "\n" + address;
        lock (gate)
        {
            var now = Now;
            if (pairs.Count + windows.Count > SweepAbove) Sweep(now);
            var window = WindowOf("login:" + address, now);
            if (window.Times.Count + window.Checking >= options.LoginFailuresPerAddress) return null;
            if (!pairs.TryGetValue(pairKey, out var pair)) pairs[pairKey] = pair = new Pair();
            if (pair.Failures + pair.Checking >= options.LoginFailuresPerPair
                && (pair.Checking > 0 || now < pair.LastFailure + Delay(pair.Failures)))
                return null;
            pair.Checking++;
            window.Checking++;
            return new Attempt(this, pairKey, "login:" + address);
        }
    }

    /// <summary>The wait after a pair's last failure before its next check.</summary>
    public TimeSpan Delay(int failures)
    {
        int past = failures - options.LoginFailuresPerPair;
        if (past < 0) return TimeSpan.Zero;
        var delay = FirstDelay * Math.Pow(2, Math.Min(past, 30));
        return delay < options.LoginWindow ? delay : options.LoginWindow;
    }

    /// <summary>Counts one more use of <paramref name="key"/>; false when it already reached <paramref name="limit"/> in the window.</summary>
    public bool TryUse(string key, int limit)
    {
        lock (gate)
        {
            var now = Now;
            if (pairs.Count + windows.Count > SweepAbove) Sweep(now);
            var window = WindowOf("use:" + key, now);
            if (window.Times.Count >= limit) return false;
            window.Times.Enqueue(now);
            return true;
        }
    }

    Window WindowOf(string key, DateTimeOffset now)
    {
        if (!windows.TryGetValue(key, out var window)) windows[key] = window = new Window();
        var oldest = now - options.LoginWindow;
        while (window.Times.Count > 0 && window.Times.Peek() <= oldest) window.Times.Dequeue();
        return window;
    }

    void Sweep(DateTimeOffset now)
    {
        foreach (var (key, pair) in pairs.ToArray())
            if (pair.Checking == 0 && now - pair.LastFailure > PairMemory) pairs.Remove(key);
        foreach (var (key, _) in windows.ToArray())
            if (WindowOf(key, now) is { Checking: 0, Times.Count: 0 }) windows.Remove(key);
    }
}
