using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Engine.UI.Events;
using Framework.Content;
using Framework.Sound;
using Framework.UI;
using Tessel.App.Art;

namespace Tessel.App.Scenes;

/// <summary>
/// Builds UI trees in code, one node per call, for the screens' scene recipes. Sizes and positions are
/// canvas units of the 1920 × 1080 reference; <see cref="At"/> counts x from the parent's left edge and
/// y down from its top edge, as a layout is read.
/// </summary>
/// <example><code>
/// var stage = UiBuilder.Screen("Menu").Stage();
/// stage.Panel("Card", Palette.Band).At(80, 150, 820, 200)
///      .Do(p => p.Label("Title", "Buttons", 34, Palette.Text).At(32, 20, 600, 48));
/// </code></example>
public sealed class UiBuilder
{
    /// <summary>The size layouts are designed at.</summary>
    public static readonly Vector2 Reference = new(1920, 1080);

    UiBuilder(GameObject gameObject)
    {
        GameObject = gameObject;
        Rect = (RectTransform)gameObject.Transform;
    }

    public GameObject GameObject { get; }
    public RectTransform Rect { get; }

    /// <summary>A screen-space canvas scaled so the reference size fits the window, with a raycaster, and an event system if the scene has none.</summary>
    public static UiBuilder Screen(string name, int sortingOrder = 0)
    {
        if (Component.FindObjectOfType<EventSystem>() is null) new GameObject("EventSystem").AddComponent<EventSystem>();
        var go = new GameObject(name, new RectTransform());
        go.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Reference;
        go.AddComponent<FitReference>();
        go.AddComponent<GraphicRaycaster>();
        return new UiBuilder(go);
    }

    /// <summary>Builds under an object that already has a UI rectangle.</summary>
    public static UiBuilder Of(GameObject gameObject) =>
        gameObject.Transform is RectTransform ? new UiBuilder(gameObject) : throw new ArgumentException($"'{gameObject.Name}' has no RectTransform.", nameof(gameObject));

    /// <summary>A reference-sized area centred in this one (the canvas), in which a screen lays out.</summary>
    public UiBuilder Stage() => Child("Stage").Center(Reference.X, Reference.Y);

