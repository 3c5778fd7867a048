using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Threading.Channels;

namespace Tessel.Server.Accounts;

/// <summary>The answer when more password work waits than the hashing threads can take.</summary>
public sealed class HashQueueFullException() : Exception("too many password hashes are waiting");

/// <summary>
/// PBKDF2-SHA-256 with a random salt, stored as "pbkdf2-sha256$iterations$salt$hash" (base64), computed on a few threads of
/// its own: a class signing in at once queues here instead of filling every core and the request threads, so other calls stay fast.
/// </summary>
public sealed class PasswordHasher : IDisposable
{
    const string Scheme = "pbkdf2-sha256";
    const int SaltBytes = 16, HashBytes = 32;
    /// <summary>Work waiting per hashing thread before more is refused as busy.</summary>
    public const int QueuePerThread = 64;

    readonly int iterations;
    readonly Channel<Action> queue;
    readonly Thread[] threads;
    // How long one check takes, so a check of no account waits as long without computing anything.
    long verifyTicks;

    public PasswordHasher(int iterations, int threads)
    {
        if (iterations < 100_000) throw new ArgumentOutOfRangeException(nameof(iterations), "at least 100000 iterations");
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        this.iterations = iterations;
        queue = Channel.CreateBounded<Action>(new BoundedChannelOptions(threads * QueuePerThread) { FullMode = BoundedChannelFullMode.Wait });
        var clock = Stopwatch.StartNew();
        Derive("a first check, timed", RandomNumberGenerator.GetBytes(SaltBytes), iterations, HashBytes);
        verifyTicks = clock.Elapsed.Ticks;
        this.threads = Enumerable.Range(0, threads).Select(i => new Thread(Work) { IsBackground = true, Name = "password hashing " + i }).ToArray();
        foreach (var thread in this.threads) thread.Start();
    }

    public int Threads => threads.Length;

    public Task<string> HashAsync(string password) => Run(() =>
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, iterations, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    });

    public Task<bool> VerifyAsync(string password, string stored) => Run(() =>
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
            return false;
        byte[] salt, expected;
        try { salt = Convert.FromBase64String(parts[2]); expected = Convert.FromBase64String(parts[3]); }
        catch (FormatException) { return false; }
        var clock = Stopwatch.StartNew();
        var actual = Derive(password, salt, count, expected.Length);
        // A running mean over the last few dozen checks follows the machine's load.
        var ticks = clock.Elapsed.Ticks;
        Interlocked.Exchange(ref verifyTicks, (Interlocked.Read(ref verifyTicks) * 31 + ticks) / 32);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    });

    /// <summary>
    /// The check of a login for no account: false, after as long as a real check takes and in a hashing thread's turn, so the
    /// answer tells nothing, yet no CPU is spent: unknown names are no cheap way to load the machine.
    /// </summary>
    public Task<bool> VerifyNothingAsync() => Run(() =>
    {
        Thread.Sleep(TimeSpan.FromTicks(Interlocked.Read(ref verifyTicks)));
        return false;
    });

    /// <exception cref="HashQueueFullException">More work waits than the threads can take in reasonable time.</exception>
    Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Job()
        {
            try { done.SetResult(work()); }
            catch (Exception error) { done.SetException(error); }
        }
        return queue.Writer.TryWrite(Job) ? done.Task : Task.FromException<T>(new HashQueueFullException());
    }

    void Work()
    {
        while (queue.Reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
            while (queue.Reader.TryRead(out var job)) job();
    }

    static byte[] Derive(string password, byte[] salt, int count, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, count, HashAlgorithmName.SHA256, length);

    public void Dispose()
    {
        queue.Writer.TryComplete();
        foreach (var thread in threads) thread.Join();
    }
}
