/*
 * Builds the menu's mode selection, main button and settings screens in code and keeps the state
 * they show up to date. Each public builder creates its panel through Screen, adds the dialog
 * component, places controls at fixed offsets from the panel's top left, attaches the tweens and
 * returns the dialog. The first two hand their buttons to fields of the dialog, while the settings
 * buttons get callbacks that go through MenuParts to the menu. UnlockModeLine and SettingsSwitches
 * are added to the screens by the builders and poll shared state in LateUpdate, so whoever changes
 * that state need not know about these screens.
 */
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Tessel.Game.Screens;
using static Tessel.App.Scenes.MainMenuScene;

namespace Tessel.App.Scenes;

/// <summary>The screens beside the side panel: mode selection, the main buttons and the settings.</summary>
static class MainMenuScreens
{
    /// <summary>
    /// Inner is what remains between equal left and right margins; full-width rows and card widths
    /// derive from it, so changing Pad resizes them too.
    /// </summary>
    const float Pad = 72, Inner = ScreenWidth - 2 * Pad;

    static UiBuilder Screen(UiBuilder stage, string name) =>
        stage.Panel(name, Palette.Panel.WithAlpha(0.94f), radius: 28, elevation: 14).At(ScreenLeft, ScreenTop, ScreenWidth, ScreenHeight);

    /// <summary>
    /// The text starts at 150, so its height decides where content may begin: 48 ends at 198, above
    /// the mode cards at 262, and the 90 used by the main screen ends at 240, above its buttons at
    /// 290.
    /// </summary>
    static void Heading(UiBuilder screen, string titleKey, string textKey, float textHeight = 48)
    {
        screen.LocLabel("Title", titleKey, 54, Palette.Text, style: FontStyle.Bold).At(Pad, 64, Inner, 76).Shrinkable();
        screen.LocLabel("Text", textKey, 30, Palette.TextMuted, TextAnchor.UpperLeft).At(Pad, 150, Inner, textHeight);
    }

    public static MenuDialog_ModeSelection ModeSelection(UiBuilder stage)
    {
        var screen = Screen(stage, "ModeSelection");
        var dialog = screen.Add<MenuDialog_ModeSelection>();
        Heading(screen, "MODE_SELECT_TITLE", "MODE_SELECT_TEXT");
        // Two cards and one gap fill Inner exactly.
        const float gap = 40, cardWidth = (Inner - gap) / 2;
        dialog.BtnDemo = ModeCard(screen, "BtnDemo", Pad, cardWidth, MenuArt.Play(), Palette.Leaf, "MODE_DEMO_TITLE", "MODE_DEMO_TEXT");
        dialog.BtnAccessCode = ModeCard(screen, "BtnAccessCode", Pad + cardWidth + gap, cardWidth, MenuArt.Lock(), Palette.Soil, "MODE_ACCESS_TITLE", "MODE_ACCESS_TEXT");
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }

    /// <summary>A large card button: a picture band with an icon, a title and a short description.</summary>
    static Button ModeCard(UiBuilder screen, string name, float left, float width, Sprite icon, Color accent, string titleKey, string textKey)
    {
        // The caption stays empty because title and text are separate labels. Children are placed
        // relative to the card: the band ends at 284, the title at 378 and the text at 572, inside
        // the height of 600.
        var card = screen.Button(name, "", MenuWidgets.Secondary, Palette.Text).At(left, 262, width, 600);
        var band = card.Rounded("Band", accent.WithAlpha(0.9f), 20, raycastTarget: false).At(24, 24, width - 48, 260);
        band.Image("Icon", Palette.Field, icon, raycastTarget: false).Center(150, 150);
        card.LocLabel("Title", titleKey, 42, Palette.Text, style: FontStyle.Bold).At(44, 318, width - 88, 60).Shrinkable();
        card.LocLabel("Text", textKey, 29, Palette.TextMuted, TextAnchor.UpperLeft).At(44, 392, width - 88, 180);
        return card.Get<Button>();
    }

