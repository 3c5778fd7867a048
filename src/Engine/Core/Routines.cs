using System.Collections;

namespace Engine;

/// <summary>Something a routine can yield to wait on: it resumes once <see cref="KeepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Waits the given seconds of scaled game time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the predicate is true, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> predicate) : IYieldInstruction
{
    public bool KeepWaiting => !predicate();
}

/// <summary>Waits while the predicate is true, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> predicate) : IYieldInstruction
{
    public bool KeepWaiting => predicate();
}

/// <summary>A running step routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal float resumeAt;
    internal bool resumeOnRealTime;

    internal Routine(Behaviour owner) { Owner = owner; }

    public Behaviour Owner { get; }
    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public void Stop() { IsDone = true; stack.Clear(); waitingOn = null; }

    /// <summary>Runs until the next yield that really waits. Returns false when finished.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            if (stack.Count == 0) { Stop(); return; }
            var top = stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e) { Stop(); World.Report(e, Owner); return; }
            if (!more)
            {
                stack.Pop();
                continue; // the parent resumes in the same frame
            }
            switch (top.Current)
            {
                case IEnumerator nested: stack.Push(nested); continue;
                case WaitForSeconds w: resumeAt = Time.TimeSinceStart + w.Seconds; resumeOnRealTime = false; waitingOn = w; return;
                case WaitForSecondsRealtime w: resumeAt = Time.RealTimeSinceStart + w.Seconds; resumeOnRealTime = true; waitingOn = w; return;
                default: waitingOn = top.Current; return;
            }
        }
    }

    /// <summary>True while the current wait holds the routine back.</summary>
    internal bool Waiting => waitingOn switch
    {
        null => false,
        WaitForSeconds => Time.TimeSinceStart < resumeAt,
        WaitForSecondsRealtime => Time.RealTimeSinceStart < resumeAt,
        Routine r => !r.IsDone,
        IYieldInstruction y => y.KeepWaiting,
        _ => false,
    };
}

/// <summary>The scheduler of step routines: resumed once per frame after the updates, in start order.</summary>
public static class Routines
{
    static readonly List<Routine> running = new();

    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Debug.LogWarning($"Routine not started: '{owner.Name}' is inactive.");
            r.Stop();
            return r;
        }
        r.stack.Push(body);
        r.Step();
        if (!r.IsDone) running.Add(r);
        return r;
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this pass wait for the next one.</summary>
    public static void RunAll()
    {
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone || r.Waiting) continue;
            r.waitingOn = null;
            r.Step();
        }
        running.RemoveAll(static r => r.IsDone);
    }

    public static int RunningCount => running.Count;

    /// <summary>True while a routine runs or waits on anything but the real clock (scaled time only moves with frames).</summary>
    internal static bool NeedFrames()
    {
        foreach (var r in running)
            if (!r.IsDone && !(r.waitingOn is WaitForSecondsRealtime && r.Waiting)) return true;
        return false;
    }

    /// <summary>The earliest real time a routine waiting on the real clock resumes; infinity when none waits so.</summary>
    internal static float NextRealTimeResume()
    {
        float next = float.PositiveInfinity;
        foreach (var r in running)
            if (!r.IsDone && r.waitingOn is WaitForSecondsRealtime && r.resumeAt < next) next = r.resumeAt;
        return next;
    }

    internal static void StopAll(Behaviour owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.Stop();
    }

    internal static void StopAllOn(GameObject go)
    {
        foreach (var r in running) if (r.Owner.owner == go) r.Stop();
    }

    internal static void Reset() => running.Clear();
}