    /// <summary>An empty rectangle under this one.</summary>
    public UiBuilder Child(string name)
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(Rect, false);
        return new UiBuilder(go);
    }

    // ---- placement ----------------------------------------------------------------------------

    /// <summary>Places the rectangle at <paramref name="left"/>, <paramref name="top"/> from the parent's top-left corner.</summary>
    public UiBuilder At(float left, float top, float width, float height)
    {
        Rect.AnchorMin = Rect.AnchorMax = new Vector2(0, 1);
        Rect.Pivot = new Vector2(0, 1);
        Rect.SizeDelta = new Vector2(width, height);
        Rect.AnchoredPosition = new Vector2(left, -top);
        return this;
    }

    /// <summary>Stretches over the parent, inset by the same amount on every side.</summary>
    public UiBuilder Fill(float inset = 0) => Fill(inset, inset, inset, inset);

    /// <summary>Stretches over the parent with insets from its left, top, right and bottom edges (negative insets reach outside).</summary>
    public UiBuilder Fill(float left, float top, float right, float bottom)
    {
        Rect.AnchorMin = Vector2.Zero;
        Rect.AnchorMax = Vector2.One;
        Rect.Pivot = new Vector2(0.5f, 0.5f);
        Rect.OffsetMin = new Vector2(left, bottom);
        Rect.OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>A fixed size centred in the parent, moved by an offset (y up).</summary>
    public UiBuilder Center(float width, float height, float dx = 0, float dy = 0)
    {
        Rect.AnchorMin = Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        Rect.Pivot = new Vector2(0.5f, 0.5f);
        Rect.SizeDelta = new Vector2(width, height);
        Rect.AnchoredPosition = new Vector2(dx, dy);
        return this;
    }

    // ---- content ------------------------------------------------------------------------------

    /// <summary>A coloured image, with a sprite or a plain rectangle.</summary>
    public UiBuilder Image(string name, Color color, Sprite? sprite = null, bool raycastTarget = true)
    {
        var child = Child(name);
        var image = child.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        image.RaycastTarget = raycastTarget;
        return child;
    }

    /// <summary>A rounded image nine-sliced from a generated sprite, so its corners keep their radius at any size.</summary>
    public UiBuilder Rounded(string name, Color color, int radius = 14, bool raycastTarget = true) =>
        Image(name, color, UiSprites.Rounded(radius), raycastTarget);

    /// <summary>A flat rounded panel floating on a soft shadow; its children go above both.</summary>
    public UiBuilder Panel(string name, Color color, int radius = 18, float elevation = 10)
    {
        var panel = Child(name);
        int blur = (int)MathF.Max(6, elevation * 2.4f);
        panel.Image("Shadow", new Color(0, 0, 0, 0.45f), UiSprites.Shadow(radius, blur), raycastTarget: false)
            .Fill(-blur, -blur + elevation * 0.4f, -blur, -blur - elevation);
        panel.Rounded("Fill", color, radius).Fill();
        return panel;
    }

    /// <summary>A text label that lets pointer rays through.</summary>
    public UiBuilder Label(string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, FontStyle style = FontStyle.Normal)
    {
        var child = Child(name);
        var label = child.GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.FontStyle = style;
        label.HorizontalOverflow = HorizontalWrapMode.Wrap;
        label.RaycastTarget = false;
        return child;
    }

    /// <summary>A rounded button with a centred caption, tinted darker at rest, full colour under the pointer, darker still when pressed.</summary>
    public UiBuilder Button(string name, string caption, Color fill, Color textColor, int size = 30, Action? onClick = null)
    {
        var child = Rounded(name, fill);
        var button = child.GameObject.AddComponent<Button>();
        button.Colors = ButtonColors;
        child.GameObject.AddComponent<ButtonSound>().SndClick = new ResourceReference(MenuSounds.Click);
        if (onClick is not null) button.OnClick.AddListener(onClick);
        var label = child.Label("Caption", caption, size, textColor, TextAnchor.MiddleCenter, FontStyle.Bold).Fill(12, 0, 12, 0);
        var dim = label.Add<DimWhenDisabled>();
        dim.Control = button;
        return child;
    }

    /// <summary>Tints within 0..1: the canvas can only darken, so the resting state sits below full colour.</summary>
    public static ColorBlock ButtonColors { get; } = new(
        // Far enough apart that a pointer over a button is seen at a glance.
        Normal: new Color(0.76f, 0.76f, 0.76f),
        Highlighted: Color.White,
        Pressed: new Color(0.6f, 0.6f, 0.6f),
        Selected: new Color(0.84f, 0.84f, 0.84f),
        Disabled: new Color(0.55f, 0.55f, 0.55f, 0.55f),
        FadeDuration: 0.08f);

    /// <summary>A one-line text input on a light field, with a placeholder and a ring that shows while it has the focus; <paramref name="limit"/> 0 keeps the field's default character limit.</summary>
    public UiBuilder InputField(string name, string placeholder, ContentType type, int size = 30, int limit = 0)
    {
        var child = Child(name);
        var ring = child.Rounded("Focus", Palette.LeafLight, 12, raycastTarget: false).Fill(-4);
        var field = child.Rounded("Field", Palette.Field, 10);
        field.Fill();
        var input = field.GameObject.AddComponent<InputField>();
        input.ContentType = type;
        if (limit > 0) input.CharacterLimit = limit;
        input.Colors = new ColorBlock(
            Normal: new Color(0.93f, 0.93f, 0.93f),
            Highlighted: Color.White,
            Pressed: Color.White,
            Selected: Color.White,
            Disabled: new Color(0.6f, 0.6f, 0.6f, 0.6f));
        input.CaretColor = Palette.Ink;
        input.SelectionColor = Palette.LeafLight.WithAlpha(0.6f);
        var hint = field.Label("Placeholder", placeholder, size, Palette.InkMuted, TextAnchor.MiddleLeft, FontStyle.Italic).Fill(18, 0, 18, 0);
        var text = field.Label("Text", "", size, Palette.Ink).Fill(18, 0, 18, 0);
        input.TextComponent = text.Get<Text>();
        input.Placeholder = hint.Get<Text>();
        var outline = ring.GameObject.AddComponent<FocusOutline>();
        outline.Field = input;
        field.GameObject.AddComponent<TypingSound>().Field = input;
        return child;
    }

    // ---- components ---------------------------------------------------------------------------

    public T Add<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>The component T on this node (a programming error when it has none).</summary>
    public T Get<T>() where T : class => GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"'{GameObject.Name}' has no {typeof(T).Name}.");

    /// <summary>Configures a component on this node.</summary>
    public UiBuilder With<T>(Action<T> configure) where T : class
    {
        configure(Get<T>());
        return this;
    }

    /// <summary>Builds children inline, keeping the chain on this node.</summary>
    public UiBuilder Do(Action<UiBuilder> build)
    {
        build(this);
        return this;
    }
}

