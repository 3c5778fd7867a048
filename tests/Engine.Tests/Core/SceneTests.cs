/*
 * Covers the ways game code gets, finds and reaches objects: loading scenes by name, keeping trees
 * across loads, searching by name or type, SendMessage, templates and GameEvent. Scenes and
 * templates are registered as factories under a name, and loading or instantiating runs the
 * factory to build fresh objects. The tests work on the world of a HeadlessHost, which must exist
 * before objects are made; only the GameEvent test needs none.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class SceneTests
{
    sealed class Marker : Behaviour { }

    /// <summary>
    /// Only "One" contains a Marker, so after "Two" is loaded a search for Marker tells whether the
    /// old scene has gone. The factories do not run until a load.
    /// </summary>
    static void RegisterScenes()
    {
        SceneManager.Register("One", s => new GameObject("OneRoot").AddComponent<Marker>());
        SceneManager.Register("Two", s => new GameObject("TwoRoot"));
    }

    [Fact]
    public void LoadSceneAsync_ReplacesTheSceneAfterAFrame_AndNotifies()
    {
        using var host = new HeadlessHost();
        RegisterScenes();
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);
        host.LoadScene("One");
        Assert.NotNull(GameObject.Find("OneRoot"));

        // Loading spans two steps. After the first the old scene is still whole and the operation
        // is not done; the second swaps the scenes and sets IsDone.
        var op = SceneManager.LoadSceneAsync("Two");
        host.Step();
        Assert.False(op.IsDone);
        Assert.NotNull(GameObject.Find("OneRoot"));
        host.Step();
        Assert.True(op.IsDone);
        Assert.Null(GameObject.Find("OneRoot"));
        Assert.NotNull(GameObject.Find("TwoRoot"));
        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.Equal(new[] { "One", "Two" }, loaded);
    }

    [Fact]
    public void DontDestroyOnLoad_KeepsTheWholeTreeAcrossLoads()
    {
        using var host = new HeadlessHost();
        RegisterScenes();
        host.LoadScene("One");
        var keeper = new GameObject("Keeper");
        var child = new GameObject("Child");
        child.Transform.SetParent(keeper.Transform);
        // Passing the child keeps its parent as well, so both are the same instances after the
        // load, still found by name and by path.
        Component.DontDestroyOnLoad(child); // marks the root above it
        host.LoadScene("Two");
        Assert.Same(keeper, GameObject.Find("Keeper"));
        Assert.Same(child, GameObject.Find("Keeper/Child"));
        Assert.False(keeper.IsDestroyed);
        Assert.Null(Component.FindObjectOfType<Marker>());
    }

    [Fact]
    public void UnknownScene_Throws()
    {
        using var host = new HeadlessHost();
        // The exception comes from the call itself, before any step, and not later through the
        // returned operation.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("Nowhere"));
    }

    [Fact]
    public void FindObjectsOfType_SkipsInactiveUnlessAsked()
    {
        using var host = new HeadlessHost();
        new GameObject("on").AddComponent<Marker>();
        var off = new GameObject("off");
        off.AddComponent<Marker>();
        // Deactivated after its Marker was added: the type search leaves it out by default and
        // finds it on request, while the name search passes over it.
        off.SetActive(false);
        Assert.Single(Component.FindObjectsOfType<Marker>());
        Assert.Equal(2, Component.FindObjectsOfType<Marker>(includeInactive: true).Count);
        Assert.Null(GameObject.Find("off"));
        Assert.NotNull(GameObject.Find("on"));
    }

    sealed class Receiver : Behaviour
    {
        public readonly List<object?> Got = new();
        /// <summary>
        /// The two private overloads show that SendMessage reaches non-public methods and picks by
        /// argument: no argument logs "ping", "hello" logs itself.
        /// </summary>
        void Ping() => Got.Add("ping");
        void Ping(string text) => Got.Add(text);
    }

    sealed class OtherReceiver : Behaviour
    {
        public int Count;
        /// <summary>
        /// Takes no parameter, yet is also called when a message carries an argument, hence the
        /// count of 2 after the two Ping messages.
        /// </summary>
        public void Ping() => Count++;
    }

    [Fact]
    public void SendMessage_ReachesEveryComponentWithTheMethod()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("go");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<OtherReceiver>();
        go.AddComponent<Marker>();
        go.SendMessage("Ping");
        go.SendMessage("Ping", "hello");
        // A message that no component handles is ignored rather than treated as an error.
        go.SendMessage("Missing");
        Assert.Equal(new object?[] { "ping", "hello" }, r.Got);
        Assert.Equal(2, o.Count);
    }

    [Fact]
    public void Templates_BuildFreshTreesUnderAParent()
    {
        using var host = new HeadlessHost();
        // The factory makes a new tree on each run, so instantiating through the returned handle
        // and through a lookup by name gives two separate leaves.
        var t = Templates.Register("Leaf", () =>
        {
            var go = new GameObject("Leaf");
            new GameObject("Vein").Transform.SetParent(go.Transform);
            return go;
        });
        var parent = new GameObject("Plant");
        var a = Component.Instantiate(t, parent.Transform);
        var b = Templates.Find("Leaf")!.Instantiate(parent.Transform);
        Assert.NotSame(a, b);
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotNull(parent.Transform.Find("Leaf/Vein"));
        Assert.Null(Templates.Find("Stem"));
    }

    [Fact]
    public void GameEvent_InvokesListenersInOrder_AndHonoursRemoval()
    {
        var calls = new List<int>();
        var e = new GameEvent<int>();
        // Kept in a variable because RemoveListener needs an equal delegate; writing the lambda
        // out again would make a different one.
        Action<int> first = v => calls.Add(v);
        e.AddListener(first);
        e.AddListener(v => calls.Add(v * 10));
        // Gives 1 and then 10, in the order of adding. With the first listener removed, the second
        // Invoke adds only 2 × 10 = 20.
        e.Invoke(1);
        e.RemoveListener(first);
        e.Invoke(2);
        Assert.Equal(new[] { 1, 10, 20 }, calls);
    }
}
