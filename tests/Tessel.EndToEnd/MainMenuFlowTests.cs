/*
 * Drives the main menu on a headless host and checks which dialogs are stacked, what the labels
 * say and what gets stored. A test first prepares preferences, content or files, then opens the
 * menu through the splash or straight at a state, clicks controls by name, lets the host settle
 * and reads the result. Stack, Top, Find and Text come from MenuWorld through the static using,
 * while preferences, language, profile and scenes are reached through statics and singletons.
 * Preparation therefore has to come before the opening step when the opening is meant to see it,
 * and a check has to follow enough host steps for the click to take effect.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Engine.UI;
using Framework;
using Framework.Analytics;
using Framework.UI;
using Tessel.App.Art;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using Tessel.TestSupport;
using static Tessel.EndToEnd.MenuWorld;
using Mode = Tessel.Game.Progress.PersistantData.UnlockMode;

namespace Tessel.EndToEnd;

/// <summary>The main menu scene on a headless host: where it opens, how its screens stack, and its controls, driven by clicks.</summary>
public sealed class MainMenuFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets a
    /// MenuWorld of its own, and Dispose ends it after the row.
    /// </summary>
    readonly MenuWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void FirstStart_GoesFromTheSplashToModeSelection_BesideTheSidePanel()
    {
        var menu = world.StartFromSplash();

        // The stack is listed from the bottom up: the side panel lies underneath and the screen
        // the user is asked to act on comes last, which is also what Top returns.
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_ModeSelection"], Stack);
        Assert.Equal(Text("NOT_LOGGED_IN"), menu.LblUserName!.Value);
        Assert.Equal(Text("OFFLINE"), menu.LblIsOfflineText!.Value);
        Assert.False(menu.LogoutButton!.ActiveSelf);
        Assert.True(menu.DefaultMenuBackground!.ActiveSelf);
        Assert.Empty(world.Errors);
    }

    /// <summary>
    /// NextFrameDue answers with the two infinities here: positive when nothing on screen needs
    /// another frame, negative when one is due at once. The busy dialog has to switch the answer
    /// over, and popping it has to switch it back, or an idle menu would go on drawing.
    /// </summary>
    [Fact]
    public void TheMenuLeftAlone_AsksForNoFrames_WhileTheBusyIndicatorTurns_AsksForEach()
    {
        var menu = world.OpenMenu();
        // A longer settle than the default, so that whatever still moves after the opening has
        // come to rest before the idle answer is read.
        world.Settle(60);
        Assert.Equal(float.PositiveInfinity, FrameDemand.NextFrameDue());

        menu.WebLoadingDialog!.SetLoading("Loading...");
        menu.PushDialog(menu.WebLoadingDialog);
        world.Settle();
        Assert.Equal(float.NegativeInfinity, FrameDemand.NextFrameDue());

        menu.PopDialog();
        world.Settle();
        Assert.Equal(float.PositiveInfinity, FrameDemand.NextFrameDue());
    }

    [Fact]
    public void ReturningUserWithAStoredProfile_LandsOnTheMainButtons_WithTheirName()
    {
        // The user has to be stored before the splash starts, because the choice between mode
        // selection and the main buttons is made on the way into the menu.
        world.StoreReturningUser("ann@example.org");

        var menu = world.StartFromSplash();

        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_MainMenu"], Stack);
        Assert.Equal("ann@example.org", menu.LblUserName!.Value);
        Assert.True(menu.LogoutButton!.ActiveSelf);
        Assert.Equal("ann@example.org", PersistantData.Get().CurrentProfile.Username);
    }

    /// <summary>Each state with each unlock mode: the screen on top, and the mode stored afterwards.</summary>
    [Theory]
    [InlineData(MainMenuState.Login, Mode.None, "ModeSelection", Mode.None)]
    [InlineData(MainMenuState.Login, Mode.Demonstration, "ModeSelection", Mode.None)]
    [InlineData(MainMenuState.Login, Mode.TrainerMode, "Login", Mode.TrainerMode)]
    [InlineData(MainMenuState.Login, Mode.Workshop, "Login", Mode.Workshop)]
    [InlineData(MainMenuState.Login, Mode.OfflineTrainerMode, "Login", Mode.OfflineTrainerMode)]
    [InlineData(MainMenuState.LevelSelect, Mode.None, "Levels:20", Mode.None)]
    [InlineData(MainMenuState.LevelSelect, Mode.TrainerMode, "Levels:10", Mode.TrainerMode)]
    [InlineData(MainMenuState.LevelSelect, Mode.Workshop, "Levels:10", Mode.Workshop)]
    [InlineData(MainMenuState.LevelSelect, Mode.Demonstration, "Levels:10", Mode.Demonstration)]
    [InlineData(MainMenuState.LevelSelect, Mode.OfflineTrainerMode, "Levels:10", Mode.OfflineTrainerMode)]
    [InlineData(MainMenuState.SkillSelect, Mode.None, "Levels:20", Mode.None)]
    [InlineData(MainMenuState.SkillSelect, Mode.TrainerMode, "Skills", Mode.TrainerMode)]
    [InlineData(MainMenuState.SkillSelect, Mode.Workshop, "Skills", Mode.Workshop)]
    [InlineData(MainMenuState.SkillSelect, Mode.Demonstration, "Skills", Mode.Demonstration)]
    [InlineData(MainMenuState.SkillSelect, Mode.OfflineTrainerMode, "Skills", Mode.OfflineTrainerMode)]
    [InlineData(MainMenuState.Menu, Mode.None, "MainButtons", Mode.None)]
    [InlineData(MainMenuState.Menu, Mode.TrainerMode, "MainButtons", Mode.TrainerMode)]
    [InlineData(MainMenuState.Menu, Mode.Demonstration, "MainButtons", Mode.Demonstration)]
    [InlineData(MainMenuState.ModeSelection, Mode.None, "ModeSelection", Mode.None)]
    [InlineData(MainMenuState.ModeSelection, Mode.Workshop, "ModeSelection", Mode.Workshop)]
    [InlineData(MainMenuState.ModeSelection, Mode.OfflineTrainerMode, "ModeSelection", Mode.OfflineTrainerMode)]
    [InlineData(MainMenuState.None, Mode.None, "ModeSelection", Mode.None)]
    [InlineData(MainMenuState.None, Mode.TrainerMode, "Login", Mode.TrainerMode)]
    [InlineData(MainMenuState.None, Mode.Workshop, "Login", Mode.Workshop)]
    [InlineData(MainMenuState.None, Mode.Demonstration, "Skills", Mode.Demonstration)]
    [InlineData(MainMenuState.None, Mode.OfflineTrainerMode, "ModeSelection", Mode.OfflineTrainerMode)]
    [InlineData((MainMenuState)9, Mode.Demonstration, "Skills", Mode.Demonstration)]
    [InlineData((MainMenuState)9, Mode.OfflineTrainerMode, "ModeSelection", Mode.OfflineTrainerMode)]
    public void GotoState_ShowsTheScreenOfTheStateAndTheUnlockMode(MainMenuState state, Mode mode, string expected, Mode modeAfter)
    {
        // The first group of this content has ID 10 and the second ID 20, which is where the
        // "Levels:10" and "Levels:20" of the rows come from.
        world.UseContent(TwoGroups());
        var data = PersistantData.Get();
        var menu = world.OpenMenu(MainMenuState.Menu);
        // The mode is written only after the menu has opened, so nothing the opening does with the
        // mode can change the row's starting point. GetUnlockMode reads it back below, which
        // catches rows where the move itself resets it: Login with Demonstration ends with None.
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)mode);
        // Group 10 is made current on purpose. The rows with Mode.None expect "Levels:20", so they
        // pass only if the menu leaves this choice and takes the other group.
        data.CurrentScenarioGroup = data.GameData.ScenarioGroups[0];

        menu.GotoState(state);
        world.Settle();

        Assert.Equal(expected, Describe(menu));
        Assert.Equal(modeAfter, data.GetUnlockMode());
        // The list on screen and the stored current group must be the same object. For LevelSelect
        // with Mode.None this means the current group has moved from 10 to 20 along with the
        // screen.
        if (expected.StartsWith("Levels", StringComparison.Ordinal)) Assert.Same(menu.LevelSelectDialog!.Group, data.CurrentScenarioGroup);
    }

    /// <summary>
    /// Turns the screen into the short name used in the rows, but only if its surroundings fit too:
    /// exactly two dialogs with the side panel below, or one dialog alone with the default
    /// background off. Anything else falls to the last arm, so a failure reads like
    /// "MenuDialog_SidePanel &gt; DialogSettings (DialogSettings)" instead of a bare mismatch.
    /// </summary>
    static string Describe(UIMainMenu menu) => Top switch
    {
        MenuDialog_ModeSelection when Stack is ["MenuDialog_SidePanel", _] => "ModeSelection",
        MenuDialog_MainMenu when Stack is ["MenuDialog_SidePanel", _] => "MainButtons",
        MenuDialog_Login when Stack is ["MenuDialog_SidePanel", _] => "Login",
        MenuDialog_SkillSelect when Stack.Length == 1 && !menu.DefaultMenuBackground!.ActiveSelf => "Skills",
        MenuDialog_LevelSelect level when Stack.Length == 1 && !menu.DefaultMenuBackground!.ActiveSelf => "Levels:" + level.Group!.ID,
        var other => string.Join(" > ", Stack) + " (" + other?.GetType().Name + ")",
    };

    [Fact]
    public void GotoLogin_ShowsTheLoginScreen_WithThePrivacyButton()
    {
        var menu = world.OpenMenu();
        // Without a stored mode the Login state leads to mode selection, as the rows of the state
        // test show, so a mode that needs a login is stored first.
        Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)Mode.Workshop);

        menu.GotoState(MainMenuState.Login);
        world.Settle();

        Assert.IsType<MenuDialog_Login>(Top);
        // ActiveInHierarchy also requires the button's parents to be active, so it proves the
        // button can be seen. The later check uses ActiveSelf, which proves the button itself was
        // switched off and not just hidden with a parent.
        Assert.True(menu.PrivacyPolicyButton!.ActiveInHierarchy);
        menu.GotoMenu();
        world.Settle();
        Assert.False(menu.PrivacyPolicyButton.ActiveSelf);
    }

    [Fact]
    public void SidePanelScreens_DoNothingWhenOnTop_PopDownToThePanel_AndComeBackAfterAFullScreenList()
    {
        var menu = world.OpenMenu(MainMenuState.Menu);
        // Opening the menu may already have logged such lines, so the count is taken now and
        // compared after the repeated GotoMenu. An unchanged stack alone would not tell a skipped
        // call from a pop followed by a push of the same screen.
        int logged = world.Log.Count(l => l.StartsWith("Info: SetDialogWithSidepanel", StringComparison.Ordinal));

        menu.GotoMenu();
        world.Settle();
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_MainMenu"], Stack);
        Assert.Equal(logged, world.Log.Count(l => l.StartsWith("Info: SetDialogWithSidepanel", StringComparison.Ordinal)));

        world.Click("BtnCredits");
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_MainMenu", "MenuDialog_Credits"], Stack);
        // Settings is asked for with two screens above the panel. Both the credits and the main
        // buttons have to go, leaving the panel and the settings, so screens beside the panel
        // replace one another instead of piling up.
        menu.GotoSettings();
        world.Settle();
        Assert.Equal(["MenuDialog_SidePanel", "DialogSettings"], Stack);

        // The level list takes the whole screen: the side panel leaves the stack as well, and the
        // background and logos go off. Going back must restore all of these, and it lands on the
        // main buttons, not on the settings that were open before.
        menu.GotoLevelSelect(null);
        world.Settle();
        Assert.Equal(["MenuDialog_LevelSelect"], Stack);
        Assert.False(menu.DefaultMenuBackground!.ActiveSelf);
        Assert.False(menu.TitleLogos!.ActiveSelf);

        world.Click(Top!, "BtnBack");
        Assert.Equal(["MenuDialog_SidePanel", "MenuDialog_MainMenu"], Stack);
        Assert.True(menu.DefaultMenuBackground.ActiveSelf);
        Assert.True(menu.TitleLogos.ActiveSelf);
    }

    [Fact]
    public void TheSidePanel_StaysUsableBesideTheScreenOnTopOfIt_AndSettingsGoBackWhereTheyCameFrom()
    {
        world.OpenMenu(MainMenuState.ModeSelection);

        // A click given only a name reaches a control outside the top dialog, here one in the side
        // panel. Clicks that pass Top look inside that dialog, which keeps a name such as BtnBack
        // tied to the screen being tested.
        world.Click("BtnSettings");
        Assert.IsType<DialogSettings>(Top);
        world.Click(Top!, "BtnBack");
        Assert.IsType<MenuDialog_ModeSelection>(Top);

        world.Click("BtnHome");
        Assert.IsType<MenuDialog_MainMenu>(Top);
    }

    [Fact]
    public void Tab_ReadsTheSidePanelToItsEnd_ThenTheSettingsBesideIt()
    {
        var menu = world.OpenMenu(MainMenuState.Menu);
        menu.GotoSettings();
        world.Settle();
        var panel = menu.SidePanelDialog!.Transform;
        var settings = Top!.Transform;

        // Two rounds: which area each Tab lands in, and every control once a round.
        var areas = new List<char>();
        var names = new List<string>();
        // Sixty taps have to cover at least one full round of both areas. If controls are added
        // until a round takes more than that, the search for BtnTextSize150 may fail although the
        // order is right, and the count needs raising.
        for (int i = 0; i < 60; i++)
        {
            world.Host.Input.Tap(world.Host.Input.NextFrame, Engine.Input.Key.Tab);
            // The tap is queued for the next frame, so the host must step before the selection is
            // read; otherwise the previous control would be recorded again.
            world.Host.Step(3);
            var at = Engine.UI.Events.EventSystem.Current!.CurrentSelectedGameObject!;
            // P marks a control under the side panel, S one under the settings, and a question
            // mark focus that escaped both, which the check after the loop rejects.
            areas.Add(at.Transform.IsChildOf(panel) ? 'P' : at.Transform.IsChildOf(settings) ? 'S' : '?');
            names.Add(at.Name);
        }
        string walk = string.Concat(areas);
        Assert.DoesNotContain('?', walk);
        // One run of the panel, one of the settings, a round of each control, repeated: never back and forth.
        int runs = 1 + Enumerable.Range(1, walk.Length - 1).Count(i => walk[i] != walk[i - 1]);
        // The division rounds down and the added one covers a round begun but not finished. With
        // 25 different controls, 60 / 25 gives 2, so 3 rounds and at most 6 runs are allowed; a
        // walk such as PPPSSSPPP has 3 runs. Controls sharing a name count once, which makes the
        // limit looser, not tighter.
        int rounds = walk.Length / names.Distinct().Count() + 1;
        Assert.True(runs <= 2 * rounds, $"Tab goes across the areas: {string.Join(", ", names)}");
        Assert.StartsWith("P", walk);
        Assert.Contains("BtnTextSize150", names);
    }

    [Fact]
    public void ModeSelection_Demonstration_ThenPlay_OpensTheDemonstrationTiersLevels()
    {
        world.UseContent(TwoGroups());
        var menu = world.OpenMenu();

        world.Click(Top!, "BtnDemo");
        // The demonstration button leaves the stored mode at None, not Demonstration. Play then
        // opens the levels of group 20 directly, without the tier screen, just as the LevelSelect
        // state does for None.
        Assert.Equal(Mode.None, PersistantData.Get().GetUnlockMode());
        Assert.IsType<MenuDialog_MainMenu>(Top);

        world.Click(Top!, "BtnPlay");
        var levels = Assert.IsType<MenuDialog_LevelSelect>(Top);
        Assert.Equal(20, levels.Group!.ID);
        Assert.Single(levels.LevelButtons);
    }

    [Fact]
    public void ModeSelection_WorkshopCode_LeadsThroughTheMainButtonsToEveryTier_WithNoLevelLocked()
    {
        world.UseContent(TwoGroups());
        world.OpenMenu();

        world.Click(Top!, "BtnAccessCode");
        var code = Assert.IsType<MenuDialog_SecurityCode>(Top);
        // Each digit has its own key, and the short settle lets one press finish before the next.
        // No confirming click follows: the last digit alone must store the mode and move on to the
        // login screen.
        foreach (var digit in "7305") world.Click(code, "Key" + digit, settle: 2);
        world.Settle();
        Assert.Equal(Mode.Workshop, PersistantData.Get().GetUnlockMode());
        Assert.IsType<MenuDialog_Login>(Top);
        // A workshop plays without accounts from the login screen.
        world.Click(Top!, "BtnPlayOffline");
        Assert.IsType<MenuDialog_MainMenu>(Top);
        // A workshop plays signed in to the service: its learners see the leaderboard.
        Assert.True(Find(Top!, "BtnLeaderboard").ActiveSelf);

        world.Click(Top!, "BtnPlay");
        var skills = Assert.IsType<MenuDialog_SkillSelect>(Top);
        Assert.Equal(2, skills.SkillGroupButtons.Count);
        // The button is picked by its group's ID and not by its position, so the order of the
        // tiers on screen does not matter to the test.
        world.Click(skills.SkillGroupButtons.Single(b => b.Group!.ID == 10).GameObject);
        var levels = Assert.IsType<MenuDialog_LevelSelect>(Top);
        Assert.Equal(2, levels.LevelButtons.Count);
        // Having a UIBtnLevel is what this test takes as the mark of an open level. The count
        // above is needed as well, since Assert.All passes on an empty list.
        Assert.All(levels.LevelButtons, b => Assert.NotNull(b.GetComponent<UIBtnLevel>()));
    }

    [Fact]
    public void StartingALevel_WithoutAGameScene_SaysSo_AndTheMenuStaysUsable()
    {
        // No scene is registered under GAME_SCENE in this test, unlike the next one, and that is
        // what makes the start end in the message box. IsLoading must be false afterwards, or the
        // menu would be stuck behind a load that never comes.
        world.UseContent(TwoGroups());
        var menu = world.OpenMenu(MainMenuState.LevelSelect);

        world.Click(Top!, "BtnSelect");

        var box = Assert.IsType<DialogMessageBox>(Top);
        Assert.Equal(Text("MSG_NO_GAME_SCENE"), box.Message);
        Assert.False(menu.IsLoading);
        world.Click(box, "BtnClose");
        Assert.IsType<MenuDialog_LevelSelect>(Top);
    }

    [Fact]
    public void StartingALevel_LoadsTheGameScene_AndASecondStartIsIgnored()
    {
        world.UseContent(TwoGroups());
        SceneManager.Register(PersistantData.GAME_SCENE, _ => new GameObject("Sample"));
        var menu = world.OpenMenu(MainMenuState.LevelSelect);
        var button = Find(Top!, "BtnSelect");

        // With a settle of 0 the load is still under way when StartGame is called again. Settling
        // first could finish the load, and the second call would no longer meet a start in
        // progress.
        world.Click(button, settle: 0);
        // The second start asks for a level of group 10, while the list on screen belongs to group
        // 20. The scenario must stay 201 and BeginScenario must be logged once, so an accepted
        // second start would show in both checks.
        var other = PersistantData.Get().GameData.ScenarioGroups[0].Scenarios[0];
        menu.StartGame(other);

        Assert.True(menu.IsLoading);
        Assert.Equal(0, menu.NumOpenDialogs);
        Assert.Single(world.Log, l => l.StartsWith("Event: BeginScenario:", StringComparison.Ordinal));
        Assert.Equal(201, PersistantData.Get().GetCurrentScenario()!.ID);
        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == PersistantData.GAME_SCENE, 120));
        Assert.False(PersistantData.ShouldPlayTutorial);
    }

    [Fact]
    public void Tutorial_StartsTheTutorialScenario_AndFlagsIt()
    {
        world.UseContent(TwoGroups());
        SceneManager.Register(PersistantData.GAME_SCENE, _ => new GameObject("Sample"));
        var menu = world.OpenMenu(MainMenuState.Menu);

        world.Click(Top!, "BtnTutorial", settle: 0);
        // The repeated call comes while the first start is still loading and must add no second
        // BeginScenario event, the same rule as for an ordinary level.
        menu.PlayTutorialScenario();

        Assert.True(PersistantData.ShouldPlayTutorial);
        Assert.Equal(1, PersistantData.Get().GetCurrentScenario()!.ID);
        Assert.Single(world.Log, l => l.StartsWith("Event: BeginScenario:", StringComparison.Ordinal));
    }

    [Fact]
    public void ChoosingALanguage_RewritesEveryVisibleLabel_AndIsRemembered()
    {
        var menu = world.OpenMenu(MainMenuState.Menu);

        world.Click("BtnOpen");
        Assert.True(menu.LanguagesComboBox!.IsMenuOpen);
        // The entry is found by its data, not its position. The cast with "as" yields null for
        // data that is not a string, so such an entry simply does not match.
        world.Click(menu.LanguagesComboBox.ItemObjects.Single(r => r.GetComponent<UIComboBoxItem>()!.Data as string == "中文"));

        Assert.False(menu.LanguagesComboBox.IsMenuOpen);
        Assert.Equal(LocalizationManager.LanguageKeys.chi, LocalizationManager.Get().currentLanguage);
        Assert.Equal((int)LocalizationManager.LanguageKeys.chi, Preferences.GetInt(LocalizationManager.LANGUAGE_PREF, 0));
        // Only labels active in the hierarchy are compared, as the test promises a rewrite of what
        // is visible. The minimum of more than ten keeps the comparison below from passing on an
        // empty or nearly empty list.
        var shown = Component.FindObjectsOfType<LocalizeLabel>().Where(l => l.GameObject.ActiveInHierarchy).ToList();
        Assert.True(shown.Count > 10, $"only {shown.Count} labels on show");
        Assert.All(shown, l => Assert.Equal(Text(l.Key, LocalizationManager.LanguageKeys.chi), l.GetComponent<Text>()!.Value));
        Assert.Equal(Text("NOT_LOGGED_IN", LocalizationManager.LanguageKeys.chi), menu.LblUserName!.Value);
        Assert.Equal(Text("OFFLINE", LocalizationManager.LanguageKeys.chi), menu.LblIsOfflineText!.Value);
        Assert.Equal("中文", menu.LanguagesComboBox.SelectedItem);

        // The quit dialog is opened only after the change, so it shows that text set on opening
        // follows the new language as well as text that was already on screen.
        world.Click("BtnQuit");
        var quit = Assert.IsType<MenuDialog_QuitGame>(Top);
        Assert.Equal(Text("QUIT_GAME_MESSAGE", LocalizationManager.LanguageKeys.chi), quit.MessageText!.Value);
    }

    [Fact]
    public void TheLanguageChooser_ListsTheFiveLanguages_AndShowsTheCurrentOne()
    {
        // Stored before the menu opens, so Spanish has to come from the preference and not from a
        // choice made in the list.
        Preferences.SetInt(LocalizationManager.LANGUAGE_PREF, (int)LocalizationManager.LanguageKeys.spa);
        var menu = world.OpenMenu();

        Assert.Equal(["English", "Français", "Español", "中文", "Swahili"], menu.LanguagesComboBox!.Items.Cast<string>());
        Assert.Equal("Español", menu.LanguagesComboBox.SelectedItem);
        Assert.Equal("Español", Find("LanguagesComboBox").Transform.Find("Text")!.GameObject.GetComponent<Text>()!.Value);
        Assert.Equal(Text("MODE_SELECT_TITLE", LocalizationManager.LanguageKeys.spa), Find(Top!, "Title").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void TheSoundButton_MutesAndUnmutes_ShowingWhatTheNextClickDoes()
    {
        var menu = world.OpenMenu();
        var image = menu.MuteButton!.GetComponent<Image>()!;

        world.Click(menu.MuteButton);
        Assert.True(menu.IsMuted);
        Assert.Equal(0f, AudioListener.Volume);
        // Assert.Same compares references, so MenuArt has to hand out the same sprite at each
        // call. Building a new one per call would fail here even if it looked identical.
        Assert.Same(MenuArt.SoundOff(), image.Sprite);

        world.Click(menu.MuteButton);
        Assert.False(menu.IsMuted);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Same(MenuArt.SoundOn(), image.Sprite);
    }

    [Fact]
    public void QuitDialog_CancelCloses_QuitEndsTheApplication()
    {
        world.OpenMenu();

        world.Click("BtnQuit");
        Assert.IsType<MenuDialog_QuitGame>(Top);
        world.Click(Top!, "BtnCancel");
        Assert.IsType<MenuDialog_ModeSelection>(Top);
        // Cancelling must leave the request unset; this is checked before the second round,
        // because afterwards the flag could no longer tell which button had set it.
        Assert.False(Application.QuitRequested);

        world.Click("BtnQuit");
        world.Click(Top!, "BtnQuitGame");
        Assert.True(Application.QuitRequested);
    }

    [Theory]
    [InlineData("BtnCredits", typeof(MenuDialog_Credits), "Credits.txt")]
    [InlineData("BtnPrivacy", typeof(MenuDialog_PrivacyPolicy), "PrivacyPolicy.txt")]
    public void CreditsAndPrivacy_ShowTheirTextFromTheContentFolder_AndTheVersion(string button, Type dialog, string file)
    {
        var menu = world.OpenMenu(MainMenuState.Menu);
        menu.GotoSettings();
        world.Settle();

        world.Click(Top!, button);

        var page = Assert.IsAssignableFrom<MenuDialog_TextPage>(Top);
        Assert.IsType(dialog, page);
        // The expected text is read from the repository at run time, so editing the credits or the
        // policy needs no change here. TrimEnd means that the page shows the text without the
        // file's trailing line breaks.
        var expected = File.ReadAllText(Repository.Path("content", "Text", file)).TrimEnd();
        Assert.Equal(expected, page.lblText!.Value);
        Assert.Equal(BuildSettings.VersionString, page.LblVersion!.Value);
        world.Click(page, "BtnClose");
        Assert.IsType<DialogSettings>(Top);
    }

    /// <summary>The shipped content with one resource taken away, so the page meets a language without its file.</summary>
    sealed class ContentWithout(string missing) : Framework.Content.IResourceProvider
    {
        readonly Framework.Content.EngineResourceProvider content = new();
        /// <summary>
        /// Only an exact match of the name is withheld; everything else goes to the real provider.
        /// Resource names carry the folder and language but not the extension: "Text/Credits.swa"
        /// stands for Credits.swa.txt.
        /// </summary>
        public object? GetResource(string name, Type type) => name == missing ? null : content.GetResource(name, type);
    }

    [Theory]
    [InlineData("BtnCredits", "Credits")]
    [InlineData("BtnPrivacy", "PrivacyPolicy")]
    public void TextPages_FollowALanguageChosenWhileOpen_AndShowEnglishWhereALanguageHasNoFile(string button, string name)
    {
        static string Page(string file) => File.ReadAllText(Repository.Path("content", "Text", file)).TrimEnd();
        var menu = world.OpenMenu(MainMenuState.Menu);
        menu.GotoSettings();
        world.Settle();
        world.Click(Top!, button);
        var page = Assert.IsAssignableFrom<MenuDialog_TextPage>(Top);
        Assert.Equal(Page(name + ".txt"), page.lblText!.Value);

        LocalizationManager.Get().SetLanguage(LocalizationManager.LanguageKeys.fre);
        world.Settle();
        Assert.Equal(Page(name + ".fre.txt"), page.lblText.Value);
        // Guards the line above: if the French file were a copy of the English one, a page that
        // ignored the change would pass there.
        Assert.NotEqual(Page(name + ".txt"), page.lblText.Value);

        // The provider is swapped just before Swahili is chosen, so the file is missing when the
        // page asks for it. The page was showing French until then, so the English text proves a
        // real fallback and not a page left unchanged.
        Framework.Content.ResourceManager.Get().resourceProvider = new ContentWithout("Text/" + name + ".swa");
        LocalizationManager.Get().SetLanguage(LocalizationManager.LanguageKeys.swa);
        world.Settle();
        Assert.Equal(Page(name + ".txt"), page.lblText.Value);
        // The missing file has to be reported in the log, yet world.Errors must still be empty at
        // the end: falling back to English does not count as an error.
        Assert.Contains(world.Log, l => l.Contains("'Text/" + name + ".swa' is missing", StringComparison.Ordinal));

        // Closed and opened again in another language, the page reads that language's file.
        world.Click(page, "BtnClose");
        LocalizationManager.Get().SetLanguage(LocalizationManager.LanguageKeys.chi);
        world.Click(Top!, button);
        // The dialog object is reused between openings, so the text cannot be loaded just once at
        // creation. Chinese was chosen while the page was closed, and it has to be picked up on
        // reopening.
        Assert.Same(page, Top);
        Assert.Equal(Page(name + ".chi.txt"), page.lblText.Value);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void TheManual_WithoutANetworkOrACopy_AsksToCheckTheConnection()
    {
        // Reachability is left as MenuWorld sets it up, which the first-start test sees as
        // OFFLINE, and no copy of the manual is put into the data folder.
        world.OpenMenu();

        world.Click("BtnUserManual");

        var box = Assert.IsType<DialogMessageBox>(Top);
        Assert.Equal(Text("CHECK_INTERNET_CONNECTION"), box.Message);
    }

    /// <summary>
    /// Stands in for the analytics client and writes each call down as a string, in order, so one
    /// list comparison checks calls, arguments and sequence. The dependency check itself is not
    /// recorded, so an empty list means that nothing was sent, not that nothing was asked. For
    /// events only the name is kept.
    /// </summary>
    sealed class RecordingAnalytics(DependencyStatus status) : IAnalyticsClient
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Task.Run completes the answer on a pool thread, so it arrives at some later frame, and
        /// the test has to step the host until the menu holds it.
        /// </summary>
        public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => status);
        public void SetAnalyticsCollectionEnabled(bool enabled) => Calls.Add("collect " + enabled);
        public void SetUserProperty(string name, string value) => Calls.Add($"property {name}={value}");
        public void SetUserId(string userId) => Calls.Add("user " + userId);
        public void SetSessionTimeoutDuration(TimeSpan timeout) => Calls.Add("timeout " + timeout.TotalMinutes);
        public void LogEvent(string name, params (string Name, object Value)[] parameters) => Calls.Add("event " + name);
    }

    [Theory]
    [InlineData(DependencyStatus.Available, true, true)]
    [InlineData(DependencyStatus.Available, false, false)]
    [InlineData(DependencyStatus.UnavailableMissing, true, false)]
    public void Analytics_StartsForAStoredProfile_WhenTheCheckSaysAvailable(DependencyStatus status, bool storedProfile, bool initialised)
    {
        var client = new RecordingAnalytics(status);
        AnalyticsService.Get().Client = client;
        if (storedProfile) world.StoreReturningUser("ann@example.org", userId: 4321);

        var menu = world.OpenMenu();
        // The wait matters most for the rows that expect no start: checked too early, an empty
        // call list would prove nothing, since the answer might still be on its way.
        Assert.True(world.Host.StepUntil(() => menu.AnalyticsDependencyStatus == status || status == DependencyStatus.UnavailableOther, 200, 5));

        Assert.Equal(initialised, menu.AnalyticsInitialized);
        if (initialised)
            Assert.Equal(["collect True", $"property {AnalyticsService.USER_PROPERTY_SIGN_UP_METHOD}=Google", "user 4321", "timeout 30"], client.Calls);
        else Assert.Empty(client.Calls);
        // An equality of two conditions, so it works both ways: an unavailable status must be
        // logged as an error naming it, and an available one must not be, even in the row without
        // a profile where analytics stays off.
        Assert.Equal(status != DependencyStatus.Available, world.Errors.Any(e => e.Contains("analytics", StringComparison.Ordinal) && e.Contains(status.ToString(), StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("damaged table")]
    [InlineData("unknown language")]
    public void BadFiles_StillBringTheMenuUpInEnglish(string damage)
    {
        // Either kind of damage is in place before the splash runs, so the start itself has to
        // cope with it. The check is that the menu still arrives with English text and English
        // selected.
        if (damage == "damaged table") File.WriteAllBytes(Path.Combine(world.DataDir, Config.LocalizationFileName), [0x00, 0xFF, 0x09, 0x0A, 0x22]);
        else Preferences.SetInt(LocalizationManager.LANGUAGE_PREF, 42);

        var menu = world.StartFromSplash();

        Assert.IsType<MenuDialog_ModeSelection>(Top);
        Assert.Equal(Text("MODE_SELECT_TITLE"), Find(Top!, "Title").GetComponent<Text>()!.Value);
        Assert.Equal("English", menu.LanguagesComboBox!.SelectedItem);
    }

    [Fact]
    public void Splash_WithAServiceThatNeverAnswers_StillReachesTheMenuWithinItsHold()
    {
        // Port 0 lets the system pick a free port, which can be read only after Start has bound
        // it. The listener never accepts or replies, so a client can connect but waits for a
        // response in vain; a closed port would be refused at once and test something else.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var address = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/files/";
        Config.LocalizationUrl = address + Config.LocalizationFileName;
        Config.DigitalManualUrl = address + Config.DigitalManualFileName;
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;

        world.Host.LoadScene(Tessel.App.Scenes.SplashScene.Name);
        // Converts the hold from seconds to frames at 60 a second. The wait below allows 90 frames
        // more, one and a half seconds, so a splash that waited for the download would run past
        // the limit.
        int hold = Tessel.App.Scenes.SplashScene.DEFAULT_HOLD_SECONDS * 60;
        // The hold, then the fade to black and back (a little over half a second).
        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == Tessel.App.Scenes.MainMenuScene.Name && OverlayGone, hold + 90));
        world.Settle();

        Assert.IsType<MenuDialog_ModeSelection>(Top);
        // Proves that the download was really attempted, so the splash did not get through merely
        // by taking itself to be offline. The next check makes sure that the unanswered download
        // leaves no file behind to be read as a table later.
        Assert.Contains(world.Log, l => l == "Start Download:" + Config.LocalizationUrl);
        Assert.False(File.Exists(Path.Combine(world.DataDir, Config.LocalizationFileName)));
    }

    [Fact]
    public void Splash_EndsItsHoldAtAKey_ButNotAtTheWindowsScreenshotKey()
    {
        world.Host.LoadScene(Tessel.App.Scenes.SplashScene.Name);
        world.Host.Input.Tap(world.Host.Input.NextFrame, Engine.Input.Key.F12);
        // Thirty frames give the splash time to react wrongly to F12. Only then is Space tapped,
        // and the menu has to be active within 60 frames, so the key and not the end of the hold
        // is what is being tested.
        world.Host.Step(30);
        Assert.False(Component.FindObjectOfType<UISplashScreen>()!.HandedOver);

        world.Host.Input.Tap(world.Host.Input.NextFrame, Engine.Input.Key.Space);

        Assert.True(world.Host.StepUntil(() => SceneManager.ActiveScene.Name == Tessel.App.Scenes.MainMenuScene.Name, 60));
    }
}
