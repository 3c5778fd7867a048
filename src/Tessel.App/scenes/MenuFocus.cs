using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Tessel.Game.Screens;
using Framework.UI;

namespace Tessel.App.Scenes;

/// <summary>Keyboard use of the menu's screens: a ring round the control Tab moved to, and Escape for back.</summary>
static class MenuFocus
{
    /// <summary>Gives a button a ring that shows while the keyboard has selected it.</summary>
    public static UiBuilder FocusRing(this UiBuilder button, int radius = 16, float gap = 6)
    {
        var ring = button.Image("FocusRing", Palette.LeafLight, Outline(radius + (int)gap, 4), raycastTarget: false).Fill(-gap);
        var show = ring.Add<KeyboardFocusRing>();
        show.Control = button.Get<Selectable>();
        return button;
    }

    static readonly Dictionary<(int, int), Sprite> outlines = new();

    /// <summary>A white rounded outline <paramref name="width"/> pixels wide, anti-aliased, nine-sliced so its corners keep their radius.</summary>
    static Sprite Outline(int radius, int width)
    {
        lock (outlines)
        {
            if (outlines.TryGetValue((radius, width), out var made)) return made;
            int size = 2 * radius + 2;
            var texture = new Texture2D(size, size, $"outline-{radius}-{width}")
            {
                WrapMode = WrapMode.Clamp,
                FilterMode = FilterMode.Bilinear,
            };
            float half = size / 2f;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float qx = MathF.Abs(x + 0.5f - half) - (half - radius), qy = MathF.Abs(y + 0.5f - half) - (half - radius);
                    float d = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - radius;
                    // Inside the outer edge and outside the inner one.
                    float a = Math.Clamp(0.5f - d, 0, 1) * Math.Clamp(0.5f + d + width, 0, 1);
                    texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)MathF.Round(a * 255)));
                }
            texture.Apply();
            float border = radius + 1;
            return outlines[(radius, width)] = Sprite.Create(texture, new Vector4(border, border, border, border), texture.Name);
        }
    }

    /// <summary>
    /// A canvas above every other that draws the one focus frame of the scene round whatever the keyboard points at
    /// (controls without a ring of their own, drop targets, spots of the sample), and a second, thicker frame with a
    /// caption round what it carries.
    /// </summary>
    public static FocusFrame FocusLayer(string heldKey)
    {
        var layer = UiBuilder.Screen("KeyboardFocus", sortingOrder: 90);
        var frame = layer.Add<FocusFrame>();
        frame.Ring = layer.Image("Ring", Palette.LeafLight, Outline(14, 4), raycastTarget: false).Get<Image>();
        var held = layer.Image("Held", FocusColors.Carried, Outline(16, 8), raycastTarget: false);
        frame.Held = held.Get<Image>();
        var caption = held.Rounded("Caption", FocusColors.Carried, 10, raycastTarget: false);
        caption.Rect.AnchorMin = caption.Rect.AnchorMax = new Vector2(0.5f, 1);
        caption.Rect.Pivot = new Vector2(0.5f, 0);
        caption.Rect.SizeDelta = new Vector2(260, 40);
        caption.Rect.AnchoredPosition = new Vector2(0, 6);
        caption.LocLabel("Text", heldKey, 22, Palette.Ink, TextAnchor.MiddleCenter, FontStyle.Bold).Fill(8, 0, 8, 0).Shrinkable();
        foreach (var image in new[] { frame.Ring, frame.Held })
        {
            var rect = (RectTransform)image.Transform;
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            image.GameObject.SetActive(false);
        }
        return frame;
    }

    /// <summary>Escape presses <paramref name="back"/> while <paramref name="dialog"/> is the screen on top.</summary>
    public static void EscapePresses(Dialog dialog, Button? back)
    {
        var key = dialog.GameObject.AddComponent<UIBackKey>();
        key.Owner = dialog;
        key.Back = back;
    }
}

