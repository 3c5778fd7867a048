using System.Diagnostics;
using Engine;
using Framework;
using Debug = Engine.Debug;

/// <summary>
/// The <c>fuzz</c> verb: feeds the game's readers of outside input mutated copies of real files and counts, per
/// reader, the inputs, the crashes (any exception but the reader's documented error, or a file it should have kept
/// that it lost) and the hangs (an input that takes longer than the time-out).
/// </summary>
static class FuzzBench
{
    const int SliceMilliseconds = 50;
    const int SamplesKept = 5;

    sealed class Tally(FuzzReader reader, FuzzMutator mutator)
    {
        public FuzzReader Reader { get; } = reader;
        public FuzzMutator Mutator { get; } = mutator;
        public long Inputs, Crashes, Hangs, Memory, MostAllocated;
        public readonly List<string> Samples = new();
    }

    public static int Run(Options options)
    {
        // With --inputs each reader runs until it has had that many (and --seconds, if given, still ends the run).
        int target = options.Int("inputs", 0);
        int seconds = options.Int("seconds", target > 0 ? int.MaxValue : 60);
        int seed = options.Int("seed", Environment.TickCount & 0x3FFFFFFF | 1);
        int timeout = options.Int("timeout-ms", 2000);
        // An input that makes a reader allocate more than this is counted as unbounded memory.
        long allocationLimit = options.Int("max-alloc-mb", 512) * 1024L * 1024L;
        var work = Directory.CreateTempSubdirectory("tessel-fuzz-").FullName;
        var findings = options.Text("out") ?? Path.Combine(work, "findings");
        Directory.CreateDirectory(findings);

        // Readers report damage to the log; the counts are the output here.
        Debug.EchoToConsole = false;
        Logger.ENABLE_LOG_IO = Logger.ENABLE_LOG_INFO = Logger.ENABLE_LOG_WARNING = false;
        Logger.LogEvent("fuzz");

        var random = new Random(seed);
        // --readers names some of them (comma-separated), so long runs can be split over processes.
        var only = options.Text("readers")?.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        var tallies = FuzzReaders.All(work, Tessel.TestSupport.Repository.Root)
            .Select(r => new Tally(r, new FuzzMutator(new Random(random.Next()), r.Seeds)))
            .Where(t => only is null || only.Contains(t.Reader.Name)).ToList();
        if (tallies.Count == 0) throw new ArgumentException("--readers names no reader");
        Console.WriteLine(target > 0
            ? $"fuzz: {tallies.Count} readers, {target:N0} inputs each, seed {seed}, {timeout} ms per input at most"
            : $"fuzz: {tallies.Count} readers for {seconds} s, seed {seed}, {timeout} ms per input at most");

        var worker = new Worker();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && (target == 0 || tallies.Any(t => t.Inputs < target)))
        {
            // Each reader gets the same share of time, so a slow one does not hold back the fast ones.
            foreach (var tally in tallies)
            {
                var slice = Stopwatch.StartNew();
                while (slice.ElapsedMilliseconds < SliceMilliseconds && (target == 0 || tally.Inputs < target))
                {
                    var (seedIndex, input) = tally.Mutator.Next();
                    tally.Inputs++;
                    if (!worker.Run(() => tally.Reader.Read(seedIndex, input), timeout, out var error))
                    {
                        tally.Hangs++;
                        Keep(tally, findings, input, "hang");
                        // The stuck thread is left behind; the next input gets a fresh one.
                        worker = new Worker();
                        continue;
                    }
                    tally.MostAllocated = Math.Max(tally.MostAllocated, worker.Allocated);
                    if (worker.Allocated > allocationLimit)
                    {
                        tally.Memory++;
                        Keep(tally, findings, input, $"allocated {worker.Allocated / (1024 * 1024):N0} MiB");
                    }
                    if (error is null || tally.Reader.DocumentedError?.IsInstanceOfType(error) == true) continue;
                    tally.Crashes++;
                    Keep(tally, findings, input, $"{error.GetType().Name}: {error.Message}{Site(error)}");
                }
            }
        }

        long inputs = 0, crashes = 0, hangs = 0, memory = 0;
        foreach (var t in tallies)
        {
            Console.WriteLine($"  {t.Reader.Name,-26} {t.Inputs,12:N0} inputs {t.Crashes,6:N0} crashes {t.Hangs,4:N0} hangs " +
                $"{t.Memory,4:N0} over the memory limit; at most {t.MostAllocated / 1024,7:N0} KiB allocated by one input");
            foreach (var sample in t.Samples) Console.WriteLine("      " + sample);
            (inputs, crashes, hangs, memory) = (inputs + t.Inputs, crashes + t.Crashes, hangs + t.Hangs, memory + t.Memory);
        }
        Console.WriteLine($"fuzz: {inputs:N0} inputs, {crashes:N0} crashes, {hangs:N0} hangs, {memory:N0} over the memory limit in {clock.Elapsed.TotalSeconds:F0} s");
        if (crashes + hangs + memory > 0) Console.WriteLine($"inputs that failed are kept in {findings}");
        else TryDelete(work);
        return crashes + hangs + memory == 0 ? 0 : 1;
    }

    static void Keep(Tally tally, string findings, byte[] input, string what)
    {
        if (tally.Samples.Count >= SamplesKept) return;
        var file = Path.Combine(findings, $"{tally.Reader.Name.Replace(' ', '-')}-{tally.Samples.Count + 1}.bin");
        File.WriteAllBytes(file, input);
        tally.Samples.Add($"{what} ({Path.GetFileName(file)})");
    }

    /// <summary>The innermost frame of the product's own code that the exception passed, to tell findings apart.</summary>
    static string Site(Exception error)
    {
        foreach (var line in (error.StackTrace ?? "").Split('\n'))
        {
            var frame = line.Trim();
            if (frame.StartsWith("at Tessel.", StringComparison.Ordinal) || frame.StartsWith("at Framework.", StringComparison.Ordinal)
                || frame.StartsWith("at Engine.", StringComparison.Ordinal))
            {
                int args = frame.IndexOf('(');
                return " " + (args > 0 ? frame[..args] : frame);
            }
        }
        return "";
    }

    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Runs one input at a time on its own thread, so an input that never ends can be told from a slow one.</summary>
    sealed class Worker
    {
        readonly SemaphoreSlim start = new(0), done = new(0);
        Action? job;
        Exception? error;

        /// <summary>Managed bytes the last input allocated on the worker's thread.</summary>
        public long Allocated { get; private set; }

        public Worker()
        {
            var thread = new Thread(Loop) { IsBackground = true, Name = "fuzz worker" };
            thread.Start();
        }

        /// <summary>False when the input did not finish in time; otherwise what it threw, if anything.</summary>
        public bool Run(Action action, int timeoutMilliseconds, out Exception? thrown)
        {
            job = action;
            start.Release();
            if (!done.Wait(timeoutMilliseconds))
            {
                thrown = null;
                return false;
            }
            thrown = error;
            return true;
        }

        void Loop()
        {
            while (true)
            {
                start.Wait();
                error = null;
                long before = GC.GetAllocatedBytesForCurrentThread();
                try { job!(); }
                catch (Exception e) { error = e; }
                Allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                done.Release();
            }
        }
    }
}