    public static MenuDialog_MainMenu MainButtons(UiBuilder stage, MenuParts parts)
    {
        var screen = Screen(stage, "MainButtons");
        var dialog = screen.Add<MenuDialog_MainMenu>();
        Heading(screen, "MAIN_TITLE", "MAIN_TEXT", 90);

        // The button column has a fixed width and the steps panel takes the rest of Inner. Both
        // end at 928 (856 + 72 and 290 + 638), so moving a row means checking that shared lower
        // edge.
        const float column = 500;
        var play = screen.LocButton("BtnPlay", "MAIN_PLAY", Palette.Action, Palette.Text, 46).At(Pad, 290, column, 124);
        play.Image("Icon", Palette.Text, MenuArt.Play(), raycastTarget: false).At(36, 34, 56, 56);
        dialog.BtnPlay = play.FocusRing().Get<Button>();
        var tutorial = screen.LocButton("BtnTutorial", "MAIN_TUTORIAL", MenuWidgets.Secondary, Palette.Text, 32).At(Pad, 446, column, 88);
        dialog.BtnTutorial = tutorial.FocusRing().Get<Button>();
        // Must come after the Tutorial button has been placed, because the offer takes its own
        // position and width from the button's rectangle.
        MainMenuTutorialOffer.Attach(screen, tutorial);
        // The leaderboard and the learner's classes share a row: both need the service.
        const float half = (column - 20) / 2;
        // Each half is (500 - 20) / 2 = 240 wide, so the second button starts 260 into the column
        // and the pair ends flush with it.
        dialog.BtnLeaderboard = screen.LocButton("BtnLeaderboard", "MAIN_LEADERBOARD", MenuWidgets.Secondary, Palette.Text, 30).At(Pad, 558, half, 88).FocusRing().Get<Button>();
        dialog.BtnClasses = screen.LocButton("BtnClasses", "JOIN_MY_CLASSES", MenuWidgets.Secondary, Palette.Text, 30).At(Pad + half + 20, 558, half, 88).FocusRing().Get<Button>();
        var modeCard = screen.Rounded("Mode", Palette.Card.WithAlpha(0.5f), 18, raycastTarget: false).At(Pad, 670, column, 164);
        modeCard.LocLabel("Caption", "MAIN_MODE_CAPTION", 24, Palette.LeafLight, style: FontStyle.Bold).At(28, 14, column - 56, 32).Shrinkable();
        // The component sits on the screen and is handed the two labels inside the card. Their
        // demo keys only stand until its first update writes the current mode.
        var modeLine = screen.Add<UnlockModeLine>();
        modeLine.Title = modeCard.LocLabel("ModeTitle", "MODE_DEMO_TITLE", 30, Palette.Text, style: FontStyle.Bold).At(28, 44, column - 56, 40).Shrinkable().Get<LocalizeLabel>();
        modeLine.Text = modeCard.LocLabel("ModeText", "MODE_DEMO_TEXT", 24, Palette.TextMuted, TextAnchor.UpperLeft).At(28, 86, column - 56, 72).Get<LocalizeLabel>();
        dialog.BtnBack = screen.LocButton("BtnBack", "MAIN_CHANGE_MODE", MenuWidgets.Secondary, Palette.Text, 28).At(Pad, 856, 300, 72).FocusRing().Get<Button>();
        dialog.BtnLogout = screen.LocButton("BtnLogout", "MAIN_LOGOUT", Palette.Earth, Palette.Text, 28).At(Pad + 320, 856, 180, 72).FocusRing().Get<Button>();
        MenuFocus.EscapePresses(dialog, dialog.BtnBack);

        // How a level goes, in three steps, beside the buttons.
        var steps = screen.Rounded("Steps", Palette.Card.WithAlpha(0.5f), 22, raycastTarget: false).At(Pad + column + 48, 290, Inner - column - 48, 638);
        // Item1 is the title key and Item2 the text key, in the order the steps are numbered.
        var stepKeys = new[] { ("STEP_INVESTIGATE_TITLE", "STEP_INVESTIGATE_TEXT"), ("STEP_DIAGNOSE_TITLE", "STEP_DIAGNOSE_TEXT"), ("STEP_LEARN_TITLE", "STEP_LEARN_TEXT") };
        float stepsWidth = Inner - column - 48;
        for (int i = 0; i < stepKeys.Length; i++)
        {
            // The tops are 44, 244 and 444. The last text ends at 444 + 60 + 110 = 614 in a panel
            // 638 high, so a fourth step would not fit at this spacing.
            float top = 44 + i * 200;
            steps.Badge("Number" + (i + 1), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i == 1 ? Palette.Soil : Palette.Leaf, Palette.Text, 30).At(32, top, 56, 56);
            steps.LocLabel("StepTitle" + (i + 1), stepKeys[i].Item1, 34, Palette.Text, style: FontStyle.Bold).At(112, top + 2, stepsWidth - 144, 52).Shrinkable();
            steps.LocLabel("StepText" + (i + 1), stepKeys[i].Item2, 26, Palette.TextMuted, TextAnchor.UpperLeft).At(112, top + 60, stepsWidth - 144, 110);
        }
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }

