/*
 * Covers the life of the service container: creation on first request, caching, survival of scene
 * changes, pause notices, destruction and isolation between worlds. A service can get in by two
 * routes, either created on demand and cached, or already configured as a component on the
 * container's object. The two probe services record the pause notices they receive, so both routes
 * can be watched in one container. Tests about isolation open one host, end it, open another and
 * check that nothing carried over.
 */
using Engine;
using Engine.Platform;
using Framework;
using Framework.Console;
using Framework.DataStore;
using Framework.Sound;
using Framework.Web;
using Tessel.Game.Progress;
using Tessel.Game.Tests.DataStore;

namespace Tessel.Game.Tests.Framework;

/// <summary>
/// Records each pause notice in order, so a test can check both the values and how many times it
/// was told.
/// </summary>
public sealed class PauseProbe : GameService
{
    public readonly List<bool> Calls = new();
    public override void OnPauseStateChanged(bool isPaused) => Calls.Add(isPaused);
}

/// <summary>
/// A second type is needed because services are found by type; one probe can then be configured
/// while the other is cached in the same container.
/// </summary>
public sealed class OtherPauseProbe : GameService
{
    public readonly List<bool> Calls = new();
    public override void OnPauseStateChanged(bool isPaused) => Calls.Add(isPaused);
}

public class ServicesContainerTests
{
    [Fact]
    public void FirstRequest_CreatesContainerObjectAndCachesTheServiceWithOneLogLineEach()
    {
        using var fw = new FrameworkHost();

        var sound = ServicesContainer.GetService<SoundService>();
        var again = ServicesContainer.GetService<SoundService>();

        Assert.Same(sound, again);
        Assert.True(ServicesContainer.HasInstance);
        var go = GameObject.Find("TheServiceContainer");
        Assert.NotNull(go);
        Assert.Same(go, sound.GameObject);
        Assert.Same(sound, ServicesContainer.Get()!.GetFromCache(typeof(SoundService)));
        var infos = fw.TextsOn(LogChannel.Info).ToList();
        // Single fails on two matches as well as on none, so the repeated request above must not
        // log again.
        Assert.Single(infos, t => t == "<color=#00FF00>Event: Created the service container</color>");
        Assert.Single(infos, t => t == "<color=#00FF00>Event: Add service to cache: SoundService</color>");
    }

    [Fact]
    public void Service_IsTheSameInstanceBeforeAndAfterASceneChange()
    {
        using var fw = new FrameworkHost();
        SceneManager.Register("First", _ => new GameObject("first thing"));
        SceneManager.Register("Second", _ => new GameObject("second thing"));
        fw.Host.LoadScene("First");

        var before = ServicesContainer.GetService<PauseProbe>();
        fw.Host.LoadScene("Second");
        var after = ServicesContainer.GetService<PauseProbe>();

        Assert.Same(before, after);
        Assert.False(before.IsDestroyed);
        // The first scene's own object is gone, which proves that the scene really changed and the
        // service outlived it.
        Assert.Null(GameObject.Find("first thing"));
        Assert.Equal("DontDestroyOnLoad", before.GameObject.Scene!.Name);
    }

    [Fact]
    public void ConfiguredService_IsReturnedWithoutEnteringTheCache()
    {
        using var fw = new FrameworkHost();
        // The object must carry this exact name, because the container adopts an existing object
        // so named instead of making its own.
        var go = new GameObject("TheServiceContainer");
        var configured = go.AddComponent<PauseProbe>();

        var found = ServicesContainer.GetService<PauseProbe>();

        Assert.Same(configured, found);
        var container = ServicesContainer.Get()!;
        Assert.Same(go, container.GameObject);
        // A configured service is found on the object itself, so it stays out of the cache and
        // produces no cache log line.
        Assert.Null(container.GetFromCache(typeof(PauseProbe)));
        Assert.DoesNotContain(fw.Lines, l => l.Text.Contains("Add service to cache: PauseProbe"));
    }

    [Fact]
    public void SetPaused_NotifiesEachServiceOncePerChange_ConfiguredOnesToo()
    {
        using var fw = new FrameworkHost();
        var configured = new GameObject("TheServiceContainer").AddComponent<OtherPauseProbe>();
        var cached = ServicesContainer.GetService<PauseProbe>();
        var container = ServicesContainer.Get()!;

        container.SetPaused(true);
        // Repeating the current state must be silent. Three calls therefore give two notices, true
        // then false, to the cached and the configured probe alike.
        container.SetPaused(true);
        Assert.True(container.IsGamePaused);
        container.SetPaused(false);

        Assert.False(container.IsGamePaused);
        Assert.Equal(new[] { true, false }, cached.Calls);
        Assert.Equal(new[] { true, false }, configured.Calls);
    }

    [Fact]
    public void AfterTheContainerIsDestroyed_ItIsNotRemade_ServicesThrow_AndLoggingReachesOnlyTheEngine()
    {
        using var fw = new FrameworkHost();
        var container = ServicesContainer.Get()!;
        // Fetched while the container still exists, so its text can be inspected after the
        // destruction.
        var console = CommandConsole.Get();
        Component.Destroy(container.GameObject);
        // Destruction takes effect when a frame is stepped, so the checks must come after this.
        fw.Host.Step();

        Assert.False(ServicesContainer.HasInstance);
        Assert.Null(ServicesContainer.Get());
        Assert.Throws<InvalidOperationException>(() => ServicesContainer.GetService<PauseProbe>());
        Logger.LogError("late");
        // The error arrives on the information channel, marked by its colour tag, because the
        // logger writes its own formatted line there.
        Assert.Equal("<color=red>Error: late</color>", fw.TextsOn(LogChannel.Info).Last());
        Assert.DoesNotContain("late", console.LogText);
        Assert.Null(GameObject.Find("TheServiceContainer"));
    }

