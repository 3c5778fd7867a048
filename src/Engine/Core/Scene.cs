namespace Engine;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name) { Name = name; }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    public override string ToString() => Name;
}

/// <summary>An asynchronous scene load; yield it from a routine to wait for the scene.</summary>
public sealed class SceneLoadOperation : IYieldInstruction
{
    internal SceneLoadOperation(string sceneName) { SceneName = sceneName; }

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    /// <summary>0 when requested, 0.5 while the old scene is still shown, 1 when loaded.</summary>
    public float Progress { get; internal set; }
    public bool KeepWaiting => !IsDone;
    /// <summary>Raised once the new scene has been built, after its objects were awoken.</summary>
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() { IsDone = true; Progress = 1; Completed?.Invoke(this); }
}

/// <summary>Scenes registered by name as recipes, loaded one at a time, and the scene of objects that survive loads.</summary>
public static class SceneManager
{
    static readonly Dictionary<string, Action<Scene>> recipes = new(StringComparer.Ordinal);
    static Scene active = new("Untitled") { IsLoaded = true };
    static readonly Scene persistent = new("DontDestroyOnLoad") { IsLoaded = true };
    static SceneLoadOperation? pending;
    static int pendingFramesLeft;

    /// <summary>Raised after a scene has been built, before its behaviours start.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static Scene ActiveScene => active;

    /// <summary>The active scene, then the scene of surviving objects.</summary>
    public static IEnumerable<Scene> LoadedScenes { get { yield return active; yield return persistent; } }

    /// <summary>Registers (or replaces) the recipe that builds a scene.</summary>
    public static void Register(string name, Action<Scene> recipe) => recipes[name] = recipe;

    public static bool IsRegistered(string name) => recipes.ContainsKey(name);

    public static IReadOnlyCollection<string> RegisteredScenes => recipes.Keys;

    /// <summary>Starts loading a scene: the old scene is replaced at the end of the next frame.</summary>
    /// <exception cref="ArgumentException">No scene of that name is registered.</exception>
    public static SceneLoadOperation LoadSceneAsync(string name)
    {
        if (!recipes.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        pending = new SceneLoadOperation(name);
        pendingFramesLeft = 1;
        return pending;
    }

    /// <summary>Replaces the active scene at the end of the current frame.</summary>
    public static SceneLoadOperation LoadScene(string name)
    {
        var op = LoadSceneAsync(name);
        pendingFramesLeft = 0;
        return op;
    }

    internal static bool LoadPending => pending is not null;

    internal static void ApplyPendingLoad()
    {
        if (pending is null) return;
        if (pendingFramesLeft-- > 0) { pending.Progress = 0.5f; return; }
        var op = pending;
        pending = null;
        foreach (var root in active.roots.ToArray()) World.DestroyNow(root);
        active.IsLoaded = false;
        active = new Scene(op.SceneName);
        using (World.Build()) recipes[op.SceneName](active);
        active.IsLoaded = true;
        op.Complete();
        SceneLoaded?.Invoke(active);
    }

    internal static void AddRoot(GameObject go, Scene? scene = null)
    {
        go.scene = scene ?? active;
        go.scene.roots.Add(go);
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.scene == persistent || root.scene is null) return;
        root.scene.roots.Remove(root);
        root.scene = persistent;
        persistent.roots.Add(root);
    }

    internal static void Reset()
    {
        foreach (var root in persistent.roots.ToArray()) World.DestroyNow(root);
        foreach (var root in active.roots.ToArray()) World.DestroyNow(root);
        persistent.roots.Clear();
        active = new Scene("Untitled") { IsLoaded = true };
        pending = null;
        SceneLoaded = null;
    }

    /// <summary>Forgets every registered recipe (tests that register their own).</summary>
    public static void ClearRegistrations() => recipes.Clear();
}
