/*
 * Builds the menu's pop-ups on the canvas and returns them together, so that MainMenuScene.Build
 * can hand them to UIMainMenu. Each builder opens a modal of fixed size, adds the dialog component
 * to its root, assigns the controls the dialog uses and attaches the tweens. The menu does not
 * exist yet at that point, so the link buttons reach it through MenuParts when clicked.
 * FitContentToText then works at run time, resizing the scrolled text of the credits and privacy
 * pages whenever their text or drawing scale changes.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.Game.Screens;
using static Tessel.App.Scenes.MainMenuScene;

namespace Tessel.App.Scenes;

/// <summary>The menu's pop-ups: credits, privacy, quit, the two message boxes and the working dialog.</summary>
static class MainMenuPopups
{
    /// <summary>
    /// Message and Resend have the same type, so the compiler will not notice if they are swapped;
    /// Build passes them by position and must keep this order.
    /// </summary>
    public sealed record Popups(MenuDialog_Credits Credits, MenuDialog_PrivacyPolicy Privacy, MenuDialog_QuitGame Quit,
        DialogMessageBox Message, DialogMessageBox Resend, DialogWebLoading WebLoading, DialogSkillUnlocked SkillUnlocked);

    /// <summary>
    /// Each link pairs a text key with an action on the menu. The action is only stored here:
    /// MenuParts.Call looks the menu up at the click, and does nothing if it has not been set.
    /// </summary>
    public static Popups Build(UiBuilder canvas, MenuParts parts) => new(
        TextPage<MenuDialog_Credits>(canvas, "Credits", "MENU_CREDITS", parts,
            ("MENU_OPEN_WEB_PAGE", m => m.OpenCreditsUrl()), ("SETTINGS_PHOTOS_ONLINE", m => m.OpenPhotosUrl())),
        TextPage<MenuDialog_PrivacyPolicy>(canvas, "PrivacyPolicy", "PRIVACY_TITLE", parts,
            ("MENU_OPEN_WEB_PAGE", m => m.OpenPrivacyUrl())),
        Quit(canvas),
        MessageBox(canvas, "MessageBox", resend: false),
        MessageBox(canvas, "ResendEmailBox", resend: true),
        WebLoading(canvas),
        SkillUnlocked(canvas));

    /// <summary>
    /// Builds a page of scrolling text with a version label, link buttons and a close button. The
    /// type argument picks the dialog component, so pages with different behaviour share one
    /// layout. The text starts empty and is reached through lblText.
    /// </summary>
    static T TextPage<T>(UiBuilder canvas, string name, string titleKey, MenuParts parts, params (string Key, Action<UIMainMenu> Open)[] links)
        where T : MenuDialog_TextPage, new()
    {
        const float width = 1240, height = 860;
        var (root, panel) = canvas.Modal(name, width, height);
        var page = root.Add<T>();
        panel.LocLabel("Title", titleKey, 48, Palette.Text, style: FontStyle.Bold).At(56, 40, 860, 68).Shrinkable();
        // Starts at 924 and ends at 1184, just right of the title, which may reach 916. Widening
        // either one makes them collide.
        page.LblVersion = panel.Label("Version", "", 24, Palette.TextMuted, TextAnchor.MiddleRight).At(width - 316, 52, 260, 44).Get<Text>();

        var view = panel.Rounded("View", Palette.Background.WithAlpha(0.55f), 16).At(56, 128, width - 112, 580);
        view.Add<RectMask2D>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        // Starts exactly as tall as the view, so there is nothing to scroll until FitContentToText
        // measures a longer text.
        var content = view.Child("Content").At(0, 0, width - 112, 580);
        scroll.Content = content.Rect;
        var text = content.Label("Text", "", 26, Palette.Text, TextAnchor.UpperLeft).At(36, 28, width - 184, 520);
        text.Get<Text>().LineSpacing = 1.15f;
        var fit = content.Add<FitContentToText>();
        fit.Label = text.Get<Text>();
        // Twice the label's top offset of 28, which leaves the same space below the text as above
        // it. Change both together.
        fit.Margin = 56;
        page.lblText = text.Get<Text>();

        // Links are laid out from the left, each 380 wide with a gap of 24. Two links fill 56 to
        // 436 and 460 to 840, clear of the close button at 944; a third would run from 864 to 1244
        // and cover it.
        float left = 56;
        foreach (var (key, open) in links)
        {
            panel.LocButton("Link" + key, key, MenuWidgets.Secondary, Palette.Text, 28, parts.Call(open)).At(left, 740, 380, 76);
            left += 404;
        }
        page.btnClose = panel.LocButton("BtnClose", "MENU_CLOSE", Palette.Action, Palette.Text, 30).At(width - 296, 740, 240, 76).Get<Button>();
        MenuWidgets.ModalTweens(root, panel);
        return page;
    }

    /// <summary>
    /// Builds the quit confirmation. The message is created empty and passed to the dialog with the
    /// two buttons, which get no click handlers here.
    /// </summary>
    static MenuDialog_QuitGame Quit(UiBuilder canvas)
    {
        const float width = 860, height = 420;
        var (root, panel) = canvas.Modal("QuitGame", width, height);
        var dialog = root.Add<MenuDialog_QuitGame>();
        panel.LocLabel("Title", "QUIT_GAME_TITLE", 48, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 48, width - 112, 72).Shrinkable();
        dialog.MessageText = panel.Label("Message", "", 30, Palette.TextMuted, TextAnchor.UpperCenter).At(56, 140, width - 112, 110).Get<Text>();
        // Two equal buttons share the width inside margins of 56: (860 - 112 - 28) / 2 = 360.
        // Cancel covers 56 to 416 and quit 444 to 804.
        const float gap = 28, buttonWidth = (width - 112 - gap) / 2;
        dialog.BtnCancel = panel.LocButton("BtnCancel", "MENU_CANCEL", MenuWidgets.Secondary, Palette.Text, 30).At(56, 292, buttonWidth, 80).Get<Button>();
        dialog.BtnQuitGame = panel.LocButton("BtnQuitGame", "MENU_QUIT", Palette.Earth, Palette.Text, 30).At(56 + buttonWidth + gap, 292, buttonWidth, 80).Get<Button>();
        MenuWidgets.ModalTweens(root, panel);
        return dialog;
    }

    /// <summary>
    /// Builds either form of the message box. With resend false, BtnResendVerifyEmail is not
    /// assigned and a single OK button is centred; with resend true, closing becomes the secondary
    /// choice beside the resend button.
    /// </summary>
    static DialogMessageBox MessageBox(UiBuilder canvas, string name, bool resend)
    {
        const float width = 900, height = 460;
        var (root, panel) = canvas.Modal(name, width, height);
        var box = root.Add<DialogMessageBox>();
        box.LblMessage = panel.Label("LblMessage", "", 32, Palette.Text, TextAnchor.MiddleCenter).At(64, 56, width - 128, 240).Get<Text>();
        if (resend)
        {
            box.BtnResendVerifyEmail = panel.LocButton("BtnResend", "RESEND_EMAIL", Palette.Action, Palette.Text, 30).At(64, 336, 460, 80).Get<Button>();
            // The width is what remains after the resend button, a gap of 24 and the right margin:
            // 900 - 612 = 288, ending at 836, 64 from the edge.
            box.BtnClose = panel.LocButton("BtnClose", "MENU_CLOSE", MenuWidgets.Secondary, Palette.Text, 30).At(548, 336, width - 612, 80).Get<Button>();
        }
        else box.BtnClose = panel.LocButton("BtnClose", "MENU_OK", Palette.Action, Palette.Text, 30).At((width - 260) / 2, 336, 260, 80).Get<Button>();
        MenuWidgets.ModalTweens(root, panel);
        // A pop-up of its own, shown only when pushed.
        root.GameObject.SetActive(false);
        return box;
    }

    /// <summary>A new skill tier is open: a star, the tier reached as the title, what was passed and what opens.</summary>
    static DialogSkillUnlocked SkillUnlocked(UiBuilder canvas)
    {
        const float width = 900, height = 560;
        var (root, panel) = canvas.Modal("SkillUnlocked", width, height);
        var dialog = root.Add<DialogSkillUnlocked>();
        // The component sits on the modal's root, but ModalDialog refers to the panel inside it,
        // the part that holds the visible content.
        dialog.ModalDialog = panel.GameObject;
        panel.Image("Star", Palette.Soil, Art.MenuArt.StarFull(), raycastTarget: false).At((width - 112) / 2, 36, 112, 112);
        dialog.ModalDialogTitle = panel.Label("Title", "", 44, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 160, width - 112, 64).Shrinkable().Get<Text>();
        dialog.ModalDialogText = panel.Label("Text", "", 30, Palette.TextMuted, TextAnchor.UpperCenter).At(64, 240, width - 128, 170).Get<Text>();
        dialog.BtnClose = panel.LocButton("BtnClose", "MENU_OK", Palette.Action, Palette.Text, 30).At((width - 260) / 2, height - 120, 260, 80).Get<Button>();
        MenuWidgets.ModalTweens(root, panel);
        // Starts inactive like the message boxes, so it stays out of sight until something
        // activates it.
        root.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Builds one panel with the layouts of two states. The spinner and status text belong
    /// together, as do the error text and close button. Across the two they overlap: the error text
    /// (48 to 248) lies over the spinner (56 to 176), and the button (280 to 360) over the status
    /// (212 to 332). Nothing is hidden here, so the dialog has to choose what shows.
    /// </summary>
    static DialogWebLoading WebLoading(UiBuilder canvas)
    {
        const float width = 760, height = 400;
        var (root, panel) = canvas.Modal("WebLoading", width, height);
        var dialog = root.Add<DialogWebLoading>();
        var spinnerSlot = panel.Child("SpinnerSlot").At((width - 120) / 2, 56, 120, 120);
        dialog.Spinner = spinnerSlot.Spinner("Spinner", 120);
        dialog.LblStatus = panel.Label("LblStatus", "", 32, Palette.Text, TextAnchor.MiddleCenter).At(48, 212, width - 96, 120).Get<Text>();
        dialog.LblError = panel.Label("LblError", "", 32, Palette.Text, TextAnchor.MiddleCenter).At(48, 48, width - 96, 200).Get<Text>();
        dialog.BtnClose = panel.LocButton("BtnClose", "MENU_CLOSE", Palette.Action, Palette.Text, 30).At((width - 260) / 2, 280, 260, 80).Get<Button>();
        MenuWidgets.ModalTweens(root, panel);
        return dialog;
    }
}

/// <summary>Makes a scroll view's content as tall as its text label, so all of a long page can be scrolled to.</summary>
public sealed class FitContentToText : Behaviour
{
    /// <summary>
    /// The label to measure, which must lie inside this object's own rectangle. While it is null
    /// the component does nothing and asks for no frames.
    /// </summary>
    public Text? Label;
    /// <summary>Space kept above and below the text.</summary>
    public float Margin;
    /// <summary>
    /// The string object measured last, compared by reference. The starting value is a placeholder
    /// that differs from an empty label, so the first pass measures even when there is no text.
    /// </summary>
    string measured = "\0";
    float measuredScale;
    /// <summary>
    /// The content's position at the first measurement, taken before any text is scrolled and
    /// reused as the start for each later text.
    /// </summary>
    System.Numerics.Vector2? top;

    // Follows what other frames change; it changes nothing on screen itself, except one more frame when the text
    // was last drawn at another pixel scale than it was measured at (the pop-up's opening tween scales it).
    protected override bool NeedsFrames => Label is not null && ScaleOf(Label) != measuredScale;

    // Wrapping depends on the pixel scale the text is drawn at, which the label learns only when it is drawn.
    static float ScaleOf(Text label) => label.GetGenerationSettings().PixelScale;

    /// <summary>
    /// Measures again only when the label holds another string object or is drawn at another scale.
    /// An equal text in a new string object also counts as new and returns the page to its start,
    /// while a change of scale alone keeps the reader's place.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Label is null || Transform is not RectTransform content) return;
        if (ReferenceEquals(measured, Label.Value) && ScaleOf(Label) == measuredScale) return;
        // A new text (another page opening, another language) is read from its start.
        if (!ReferenceEquals(measured, Label.Value)) content.AnchoredPosition = top ??= content.AnchoredPosition;
        measured = Label.Value;
        // Must be stored on each measurement: NeedsFrames compares against it and would otherwise
        // keep asking for frames.
        measuredScale = ScaleOf(Label);
        float height = Label.PreferredHeight;
        // Only the height changes. The width decides where lines wrap, so it has to stay as the
        // page set it.
        Label.RectTransform.SizeDelta = new System.Numerics.Vector2(Label.RectTransform.SizeDelta.X, height);
        float viewHeight = content.ParentRect?.Rect.Height ?? 0;
        // The content is never shorter than the view. In a view of 580 with a margin of 56, a text
        // of 300 gives 580 and nothing to scroll, while a text of 1000 gives 1056. Without a
        // parent rectangle the view counts as 0 and the text alone decides.
        content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, MathF.Max(viewHeight, height + Margin));
    }
}