    [Fact]
    public void FindService_MakesNothing_ButFindsCachedAndConfiguredServices()
    {
        using var fw = new FrameworkHost();
        Assert.Null(ServicesContainer.FindService<PauseProbe>());
        // Looking for a service must not bring the container into being, unlike GetService.
        Assert.False(ServicesContainer.HasInstance);

        var configured = new GameObject("TheServiceContainer").AddComponent<OtherPauseProbe>();
        var cached = ServicesContainer.GetService<PauseProbe>();

        Assert.Same(cached, ServicesContainer.FindService<PauseProbe>());
        Assert.Same(configured, ServicesContainer.FindService<OtherPauseProbe>());
        Assert.Null(ServicesContainer.FindService<SoundService>());
        // The failed search for the sound service must leave no component behind on the container.
        Assert.Null(ServicesContainer.Get()!.GetComponent<SoundService>());
    }

    [Fact]
    public void GetState_IsOneObjectPerContainer_AndANewContainerStartsAfresh()
    {
        List<int> first;
        // Ending this host ends its container, and with it the state object; the list is kept
        // outside only to compare identity afterwards.
        using (new FrameworkHost())
        {
            first = ServicesContainer.GetState<List<int>>();
            first.Add(1);
            Assert.Same(first, ServicesContainer.GetState<List<int>>());
        }

        using var fw = new FrameworkHost();
        var next = ServicesContainer.GetState<List<int>>();

        Assert.NotSame(first, next);
        Assert.Empty(next);
    }

    /// <summary>
    /// The names are plain strings so that each case shows up separately; Flip and IsFlipped turn
    /// them into the real properties, and a new switch has to be added to both.
    /// </summary>
    public static TheoryData<string> Switches => ["EmulateNoConnection", "IsOnline", "ShouldPlayTutorial"];

    // Each switch lives in the container's services, so a world that ends without resetting it leaves nothing behind.
    [Theory]
    [MemberData(nameof(Switches))]
    public void ASwitchFlippedInOneWorld_IsNotSeenByTheNext(string name)
    {
        // Reachability is pinned for both worlds so that the online state does not hang on the
        // machine's network. The override is static and is not tied to a host, hence the finally
        // block.
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        try
        {
            using (new FrameworkHost())
            {
                Assert.False(IsFlipped(name));
                Flip(name);
                Assert.True(IsFlipped(name));
            }

            using var fw = new FrameworkHost();
            Assert.False(IsFlipped(name));
        }
        finally { Application.ReachabilityOverride = null; }
    }

    [Fact]
    public void AProfileSaveThatFailedInOneWorld_IsNeitherReportedNorRetriedInTheNext()
    {
        using (var first = new DeviceFolder())
        {
            // A file where the profiles folder should be fails the save.
            File.WriteAllText(first.File(OfflineDataManager.PROFILE_CACHE_DIR), "");
            // With no delay a retry would be due at once, so a leftover unsaved profile could not
            // hide behind the waiting time in the next world.
            OfflineDataManager.RetryDelay = TimeSpan.Zero;
            Assert.False(OfflineDataManager.SaveProfile(new PlayerProfile { Username = "ann" }));
            Assert.NotNull(OfflineDataManager.SaveProblem);
        }

        using var next = new DeviceFolder();
        // If the failed profile had carried over, this call would write it into the new folder,
        // where a save can succeed, and the last assertion would find its file.
        OfflineDataManager.RetryUnsavedProfiles();

        Assert.Null(OfflineDataManager.SaveProblem);
        Assert.Null(OfflineDataManager.TakeSaveNotice());
        // The zero set in the first world is gone and the ten-second default is back.
        Assert.Equal(TimeSpan.FromSeconds(10), OfflineDataManager.RetryDelay);
        Assert.False(File.Exists(next.File(OfflineDataManager.GetProfileFileName("ann"))));
    }

    /// <summary>
    /// Sets the switch to the opposite of its starting value: two become true, while IsOnline
    /// becomes false.
    /// </summary>
    static void Flip(string name)
    {
        switch (name)
        {
            case "EmulateNoConnection": WebAPIService.EmulateNoConnection = true; break;
            case "IsOnline": WebAPI.IsOnline = false; break;
            case "ShouldPlayTutorial": PersistantData.ShouldPlayTutorial = true; break;
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// IsOnline is negated because it starts out true, so "flipped" means the same for all three
    /// switches. An unknown name throws here as it does in Flip, so a mistyped case cannot pass
    /// quietly.
    /// </summary>
    static bool IsFlipped(string name) => name switch
    {
        "EmulateNoConnection" => WebAPIService.EmulateNoConnection,
        "IsOnline" => !WebAPI.IsOnline,
        "ShouldPlayTutorial" => PersistantData.ShouldPlayTutorial,
        _ => throw new ArgumentException(name),
    };
}
