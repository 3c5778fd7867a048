/*
 * Drives components from creation to destruction through static lists and flags stored on the
 * components themselves. AddComponent leads to Awaken, then Enable, which queues a Start;
 * RunStarts marks the behaviour started, and RunPhase calls updates on started, active behaviours.
 * An open build scope diverts awakening and enabling into a pending list, flushed when the
 * outermost scope closes. Destroy requests wait in queues until ApplyDeferred, which the host
 * calls after the other phases, so lists being walked by index do not shrink under them.
 * UpdateKinds tells RunPhase which types override an update callback.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// The live object tree and the frame phases the host calls: starts, updates, routines, late updates,
/// then the deferred changes (destroys and scene loads). Main thread only.
/// </summary>
public static class World
{
    /// <summary>
    /// Destroyed behaviours stay listed until ApplyDeferred compacts the list, which keeps the
    /// indexes used by RunPhase valid while callbacks destroy things.
    /// </summary>
    static readonly List<Behaviour> behaviours = new();
    static readonly List<Behaviour> pendingStarts = new();
    /// <summary>
    /// A component can appear here twice, for instance when it is added and then enabled in the
    /// same build; the awoken and enableNotified flags make the second entry harmless.
    /// </summary>
    static readonly List<Component> pendingAwakes = new();
    static readonly List<GameObject> destroyQueue = new();
    static readonly List<Component> componentDestroyQueue = new();
    static int creationCounter;
    /// <summary>
    /// Counts nested scopes. A template instantiated inside a scene recipe takes it to 2, and its
    /// closing to 1 flushes nothing; the flush happens when the recipe's scope brings it to 0.
    /// </summary>
    static int buildDepth;
    static bool compactNeeded;

    /// <summary>Raised for an exception thrown by a life-cycle callback, handler or routine; the frame goes on.</summary>
    public static event Action<Exception>? ExceptionThrown;

    /// <summary>Every behaviour alive, in creation order (the order of every phase).</summary>
    internal static IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Clears every object, scene, routine and clock; for hosts starting afresh and tests.</summary>
    public static void Reset()
    {
        // SceneManager.Reset still destroys the remaining objects and so runs their OnDisable and
        // OnDestroy; ExceptionThrown is cleared last so that listeners still hear of failures in
        // those callbacks.
        behaviours.Clear(); pendingStarts.Clear(); pendingAwakes.Clear();
        destroyQueue.Clear(); componentDestroyQueue.Clear();
        creationCounter = 0; buildDepth = 0;
        Routines.Reset();
        SceneManager.Reset();
        Time.Reset();
        ExceptionLog.Reset();
        FrameDemand.Reset();
        ExceptionThrown = null;
    }

    /// <summary>Hands an exception to the listeners, or logs it (repeats counted, not repeated) when there are none.</summary>
    internal static void Report(Exception e, object? source = null)
    {
        if (ExceptionThrown is null) ExceptionLog.Report(source, e);
        else ExceptionThrown(e);
    }

    /// <summary>
    /// Opens a build scope: components added inside it are awoken and enabled only when the outermost
    /// scope ends, after the builder has configured them. Templates and scene recipes run inside one.
    /// </summary>
    public static IDisposable Build() { buildDepth++; return new BuildScope(); }

    sealed class BuildScope : IDisposable
    {
        bool done;
        public void Dispose()
        {
            // A second Dispose must not lower the depth again, or an enclosing scope would flush
            // before its builder is done.
            if (done) return;
            done = true;
            if (--buildDepth > 0) return;
            // Activation of objects during the flush can add more components; take them all.
            for (int i = 0; i < pendingAwakes.Count; i++)
            {
                var c = pendingAwakes[i];
                // An object left inactive by its builder is skipped here with its components not
                // yet awoken; Cascade awakens them when the object is first activated.
                if (c.destroyed || c.owner is not { activeInHierarchy: true }) continue;
                if (!c.awoken) Awaken(c);
                else if (c is Behaviour { Enabled: true } b) Enable(b);
            }
            pendingAwakes.Clear();
        }
    }

    /// <summary>
    /// A new object starts active, as a root of the active scene. Its transform is marked awoken
    /// directly, without an Awake call.
    /// </summary>
    internal static void Register(GameObject go)
    {
        go.activeInHierarchy = true;
        SceneManager.AddRoot(go);
        go.Transform.creationOrder = creationCounter++;
        go.Transform.awoken = true;
    }

    /// <summary>
    /// The component is linked to its owner and listed before Awake runs, so Awake can already find
    /// it there. On an inactive object no callback is sent until Cascade activates it.
    /// </summary>
    internal static Component AddComponent(GameObject go, Component c)
    {
        if (go.IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{go.Name}'.");
        c.owner = go;
        c.creationOrder = creationCounter++;
        go.components.Add(c);
        if (c is Behaviour b) behaviours.Add(b);
        if (go.activeInHierarchy)
        {
            if (buildDepth > 0) pendingAwakes.Add(c);
            else Awaken(c);
        }
        return c;
    }

    static void Awaken(Component c)
    {
        // Set before the call so that an Awake which toggles its own Enabled does not get awoken
        // again through NotifyEnabled.
        c.awoken = true;
        Call(c, static x => x.Awake());
        // Checked after Awake because Awake may have disabled or destroyed the behaviour, or
        // deactivated its object. An Awake that throws is reported, and enabling still goes ahead.
        if (c is Behaviour b && b.Enabled && !b.destroyed && b.owner is { activeInHierarchy: true }) Enable(b);
    }

    static void Enable(Behaviour b)
    {
        // enableNotified keeps OnEnable and OnDisable strictly alternating, whichever of the
        // several callers asks.
        if (b.enableNotified) return;
        b.enableNotified = true;
        Call(b, static x => ((Behaviour)x).OnEnable());
        // Enabling, disabling and enabling again before RunStarts leaves one queue entry, and a
        // behaviour that has started is not queued again.
        if (!b.started && !b.startQueued) { b.startQueued = true; pendingStarts.Add(b); }
    }

    static void Disable(Behaviour b)
    {
        if (!b.enableNotified) return;
        b.enableNotified = false;
        Call(b, static x => ((Behaviour)x).OnDisable());
    }

    /// <summary>
    /// Does nothing on an inactive object, since Cascade enables the behaviour once the object
    /// becomes active. Awaken ends by calling Enable itself, hence the early return.
    /// </summary>
    internal static void NotifyEnabled(Behaviour b)
    {
        if (!b.owner!.activeInHierarchy) return;
        if (!b.awoken) { if (buildDepth == 0) Awaken(b); else pendingAwakes.Add(b); return; }
        if (buildDepth > 0) { pendingAwakes.Add(b); return; }
        Enable(b);
    }

    internal static void NotifyDisabled(Behaviour b) => Disable(b);

    static void Call(Component c, Action<Component> callback)
    {
        try { callback(c); }
        catch (Exception e) { Report(e, c); }
    }

    internal static void SetActive(GameObject go, bool value)
    {
        if (go.activeSelf == value) return;
        go.activeSelf = value;
        // A root counts as having an active parent. Activating a child of an inactive parent
        // changes activeSelf alone; its activeInHierarchy stays false until the parent is
        // activated.
        var parentActive = go.Transform.parent?.GameObject.activeInHierarchy ?? true;
        Cascade(go, value && parentActive);
    }

    /// <summary>Brings activeInHierarchy of a subtree to <paramref name="active"/> and sends the callbacks.</summary>
    static void Cascade(GameObject go, bool active)
    {
        var now = active && go.activeSelf;
        // When this object's effective state is unchanged, its descendants' states are too, so the
        // whole subtree can be skipped.
        if (go.activeInHierarchy == now) return;
        go.activeInHierarchy = now;
        if (now)
        {
            // Iterates a copy because the callbacks may add or remove components.
            foreach (var c in go.components.ToArray())
            {
                if (c.destroyed) continue;
                if (buildDepth > 0) { if (!c.awoken || c is Behaviour { Enabled: true }) pendingAwakes.Add(c); }
                else if (!c.awoken) Awaken(c);
                else if (c is Behaviour { Enabled: true } b) Enable(b);
            }
        }
        else
        {
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b) Disable(b);
            // Deactivating an object stops its routines, whereas merely disabling a behaviour
            // leaves them running.
            Routines.StopAllOn(go);
        }
        foreach (var child in go.Transform.children.ToArray()) Cascade(child.GameObject, now);
    }

    internal static void Reparent(Transform t, Transform? newParent, bool worldPositionStays)
    {
        if (newParent == t.parent) return;
        if (newParent is not null && newParent.IsChildOf(t)) throw new InvalidOperationException("A transform cannot be parented under itself.");
        // The world pose must be read before the links change, as these getters go through the
        // current parent.
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        var go = t.GameObject;
        var oldParent = t.parent;
        if (oldParent is not null) oldParent.children.Remove(t);
        else go.scene?.roots.Remove(go);
        t.parent = newParent;
        // Only roots hold a scene reference; a child's is null. A detached object joins the scene
        // of its old root, so one taken from a persistent tree stays persistent.
        if (newParent is not null)
        {
            newParent.children.Add(t);
            go.scene = null;
        }
        else SceneManager.AddRoot(go, oldParent?.Root.GameObject.scene);
        if (worldPositionStays)
        {
            t.Position = position;
            t.Rotation = rotation;
            // The setters above convert through the new parent, but scale is divided by hand:
            // world scale 2 under a parent of scale 4 gives local 0.5. An axis where the parent's
            // scale is 0 keeps the world value.
            var parentScale = newParent?.LossyScale ?? System.Numerics.Vector3.One;
            t.LocalScale = new(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        oldParent?.SiblingOrderChanged();
        newParent?.SiblingOrderChanged();
        // Moving an active object under an inactive parent deactivates its subtree here, with the
        // matching OnDisable calls.
        Cascade(go, newParent?.GameObject.activeInHierarchy ?? true);
        static float Div(float a, float b) => b == 0 ? a : a / b;
    }

    internal static void Destroy(GameObject? go)
    {
        // The object stays fully alive until ApplyDeferred; destroyQueued keeps repeated requests
        // from queuing it twice.
        if (go is null || go.IsDestroyed || go.destroyQueued) return;
        go.destroyQueued = true;
        destroyQueue.Add(go);
    }

    internal static void Destroy(Component? c)
    {
        if (c is null || c.destroyed || c.destroyQueued) return;
        if (c is Transform) throw new InvalidOperationException("Destroy the object instead of its transform.");
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once; only for scene unloads and shutdown, where the end of the frame is too late.</summary>
    internal static void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Children go first, and the copy is needed because each one removes itself from this
        // list. IsDestroyed is set at the end, so it still reads false inside OnDestroy.
        foreach (var child in go.Transform.children.ToArray()) DestroyNow(child.GameObject);
        foreach (var c in go.components.ToArray()) DestroyComponentNow(c);
        var parent = go.Transform.parent;
        if (parent is not null) { parent.children.Remove(go.Transform); parent.SiblingOrderChanged(); }
        else go.scene?.roots.Remove(go);
        go.Transform.parent = null;
        go.scene = null;
        go.activeInHierarchy = false;
        go.IsDestroyed = true;
    }

    static void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c is Behaviour b) Disable(b);
        // OnDestroy follows OnDisable and is sent only to components that were awoken, so one that
        // never got Awake gets no OnDestroy either.
        if (c.awoken && c is not Transform) Call(c, static x => x.OnDestroy());
        c.destroyed = true;
        if (c is Behaviour beh) { Routines.StopAll(beh); compactNeeded = true; }
        if (c is not Transform) c.owner?.components.Remove(c);
    }

    public static void DontDestroyOnLoad(GameObject go) => SceneManager.MoveToPersistent(go.Transform.Root.GameObject);

    // ---- frame phases -------------------------------------------------------------------------

    /// <summary>Runs every pending Start, including those of behaviours created by other Starts.</summary>
    public static void RunStarts()
    {
        // Count is read anew on each pass, so behaviours queued by a running Start are started in
        // the same call.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            // Cleared before the check, so a behaviour skipped for being inactive can be queued
            // again by its next Enable.
            b.startQueued = false;
            if (b.started || b.destroyed || !b.IsActiveAndEnabled) continue;
            b.started = true;
            Call(b, static x => ((Behaviour)x).Start());
        }
        pendingStarts.Clear();
    }

    public static void RunUpdates() => RunPhase(UpdateKinds.Update);
    public static void RunLateUpdates() => RunPhase(UpdateKinds.LateUpdate);

    static void RunPhase(int kind)
    {
        // The count is fixed up front: behaviours added during the phase are first visited in a
        // later one.
        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            int kinds = b.updateKinds;
            // A negative value means the type has not been looked up yet; the result is then kept
            // on the behaviour.
            if (kinds < 0) b.updateKinds = kinds = UpdateKinds.Of(b.GetType());
            if ((kinds & kind) == 0 || !b.started || !b.IsActiveAndEnabled) continue;
            try
            {
                if (kind == UpdateKinds.Update) b.Update();
                else b.LateUpdate();
            }
            catch (Exception e) { Report(e, b); }
        }
    }

    /// <summary>True while behaviours wait to start, a scene load is pending, or an active behaviour with an update needs frames.</summary>
    internal static bool NeedsFrames()
    {
        if (pendingStarts.Count > 0 || SceneManager.LoadPending || Routines.NeedFrames()) return true;
        foreach (var b in behaviours)
            if (b.started && UpdateKinds.Of(b.GetType()) != 0 && b.IsActiveAndEnabled && b.NeedsFrames) return true;
        return false;
    }

    /// <summary>Applies destroys requested this frame, then any scene load that is due.</summary>
    public static void ApplyDeferred()
    {
        // Destroy handlers may destroy more; loop until quiet.
        while (componentDestroyQueue.Count > 0 || destroyQueue.Count > 0)
        {
            // Each queue is copied and emptied before it is processed, so requests made by
            // OnDestroy land in the empty queue and are handled in the next round.
            var comps = componentDestroyQueue.ToArray();
            componentDestroyQueue.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var go in objs) DestroyNow(go);
        }
        // Runs before compaction because unloading the old scene destroys behaviours too.
        SceneManager.ApplyPendingLoad();
        if (compactNeeded)
        {
            behaviours.RemoveAll(static b => b.destroyed);
            compactNeeded = false;
        }
        ExceptionLog.EndFrame();
    }

    // ---- look-ups ----------------------------------------------------------------------------

    public static IEnumerable<GameObject> AllObjects()
    {
        // Yields parents before their children, lazily. Lists are copied, so a caller may change
        // the tree between items, but may then receive an object destroyed meanwhile; the look-ups
        // below therefore test IsDestroyed.
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.roots.ToArray())
                foreach (var go in Walk(root)) yield return go;

        static IEnumerable<GameObject> Walk(GameObject go)
        {
            yield return go;
            foreach (var c in go.Transform.children.ToArray())
                foreach (var d in Walk(c.GameObject)) yield return d;
        }
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            // includeInactive also admits disabled behaviours; components that are not behaviours
            // have no Enabled test to pass.
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { Enabled: false })) return t;
        }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var go in AllObjects())
        {
            if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) continue;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour { Enabled: false })) result.Add(t);
        }
        return result;
    }

    internal static GameObject? FindByName(string name)
    {
        if (name.Contains('/'))
        {
            // "A/B/C" looks for an active root "A" and then the path "B/C" below it, while a name
            // without a slash matches at any depth. Roots sharing a name are tried in turn until
            // one has an active match.
            var slash = name.IndexOf('/');
            var rootName = name[..slash];
            foreach (var scene in SceneManager.LoadedScenes)
                foreach (var root in scene.roots)
                    if (root.activeInHierarchy && root.Name == rootName && root.Transform.Find(name[(slash + 1)..]) is { } t && t.GameObject.activeInHierarchy)
                        return t.GameObject;
            return null;
        }
        foreach (var go in AllObjects())
            if (go.activeInHierarchy && !go.IsDestroyed && go.Name == name) return go;
        return null;
    }

    internal static List<GameObject> FindByTag(string tag)
    {
        var result = new List<GameObject>();
        foreach (var go in AllObjects())
            if (go.activeInHierarchy && !go.IsDestroyed && go.Tag == tag) result.Add(go);
        return result;
    }
}

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
static class UpdateKinds
{
    /// <summary>
    /// Bit flags: a type overriding both callbacks gets 3, one overriding LateUpdate alone gets 2,
    /// and 0 means RunPhase skips it.
    /// </summary>
    public const int Update = 1, LateUpdate = 2;
    static readonly Dictionary<Type, int> cache = new();

    public static int Of(Type type)
    {
        if (cache.TryGetValue(type, out var k)) return k;
        k = 0;
        if (Overrides(type, "Update")) k |= Update;
        if (Overrides(type, "LateUpdate")) k |= LateUpdate;
        return cache[type] = k;
    }

    /// <summary>
    /// Reflection returns the most derived parameterless method, so an override inherited from an
    /// intermediate base class counts as well.
    /// </summary>
    static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
