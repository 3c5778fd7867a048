using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.App.Animations;
using Tessel.App.Art;
using Tessel.Game.Localization;
using Tessel.Game.Screens;
using Tessel.Game.Visuals;
using Curve = Tessel.Game.Visuals.Animation2D.AnimationCurveType;

namespace Tessel.App.Scenes;

/// <summary>The menu's building blocks on top of <see cref="UiBuilder"/>: localized labels and buttons, icon
/// buttons, the drop-down box, the switch, pop-up frames and the busy indicator.</summary>
public static class MenuWidgets
{
    /// <summary>The fill of buttons that are not the main action: a step lighter than the cards, so a button at rest still stands out from the panel under it.</summary>
    public static readonly Color Secondary = Color.FromBytes(0x4A, 0x69, 0x50);

    /// <summary>A label showing a localization key's text in the current language.</summary>
    public static UiBuilder LocLabel(this UiBuilder parent, string name, string key, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal)
    {
        var label = parent.Label(name, "", size, color, alignment, style);
        label.Add<LocalizeLabel>().Key = key;
        return label;
    }

    /// <summary>Lets a label shrink (down to two thirds) where a translation is longer than the English text.</summary>
    public static UiBuilder Shrinkable(this UiBuilder label)
    {
        var text = label.Get<Text>();
        text.ResizeTextMaxSize = text.FontSize;
        text.ResizeTextMinSize = Math.Max(12, text.FontSize * 2 / 3);
        text.ResizeTextForBestFit = true;
        return label;
    }

    /// <summary>A rounded button whose caption is a localization key's text, shrinking to fit long translations.</summary>
    public static UiBuilder LocButton(this UiBuilder parent, string name, string key, Color fill, Color textColor, int size = 30, Action? onClick = null)
    {
        var button = parent.Button(name, "", fill, textColor, size, onClick);
        var caption = UiBuilder.Of(button.GameObject.Transform.Find("Caption")!.GameObject);
        caption.Add<LocalizeLabel>().Key = key;
        caption.Shrinkable();
        return button;
    }

    /// <summary>A rounded button showing an icon, tinted <paramref name="iconColor"/>.</summary>
    public static UiBuilder IconButton(this UiBuilder parent, string name, Sprite icon, Color fill, Color iconColor, float iconInset, Action? onClick = null)
    {
        var button = parent.Button(name, "", fill, iconColor, 20, onClick);
        button.Image("Icon", iconColor, icon, raycastTarget: false).Fill(iconInset);
        return button;
    }

    /// <summary>A round badge with a centred text, e.g. a step number.</summary>
    public static UiBuilder Badge(this UiBuilder parent, string name, string text, Color fill, Color textColor, int size)
    {
        var badge = parent.Image(name, fill, MenuArt.Disc(), raycastTarget: false);
        badge.Label("Text", text, size, textColor, TextAnchor.MiddleCenter, FontStyle.Bold).Fill();
        return badge;
    }

    /// <summary>
    /// A drop-down box: a light face with the selected row and a chevron, and a pop-up list that opens
    /// upwards or downwards over the screen. Rows show their data as plain text, or with <paramref name="localizedRows"/>
    /// the text of the key that is their data in upper case.
    /// </summary>
    public static UIComboBox ComboBox(this UiBuilder parent, string name, float left, float top, float width, float height, int visibleRows, bool opensUpwards,
        bool localizedRows = false)
    {
        var box = parent.Child(name).At(left, top, width, height);
        var open = box.Button("BtnOpen", "", Palette.Field, Palette.Ink, 24);
        open.Fill();
        open.Image("Chevron", Palette.InkMuted, MenuArt.Chevron(), raycastTarget: false).At(width - 52, (height - 36) / 2, 36, 36);
        box.Label("Text", "", 28, Palette.Ink).Fill(22, 0, 60, 0);

        const float rowHeight = 60, pad = 8;
        float listHeight = visibleRows * rowHeight + 2 * pad;
        var popup = box.Panel("PopupList", Palette.Card, radius: 14, elevation: 12)
            .At(0, opensUpwards ? -listHeight - 10 : height + 10, width, listHeight);
        popup.Child("PopupListScroll").Fill(pad);

        var rowWidth = width - 2 * pad;
        var combo = box.Add<UIComboBox>();
        combo.UIComboBoxItemPrefab = new Template(name + "Row", () =>
        {
            var row = UiBuilder.Of(new GameObject("Row", new RectTransform()));
            row.At(0, 0, rowWidth, rowHeight);
            var fill = row.Rounded("Fill", Palette.CardHover, 10).Fill(0, 3, 0, 3);
            var button = row.Add<Button>();
            button.TargetGraphic = fill.Get<Image>();
            button.Colors = new ColorBlock(
                Normal: new Color(1, 1, 1, 0),
                Highlighted: Color.White,
                Pressed: new Color(0.8f, 0.8f, 0.8f),
                Selected: new Color(1, 1, 1, 0),
                Disabled: new Color(1, 1, 1, 0),
                FadeDuration: 0.06f);
            // The row's own image catches the pointer over its whole height.
            row.GameObject.AddComponent<Image>().Color = Color.Clear;
            var item = row.Add<UIComboBoxItem>();
            var text = row.Label("Text", "", 28, Palette.Text).Fill(18, 0, 18, 0);
            item.Text = text.Get<Text>();
            // A key the table has until the row is given its own.
            if (localizedRows) text.Add<LocalizeLabel>().Key = "REGISTER_CHOOSE";
            return row.GameObject;
        });
        return combo;
    }

