namespace Engine;

/// <summary>
/// Logs exceptions thrown by components and handlers without flooding: the first of a kind in full, then,
/// while the same component keeps throwing it, one count when it stops and one every
/// <see cref="SummaryInterval"/> seconds while it goes on. A kind is the component, the exception type and the
/// method that threw.
/// </summary>
/// <remarks>Main thread only. <see cref="EndFrame"/> runs once per frame, after the frame's updates.</remarks>
public static class ExceptionLog
{
    /// <summary>Real seconds between two counts of an exception that keeps being thrown.</summary>
    public const float SummaryInterval = 10f;

    readonly record struct Kind(object? Source, Type Type, System.Reflection.MethodBase? Site);

    sealed class Run
    {
        public required string Name;
        public int LastFrame;
        public int Repeats;
        public float Since;
    }

    static readonly Dictionary<Kind, Run> running = new();
    static readonly List<Kind> ended = new();

    /// <summary>Logs <paramref name="e"/>, thrown by <paramref name="source"/> (a component, or null), unless it repeats one already logged.</summary>
    public static void Report(object? source, Exception e)
    {
        var kind = new Kind(source, e.GetType(), e.TargetSite);
        int frame = Time.FrameCount;
        if (running.TryGetValue(kind, out var run))
        {
            run.LastFrame = frame;
            run.Repeats++;
            float now = Time.RealTimeSinceStart;
            if (now - run.Since >= SummaryInterval)
            {
                Debug.LogError($"{run.Name}: the same {kind.Type.Name} again {Times(run.Repeats)} in the last {now - run.Since:F0} s; still being thrown.");
                run.Repeats = 0;
                run.Since = now;
            }
            return;
        }
        string name = source switch { Component c => $"{c.GetType().Name} on '{c.Name}'", null => "The frame", _ => source.GetType().Name };
        running[kind] = new Run { Name = name, LastFrame = frame, Since = Time.RealTimeSinceStart };
        Debug.LogException(e);
    }

    /// <summary>Closes the runs not thrown again this frame or the one before, logging how often each repeated.</summary>
    /// <remarks>One frame of grace, as drawing (which can throw too) comes after this call.</remarks>
    public static void EndFrame()
    {
        if (running.Count == 0) return;
        int frame = Time.FrameCount;
        foreach (var (kind, run) in running)
        {
            if (run.LastFrame >= frame - 1) continue;
            ended.Add(kind);
            if (run.Repeats > 0) Debug.LogError($"{run.Name}: the same {kind.Type.Name} was thrown {Times(run.Repeats)} more, up to frame {run.LastFrame}.");
        }
        foreach (var kind in ended) running.Remove(kind);
        ended.Clear();
    }

    static string Times(int n) => n == 1 ? "once" : $"{n} times";

    internal static void Reset()
    {
        running.Clear();
        ended.Clear();
    }
}
