/*
 * Builds the classes screen and returns its dialog component with the controls assigned.
 * Everything that depends on joining sits under one Form node, and the offline notice covers the
 * same area as a separate, initially inactive node, so the dialog can exchange the two as wholes.
 * Title, intro and back button belong to the screen itself and stay in either state. Keyboard
 * setup and the field's warning colour come from MainMenuAccounts.
 */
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
/// The learner's classes beside the side panel: the code field and its button with the answer under them, the classes the
/// learner is in on a card beside them, and in their place, while joining cannot work, a notice of what it needs.
/// </summary>
static class MainMenuClasses
{
    const float Pad = 72, Inner = ScreenWidth - 2 * Pad;
    /// <summary>
    /// Form and list share the inner width with a gap of 56: the list starts at 72 + 600 + 56 = 728
    /// and takes what remains.
    /// </summary>
    const float FormWidth = 600, FieldHeight = 76, ListLeft = Pad + FormWidth + 56, ListWidth = Inner - FormWidth - 56;

    public static MenuDialog_Classes Build(UiBuilder stage)
    {
        var screen = stage.Panel("Classes", Palette.Panel.WithAlpha(0.94f), radius: 28, elevation: 14).At(ScreenLeft, ScreenTop, ScreenWidth, ScreenHeight);
        var dialog = screen.Add<MenuDialog_Classes>();
        screen.LocLabel("Title", "JOIN_MY_CLASSES", 54, Palette.Text, style: FontStyle.Bold).At(Pad, 64, Inner, 76).Shrinkable();
        screen.LocLabel("Text", "TRAINER_JOIN_INTRO", 30, Palette.TextMuted, TextAnchor.UpperLeft).At(Pad, 150, Inner, 90);

        // The form fills the screen, so positions inside it use the same coordinates as those
        // placed directly on the screen.
        var form = screen.Child("Form").Fill();
        form.LocLabel("CodeCaption", "TRAINER_JOIN_CODE", 28, Palette.Text, style: FontStyle.Bold).At(Pad, 262, FormWidth, 40).Shrinkable();
        // Limited to 32 characters. The returned node is only a wrapper, so the hint and the
        // InputField are looked up under its "Field" child.
        var field = form.InputField("InputCode", "", ContentType.Standard, 34, limit: 32).At(Pad, 308, FormWidth, FieldHeight);
        UiBuilder.Of(field.GameObject.Transform.Find("Field/Placeholder")!.GameObject).Add<LocalizeLabel>().Key = "JOIN_CODE_HINT";
        dialog.InputCode = field.GameObject.Transform.Find("Field")!.GameObject.GetComponent<InputField>();
        dialog.BtnJoin = form.LocButton("BtnJoin", "TRAINER_JOIN", Palette.Action, Palette.Text, 32).At(Pad, 420, 320, 84).Get<Button>();

        // The answer: a tick or a warning mark before it, so success and failure differ by more than colour.
        var result = form.Child("Result").At(Pad, 540, FormWidth, 200);
        // Both marks occupy the same 44 by 44 square, so they are kept as separate objects that
        // can be switched individually. The answer starts at 64, 20 units to their right.
        dialog.ResultGood = result.Image("Good", Palette.LeafLight, MenuArt.Tick(), raycastTarget: false).At(0, 0, 44, 44).GameObject;
        var bad = result.Image("Bad", MainMenuAccounts.Warning, MenuArt.Disc(), raycastTarget: false).At(0, 0, 44, 44);
        bad.Label("Mark", "!", 32, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).Fill();
        dialog.ResultBad = bad.GameObject;
        dialog.LblResult = result.Label("LblResult", "", 28, Palette.Text, TextAnchor.UpperLeft).At(64, 4, FormWidth - 64, 196).Get<Text>();

        var list = form.Rounded("List", Palette.Card.WithAlpha(0.5f), 22, raycastTarget: false).At(ListLeft, 262, ListWidth, 560);
        list.LocLabel("Title", "JOIN_LIST_TITLE", 30, Palette.Text, TextAnchor.UpperLeft, FontStyle.Bold).At(32, 32, ListWidth - 64, 84);
        dialog.LblClasses = list.Label("LblClasses", "", 28, Palette.TextMuted, TextAnchor.UpperLeft).At(32, 124, ListWidth - 64, 412).Get<Text>();
        dialog.Form = form.GameObject;

        // Starts at 262 and is 560 high like the list, but spans the full inner width, replacing
        // form and list together.
        var notice = screen.Rounded("OfflineNotice", Palette.Card.WithAlpha(0.5f), 22, raycastTarget: false).At(Pad, 262, Inner, 560);
        notice.Image("Icon", Palette.TextMuted, MenuArt.Ring(), raycastTarget: false).At((Inner - 96) / 2, 48, 96, 96);
        notice.LocLabel("Title", "JOIN_OFFLINE_TITLE", 40, Palette.Text, TextAnchor.MiddleCenter, FontStyle.Bold).At(48, 172, Inner - 96, 120);
        notice.LocLabel("Text", "JOIN_OFFLINE_TEXT", 28, Palette.TextMuted, TextAnchor.UpperCenter).At(72, 310, Inner - 144, 220);
        notice.GameObject.SetActive(false);
        dialog.OfflineNotice = notice.GameObject;

        // A child of the screen and not of the form, so it remains usable while the form is
        // hidden.
        dialog.BtnBack = screen.LocButton("BtnBack", "MENU_BACK", MenuWidgets.Secondary, Palette.Text, 30).At(Pad, 856, 240, 84).Get<Button>();
        // The code field comes first and so takes the first focus, and submitting from the
        // keyboard runs the join handler.
        MainMenuAccounts.Keyboard(screen, dialog, dialog.BtnJoin_CLICK, dialog.BtnBack_CLICK, dialog.InputCode!, dialog.BtnJoin, dialog.BtnBack);
        DialogTweens.Attach(screen.GameObject);
        return dialog;
    }
}