    /// <summary>An on-off switch: a pill whose knob slides right and turns green when on. A click toggles it.</summary>
    public static UIToggleSwitch ToggleSwitch(this UiBuilder parent, string name)
    {
        const float width = 104, height = 56, knob = 44, inset = 6;
        var root = parent.Rounded(name, Palette.Background, 28);
        root.Rect.SizeDelta = new Vector2(width, height);
        var on = root.Rounded("On", Palette.Action, 28, raycastTarget: false).Fill();
        var knobNode = root.Image("Knob", Palette.Field, MenuArt.Disc(), raycastTarget: false).At(inset, inset, knob, knob);
        var button = root.Add<Button>();
        button.Colors = UiBuilder.ButtonColors;

        var player = root.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        player.PlaysWhilePaused = true;
        var left = knobNode.Rect.AnchoredPosition;
        var right = left + new Vector2(width - knob - 2 * inset, 0);
        var knobTrack = new AnimationTrack { Transform = knobNode.Rect };
        var fillTrack = new AnimationTrack { Transform = on.Rect };
        var switchTo = root.Add<UIToggleSwitch>();
        AddSegment(knobTrack, fillTrack, switchTo.LabelTweenToOption1, 0, right, left, 1, 0);
        AddSegment(knobTrack, fillTrack, switchTo.LabelTweenToOption2, 7, left, right, 0, 1);
        player.AnimationTracks.Add(knobTrack);
        player.AnimationTracks.Add(fillTrack);
        on.Get<Image>().Color = Palette.Action.WithAlpha(0);
        button.OnClick.AddListener(switchTo.Toggle);
        return switchTo;
    }

    static void AddSegment(AnimationTrack knob, AnimationTrack fill, string label, int start, Vector2 from, Vector2 to, float alphaFrom, float alphaTo)
    {
        const int frames = 5;
        knob.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = start, Label = label, Position = from, Scale = Vector2.One, Alpha = 1, Curve = Curve.EaseOutQuad });
        knob.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = start + frames, Position = to, Scale = Vector2.One, Alpha = 1, StopOnFrame = true });
        fill.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = start, Scale = Vector2.One, Alpha = alphaFrom, Curve = Curve.EaseOutQuad });
        fill.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = start + frames, Scale = Vector2.One, Alpha = alphaTo, StopOnFrame = true });
    }

    /// <summary>
    /// A pop-up: a dark backdrop over the whole window that takes every click, and a centred panel. Returns
    /// the root (where the dialog component goes) and the panel (where the content goes).
    /// </summary>
    public static (UiBuilder Root, UiBuilder Panel) Modal(this UiBuilder canvas, string name, float width, float height)
    {
        var root = canvas.Child(name).Fill();
        root.Add<CanvasGroup>();
        root.Image("Backdrop", new Color(0.04f, 0.07f, 0.05f, 0.62f)).Fill(-4);
        var panel = root.Panel("Panel", Palette.Panel, radius: 24, elevation: 16).Center(width, height);
        return (root, panel);
    }

    /// <summary>
    /// The opening and closing of a pop-up: the backdrop and panel fade while the panel grows from 90 % with a
    /// slight overshoot, and shrinks a little when it closes. Call after the dialog component is added.
    /// </summary>
    public static void ModalTweens(UiBuilder root, UiBuilder panel)
    {
        var dialog = root.Get<Framework.UI.Dialog>();
        var player = root.Add<AnimationPlayer2D>();
        player.PlayOnLoad = false;
        player.Loop = false;
        var fade = new AnimationTrack { Transform = root.Rect };
        var pop = new AnimationTrack { Transform = panel.Rect };
        var home = panel.Rect.AnchoredPosition;
        int inEnd = DialogTweens.IN_FRAMES, outStart = inEnd + 1, outEnd = outStart + DialogTweens.OUT_FRAMES;

        fade.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Label = DialogTweens.TWEEN_IN, Scale = Vector2.One, Alpha = 0, Curve = Curve.EaseOutQuad });
        var opened = new AnimationKeyFrame { FrameIndex = inEnd, Scale = Vector2.One, Alpha = 1, StopOnFrame = true };
        opened.OnTrigger.AddListener(dialog.TweenInComplete);
        fade.KeyFrames.Add(opened);
        fade.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outStart, Label = DialogTweens.TWEEN_OUT, Scale = Vector2.One, Alpha = 1, Curve = Curve.EaseOutQuad });
        var closed = new AnimationKeyFrame { FrameIndex = outEnd, Scale = Vector2.One, Alpha = 0, StopOnFrame = true };
        closed.OnTrigger.AddListener(dialog.TweenOutComplete);
        fade.KeyFrames.Add(closed);

        pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = 0, Position = home, Scale = new Vector2(0.9f), Alpha = 1, Curve = Curve.EaseOutElastic });
        pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = inEnd, Position = home, Scale = Vector2.One, Alpha = 1, StopOnFrame = true });
        pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outStart, Position = home, Scale = Vector2.One, Alpha = 1, Curve = Curve.EaseOutQuad });
        pop.KeyFrames.Add(new AnimationKeyFrame { FrameIndex = outEnd, Position = home, Scale = new Vector2(0.95f), Alpha = 1, StopOnFrame = true });

        player.AnimationTracks.Add(fade);
        player.AnimationTracks.Add(pop);
    }

    /// <summary>The busy indicator: a turning three-quarter ring in leaf green.</summary>
    public static GameObject Spinner(this UiBuilder parent, string name, float size)
    {
        var ring = parent.Image(name, Palette.LeafLight, MenuArt.BusyRing(), raycastTarget: false);
        ring.Rect.SizeDelta = new Vector2(size, size);
        ring.Add<LoadingSpinner>();
        return ring.GameObject;
    }
}
