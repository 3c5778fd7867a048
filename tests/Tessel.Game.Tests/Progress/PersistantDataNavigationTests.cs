/*
 * Drives the persistent data service through scene changes and menu navigation on a headless host,
 * stepping frames by hand. The constructor registers a small menu scene and game scene and gives
 * the service a test overlay. From the game scene, a navigation call remembers the wanted state,
 * fades to black, loads the menu scene and fades out, and the menu's Start then reads the
 * remembered state. With the menu scene already active, the state goes straight to the menu
 * without an overlay. Tests wait with StepUntil and a frame limit, so a change that never finishes
 * fails instead of hanging.
 */
using Engine;
using Engine.Platform;
using Engine.UI;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Visuals;
using static Tessel.Game.Progress.PersistantData;

namespace Tessel.Game.Tests.Progress;

public sealed class PersistantDataNavigationTests : IDisposable
{
    readonly PersistantDataFixture world = new();
    PersistantData Data => world.Service;
    Engine.Hosting.HeadlessHost Host => world.Fw.Host;

    /// <summary>Records the states it is sent to and, like the real menu, opens in the remembered state when it starts.</summary>
    sealed class TestMenu : Behaviour, IMainMenu
    {
        /// <summary>
        /// Kept in order of arrival, including the entry Start adds, so tests of a direct switch
        /// clear the list first.
        /// </summary>
        public readonly List<MainMenuState> States = new();
        public void GotoState(MainMenuState state) => States.Add(state);
        protected override void Start() => GotoState(PersistantData.Get().MainMenuReturnState);
    }

    public PersistantDataNavigationTests()
    {
        // Both scenes must be registered before a test loads them by name. The menu scene builds a
        // new TestMenu on each load, so its States list shows what that load received.
        SceneManager.Register(MAIN_MENU_SCENE, _ => new GameObject("Menu").AddComponent<TestMenu>());
        SceneManager.Register(GAME_SCENE, _ => new GameObject("Sample"));
        Data.LoadingOverlayPrefab = FadeOverlay();
    }

    public void Dispose() => world.Dispose();

    /// <summary>An overlay like the app's: a black image fading in over frames 0..8 and out over 10..18 at 32 fps.</summary>
    static Template FadeOverlay() => new("TestOverlay", () =>
    {
        var root = new GameObject("Overlay", new RectTransform());
        var black = new GameObject("Black", new RectTransform());
        black.Transform.SetParent(root.Transform);
        black.AddComponent<Image>().Color = Color.Black;
        var player = black.AddComponent<AnimationPlayer2D>();
        // The player neither starts by itself nor repeats; playback waits until a fade is asked
        // for.
        player.PlayOnLoad = false;
        player.Loop = false;
        var overlay = black.AddComponent<UILoadingOverlay>();
        // Stopping here holds the black frame while the scene changes, and the trigger tells the
        // overlay that the screen is covered. Without the listener the load would never get its
        // signal.
        var fadedIn = new AnimationKeyFrame { FrameIndex = 8, StopOnFrame = true };
        fadedIn.OnTrigger.AddListener(overlay.OnFadeInComplete);
        var fadedOut = new AnimationKeyFrame { FrameIndex = 18, StopOnFrame = true, Alpha = 0 };
        fadedOut.OnTrigger.AddListener(overlay.OnFadeOutComplete);
        var track = new AnimationTrack { Transform = (RectTransform)black.Transform };
        track.KeyFrames.AddRange([
            new AnimationKeyFrame { Label = "FadeIn", Alpha = 0 }, fadedIn,
            new AnimationKeyFrame { Label = "FadeOut", FrameIndex = 10 }, fadedOut]);
        player.AnimationTracks.Add(track);
        return root;
    });

    /// <summary>
    /// Inactive objects are searched too, so an overlay that is merely switched off still counts as
    /// present.
    /// </summary>
    static bool OverlayGone() => Component.FindObjectOfType<UILoadingOverlay>(includeInactive: true) is null;

    static TestMenu? Menu => Component.FindObjectOfType<TestMenu>();

