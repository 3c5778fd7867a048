namespace Engine;

/// <summary>A list of listeners invoked in the order they were added; configured in code by scene recipes.</summary>
/// <remarks>Listeners added or removed during an invoke take effect from the next invoke.</remarks>
public class GameEvent
{
    readonly List<Action> listeners = new();
    Action[]? snapshot;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action listener) { listeners.Add(listener); snapshot = null; }
    public void RemoveListener(Action listener) { if (listeners.Remove(listener)) snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }

    public void Invoke()
    {
        var list = snapshot ??= listeners.ToArray();
        foreach (var listener in list) listener();
    }
}

/// <summary>A listener list whose listeners take one argument.</summary>
public class GameEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[]? snapshot;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T> listener) { listeners.Add(listener); snapshot = null; }
    public void RemoveListener(Action<T> listener) { if (listeners.Remove(listener)) snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }

    public void Invoke(T value)
    {
        var list = snapshot ??= listeners.ToArray();
        foreach (var listener in list) listener(value);
    }
}

/// <summary>A listener list whose listeners take two arguments.</summary>
public class GameEvent<T1, T2>
{
    readonly List<Action<T1, T2>> listeners = new();
    Action<T1, T2>[]? snapshot;

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<T1, T2> listener) { listeners.Add(listener); snapshot = null; }
    public void RemoveListener(Action<T1, T2> listener) { if (listeners.Remove(listener)) snapshot = null; }
    public void RemoveAllListeners() { listeners.Clear(); snapshot = null; }

    public void Invoke(T1 a, T2 b)
    {
        var list = snapshot ??= listeners.ToArray();
        foreach (var listener in list) listener(a, b);
    }
}