/// <summary>Keeps the whole reference layout in the window: follows the width on narrower screens and the height on wider ones.</summary>
public sealed class FitReference : Behaviour
{
    CanvasScaler? scaler;

    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        Fit();
    }

    // A new window size is input: the frame it brings refits.
    protected override bool NeedsFrames => false;

    protected override void Update() => Fit();

    void Fit()
    {
        if (scaler is null || Screen.Height <= 0) return;
        float aspect = Screen.Width / (float)Screen.Height;
        scaler.MatchWidthOrHeight = aspect > UiBuilder.Reference.X / UiBuilder.Reference.Y ? 1 : 0;
    }
}

/// <summary>Fades its graphic to half while a control is not interactable, so a disabled caption reads as disabled.</summary>
public sealed class DimWhenDisabled : Behaviour
{
    public Selectable? Control;
    Graphic? graphic;
    bool dimmed;

    protected override void Awake() => graphic = GetComponent<Graphic>();

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        bool dim = Control is not null && !Control.IsInteractable();
        if (graphic is null || dim == dimmed) return;
        dimmed = dim;
        graphic.CrossFadeAlpha(dim ? 0.5f : 1f, 0.08f, ignoreTimeScale: true);
    }
}

/// <summary>A soft tick for each change the learner types into a field; text the screen puts there makes none.</summary>
public sealed class TypingSound : Behaviour
{
    public InputField? Field;
    static readonly ResourceReference Tick = new(MenuSounds.Typing);

    protected override bool NeedsFrames => false;

    protected override void Start() => Field?.OnValueChanged.AddListener(Typed);

    protected override void OnDestroy() => Field?.OnValueChanged.RemoveListener(Typed);

    void Typed(string _)
    {
        if (Field is { IsFocused: true }) SoundService.Get().PlaySound(Tick);
    }
}

/// <summary>Shows its image while an input field has the focus.</summary>
public sealed class FocusOutline : Behaviour
{
    public InputField? Field;
    Image? ring;

    protected override void Awake()
    {
        ring = GetComponent<Image>();
        if (ring is not null) ring.Enabled = false;
    }

    protected override bool NeedsFrames => false;

    protected override void LateUpdate()
    {
        bool show = Field is { IsFocused: true };
        if (ring is not null && ring.Enabled != show) ring.Enabled = show;
    }
}

/// <summary>Sprites drawn in code: rounded rectangles for nine-slicing and their soft shadows, made once per size.</summary>
public static class UiSprites
{
    static readonly Dictionary<(int, int), Sprite> cache = new();

    /// <summary>A white rounded rectangle with anti-aliased corners of <paramref name="radius"/> pixels.</summary>
    public static Sprite Rounded(int radius) => Get(radius, 0);

    /// <summary>A black rounded rectangle whose edge fades out over <paramref name="blur"/> pixels on each side.</summary>
    public static Sprite Shadow(int radius, int blur) => Get(radius, Math.Max(1, blur));

    static Sprite Get(int radius, int blur)
    {
        radius = Math.Max(1, radius);
        if (cache.TryGetValue((radius, blur), out var sprite)) return sprite;
        // Two texels of flat middle between the corners, so slicing never samples a corner's edge.
        int margin = blur;
        int size = 2 * (radius + margin) + 2;
        var texture = new Texture2D(size, size, blur == 0 ? $"rounded-{radius}" : $"shadow-{radius}-{blur}")
        {
            WrapMode = WrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        float half = size / 2f;
        float inner = half - margin;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = RoundedDistance(x + 0.5f - half, y + 0.5f - half, inner, radius);
                float a = blur == 0 ? Math.Clamp(0.5f - d, 0, 1) : Falloff(d, blur);
                texture.SetPixel(x, y, blur == 0 ? new Color32(255, 255, 255, ToByte(a)) : new Color32(0, 0, 0, ToByte(a)));
            }
        texture.Apply();
        float border = radius + margin + 1;
        sprite = Sprite.Create(texture, new Vector4(border, border, border, border), texture.Name);
        cache[(radius, blur)] = sprite;
        return sprite;
    }

    /// <summary>Signed distance from a point to the edge of a centred rounded square of half-size <paramref name="half"/>.</summary>
    static float RoundedDistance(float x, float y, float half, float radius)
    {
        float qx = MathF.Abs(x) - (half - radius), qy = MathF.Abs(y) - (half - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    // A smooth step from full inside the shape to nothing a blur's width outside it: close to a Gaussian edge.
    static float Falloff(float d, float blur)
    {
        float t = Math.Clamp((d + blur * 0.35f) / (blur * 1.35f), 0, 1);
        float s = t * t * (3 - 2 * t);
        return (1 - s) * (1 - s);
    }

    static byte ToByte(float a) => (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
}