/// <summary>Colours of the keyboard's frames.</summary>
static class FocusColors
{
    public static readonly Color Carried = Color.FromBytes(0xE8, 0xC4, 0x5A);
}

/// <summary>Keeps the focus frame round <see cref="KeyboardFocus.Current"/> and the carried frame round <see cref="KeyboardFocus.Held"/>.</summary>
public sealed class FocusFrame : Behaviour
{
    public Image? Ring, Held;
    /// <summary>How far the frames stand out from what they surround, in canvas units.</summary>
    public float Gap = 8;
    RectTransform? lastTarget;
    bool targetHasOwnRing;

    protected override bool NeedsFrames => KeyboardFocus.Current is not null || KeyboardFocus.Held is not null || (Ring?.GameObject.ActiveSelf ?? false) || (Held?.GameObject.ActiveSelf ?? false);

    protected override void LateUpdate()
    {
        var target = KeyboardFocus.Current;
        if (target != lastTarget)
        {
            lastTarget = target;
            // Menu buttons carry their own ring: a second one round them would only blur it.
            targetHasOwnRing = target is not null && (target.GameObject.GetComponentInChildren<KeyboardFocusRing>(includeInactive: true) is not null
                || target.GameObject.GetComponentInChildren<KeyboardRing>(includeInactive: true) is not null);
        }
        Follow(Ring, targetHasOwnRing ? null : target);
        Follow(Held, KeyboardFocus.Held);
    }

    void Follow(Image? frame, RectTransform? target)
    {
        if (frame is null) return;
        bool show = target is { GameObject.ActiveInHierarchy: true };
        if (frame.GameObject.ActiveSelf != show) frame.GameObject.SetActive(show);
        if (!show || Transform is not RectTransform canvas) return;
        var shown = canvas.WorldRect;
        float scale = shown.Width / MathF.Max(1, canvas.Rect.Width);
        var r = target!.WorldRect;
        var rect = (RectTransform)frame.Transform;
        rect.AnchoredPosition = new Vector2((r.XMin - shown.XMin) / scale - Gap, (r.YMin - shown.YMin) / scale - Gap);
        rect.SizeDelta = new Vector2(r.Width / scale + 2 * Gap, r.Height / scale + 2 * Gap);
    }
}

/// <summary>Shows its image while the keyboard's Tab has selected a control; the pointer's clicks show no ring.</summary>
public sealed class KeyboardFocusRing : Behaviour
{
    public Selectable? Control;
    Image? ring;

    protected override void Awake()
    {
        ring = GetComponent<Image>();
        if (ring is not null) ring.Enabled = false;
    }

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        bool show = Control is not null && TabNavigation.KeyboardSelection == Control.GameObject && Control.IsInteractable();
        if (ring is not null && ring.Enabled != show) ring.Enabled = show;
    }
}

/// <summary>Scrolls a horizontal list so the control the keyboard selected inside it is in view.</summary>
public sealed class ScrollToSelected : Behaviour
{
    public ScrollRect? Scroll;
    /// <summary>Space kept between the selected control and the edge of the view.</summary>
    public float Margin = 40;

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        if (Scroll?.Content is not { } content || Scroll.Transform is not RectTransform view) return;
        if (TabNavigation.KeyboardSelection?.Transform is not RectTransform selected || !selected.IsChildOf(content)) return;
        var shown = view.WorldRect;
        var rect = selected.WorldRect;
        float shift = 0;
        if (rect.XMin < shown.XMin + Margin) shift = shown.XMin + Margin - rect.XMin;
        else if (rect.XMax > shown.XMax - Margin) shift = shown.XMax - Margin - rect.XMax;
        if (shift == 0) return;
        // World units to the content's own units.
        float scale = content.WorldRect.Width / MathF.Max(1, content.Rect.Width);
        Scroll.Velocity = Vector2.Zero;
        content.AnchoredPosition += new Vector2(shift / MathF.Max(1e-3f, scale), 0);
    }
}
