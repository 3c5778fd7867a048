/*
 * Builds the six account dialogs in code and hands them to the main menu. Build gives each dialog
 * its own method, which places controls at fixed coordinates, stores them in the dialog
 * component's fields and sets up a DialogKeyboard. Sign-in and registration carry their component
 * on the screen node; the four pop-ups carry it on the modal root, hold their controls on the
 * inner panel and are switched off once complete. Wire takes the record that Build returns, so it
 * has to run afterwards. KeyboardRing is put around a Tab order's controls, except text fields,
 * and follows the keyboard selection in LateUpdate.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.UI;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.Game.Localization;
using Tessel.Game.Screens;
using static Tessel.App.Scenes.MainMenuScene;

namespace Tessel.App.Scenes;

/// <summary>
/// The account screens: sign-in and registration beside the side panel; the offer to play offline, the
/// password reset, the access code and the logout confirmation as pop-ups.
/// </summary>
static class MainMenuAccounts
{
    /// <summary>
    /// Carries the dialogs from Build to Wire, so a dialog added here also needs a line in both of
    /// those methods.
    /// </summary>
    public sealed record Accounts(MenuDialog_Login Login, MenuDialog_Register Register, MenuDialog_PlayOffline PlayOffline,
        MenuDialog_ResetPassword ResetPassword, MenuDialog_SecurityCode SecurityCode, MenuDialog_Logout Logout);

    /// <summary>
    /// Inner is the width left between a margin of Pad on either side, so a full-width element is
    /// placed at Pad with width Inner.
    /// </summary>
    const float Pad = 72, Inner = ScreenWidth - 2 * Pad;
    /// <summary>
    /// The drop-down boxes and the reset pop-up's field use FieldHeight too, so a change here moves
    /// more than the sign-in form.
    /// </summary>
    const float FieldWidth = 660, FieldHeight = 76;
    /// <summary>
    /// Internal because the classes screen colours its failure mark with it as well.
    /// </summary>
    internal static readonly Color Warning = Color.FromBytes(0xE8, 0x8A, 0x6E);
    static readonly Color FieldError = Color.FromBytes(0xFA, 0xD9, 0xCF);

    /// <summary>The side-panel screens go on the stage, the pop-ups on the canvas above everything.</summary>
    public static Accounts Build(UiBuilder stage, UiBuilder canvas) => new(
        Login(stage), Register(stage), PlayOffline(canvas), ResetPassword(canvas), SecurityCode(canvas), Logout(canvas));

    /// <summary>Points each dialog at the menu where the scene builds it without one.</summary>
    public static void Wire(Accounts accounts, UIMainMenu menu)
    {
        menu.LoginDialog = accounts.Login;
        menu.SignupDialog = accounts.Register;
        menu.PlayOfflineDialog = accounts.PlayOffline;
        menu.ResetPasswordDialog = accounts.ResetPassword;
        menu.SecurityCodeDialog = accounts.SecurityCode;
        menu.LogoutDialog = accounts.Logout;
    }

    /// <summary>
    /// Both side-panel screens fill the same rectangle, so they would overlap if shown together.
    /// Unlike the pop-ups, they are not deactivated while being built.
    /// </summary>
    static UiBuilder Screen(UiBuilder stage, string name) =>
        stage.Panel(name, Palette.Panel.WithAlpha(0.94f), radius: 28, elevation: 14).At(ScreenLeft, ScreenTop, ScreenWidth, ScreenHeight);

    /// <summary>
    /// The text ends at 150 + 84 = 234, which leaves 28 units before the first form row at 262.
    /// </summary>
    static void Heading(UiBuilder screen, string titleKey, string textKey)
    {
        screen.LocLabel("Title", titleKey, 54, Palette.Text, style: FontStyle.Bold).At(Pad, 64, Inner, 76).Shrinkable();
        screen.LocLabel("Text", textKey, 30, Palette.TextMuted, TextAnchor.UpperLeft).At(Pad, 150, Inner, 84);
    }

    /// <summary>A caption, a field with a warning icon inside its right end, and the message under it while invalid.</summary>
    static UIInputField Field(UiBuilder parent, string name, string captionKey, string hintKey, ContentType type, float left, float top, float width, int limit = 0)
    {
        // One field block is 168 units high: caption 40, gap 6, field 76, gap 6, message 40. The
        // e-mail block at 262 therefore ends at 430, just above the sign-in password at 432; rows
        // set closer than that would overlap the message.
        parent.LocLabel(name + "Caption", captionKey, 28, Palette.Text, style: FontStyle.Bold).At(left, top, width, 40).Shrinkable();
        // The builder returns an outer node; the input control is its child "Field", which in turn
        // holds "Placeholder" and "Text". The lookups below depend on those names and fail on a
        // null if one changes.
        var node = parent.InputField(name, "", type, 30, limit).At(left, top + 46, width, FieldHeight);
        var fieldNode = UiBuilder.Of(node.GameObject.Transform.Find("Field")!.GameObject);
        UiBuilder.Of(fieldNode.GameObject.Transform.Find("Placeholder")!.GameObject).Add<LocalizeLabel>().Key = hintKey;
        // Room for the warning icon, so a long address never runs under it.
        ((RectTransform)fieldNode.GameObject.Transform.Find("Text")!).OffsetMax = new System.Numerics.Vector2(-72, 0);

        // Goes on the same object as the InputField, while the caption and the message are
        // children of the parent and have to be linked by reference.
        var field = fieldNode.Add<UIInputField>();
        field.FieldNormalColor = Palette.Field;
        field.FieldErrorColor = FieldError;
        // Finds the caption made at the top of this method, so the "Caption" suffix must stay the
        // same in both places.
        field.TxtFieldName = parent.GameObject.Transform.Find(name + "Caption")!.GameObject.GetComponent<Text>();
        // In a field 660 wide the icon runs from 600 to 644, and the text area stops at 660 - 72 =
        // 588, 12 units before it. The top offset (76 - 44) / 2 = 16 centres it vertically.
        var icon = fieldNode.Image("InvalidIcon", Warning, MenuArt.Disc(), raycastTarget: false).At(width - 60, (FieldHeight - 44) / 2, 44, 44);
        icon.Label("Mark", "!", 32, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).Fill();
        field.InvalidIcon = icon.GameObject;
        var tip = parent.Child(name + "Tooltip").At(left, top + 46 + FieldHeight + 6, width, 40);
        field.InvalidTooltipText = tip.Label("Text", "", 24, Warning, TextAnchor.UpperLeft).Fill().Shrinkable().Get<Text>();
        field.InvalidTooltip = tip.GameObject;
        // Comes last, when the icon and the message are already assigned, so the field starts out
        // valid with an empty message.
        field.SetInvalid(false, "");
        return field;
    }

    /// <summary>
    /// The Tab order needs the InputField itself: Keyboard takes Selectables and recognises text
    /// fields by that type when it decides which controls get a ring.
    /// </summary>
    static InputField Input(UIInputField field) => field.Input!;

    /// <summary>A card's title, on two lines where a translation is long rather than shrunk.</summary>
    static void SideTitle(UiBuilder card, string key, float top, float width) =>
        card.LocLabel("Title", key, 30, Palette.Text, TextAnchor.UpperLeft, FontStyle.Bold).At(32, top, width - 64, 84);

    static Button Action(UiBuilder parent, string name, string key, float left, float top, float width, float height = 84, int size = 32) =>
        parent.LocButton(name, key, Palette.Action, Palette.Text, size).At(left, top, width, height).Get<Button>();

    static Button Secondary(UiBuilder parent, string name, string key, float left, float top, float width, float height = 72, int size = 28) =>
        parent.LocButton(name, key, MenuWidgets.Secondary, Palette.Text, size).At(left, top, width, height).Get<Button>();

    /// <summary>
    /// Call this only after the controls have their final position and parent, because
    /// KeyboardRing.Around copies their geometry once. The order given is the Tab order, and its
    /// first entry takes the first focus.
    /// </summary>
    internal static DialogKeyboard Keyboard(UiBuilder root, Dialog dialog, Action submit, Action cancel, params Selectable[] order)
    {
        var keys = root.Add<DialogKeyboard>();
        keys.Dialog = dialog;
        keys.Submit = submit;
        keys.Cancel = cancel;
        keys.SetTabOrder(order);
        // An empty order gives no first focus. The access code pop-up sets this back to null on
        // the returned object, so none of its keys is selected at the start.
        keys.FirstFocus = order.Length > 0 ? order[0] : null;
        // Fields show their own ring while focused; buttons get one that shows where Tab went.
        foreach (var control in order)
            if (control is not InputField) KeyboardRing.Around(control);
        return keys;
    }

    static MenuDialog_Login Login(UiBuilder stage)
    {
        var screen = Screen(stage, "Login");
        var dialog = screen.Add<MenuDialog_Login>();
        Heading(screen, "LOGIN_TITLE", "LOGIN_TEXT");

        dialog.InputFieldEmail = Field(screen, "InputFieldEmail", "LOGIN_EMAIL", "LOGIN_EMAIL_HINT", ContentType.EmailAddress, Pad, 262, FieldWidth);
        dialog.InputFieldPassword = Field(screen, "InputFieldPassword", "LOGIN_PASSWORD", "LOGIN_PASSWORD_HINT", ContentType.Password, Pad, 432, FieldWidth);
        // The left edge is Pad + 660 - 340, so the button ends flush with the field's right edge.
        // Its top of 602 clears the password message, which ends at 600.
        dialog.btnForgotPassword = Secondary(screen, "BtnForgotPassword", "LOGIN_FORGOT", Pad + FieldWidth - 340, 602, 340, 60, 24);
        dialog.btnLogin = Action(screen, "BtnLogin", "LOGIN_BUTTON", Pad, 690, 320);
        // Starts 20 units after the 320-wide sign-in button and takes the remaining 320, so the
        // pair spans exactly the field width.
        dialog.btnRegister = Secondary(screen, "BtnRegister", "LOGIN_REGISTER", Pad + 340, 690, FieldWidth - 340, 84, 28);

        // Beside the form: what happens without a connection.
        const float sideLeft = Pad + FieldWidth + 56, sideWidth = Inner - FieldWidth - 56;
        // The card runs from 262 to 774, level with the bottom of the sign-in button at 690 + 84.
        var side = screen.Rounded("Offline", Palette.Card.WithAlpha(0.5f), 22, raycastTarget: false).At(sideLeft, 262, sideWidth, 512);
        SideTitle(side, "LOGIN_SIDE_TITLE", 32, sideWidth);
        side.LocLabel("Text", "LOGIN_SIDE_TEXT", 26, Palette.TextMuted, TextAnchor.UpperLeft).At(32, 124, sideWidth - 64, 364);

        dialog.btnPlayOffline = Secondary(screen, "BtnPlayOffline", "LOGIN_PLAY_OFFLINE", Pad, 856, 460);
        dialog.btnResetTrainerCode = Secondary(screen, "BtnResetTrainerCode", "LOGIN_CHANGE_MODE", Pad + 480, 856, 300);

        // The Tab order differs from the layout: the forgotten-password button stands above the
        // sign-in button but comes after both form buttons, so Tab goes from the password straight
        // to signing in. The cancel action is the same handler as the change-mode button's.
        Keyboard(screen, dialog, dialog.BtnLogin_CLICK, dialog.BtnResetTrainerCode_CLICK,
            Input(dialog.InputFieldEmail), Input(dialog.InputFieldPassword), dialog.btnLogin, dialog.btnRegister, dialog.btnForgotPassword,
            dialog.btnPlayOffline, dialog.btnResetTrainerCode);
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }

    static MenuDialog_Register Register(UiBuilder stage)
    {
        var screen = Screen(stage, "Register");
        var dialog = screen.Add<MenuDialog_Register>();
        Heading(screen, "REGISTER_TITLE", "REGISTER_TEXT");

        dialog.InputEmail = Field(screen, "InputEmail", "LOGIN_EMAIL", "LOGIN_EMAIL_HINT", ContentType.EmailAddress, Pad, 262, FieldWidth);
        // Longer than the rule allows, so a password one past the limit is told as too long instead of cut silently.
        dialog.InputPassword = Field(screen, "InputPassword", "LOGIN_PASSWORD", "REGISTER_PASSWORD_RULE", ContentType.Password, Pad, 446, FieldWidth,
            limit: 2 * MenuDialog_Register.MAX_PASSWORD_LENGTH);

        // Two boxes with a gap of 24 fill the field width: (660 - 24) / 2 = 318 each.
        const float half = (FieldWidth - 24) / 2;
        screen.LocLabel("GenderCaption", "REGISTER_GENDER", 28, Palette.Text, style: FontStyle.Bold).At(Pad, 630, half, 40).Shrinkable();
        // Each box ends at 676 + 76 = 752 and its list opens upwards, so an open list covers the
        // fields above instead of the error line and the buttons below.
        dialog.cbGender = Choice(screen, "CbGender", Pad, 676, half, visibleRows: 3);
        // The items are one comma-separated string. The box is made with localizedRows, so these
        // words act as values whose displayed names are localized.
        dialog.cbGender.DefaultItems = "Female,Male,Other";
        screen.LocLabel("CountryCaption", "REGISTER_COUNTRY", 28, Palette.Text, style: FontStyle.Bold).At(Pad + half + 24, 630, half, 40).Shrinkable();
        dialog.cbCountry = Choice(screen, "CbCountry", Pad + half + 24, 676, half, visibleRows: 5);

        // Holds errors about the whole form, apart from the messages under the single fields. It
        // fits between the boxes ending at 752 and the buttons at 836.
        dialog.lblError = screen.Label("LblError", "", 24, Warning, TextAnchor.UpperLeft).At(Pad, 766, FieldWidth, 60).Shrinkable().Get<Text>();
        dialog.btnRegister = Action(screen, "BtnRegister", "REGISTER_BUTTON", Pad, 836, 320);
        dialog.btnBack = Secondary(screen, "BtnBack", "MENU_BACK", Pad + 340, 836, 240, 84);

        const float sideLeft = Pad + FieldWidth + 56, sideWidth = Inner - FieldWidth - 56;
        var side = screen.Rounded("Privacy", Palette.Card.WithAlpha(0.5f), 22, raycastTarget: false).At(sideLeft, 262, sideWidth, 576);
        SideTitle(side, "REGISTER_SIDE_TITLE", 32, sideWidth);
        side.LocLabel("Text", "REGISTER_SIDE_TEXT", 26, Palette.TextMuted, TextAnchor.UpperLeft).At(32, 124, sideWidth - 64, 420);

        // A combo box is focused through its inner "BtnOpen" button, so that button stands for the
        // box in the Tab order.
        var opener = (Selectable)dialog.cbGender.Transform.Find("BtnOpen")!.GameObject.GetComponent<Button>()!;
        var countryOpener = (Selectable)dialog.cbCountry.Transform.Find("BtnOpen")!.GameObject.GetComponent<Button>()!;
        var keys = Keyboard(screen, dialog, dialog.Submit, dialog.BtnBack_CLICK,
            Input(dialog.InputEmail), Input(dialog.InputPassword), opener, countryOpener, dialog.btnRegister, dialog.btnBack);
        // Links each opener to its box for the keyboard handler. The pair must hold the same
        // object that was passed in the Tab order.
        keys.ComboBoxes.Add((opener, dialog.cbGender));
        keys.ComboBoxes.Add((countryOpener, dialog.cbCountry));
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }

    /// <summary>A drop-down box whose rows and face show the rows' localized names, "Choose..." until one is picked.</summary>
    static UIComboBox Choice(UiBuilder screen, string name, float left, float top, float width, int visibleRows)
    {
        var box = screen.ComboBox(name, left, top, width, FieldHeight, visibleRows, opensUpwards: true, localizedRows: true);
        var face = UiBuilder.Of(box.Transform.Find("Text")!.GameObject);
        face.Add<LocalizeLabel>().Key = "REGISTER_CHOOSE";
        return box;
    }

    /// <summary>
    /// The caller puts its dialog component and keyboard on Root and its controls on Panel, and has
    /// to call Hide itself when it is finished.
    /// </summary>
    static (UiBuilder Root, UiBuilder Panel) Popup(UiBuilder canvas, string name, float width, float height, string titleKey)
    {
        var (root, panel) = canvas.Modal(name, width, height);
        panel.LocLabel("Title", titleKey, 46, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(56, 44, width - 112, 68).Shrinkable();
        return (root, panel);
    }

    /// <summary>
    /// Deactivates the root, and with it the whole pop-up. It is the last building step, after
    /// tweens and keyboard are attached.
    /// </summary>
    static void Hide(UiBuilder root) => root.GameObject.SetActive(false);

    static MenuDialog_PlayOffline PlayOffline(UiBuilder canvas)
    {
        const float width = 980, height = 560;
        var (root, panel) = Popup(canvas, "PlayOffline", width, height, "PLAY_OFFLINE_TITLE");
        var dialog = root.Add<MenuDialog_PlayOffline>();
        dialog.ErrorMessageText = panel.Label("Message", "", 30, Palette.TextMuted, TextAnchor.UpperCenter).At(64, 136, width - 128, 240).Get<Text>();
        // Three equal buttons between margins of 64: (980 - 128 - 48) / 3 = 268, placed at 64, 356
        // and 648, the last ending at 916.
        const float gap = 24, buttonWidth = (width - 128 - 2 * gap) / 3;
        dialog.BtnCancel = Secondary(panel, "BtnCancel", "MENU_CANCEL", 64, 424, buttonWidth, 84, 30);
        dialog.BtnRetry = Secondary(panel, "BtnRetry", "PLAY_OFFLINE_RETRY", 64 + buttonWidth + gap, 424, buttonWidth, 84, 30);
        dialog.BtnPlayOffline = Action(panel, "BtnPlayOffline", "PLAY_OFFLINE_BUTTON", 64 + 2 * (buttonWidth + gap), 424, buttonWidth, 84, 30);
        MenuWidgets.ModalTweens(root, panel);
        // The Tab order runs from right to left, so the first focus is on playing offline, which
        // is also the submit action.
        Keyboard(root, dialog, dialog.BtnPlayOffline_CLICK, dialog.BtnCancel_CLICK, dialog.BtnPlayOffline, dialog.BtnRetry, dialog.BtnCancel);
        Hide(root);
        return dialog;
    }

    static MenuDialog_ResetPassword ResetPassword(UiBuilder canvas)
    {
        const float width = 980, height = 560;
        var (root, panel) = Popup(canvas, "ResetPassword", width, height, "RESET_TITLE");
        var dialog = root.Add<MenuDialog_ResetPassword>();
        panel.LocLabel("Text", "RESET_TEXT", 28, Palette.TextMuted, TextAnchor.UpperCenter).At(64, 128, width - 128, 90);
        // A bare input field without the caption, warning icon and message that Field adds; only
        // the localized hint is attached by hand.
        var field = panel.InputField("TbEmail", "", ContentType.EmailAddress).At(64, 240, width - 128, FieldHeight);
        UiBuilder.Of(field.GameObject.Transform.Find("Field/Placeholder")!.GameObject).Add<LocalizeLabel>().Key = "LOGIN_EMAIL_HINT";
        dialog.tbEmail = field.GameObject.Transform.Find("Field")!.GameObject.GetComponent<InputField>();
        // Two buttons of (980 - 128 - 28) / 2 = 412, at 64 and 504.
        const float gap = 28, buttonWidth = (width - 128 - gap) / 2;
        dialog.BtnClose = Secondary(panel, "BtnClose", "MENU_CANCEL", 64, 420, buttonWidth, 84, 30);
        dialog.BtnSubmit = Action(panel, "BtnSubmit", "RESET_SUBMIT", 64 + buttonWidth + gap, 420, buttonWidth, 84, 30);
        MenuWidgets.ModalTweens(root, panel);
        Keyboard(root, dialog, dialog.BtnSubmit_CLICK, dialog.BtnClose_CLICK, dialog.tbEmail!, dialog.BtnSubmit, dialog.BtnClose);
        Hide(root);
        return dialog;
    }

    static MenuDialog_SecurityCode SecurityCode(UiBuilder canvas)
    {
        const float width = 760, height = 960;
        var (root, panel) = Popup(canvas, "SecurityCode", width, height, "CODE_TITLE");
        var dialog = root.Add<MenuDialog_SecurityCode>();
        dialog.lblTitle = panel.GameObject.Transform.Find("Title")!.GameObject.GetComponent<Text>();
        panel.LocLabel("Text", "CODE_TEXT", 28, Palette.TextMuted, TextAnchor.UpperCenter).At(56, 118, width - 112, 48).Shrinkable();

        // Four places that light up as digits are entered; the digits themselves are never shown.
        const float dot = 44, dotGap = 40;
        // Four dots and three gaps take 4 * 44 + 3 * 40 = 296, so the row starts at (760 - 296) /
        // 2 = 232. This width is written for four places, while the loop counts to CODE_LENGTH, so
        // change them together.
        float dotsLeft = (width - (4 * dot + 3 * dotGap)) / 2;
        for (int i = 0; i < MenuDialog_SecurityCode.CODE_LENGTH; i++)
            dialog.CodeEntryImages.Add(panel.Image("Place" + (i + 1), Color.White, MenuArt.Disc(), raycastTarget: false).At(dotsLeft + i * (dot + dotGap), 192, dot, dot).Get<Image>());

        const float key = 150, keyGap = 22;
        float keysLeft = (width - (3 * key + 2 * keyGap)) / 2;
        // Every pass of the loop adds exactly one button, so an entry's index equals n. The
        // listeners for clear and delete rely on this when they take entries 9 and 11.
        var keypad = new List<Selectable>();
        for (int n = 0; n < 12; n++)
        {
            int row = n / 3, column = n % 3;
            // The grid is 494 wide, so columns start at 133, 305 and 477, and rows are 140 apart
            // from 272. For n = 4, row 1 and column 1 give 305 and 412.
            float left = keysLeft + column * (key + keyGap), top = 272 + row * (118 + keyGap);
            if (n == 9) keypad.Add(panel.LocButton("BtnClear", "CODE_CLEAR", Palette.Line, Palette.Text, 28).At(left, top, key, 118).Get<Button>());
            else if (n == 11) keypad.Add(panel.LocButton("BtnDelete", "CODE_DELETE", Palette.Line, Palette.Text, 28).At(left, top, key, 118).Get<Button>());
            else
            {
                // Positions 0 to 8 are the digits 1 to 9, and 10, in the middle of the last row,
                // is 0. The variable is declared inside the loop so each listener keeps its own
                // digit; capturing n would give every key its final value.
                int digit = n == 10 ? 0 : n + 1;
                var button = panel.Button("Key" + digit, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), MenuWidgets.Secondary, Palette.Text, 48)
                    .At(left, top, key, 118).Get<Button>();
                button.OnClick.AddListener(() => dialog.EnterCode(digit));
                keypad.Add(button);
            }
        }
        ((Button)keypad[9]).OnClick.AddListener(dialog.ClearCode);
        ((Button)keypad[11]).OnClick.AddListener(dialog.DelCode);
        // Four rows end their last step at 272 + 560 = 832, and 4 more units put the button at
        // 836.
        var close = Secondary(panel, "BtnClose", "MENU_CANCEL", (width - 300) / 2, 272 + 4 * (118 + keyGap) + 4, 300, 76, 30);
        close.OnClick.AddListener(dialog.BtnClose_CLICK);
        // Added after the twelve keys, so it comes last in the Tab order without shifting their
        // indexes.
        keypad.Add(close);
        MenuWidgets.ModalTweens(root, panel);
        // Enter has nothing to send: a code is checked when its fourth digit comes.
        Keyboard(root, dialog, () => { }, dialog.BtnClose_CLICK, keypad.ToArray()).FirstFocus = null;
        Hide(root);
        return dialog;
    }

    static MenuDialog_Logout Logout(UiBuilder canvas)
    {
        const float width = 860, height = 420;
        var (root, panel) = Popup(canvas, "Logout", width, height, "LOGOUT_TITLE");
        var dialog = root.Add<MenuDialog_Logout>();
        dialog.MessageText = panel.Label("Message", "", 30, Palette.TextMuted, TextAnchor.UpperCenter).At(56, 136, width - 112, 110).Get<Text>();
        // Two buttons of (860 - 112 - 28) / 2 = 360, at 56 and 444.
        const float gap = 28, buttonWidth = (width - 112 - gap) / 2;
        dialog.BtnCancel = Secondary(panel, "BtnCancel", "MENU_CANCEL", 56, 292, buttonWidth, 80, 30);
        dialog.BtnLogout = panel.LocButton("BtnLogout", "MAIN_LOGOUT", Palette.Earth, Palette.Text, 30).At(56 + buttonWidth + gap, 292, buttonWidth, 80).Get<Button>();
        MenuWidgets.ModalTweens(root, panel);
        // Cancel leads the Tab order and takes the first focus, although the submit action is the
        // logout.
        Keyboard(root, dialog, dialog.BtnLogout_CLICK, dialog.BtnCancel_CLICK, dialog.BtnCancel, dialog.BtnLogout);
        Hide(root);
        return dialog;
    }
}

/// <summary>A light ring behind a control, a little larger than it, shown while a dialog's Tab order has selected the control.</summary>
public sealed class KeyboardRing : Behaviour
{
    const float Gap = 5;
    GameObject? control;
    Image? ring;

    /// <summary>
    /// The ring only reacts to a selection that changes elsewhere, so it requests no frames of its
    /// own.
    /// </summary>
    protected override bool NeedsFrames => false;

    /// <summary>Puts the ring behind <paramref name="control"/>, in its parent and its place.</summary>
    public static void Around(Selectable control)
    {
        var target = (RectTransform)control.Transform;
        // The ring has to be a sibling of the control, so a control without a parent rectangle
        // gets none.
        if (target.ParentRect is null) return;
        var node = UiBuilder.Of(target.ParentRect.GameObject).Rounded(control.GameObject.Name + "Ring", Palette.LeafLight, 18, raycastTarget: false);
        var rect = node.Rect;
        rect.AnchorMin = target.AnchorMin;
        rect.AnchorMax = target.AnchorMax;
        rect.Pivot = target.Pivot;
        // With equal anchors the size is SizeDelta itself, so it grows by Gap on both sides: 320
        // by 84 becomes 330 by 94.
        if (target.AnchorMin == target.AnchorMax)
        {
            rect.SizeDelta = target.SizeDelta + new System.Numerics.Vector2(2 * Gap);
            // Growth spreads from the pivot, so the position is shifted to keep the ring centred.
            // A pivot of (0, 1) gives a shift of (-5, 5); a centred pivot gives none.
            rect.AnchoredPosition = target.AnchoredPosition + (target.Pivot - new System.Numerics.Vector2(0.5f)) * (2 * Gap);
        }
        else
        {
            // With separate anchors the size follows the parent, so the edges are moved outwards
            // by Gap instead.
            rect.OffsetMin = target.OffsetMin - new System.Numerics.Vector2(Gap);
            rect.OffsetMax = target.OffsetMax + new System.Numerics.Vector2(Gap);
        }
        // Taking the control's index pushes the control one place later among its siblings, so it
        // is drawn over the ring.
        rect.SetSiblingIndex(target.GetSiblingIndex());
        var show = node.Add<KeyboardRing>();
        show.control = control.GameObject;
        show.ring = node.Get<Image>();
        show.ring.Enabled = false;
    }

    protected override void LateUpdate()
    {
        // Needs the control to be active in the hierarchy as well, so a selection left on a hidden
        // control lights nothing.
        bool on = control is not null && DialogKeyboard.KeyboardSelection == control && control.ActiveInHierarchy;
        if (ring is not null && ring.Enabled != on) ring.Enabled = on;
    }
}
