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

    /// <summary>Escape presses <paramref name="back"/> while <paramref name="dialog"/> is the screen on top.</summary>
    public static void EscapePresses(Dialog dialog, Button? back)
    {
        var key = dialog.GameObject.AddComponent<UIBackKey>();
        key.Owner = dialog;
        key.Back = back;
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