    [Fact]
    public void GotoMainMenu_FromTheGameScene_FadesToBlackLoadsTheMenuAndOpensItInTheRequestedState()
    {
        Host.LoadScene(GAME_SCENE);

        Data.GotoMainMenu(MainMenuState.LevelSelect);
        // Five host frames of 1/60 s are about 0.08 s, or under 3 of the 8 fade-in frames. The old
        // scene must still be active, though the return state is already stored.
        Host.Step(5);

        Assert.Equal(GAME_SCENE, SceneManager.ActiveScene.Name);
        Assert.Equal(MainMenuState.LevelSelect, Data.MainMenuReturnState);
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == MAIN_MENU_SCENE, 60));
        // The overlay has to outlive the scene it was created in, or the new scene would appear
        // without a fade-out.
        Assert.False(OverlayGone());
        Assert.True(Host.StepUntil(OverlayGone, 60));
        // A single entry shows that the menu opened from the remembered state and was not sent
        // there a second time.
        Assert.Equal([MainMenuState.LevelSelect], Menu!.States);

        var log = world.Log;
        string[] expected = ["Event: GotoMainMenu: LevelSelect", "Event: Have to change scene", "BeginFadeIn", "BeginFadeIn Complete",
            "Level Loaded:MainMenu", "BeginFadeOut", "BeginFadeOut Complete"];
        // Other log lines are dropped, but order and repeats are kept, so a step that ran twice or
        // out of turn fails here.
        Assert.Equal(expected, log.Where(expected.Contains).ToArray());
    }

    [Fact]
    public void GotoMainMenu_InTheMenuScene_SwitchesTheStateAtOnce()
    {
        Host.LoadScene(MAIN_MENU_SCENE);
        Menu!.States.Clear();

        Data.GotoMainMenu(MainMenuState.SkillSelect);

        Assert.Equal([MainMenuState.SkillSelect], Menu.States);
        Assert.True(OverlayGone());
        // A second's worth of frames gives a wrongly queued scene change time to show itself.
        Host.Step(60);
        Assert.Equal(MAIN_MENU_SCENE, SceneManager.ActiveScene.Name);
        Assert.Single(Component.FindObjectsOfType<TestMenu>());
    }

    /// <summary>
    /// The last row casts 9, which has no screen of its own: the mode is stored and logged like the
    /// others, but the menu receives nothing.
    /// </summary>
    [Theory]
    [InlineData(UnlockMode.None, MainMenuState.ModeSelection)]
    [InlineData(UnlockMode.TrainerMode, MainMenuState.Login)]
    [InlineData(UnlockMode.Workshop, MainMenuState.Login)]
    [InlineData(UnlockMode.Demonstration, MainMenuState.SkillSelect)]
    [InlineData(UnlockMode.OfflineTrainerMode, MainMenuState.ModeSelection)]
    [InlineData((UnlockMode)9, null)]
    public void SetUnlockMode_StoresTheModeAndSendsTheMenuToItsScreen(UnlockMode mode, MainMenuState? screen)
    {
        Host.LoadScene(MAIN_MENU_SCENE);
        Menu!.States.Clear();

        Data.SetUnlockMode(mode);

        Assert.Equal((int)mode, Preferences.GetInt(PREF_UNLOCK_MODE));
        Assert.Equal(mode, Data.GetUnlockMode());
        Assert.Contains("Event: SetUnlockMode: " + mode, world.Log);
        Assert.Equal(screen is { } s ? [s] : [], Menu.States);
    }

    [Fact]
    public void LogoutToTheLogin_FromTheGameScene_OpensTheMenuOnTheLogin()
    {
        Host.LoadScene(GAME_SCENE);

        Data.Logout(gotoLogin: true);

        // The pattern also covers the frames in which no menu exists yet, then waits until its
        // Start has run.
        Assert.True(Host.StepUntil(() => Menu is { States.Count: > 0 }, 120));
        Assert.Equal([MainMenuState.Login], Menu!.States);
    }

    [Fact]
    public void BeginScenario_LoadsTheGameSceneBehindTheOverlay()
    {
        Host.LoadScene(MAIN_MENU_SCENE);

        Data.BeginScenario(world.Scenario(101), loadGameScene: true);

        // Both conditions are needed, because the game scene becomes active while the overlay is
        // still fading out.
        Assert.True(Host.StepUntil(() => SceneManager.ActiveScene.Name == GAME_SCENE && OverlayGone(), 120));
        Assert.Same(world.Scenario(101), Data.GetCurrentScenario());
    }

    [Fact]
    public void TheOverlayTemplate_IsLoadedFromResourcesWhenNoneIsConfigured()
    {
        // Clears the template set by the constructor, so the getter has to fall back to the
        // resource provider.
        Data.LoadingOverlayPrefab = null;
        var template = FadeOverlay();
        new FakeResourceProvider().With(LOADING_OVERLAY_RESOURCE, template).Install();

        Assert.Same(template, Data.LoadingOverlayPrefab);
    }

    [Fact]
    public void WithoutAnOverlayTemplate_TheSceneStillChanges()
    {
        Data.LoadingOverlayPrefab = null;
        new FakeResourceProvider().Install();
        Host.LoadScene(GAME_SCENE);

        Data.GotoMainMenu(MainMenuState.Menu);

        // Ten frames are fewer than the 15 that a fade-in of 8 frames at 32 fps takes, so the
        // change must happen without waiting for a fade.
        Assert.True(Host.StepUntil(() => Menu is { States.Count: > 0 }, 10));
        Assert.Equal([MainMenuState.Menu], Menu!.States);
        Assert.Contains(world.Log, l => l.StartsWith("Error: No loading overlay"));
    }

    [Fact]
    public void AnOverlayToldToLoadAnUnknownScene_ReportsItAndFadesBackInsteadOfStayingBlack()
    {
        Host.LoadScene(GAME_SCENE);
        // The overlay component sits on the child named Black, not on the template's root, hence
        // the search in children.
        var overlay = Component.Instantiate(FadeOverlay()).GetComponentInChildren<UILoadingOverlay>()!;

        overlay.BeginLoad("Nowhere");

        // The fade-out has to run even though no scene was loaded; otherwise the player would be
        // left facing a black screen.
        Assert.True(Host.StepUntil(OverlayGone, 120));
        Assert.Equal(GAME_SCENE, SceneManager.ActiveScene.Name);
        Assert.Contains("Loading overlay: no scene named 'Nowhere'", world.Fw.TextsOn(LogChannel.Error));
    }
}
