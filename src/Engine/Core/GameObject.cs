using System.Reflection;

namespace Engine;

/// <summary>A node of the scene: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool activeInHierarchy;
    internal bool destroyQueued;
    internal Scene? scene;
    int layer;

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, new Transform()) { }

    /// <summary>Creates an active root object whose transform is of a derived kind (such as a UI rectangle).</summary>
    public GameObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        transform.owner = this;
        components.Add(transform);
        World.Register(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }

    /// <summary>Layer 0..31, used by ray-cast masks and camera culling.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    /// <summary>True once destroyed (at the end of the frame of its destruction).</summary>
    public bool IsDestroyed { get; internal set; }
    /// <summary>The scene the object's root belongs to.</summary>
    public Scene? Scene => Transform.Root.GameObject.scene;

    public void SetActive(bool value) => World.SetActive(this, value);

    public T AddComponent<T>() where T : Component, new() => (T)World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException("An object has exactly one transform.", nameof(type));
        return World.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) result.Add(t);
        return result;
    }

    /// <summary>The first component T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        Collect(this, result, includeInactive);
        return result;

        static void Collect(GameObject go, List<T> into, bool inactive)
        {
            if (!inactive && !go.activeInHierarchy) return;
            foreach (var c in go.components)
                if (c is T t && !c.destroyed) into.Add(t);
            foreach (var child in go.Transform.children) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>The component T on this object or the nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The first active object with this name, or, with a "/"-separated path, the object at that path from a root.</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    /// <summary>Every active object with this tag.</summary>
    public static List<GameObject> FindGameObjectsWithTag(string tag) => World.FindByTag(tag);

    /// <summary>Calls the public or non-public instance method of that name, taking no argument or one, on every component of this object.</summary>
    public void SendMessage(string method, object? argument = null)
    {
        if (!activeInHierarchy) return;
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            var m = MessageTable.Find(c.GetType(), method, argument);
            if (m is null) continue;
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { argument }); }
            catch (TargetInvocationException e) { World.Report(e.InnerException ?? e); }
        }
    }

    /// <summary>Like <see cref="SendMessage"/>, on this object and every active descendant.</summary>
    public void BroadcastMessage(string method, object? argument = null)
    {
        SendMessage(method, argument);
        foreach (var child in Transform.children.ToArray()) child.GameObject.BroadcastMessage(method, argument);
    }

    public override string ToString() => Name;
}

/// <summary>Per-type cache of message receivers for <see cref="GameObject.SendMessage"/>.</summary>
static class MessageTable
{
    static readonly Dictionary<(Type, string), MethodInfo[]> cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        if (!cache.TryGetValue((type, name), out var methods))
        {
            var list = new List<MethodInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) list.Add(m);
            cache[(type, name)] = methods = list.ToArray();
        }
        // With no argument the parameterless overload wins; with one, an overload that accepts it.
        MethodInfo? noArgs = null, withArg = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) noArgs ??= m;
            else if (argument is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(argument)) withArg ??= m;
        }
        return argument is null ? noArgs ?? withArg : withArg ?? noArgs;
    }
}
