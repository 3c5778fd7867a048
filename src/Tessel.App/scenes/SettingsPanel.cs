/*
 * Lays out four bands of settings controls under a caller's screen node and leaves two small
 * behaviours to keep parts of them in step with live state. Build works top to bottom, handing
 * each finished control to one SettingsControls component, so the row helpers only create and
 * place nodes. It returns that component with the two switches of the first band, of which only
 * full screen is already wired. Afterwards FullScreenSwitch and LabelAboveReason run in
 * LateUpdate, reading the window mode and the reason label's active flag. Both find nodes by the
 * names and offsets the row helpers give them, so these must change together.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Art;
using Tessel.Game.Screens;

namespace Tessel.App.Scenes;

/// <summary>
/// The learner's settings as rows of a screen, the same in the main menu and in the pause menu: sound and full
/// screen, volume, read-aloud (with why it is greyed) and reduced motion, text size.
/// </summary>
static class SettingsPanel
{
    /// <summary>
    /// The offsets inside the rows are written for 96 and centre their contents: 20 + 56 + 20 for a
    /// switch, 18 + 60 + 18 for the slider, 14 + 68 + 14 for a size button. A new height needs new
    /// offsets.
    /// </summary>
    public const float RowHeight = 96, RowGap = 24;
    /// <summary>The height the rows take.</summary>
    public const float Height = 4 * RowHeight + 3 * RowGap;

    public sealed record Rows(SettingsControls Controls, UIToggleSwitch Sound, UIToggleSwitch FullScreen);

    /// <summary>Builds the rows from <paramref name="top"/> across <paramref name="width"/>; the sound switch is the caller's to wire.</summary>
    public static Rows Build(UiBuilder screen, float left, float top, float width)
    {
        const float gap = 24;
        // Two columns share the width: at 1000 each is 488 wide and the second starts at 512.
        float half = (width - gap) / 2;
        var controls = screen.Add<SettingsControls>();

        var sound = SwitchRow(screen, "Sound", "SETTINGS_SOUND", left, top, half);
        var fullScreen = SwitchRow(screen, "FullScreen", "SETTINGS_FULLSCREEN", left + half + gap, top, half);
        // This listener carries the user's choice to the window; the FullScreenSwitch added next
        // carries the window's state back.
        fullScreen.OnToggle.AddListener(() => Engine.Screen.FullScreen = fullScreen.IsToggled);
        screen.Add<FullScreenSwitch>().Switch = fullScreen;

        top += RowHeight + RowGap;
        controls.Volume = VolumeRow(screen, left, top, width);

        top += RowHeight + RowGap;
        controls.ReadAloud = SwitchRow(screen, "ReadAloud", "SETTINGS_READ_ALOUD", left, top, half, out var readRow);
        // The reason is as wide as the label above it, half - 200, so it ends before the switch,
        // which starts at half - 136.
        controls.ReadAloudReason = readRow.LocLabel("Reason", "SETTINGS_READ_ALOUD_NO_VOICE", 22, Palette.TextMuted, TextAnchor.UpperLeft)
            .At(32, RowHeight - 40, half - 200, 34).Shrinkable().GameObject;
        var lift = readRow.Add<LabelAboveReason>();
        // The lookup depends on SwitchRow naming its caption "Label" directly under the row.
        lift.Label = (RectTransform)readRow.GameObject.Transform.Find("Label")!;
        lift.Reason = controls.ReadAloudReason;
        controls.ReducedMotion = SwitchRow(screen, "ReducedMotion", "SETTINGS_REDUCED_MOTION", left + half + gap, top, half);

        top += RowHeight + RowGap;
        (controls.TextSizes, controls.TextSizeMarks) = TextSizeRow(screen, left, top, width);
        return new Rows(controls, sound, fullScreen);
    }

    static UIToggleSwitch SwitchRow(UiBuilder screen, string name, string key, float left, float top, float width) =>
        SwitchRow(screen, name, key, left, top, width, out _);

    static UIToggleSwitch SwitchRow(UiBuilder screen, string name, string key, float left, float top, float width, out UiBuilder row)
    {
        row = screen.Rounded(name + "Row", Palette.Card.WithAlpha(0.5f), 18, raycastTarget: false).At(left, top, width, RowHeight);
        row.LocLabel("Label", key, 30, Palette.Text).At(32, 0, width - 200, RowHeight).Shrinkable();
        var toggle = row.ToggleSwitch("Switch");
        // The switch ends 32 units from the row's right edge, matching the label's left inset; the
        // ring's radius is half the switch's height.
        var knob = UiBuilder.Of(toggle.GameObject).At(width - 136, 20, 104, 56).FocusRing(radius: 28);
        knob.Get<Button>().Transition = Transition.ColorTint;
        // The label is a sibling of the switch, so it needs its own dimmer pointed at the switch's
        // button to fade with it.
        var dim = row.GameObject.Transform.Find("Label")!.GameObject.AddComponent<DimWhenDisabled>();
        dim.Control = knob.Get<Button>();
        return toggle;
    }

    static Slider VolumeRow(UiBuilder screen, float left, float top, float width)
    {
        var row = screen.Rounded("VolumeRow", Palette.Card.WithAlpha(0.5f), 18, raycastTarget: false).At(left, top, width, RowHeight);
        const float labelWidth = 300;
        row.LocLabel("Label", "SETTINGS_VOLUME", 30, Palette.Text).At(32, 0, labelWidth, RowHeight).Shrinkable();
        // First the span for icons and slider together, then narrowed to the slider alone. At
        // width 1000 the icons sit at 352 and 916, and the slider runs from 420 to 880.
        float trackLeft = 32 + labelWidth + 24, trackWidth = width - trackLeft - 48;
        row.Image("Quiet", Palette.TextMuted, MenuArt.SoundOff(), raycastTarget: false).At(trackLeft - 4, 26, 44, 44);
        row.Image("Loud", Palette.TextMuted, MenuArt.SoundOn(), raycastTarget: false).At(trackLeft + trackWidth - 36, 26, 44, 44);
        trackLeft += 64;
        trackWidth -= 136;
        // The slider's own rectangle is taller than the track so it is easy to grab.
        var hit = row.Rounded("Slider", Palette.Card.WithAlpha(0), 12).At(trackLeft, 18, trackWidth, 60);
        // The track and everything on it ignore the pointer, so the invisible 60-unit rectangle
        // around them, which holds the Slider, receives it.
        var track = hit.Rounded("Track", Palette.Background, 6, raycastTarget: false).At(0, 24, trackWidth, 12);
        var fill = track.Rounded("Fill", Palette.Action, 6, raycastTarget: false).Fill();
        var handleArea = hit.Child("HandleArea").Fill();
        var handle = handleArea.Image("Handle", Palette.Field, MenuArt.Disc(), raycastTarget: false).Center(40, 40);
        handle.Image("FocusRing", Palette.LeafLight, MenuArt.Ring(), raycastTarget: false).Fill(-10);
        var slider = hit.Add<Slider>();
        slider.TargetGraphic = handle.Get<Image>();
        slider.Colors = UiBuilder.ButtonColors;
        slider.KeyStep = 0.1f;
        slider.FillRect = fill.Rect;
        var handleRect = handle.Rect;
        // Center anchored the handle to the middle of its area; this moves the anchor to the left
        // edge at mid-height, keeping the 40 by 40 size.
        handleRect.AnchorMin = new System.Numerics.Vector2(0, 0.5f);
        handleRect.AnchorMax = new System.Numerics.Vector2(0, 0.5f);
        handleRect.AnchoredPosition = System.Numerics.Vector2.Zero;
        fill.Rect.AnchorMin = System.Numerics.Vector2.Zero;
        fill.Rect.AnchorMax = System.Numerics.Vector2.One;
        fill.Rect.SizeDelta = System.Numerics.Vector2.Zero;
        fill.Rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        slider.HandleRect = handleRect;
        var ring = handle.GameObject.Transform.Find("FocusRing")!.GameObject.AddComponent<KeyboardFocusRing>();
        ring.Control = slider;
        return slider;
    }

    /// <summary>The row's label size, which the "100 %" sample matches.</summary>
    const int CaptionSize = 30;

    static (Button[] Buttons, GameObject[] Marks) TextSizeRow(UiBuilder screen, float left, float top, float width)
    {
        var row = screen.Rounded("TextSizeRow", Palette.Card.WithAlpha(0.5f), 18, raycastTarget: false).At(left, top, width, RowHeight);
        const float labelWidth = 300, gap = 20;
        row.LocLabel("Label", "SETTINGS_TEXT_SIZE", CaptionSize, Palette.Text).At(32, 0, labelWidth, RowHeight).Shrinkable();
        int count = SettingsControls.TextSizePercents.Length;
        // Buttons divide what remains after the label, a 24 margin and the gaps. At width 1020
        // with three sizes each gets (1020 - 356 - 24 - 40) / 3 = 200, and the last ends at 996.
        float buttonsLeft = 32 + labelWidth + 24, buttonWidth = (width - buttonsLeft - 24 - (count - 1) * gap) / count;
        var buttons = new Button[count];
        var marks = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            int percent = SettingsControls.TextSizePercents[i];
            var button = row.Button("BtnTextSize" + percent, "", MenuWidgets.Secondary, Palette.Text, 28).At(buttonsLeft + i * (buttonWidth + gap), 14, buttonWidth, 68);
            // Each size's caption is drawn at the size it stands for, the row's own label being 100 %, so the
            // choice shows itself; the reader's size is left out, or the samples would stop showing it.
            var caption = UiBuilder.Of(button.GameObject.Transform.Find("Caption")!.GameObject);
            var text = caption.Get<Text>();
            text.Value = percent.ToString(CultureInfo.InvariantCulture) + " %";
            // Multiplying before the integer division keeps the percentage; a fraction is dropped,
            // so 125 would give 37.
            text.FontSize = CaptionSize * percent / 100;
            text.FollowsReaderScale = false;
            // Replaces the centred fill from Button, starting the caption at 50, where the tick's
            // box ends.
            caption.At(50, 0, buttonWidth - 58, 68);
            marks[i] = button.Image("Chosen", Palette.LeafLight, GameArt.Tick(), raycastTarget: false).At(14, 16, 36, 36).GameObject;
            buttons[i] = button.FocusRing().Get<Button>();
        }
        // Both arrays follow the order of TextSizePercents, so one index gives a size, its button
        // and its tick.
        return (buttons, marks);
    }
}

/// <summary>Shows on the full-screen switch what is true now; F11 can change it too.</summary>
public sealed class FullScreenSwitch : Behaviour
{
    public UIToggleSwitch? Switch;

    protected override bool NeedsFrames => false;

    /// <summary>
    /// Setting without notifying keeps this refresh from running the toggle listener, which would
    /// write the window mode again.
    /// </summary>
    protected override void LateUpdate() => Switch?.SetWithoutNotify(Engine.Screen.FullScreen);
}

/// <summary>Keeps a row's label centred, and moves it up to make room while the reason under it shows.</summary>
public sealed class LabelAboveReason : Behaviour
{
    public RectTransform? Label;
    public GameObject? Reason;
    /// <summary>
    /// Null until the first placement, so the first check always lays the label out, whether or not
    /// the reason shows.
    /// </summary>
    bool? lifted;

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (Label is null || Reason is null) return;
        bool lift = Reason.ActiveSelf;
        if (lift == lifted) return;
        lifted = lift;
        var size = Label.SizeDelta;
        // At takes a full rectangle, so the width is passed back unchanged. The label is 54 high
        // from 4 while the reason shows, else the whole row; the left inset of 32 must match
        // SwitchRow's.
        UiBuilder.Of(Label.GameObject).At(32, lift ? 4 : 0, size.X, lift ? 54 : SettingsPanel.RowHeight);
    }
}
