using Engine;

namespace Framework;

/// <summary>
/// The one scene object that holds every game service and survives scene loads. Services are made on
/// first request; the container also owns the global pause flag.
/// </summary>
public sealed class ServicesContainer : Behaviour
{
    /// <summary>The name of the scene object the container lives on.</summary>
    public const string OBJECT_NAME = "TheServiceContainer";

    static bool hasBeenCreated;
    static ServicesContainer? instance;

    // Insertion order is the order services are told of a pause change.
    readonly OrderedDictionary<Type, GameService> serviceCache = new();
    readonly Dictionary<Type, object> stateCache = new();
    bool isPaused;

    /// <summary>True while the container exists; destroy paths check it so shutdown does not recreate services.</summary>
    public static bool HasInstance => instance is { IsDestroyed: false };

    public bool IsGamePaused => isPaused;

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    /// <summary>The container, made on first use; null once it has been destroyed, as it is never made twice.</summary>
    public static ServicesContainer? Get()
    {
        if (HasInstance) return instance;
        if (hasBeenCreated) return null;
        hasBeenCreated = true;

        var go = GameObject.Find(OBJECT_NAME) ?? new GameObject(OBJECT_NAME);
        var container = go.GetComponent<ServicesContainer>();
        if (container is null)
        {
            instance = go.AddComponent<ServicesContainer>();
            Logger.LogEvent("Created the service container");
        }
        else instance = container;
        return instance;
    }

    /// <summary>The service of type <typeparamref name="T"/>, found on the container or added to it on first request.</summary>
    /// <exception cref="InvalidOperationException">The container has been destroyed (the app is shutting down).</exception>
    public static T GetService<T>() where T : GameService, new()
    {
        var container = Get() ?? throw new InvalidOperationException(
            $"{typeof(T).Name} was requested after the service container was destroyed; check ServicesContainer.HasInstance first.");

        if (container.GetFromCache(typeof(T)) is T cached) return cached;

        // A service configured on the container in the first scene is found again on every request.
        var configured = container.GetComponent<T>();
        if (configured is not null) return configured;

        var service = container.GameObject.AddComponent<T>();
        container.AddToCache(service);
        return service;
    }

    /// <summary>The service of type <typeparamref name="T"/> if it has been made or configured; null otherwise, and nothing is made.</summary>
    /// <remarks>For code that needs a service only when it is there, such as a record asking for the content it is scored against.</remarks>
    public static T? FindService<T>() where T : GameService
    {
        if (!HasInstance) return null;
        return instance!.GetFromCache(typeof(T)) as T ?? instance.GetComponent<T>();
    }

    /// <summary>
    /// This container's one <typeparamref name="T"/>, made on first request: state of a static class that has no
    /// service of its own, kept here so that it lives and ends with the services rather than with the process.
    /// </summary>
    /// <exception cref="InvalidOperationException">The container has been destroyed (the app is shutting down).</exception>
    public static T GetState<T>() where T : class, new()
    {
        var container = Get() ?? throw new InvalidOperationException(
            $"{typeof(T).Name} was requested after the service container was destroyed; check ServicesContainer.HasInstance first.");
        if (!container.stateCache.TryGetValue(typeof(T), out var state))
        {
            state = new T();
            container.stateCache.Add(typeof(T), state);
        }
        return (T)state;
    }

    /// <summary>Sets the global pause flag and tells every service when it changes.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == isPaused) return;
        isPaused = paused;
        foreach (var service in serviceCache.Values.ToArray()) service.OnPauseStateChanged(paused);
        // Configured services stay out of the cache but must hear of the pause too.
        foreach (var service in GameObject.GetComponents<GameService>())
            if (GetFromCache(service.GetType()) != service) service.OnPauseStateChanged(paused);
    }

    /// <summary>Enters a service under its run-time type.</summary>
    public void AddToCache(GameService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        serviceCache[service.GetType()] = service;
        Logger.LogEvent("Add service to cache: " + service.GetType().Name);
    }

    public GameService? GetFromCache(Type type) => serviceCache.TryGetValue(type, out var service) ? service : null;

    internal static void ResetForTests()
    {
        hasBeenCreated = false;
        instance = null;
    }
}
