namespace Engine;

/// <summary>
/// A part of a <see cref="GameObject"/>. The life cycle, for every component:
/// <list type="number">
/// <item><c>Awake</c> once, when the component is added to an object that is active in the hierarchy,
/// or otherwise when the object first becomes active. Inside a <see cref="World.Build"/> scope
/// (templates and scene recipes) it is held back until the scope ends, so configured fields are set first.</item>
/// <item>Behaviours only: <c>OnEnable</c> right after <c>Awake</c> and whenever the behaviour is enabled while
/// its object is active (or its object becomes active while it is enabled).</item>
/// <item><c>Start</c> once, before the first <c>Update</c> of the behaviour: at the start of the next frame's
/// update phase, after which all pending starts of that frame have run before any <c>Update</c>. A behaviour
/// that is disabled or inactive gets no <c>Start</c> until it is enabled and active.</item>
/// <item><c>Update</c>, then step routines, then <c>LateUpdate</c>, each frame while active and enabled.</item>
/// <item><c>OnDisable</c> when disabled, deactivated or destroyed while enabled.</item>
/// <item><c>OnDestroy</c> at the end of the frame in which <c>Destroy</c> was called, for components that were awoken.</item>
/// </list>
/// Within one phase, components are called in the order they were created. An exception thrown by a
/// callback is reported through <see cref="World.ExceptionThrown"/> and does not stop the frame.
/// </summary>
public abstract class Component
{
    internal GameObject? owner;
    internal bool awoken;
    internal bool destroyed;
    internal bool destroyQueued;
    internal int creationOrder;

    /// <summary>The object this component is on.</summary>
    public GameObject GameObject => owner ?? throw new InvalidOperationException("Component is not attached to an object.");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    /// <summary>True once the component has been destroyed (at the end of the frame of its destruction).</summary>
    public bool IsDestroyed => destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Destroys an object at the end of the frame.</summary>
    public static void Destroy(GameObject? obj) => World.Destroy(obj);
    /// <summary>Removes a component at the end of the frame.</summary>
    public static void Destroy(Component? component) => World.Destroy(component);
    /// <summary>Keeps an object (a root, or the root above it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => World.DontDestroyOnLoad(obj);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);
    /// <summary>Builds a fresh object tree from a template.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
