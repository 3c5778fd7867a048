using Engine;
using Framework;
using Framework.Console;
using Framework.Sound;

namespace Tessel.Game.Tests.Framework;

public sealed class PauseProbe : GameService
{
    public readonly List<bool> Calls = new();
    public override void OnPauseStateChanged(bool isPaused) => Calls.Add(isPaused);
}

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
        Assert.Null(GameObject.Find("first thing"));
        Assert.Equal("DontDestroyOnLoad", before.GameObject.Scene!.Name);
    }

    [Fact]
    public void ConfiguredService_IsReturnedWithoutEnteringTheCache()
    {
        using var fw = new FrameworkHost();
        var go = new GameObject("TheServiceContainer");
        var configured = go.AddComponent<PauseProbe>();

        var found = ServicesContainer.GetService<PauseProbe>();

        Assert.Same(configured, found);
        var container = ServicesContainer.Get()!;
        Assert.Same(go, container.GameObject);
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
        var console = CommandConsole.Get();
        Component.Destroy(container.GameObject);
        fw.Host.Step();

        Assert.False(ServicesContainer.HasInstance);
        Assert.Null(ServicesContainer.Get());
        Assert.Throws<InvalidOperationException>(() => ServicesContainer.GetService<PauseProbe>());
        Logger.LogError("late");
        Assert.Equal("<color=red>Error: late</color>", fw.TextsOn(LogChannel.Info).Last());
        Assert.DoesNotContain("late", console.LogText);
        Assert.Null(GameObject.Find("TheServiceContainer"));
    }
}
