/*
 * Builds the pause menu, settings, quit confirmation, message box and final screen as UI trees
 * under the canvas passed in; a call makes a new dialog and keeps no state here. The builders
 * share one pattern: create a root, add the dialog component to it, lay out labels and buttons at
 * fixed coordinates, and store in the component the controls it works with. Clicks and the moment
 * of showing are left to the dialogs and their manager. GameScene.BuildDialogs calls the builders,
 * then gives each returned dialog its manager, so a dialog is not ready for use straight after its
 * builder returns.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.App.Art;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Scenes;

/// <summary>The game scene's pop-ups (pause menu, quit confirmation, message box) and the final congratulation.</summary>
/// <remarks>The pause menu and the pop-ups opened from it show and hide without tweens: tweens stand still while the game is paused.</remarks>
static class GamePopups
{
    /// <summary>
    /// Returns the menu with its five buttons assigned but without its links: the scene sets
    /// GameDialogManager and DlgSettings afterwards, the latter to the dialog that Settings builds.
    /// </summary>
    public static DialogPauseMenu PauseMenu(UiBuilder canvas)
    {
        const float width = 760, height = 808;
        var (root, panel) = canvas.Modal("DlgPauseMenu", width, height);
        var menu = root.Add<DialogPauseMenu>();
        panel.LocLabel("Title", "PAUSE_TITLE", 52, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 40, width - 112, 72).Shrinkable();
        panel.LocLabel("Text", "PAUSE_TEXT", 28, Palette.TextMuted, TextAnchor.UpperCenter).At(56, 120, width - 112, 80);
        // The offsets below count from here and leave 24 units between buttons: Resume ends at 220
        // + 92 = 312 and Settings starts at 336. Quit ends at 744, 64 above the panel's bottom
        // edge, so another button needs a larger height too.
        float top = 220;
        menu.BtnResume = panel.LocButton("BtnResume", "PAUSE_RESUME", Palette.Action, Palette.Text, 34).At(120, top, width - 240, 92).Get<Button>();
        menu.BtnSettings = panel.LocButton("BtnSettings", "MENU_SETTINGS", MenuWidgets.Secondary, Palette.Text, 30).At(120, top + 116, width - 240, 84).Get<Button>();
        menu.BtnLevels = panel.LocButton("BtnLevels", "PAUSE_LEVELS", MenuWidgets.Secondary, Palette.Text, 30).At(120, top + 224, width - 240, 84).Get<Button>();
        menu.BtnMainMenu = panel.LocButton("BtnMainMenu", "PAUSE_MAIN_MENU", MenuWidgets.Secondary, Palette.Text, 30).At(120, top + 332, width - 240, 84).Get<Button>();
        menu.BtnQuit = panel.LocButton("BtnQuit", "MENU_QUIT", Palette.Earth, Palette.Text, 30).At(120, top + 440, width - 240, 84).Get<Button>();
        // Escape acts as Resume, so the key closes the menu by the same path as a click.
        MenuFocus.EscapePresses(menu, menu.BtnResume);
        return menu;
    }

    /// <summary>The learner's settings over the pause menu: the same rows as the main menu's settings.</summary>
    public static DialogGameSettings Settings(UiBuilder canvas)
    {
        const float width = 1240, pad = 64, rowsTop = 196;
        // The height follows the shared rows, so a change to SettingsPanel.Height moves the Back
        // button as well. The last 160 units hold 44 of space, the 80-unit button and a 36-unit
        // margin.
        const float height = rowsTop + SettingsPanel.Height + 160;
        var (root, panel) = canvas.Modal("DlgSettings", width, height);
        var dialog = root.Add<DialogGameSettings>();
        panel.LocLabel("Title", "MENU_SETTINGS", 52, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(pad, 36, width - 2 * pad, 72).Shrinkable();
        panel.LocLabel("Text", "SETTINGS_GAME_TEXT", 26, Palette.TextMuted, TextAnchor.MiddleCenter).At(pad, 112, width - 2 * pad, 60).Shrinkable();
        var rows = SettingsPanel.Build(panel, pad, rowsTop, width - 2 * pad);
        // The rows' controls and their sound come back from Build as separate values and are
        // joined here.
        rows.Controls.Sound = rows.Sound;
        var back = panel.LocButton("BtnBack", "MENU_BACK", Palette.Action, Palette.Text, 30).At((width - 320) / 2, height - 116, 320, 80).FocusRing();
        dialog.BtnBack = back.Get<Button>();
        var key = root.Add<UIBackKey>();
        key.Owner = dialog;
        key.Back = dialog.BtnBack;
        return dialog;
    }

    /// <summary>
    /// The message label starts empty and its Text goes to the dialog, so the wording is supplied
    /// later.
    /// </summary>
    public static Dialog_QuitGame Quit(UiBuilder canvas)
    {
        const float width = 860, height = 420;
        var (root, panel) = canvas.Modal("DlgQuitGame", width, height);
        var dialog = root.Add<Dialog_QuitGame>();
        panel.LocLabel("Title", "QUIT_GAME_TITLE", 48, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 48, width - 112, 72).Shrinkable();
        dialog.MessageText = panel.Label("Message", "", 30, Palette.TextMuted, TextAnchor.UpperCenter).At(56, 140, width - 112, 110).Get<Text>();
        // Two equal buttons fill the width between the 56-unit margins: (860 - 112 - 28) / 2 =
        // 360, so Cancel spans 56 to 416 and Quit 444 to 804.
        const float gap = 28, buttonWidth = (width - 112 - gap) / 2;
        dialog.BtnCancel = panel.LocButton("BtnCancel", "MENU_CANCEL", MenuWidgets.Secondary, Palette.Text, 30).At(56, 292, buttonWidth, 80).Get<Button>();
        dialog.BtnQuitGame = panel.LocButton("BtnQuitGame", "MENU_QUIT", Palette.Earth, Palette.Text, 30).At(56 + buttonWidth + gap, 292, buttonWidth, 80).Get<Button>();
        // Escape takes the harmless choice, Cancel, and not Quit.
        MenuFocus.EscapePresses(dialog, dialog.BtnCancel);
        return dialog;
    }

    /// <summary>
    /// One reusable box: the message is blank until a caller fills LblMessage, and the single
    /// button closes it.
    /// </summary>
    public static DialogMessageBox MessageBox(UiBuilder canvas)
    {
        const float width = 900, height = 460;
        var (root, panel) = canvas.Modal("DlgMessageBox", width, height);
        var box = root.Add<DialogMessageBox>();
        box.LblMessage = panel.Label("LblMessage", "", 32, Palette.Text, TextAnchor.MiddleCenter).At(64, 56, width - 128, 240).Get<Text>();
        box.BtnClose = panel.LocButton("BtnClose", "MENU_OK", Palette.Action, Palette.Text, 30).At((width - 260) / 2, 336, 260, 80).Get<Button>();
        MenuFocus.EscapePresses(box, box.BtnClose);
        // Of the four modal pop-ups here only this one gets tweens; the other three belong to the
        // paused game, where a tween would not advance.
        MenuWidgets.ModalTweens(root, panel);
        return box;
    }

    /// <summary>The congratulation after the last level: a slowly turning bloom behind a card with the way back to the menu.</summary>
    public static DialogFinalScreen FinalScreen(UiBuilder canvas)
    {
        var root = canvas.Child("DlgFinalScreen").Fill();
        var screen = root.Add<DialogFinalScreen>();
        screen.HideHeaderAndNav = true;
        screen.ShowDarkOverlay = true;
        // Added before the card so that it is drawn behind it, and larger than the card (1100
        // against 1000 by 560) so that it shows around the edges. It takes no pointer input.
        var bloom = root.Image("RadialBloom", Palette.LeafLight.WithAlpha(0.5f), GameArt.Bloom(), raycastTarget: false).Center(1100, 1100);
        screen.RadialBloomAnimPlayer = BloomPlayer(bloom);
        const float width = 1000, height = 560;
        var card = root.Panel("Card", Palette.Panel, radius: 28, elevation: 16).Center(width, height);
        card.Image("Star", Palette.Soil, MenuArt.StarFull(), raycastTarget: false).At((width - 120) / 2, 36, 120, 120);
        card.LocLabel("Title", "FINAL_TITLE", 56, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 170, width - 112, 80).Shrinkable();
        card.LocLabel("Text", "FINAL_TEXT", 30, Palette.TextMuted, TextAnchor.UpperCenter).At(72, 262, width - 144, 150);
        screen.BtnMainMenu = card.LocButton("BtnMainMenu", "PAUSE_MAIN_MENU", Palette.Action, Palette.Text, 32).At((width - 380) / 2, height - 124, 380, 88).Get<Button>();
        Animations.DialogTweens.Attach(root.GameObject);
        return screen;
    }

    /// <summary>"OnShow": the bloom grows from nothing and then turns slowly for good.</summary>
    static AnimationPlayer2D BloomPlayer(UiBuilder bloom)
    {
        var player = bloom.Add<AnimationPlayer2D>();
        // The player waits to be started, at the "OnShow" label, instead of running when the scene
        // loads.
        player.PlayOnLoad = false;
        player.Loop = false;
        var track = new AnimationTrack { Transform = bloom.Rect };
        // Repeated in every key, so the bloom grows and turns without leaving its place.
        var home = bloom.Rect.AnchoredPosition;
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Label = "OnShow", Position = home, Scale = new Vector2(0.2f), Alpha = 0, Curve = Curve.EaseOutQuad });
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 24, Position = home, Scale = Vector2.One, Alpha = 1, Curve = Curve.Linear });
        // After 24 frames of growth, 32 * 30 = 960 frames carry one full turn, 0.375 degrees a
        // frame at the even pace of the linear curve. The track stops at frame 984, where -360
        // degrees looks the same as the starting angle.
        track.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 24 + 32 * 30, Position = home, Scale = Vector2.One, Alpha = 1, Rotation = -360, StopOnFrame = true });
        player.AnimationTracks.Add(track);
        return player;
    }
}