    public static DialogSettings Settings(UiBuilder stage, MenuParts parts)
    {
        var screen = Screen(stage, "Settings");
        var dialog = screen.Add<DialogSettings>();
        // Placed without Heading because this screen has no text line under its title.
        screen.LocLabel("Title", "MENU_SETTINGS", 54, Palette.Text, style: FontStyle.Bold).At(Pad, 64, Inner, 76).Shrinkable();

        var rows = SettingsPanel.Build(screen, Pad, 168, Inner);
        // The listener calls SetSound only when switch and menu disagree. Muted with the switch
        // turned on gives true == true, so it calls; unmuted with the switch on gives false ==
        // true, so nothing happens.
        var sound = rows.Sound;
        // The side panel's mute button shows the same choice, so the sound switch goes through the menu.
        sound.OnToggle.AddListener(parts.Call(menu => { if (menu.IsMuted == sound.IsToggled) menu.SetSound(); }));
        screen.Add<SettingsSwitches>().Sound = sound;

        // The section follows the height of the settings rows, but the back button is tied to the
        // panel's bottom. The row of buttons ends at aboutTop + 140, which must stay above
        // ScreenHeight - 112.
        float aboutTop = 168 + SettingsPanel.Height + 40;
        screen.LocLabel("About", "SETTINGS_ABOUT", 34, Palette.Text, style: FontStyle.Bold).At(Pad, aboutTop, Inner, 52).Shrinkable();
        const float gap = 24, width = (Inner - 2 * gap) / 3;
        screen.LocButton("BtnCredits", "MENU_CREDITS", MenuWidgets.Secondary, Palette.Text, 28, parts.Call(m => m.ShowCredits())).At(Pad, aboutTop + 64, width, 76).FocusRing();
        screen.LocButton("BtnPrivacy", "PRIVACY_TITLE", MenuWidgets.Secondary, Palette.Text, 28, parts.Call(m => m.ShowPrivacy())).At(Pad + width + gap, aboutTop + 64, width, 76).FocusRing();
        screen.LocButton("BtnPhotos", "SETTINGS_PHOTOS_ONLINE", MenuWidgets.Secondary, Palette.Text, 28, parts.Call(m => m.OpenPhotosUrl())).At(Pad + 2 * (width + gap), aboutTop + 64, width, 76).FocusRing();

        var back = screen.LocButton("BtnBack", "MENU_BACK", Palette.Action, Palette.Text, 30, parts.Call(m => m.ReturnFromSettings())).At(Pad, ScreenHeight - 112, 280, 76).FocusRing();
        // Escape presses the same button, so both ways out run ReturnFromSettings.
        MenuFocus.EscapePresses(dialog, back.Get<Button>());
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }
}

/// <summary>Names the unlock mode the menu is in and what it means, whenever it changes.</summary>
public sealed class UnlockModeLine : Behaviour
{
    public LocalizeLabel? Title;
    public LocalizeLabel? Text;
    /// <summary>
    /// The mode last written to the labels; null until then, so the first mode read counts as a
    /// change.
    /// </summary>
    PersistantData.UnlockMode? shown;

    // Follows what other frames change; it changes nothing on screen itself.
    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        var mode = PersistantData.Get().GetUnlockMode();
        if (mode == shown || Title is null || Text is null) return;
        // Recorded only past the check for missing labels, so a mode seen before they are assigned
        // is still written later.
        shown = mode;
        (Title.Key, Text.Key) = mode switch
        {
            PersistantData.UnlockMode.TrainerMode => ("MODE_TRAINER_TITLE", "MODE_TRAINER_TEXT"),
            PersistantData.UnlockMode.Workshop => ("MODE_WORKSHOP_TITLE", "MODE_WORKSHOP_TEXT"),
            PersistantData.UnlockMode.Demonstration => ("MODE_DEMONSTRATION_TITLE", "MODE_DEMONSTRATION_TEXT"),
            PersistantData.UnlockMode.OfflineTrainerMode => ("MODE_OFFLINE_TRAINER_TITLE", "MODE_OFFLINE_TRAINER_TEXT"),
            _ => ("MODE_DEMO_TITLE", "MODE_DEMO_TEXT"),
        };
        Title.UpdateText();
        Text.UpdateText();
    }
}

/// <summary>Shows on the sound switch what is true now: sound can be muted from the side panel too.</summary>
public sealed class SettingsSwitches : Behaviour
{
    public UIToggleSwitch? Sound;

    // Follows what other frames change; it changes nothing on screen itself.
    protected override bool NeedsFrames => false;

    /// <summary>
    /// Muted is the inverse of the switch: muted shows as off. Setting it without notifying keeps
    /// this mirroring from running the toggle listener as if the player had clicked.
    /// </summary>
    protected override void LateUpdate() => Sound?.SetWithoutNotify(!Framework.UserPreferences.Muted);
}
