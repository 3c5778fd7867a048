using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>The game scene's back-to-menu confirmation: the player leaves the level for the main buttons, still signed in.</summary>
public static class BackToMenuDialog
{
    /// <summary>Builds the pop-up on the game's canvas, hidden; <paramref name="manager"/> (the game's dialog manager) shows it.</summary>
    public static DialogLogout Build(UiBuilder canvas, DialogManager manager)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(manager);
        const float width = 860, height = 420;
        var (root, panel) = canvas.Modal("DialogLogout", width, height);
        panel.LocLabel("Title", "BACK_TO_MENU_TITLE", 46, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 44, width - 112, 68).Shrinkable();
        var dialog = root.Add<DialogLogout>();
        dialog.DialogManager = manager;
        dialog.MessageText = panel.Label("Message", "", 30, Palette.TextMuted, TextAnchor.UpperCenter).At(56, 136, width - 112, 110).Get<Text>();
        const float gap = 28, buttonWidth = (width - 112 - gap) / 2;
        dialog.BtnCancel = panel.LocButton("BtnCancel", "MENU_CANCEL", MenuWidgets.Secondary, Palette.Text, 30).At(56, 292, buttonWidth, 80).Get<Button>();
        dialog.BtnLogout = panel.LocButton("BtnBackToMenu", "BACK_TO_MENU_BUTTON", Palette.Action, Palette.Text, 30).At(56 + buttonWidth + gap, 292, buttonWidth, 80).Get<Button>();
        // Opened from the pause menu, while tweens stand still: it shows and hides without them.
        MainMenuAccounts.Keyboard(root, dialog, dialog.BtnLogout_CLICK, dialog.BtnCancel_CLICK, dialog.BtnCancel, dialog.BtnLogout);
        root.GameObject.SetActive(false);
        return dialog;
    }
}
