using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework;
using Framework.UI;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>
/// The "MainMenu" scene: the field landscape with the title, the side panel (navigation, the user, the
/// language and the sound), the screens beside it, the full-screen skill and level lists, and the pop-ups.
/// </summary>
/// <remarks>Layout in units of the 1920 × 1080 reference: the side panel fills the left column, the screens
/// the right one; pop-ups are centred over a backdrop that covers the whole window.</remarks>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    /// <summary>Where the screens beside the side panel stand.</summary>
    internal const float ScreenLeft = 656, ScreenTop = 56, ScreenWidth = 1208, ScreenHeight = 968;

    public static void Build(Scene scene)
    {
        DrawList.ClearColor = Palette.Background;
        var canvas = UiBuilder.Screen("MainMenu");
        var background = canvas.Image("Background", Color.White, MenuArt.Landscape(), raycastTarget: false).Fill();
        var stage = canvas.Stage();

        var sidePanel = SidePanel(stage, out var nav);
        var titleLogos = TitleLogos(stage);
        var version = stage.Label("Version", "", 22, Palette.TextMuted, TextAnchor.MiddleRight).At(1464, 1030, 400, 36).Get<Text>();

        var menu = new MenuParts(canvas, stage);
        var modeSelection = MainMenuScreens.ModeSelection(stage);
        var mainButtons = MainMenuScreens.MainButtons(stage, menu);
        var settings = MainMenuScreens.Settings(stage, menu);
        var skillSelect = MainMenuLevels.SkillSelect(stage);
        var levelSelect = MainMenuLevels.LevelSelect(stage);
        var accounts = MainMenuAccounts.Build(stage, canvas);
        var leaderboard = MainMenuLeaderboard.Build(stage);
        var classes = MainMenuClasses.Build(stage);
        var popups = MainMenuPopups.Build(canvas, menu);

        // The menu comes last, so its creation step finds every dialog configured.
        var ui = canvas.Add<UIMainMenu>();
        menu.Menu = ui;
        ui.DefaultMenuBackground = background.GameObject;
        ui.TitleLogos = titleLogos;
        ui.SidePanelDialog = sidePanel;
        ui.MuteButton = nav.Sound.GameObject;
        ui.MusicResource = new Framework.Content.ResourceReference(MenuSounds.Music);
        ui.SpriteMute = MenuArt.SoundOn();
        ui.SpriteUnMute = MenuArt.SoundOff();
        ui.LblVersionDebug = version;
        ui.LblUserName = nav.UserName;
        ui.LblIsOfflineText = nav.Online;
        ui.OnlineMark = nav.OnlineMark;
        ui.OfflineMark = nav.OfflineMark;
        ui.LanguagesComboBox = nav.Languages;
        ui.UserManualButton = nav.Manual.GameObject;
        ui.PrivacyPolicyButton = nav.Privacy.GameObject;
        ui.LogoutButton = mainButtons.BtnLogout?.GameObject;
        // The main buttons' logout asks first; the confirmation signs out.
        mainButtons.BtnLogout?.OnClick.AddListener(ui.ShowLogoutDialog);
        mainButtons.BtnLogout = null;
        ui.ModeSelectionDialog = modeSelection;
        ui.MainButtonsDialog = mainButtons;
        ui.SettingsDialog = settings;
        ui.SkillSelectDialog = skillSelect;
        ui.LevelSelectDialog = levelSelect;
        MainMenuAccounts.Wire(accounts, ui);
        ui.LeaderboardDialog = leaderboard;
        ui.ClassesDialog = classes;
        ui.CreditsDialog = popups.Credits;
        ui.PrivacyDialog = popups.Privacy;
        ui.QuitGameDialog = popups.Quit;
        ui.MessageBoxDialog = popups.Message;
        ui.ResendEmailBoxDialog = popups.Resend;
        ui.WebLoadingDialog = popups.WebLoading;
        ui.SkillUnlockedDialog = popups.SkillUnlocked;
        popups.SkillUnlocked.DialogManager = ui;
        ui.CreditsUrl = Config.CreditsUrl;
        ui.PhotosUrl = Config.PhotosUrl;
        ui.PrivacyUrl = Config.PrivacyUrl;
        settings.MainMenu = ui;
        foreach (var box in new[] { popups.Message, popups.Resend })
        {
            box.UIMain = ui;
            box.DialogManager = ui;
        }
        popups.WebLoading.DialogManager = ui;
        version.Value = BuildSettings.VersionString;

        nav.Home.OnClick.AddListener(ui.GotoMenu);
        nav.Settings.OnClick.AddListener(ui.GotoSettings);
        nav.Manual.OnClick.AddListener(ui.ShowUserManual);
        nav.Credits.OnClick.AddListener(ui.ShowCredits);
        nav.Privacy.OnClick.AddListener(ui.ShowPrivacy);
        nav.Quit.OnClick.AddListener(ui.ShowQuitGameDialog);
        nav.Sound.OnClick.AddListener(ui.SetSound);
        nav.Languages.SelectedIndexChanged.AddListener(ui.LanguageComboBox_SELECTED_INDEX_CHANGED);
        canvas.Add<MenuReadyLine>().Menu = ui;
        // The side panel is read to its end before the screen beside it, not row by row across both.
        var panelRect = sidePanel.Transform;
        canvas.Add<TabNavigation>().Group = s => s.Transform.IsChildOf(panelRect) ? 0 : 1;
        MenuFocus.FocusLayer("KEYS_HELD");
    }

    /// <summary>What the screens' buttons call: the menu, set once it exists.</summary>
    internal sealed class MenuParts(UiBuilder canvas, UiBuilder stage)
    {
        public UiBuilder Canvas { get; } = canvas;
        public UiBuilder Stage { get; } = stage;
        public UIMainMenu? Menu { get; set; }

        /// <summary>A click handler that reaches the menu when it is clicked, after the scene is built.</summary>
        public Action Call(Action<UIMainMenu> action) => () => { if (Menu is not null) action(Menu); };
    }

    internal sealed record Navigation(Button Home, Button Settings, Button Manual, Button Credits, Button Privacy, Button Quit,
        Button Sound, UIComboBox Languages, Text UserName, Text Online, GameObject OnlineMark, GameObject OfflineMark);

    const float NavTop = 210, NavStep = 84;

    static MenuDialog_SidePanel SidePanel(UiBuilder stage, out Navigation nav)
    {
        var panel = stage.Panel("SidePanel", Palette.Panel.WithAlpha(0.94f), radius: 28, elevation: 14).At(56, 56, 560, 968);
        var dialog = panel.Add<MenuDialog_SidePanel>();

        var items = new (string Name, string Key)[]
        {
            ("BtnHome", "MENU_HOME"), ("BtnSettings", "MENU_SETTINGS"), ("BtnUserManual", "MENU_USER_MANUAL"),
            ("BtnCredits", "MENU_CREDITS"), ("BtnPrivacy", "MENU_PRIVACY"),
        };
        var buttons = new Button[items.Length];
        for (int i = 0; i < items.Length; i++)
            buttons[i] = panel.LocButton(items[i].Name, items[i].Key, MenuWidgets.Secondary, Palette.Text, 30).At(40, NavTop + i * NavStep, 480, 68).Get<Button>();
        var quit = panel.LocButton("BtnQuit", "MENU_QUIT", Palette.Earth, Palette.Text, 30).At(40, NavTop + 4 * NavStep, 480, 68).Get<Button>();
        // The privacy button takes the place of the quit button where it shows (login and registration);
        // the quit button then moves down into the gap above the user.
        panel.GameObject.AddComponent<QuitBelowPrivacy>().Configure(buttons[4].GameObject, (RectTransform)quit.Transform, NavTop + 4 * NavStep, NavTop + 5 * NavStep);

        var user = panel.Rounded("User", Palette.Card.WithAlpha(0.55f), 18, raycastTarget: false).At(40, 724, 480, 104);
        var userName = user.Label("LblUserName", "", 30, Palette.Text, style: FontStyle.Bold).At(28, 14, 424, 44).Shrinkable().Get<Text>();
        // Online a filled green dot, offline a hollow grey ring: the two differ in shape as well as colour.
        var onlineMark = user.Image("OnlineMark", Palette.LeafLight, MenuArt.Disc(), raycastTarget: false).At(29, 69, 18, 18);
        var offlineMark = user.Image("OfflineMark", Palette.Off, MenuArt.Ring(), raycastTarget: false).At(29, 69, 18, 18);
        offlineMark.GameObject.SetActive(false);
        var online = user.Label("LblIsOfflineText", "", 24, Palette.TextMuted).At(56, 60, 396, 36).Get<Text>();

        var languages = panel.ComboBox("LanguagesComboBox", 40, 852, 372, 76, visibleRows: 5, opensUpwards: true);
        languages.GameObject.AddComponent<UIComboBoxLanguages>();
        var sound = panel.IconButton("BtnSound", Framework.UserPreferences.Muted ? MenuArt.SoundOff() : MenuArt.SoundOn(), MenuWidgets.Secondary, Palette.Text, 14).At(432, 852, 88, 76).Get<Button>();

        DialogTweens.Attach(panel.GameObject);
        nav = new Navigation(buttons[0], buttons[1], buttons[2], buttons[3], buttons[4], quit, sound, languages, userName, online, onlineMark.GameObject, offlineMark.GameObject);
        return dialog;
    }

    /// <summary>The leaf mark, the name and the line under it, over the top of the side panel.</summary>
    static GameObject TitleLogos(UiBuilder stage)
    {
        var logos = stage.Child("TitleLogos").At(96, 84, 480, 150);
        logos.Add<UIIgnoreInput>();
        const float tile = 44;
        logos.Rounded("Tile1", Palette.Leaf, 13, raycastTarget: false).At(0, 12, tile, tile);
        logos.Rounded("Tile2", Palette.LeafLight, 13, raycastTarget: false).At(tile * 0.6f, 12 + tile * 0.6f, tile, tile);
        logos.Rounded("Tile3", Palette.Soil, 7, raycastTarget: false).At(0, 12 + tile * 1.2f, tile * 0.5f, tile * 0.5f);
        logos.Label("Name", "Tessel", 84, Palette.Text, style: FontStyle.Bold).At(104, 0, 376, 100);
        logos.LocLabel("Tagline", "MENU_TAGLINE", 28, Palette.LeafLight).At(108, 98, 372, 44).Shrinkable();
        return logos.GameObject;
    }
}

/// <summary>Keeps the quit button in the privacy button's place while that one is hidden, and below it while shown.</summary>
public sealed class QuitBelowPrivacy : Behaviour
{
    GameObject? privacy;
    RectTransform? quit;
    float alone, below;

    // Follows what other frames change; it changes nothing on screen itself.
    protected override bool NeedsFrames => false;

    public void Configure(GameObject privacyButton, RectTransform quitButton, float topAlone, float topBelow)
    {
        privacy = privacyButton;
        quit = quitButton;
        alone = topAlone;
        below = topBelow;
    }

    protected override void LateUpdate()
    {
        if (privacy is null || quit is null) return;
        float top = privacy.ActiveSelf ? below : alone;
        if (quit.AnchoredPosition.Y != -top) quit.AnchoredPosition = new System.Numerics.Vector2(quit.AnchoredPosition.X, -top);
    }
}
