using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle with its sprite.</summary>
public enum ImageType { Simple, Sliced, Tiled, Filled }

/// <summary>The shape a filled image grows in.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or, without one, a plain colour) over its rectangle: stretched, nine-sliced, tiled, or
/// filled in part (a bar, or a pie for timers).
/// </summary>
/// <remarks>Fill origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom, 1 right, 2 top, 3 left.</remarks>
public sealed class Image : Graphic
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod = FillMethod.Radial360;
    int fillOrigin;
    float fillAmount = 1f;
    bool fillClockwise = true, fillCenter = true, preserveAspect;
    float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite { get => sprite; set { if (sprite == value) return; sprite = value; SetVerticesDirty(); } }
    public ImageType Type { get => type; set { if (type == value) return; type = value; SetVerticesDirty(); } }
    public FillMethod FillMethod { get => fillMethod; set { if (fillMethod == value) return; fillMethod = value; SetVerticesDirty(); } }
    public int FillOrigin { get => fillOrigin; set { if (fillOrigin == value) return; fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>How much of a filled image shows, 0..1.</summary>
    public float FillAmount { get => fillAmount; set { value = Math.Clamp(value, 0f, 1f); if (fillAmount == value) return; fillAmount = value; SetVerticesDirty(); } }
    public bool FillClockwise { get => fillClockwise; set { if (fillClockwise == value) return; fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter { get => fillCenter; set { if (fillCenter == value) return; fillCenter = value; SetVerticesDirty(); } }
    /// <summary>Keeps the sprite's proportions inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get => preserveAspect; set { if (preserveAspect == value) return; preserveAspect = value; SetVerticesDirty(); } }
    /// <summary>Scales the border and tiles: 2 makes them half as large.</summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set { value = MathF.Max(0.01f, value); if (pixelsPerUnitMultiplier == value) return; pixelsPerUnitMultiplier = value; SetVerticesDirty(); } }

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>Canvas units per sprite pixel.</summary>
    float UnitsPerPixel => sprite is null ? 1 : 100f / sprite.PixelsPerUnit / pixelsPerUnitMultiplier;

    /// <summary>Sizes the rectangle to the sprite's pixels (at 100 pixels per unit), anchors together.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = sprite.Rect.Size * (100f / sprite.PixelsPerUnit);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = RectTransform.Rect;
        Color32 color = Color;
        var uv = sprite?.UvRect ?? new Rect(0, 0, 1, 1);
        switch (sprite is null ? ImageType.Simple : type)
        {
            case ImageType.Sliced when sprite!.HasBorder: Sliced(vh, rect, color); break;
            case ImageType.Tiled: Tiled(vh, rect, uv, color); break;
            case ImageType.Filled: Filled(vh, Fit(rect), uv, color); break;
            default: vh.AddQuad(Fit(rect), uv, color); break;
        }
    }

    Rect Fit(Rect rect)
    {
        if (!preserveAspect || sprite is null || sprite.Rect.Height <= 0 || rect.Height <= 0) return rect;
        float aspect = sprite.Rect.Width / sprite.Rect.Height;
        var pivot = RectTransform.Pivot;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
        }
        float h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
    }

    void Sliced(VertexHelper vh, Rect rect, Color32 color)
    {
        var s = sprite!;
        var b = s.Border * UnitsPerPixel;
        // Borders larger than the rectangle shrink together, so the corners never cross.
        float horizontal = b.X + b.Z, vertical = b.Y + b.W;
        if (horizontal > rect.Width && horizontal > 0) { float k = rect.Width / horizontal; b.X *= k; b.Z *= k; }
        if (vertical > rect.Height && vertical > 0) { float k = rect.Height / vertical; b.Y *= k; b.W *= k; }
        Span<float> xs = [rect.XMin, rect.XMin + b.X, rect.XMax - b.Z, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + b.Y, rect.YMax - b.W, rect.YMax];
        float tw = s.Texture.Width, th = s.Texture.Height;
        var r = s.Rect;
        Span<float> us = [r.XMin / tw, (r.XMin + s.Border.X) / tw, (r.XMax - s.Border.Z) / tw, r.XMax / tw];
        Span<float> vs = [r.YMin / th, (r.YMin + s.Border.Y) / th, (r.YMax - s.Border.W) / th, r.YMax / th];
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !fillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                vh.AddQuad(Rect.MinMax(xs[x], ys[y], xs[x + 1], ys[y + 1]), Rect.MinMax(us[x], vs[y], us[x + 1], vs[y + 1]), color);
            }
    }

    void Tiled(VertexHelper vh, Rect rect, Rect uv, Color32 color)
    {
        var tile = sprite!.Rect.Size * UnitsPerPixel;
        if (tile.X <= 0 || tile.Y <= 0) return;
        // Beyond this many tiles a mistake (a tiny sprite over a huge rectangle) would stall the frame.
        const int MaxTiles = 4096;
        int columns = (int)MathF.Ceiling(rect.Width / tile.X), rows = (int)MathF.Ceiling(rect.Height / tile.Y);
        if ((long)columns * rows > MaxTiles) { vh.AddQuad(rect, uv, color); return; }
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                float x0 = rect.XMin + column * tile.X, y0 = rect.YMin + row * tile.Y;
                float x1 = MathF.Min(x0 + tile.X, rect.XMax), y1 = MathF.Min(y0 + tile.Y, rect.YMax);
                // A cut tile shows the same part of the sprite it would have shown whole.
                float u1 = uv.XMin + uv.Width * (x1 - x0) / tile.X, v1 = uv.YMin + uv.Height * (y1 - y0) / tile.Y;
                vh.AddQuad(Rect.MinMax(x0, y0, x1, y1), Rect.MinMax(uv.XMin, uv.YMin, u1, v1), color);
            }
    }

    void Filled(VertexHelper vh, Rect rect, Rect uv, Color32 color)
    {
        if (fillAmount <= 0) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                float w = rect.Width * fillAmount, uw = uv.Width * fillAmount;
                if (fillOrigin == 1) vh.AddQuad(new Rect(rect.XMax - w, rect.Y, w, rect.Height), new Rect(uv.XMax - uw, uv.Y, uw, uv.Height), color);
                else vh.AddQuad(new Rect(rect.X, rect.Y, w, rect.Height), new Rect(uv.X, uv.Y, uw, uv.Height), color);
                break;
            }
            case FillMethod.Vertical:
            {
                float h = rect.Height * fillAmount, vh2 = uv.Height * fillAmount;
                if (fillOrigin == 1) vh.AddQuad(new Rect(rect.X, rect.YMax - h, rect.Width, h), new Rect(uv.X, uv.YMax - vh2, uv.Width, vh2), color);
                else vh.AddQuad(new Rect(rect.X, rect.Y, rect.Width, h), new Rect(uv.X, uv.Y, uv.Width, vh2), color);
                break;
            }
            default:
                Radial(vh, rect, uv, color);
                break;
        }
    }

    /// <summary>A pie from the centre: the sweep runs over the rectangle's edge, through each corner it passes.</summary>
    void Radial(VertexHelper vh, Rect rect, Rect uv, Color32 color)
    {
        if (fillAmount >= 1) { vh.AddQuad(rect, uv, color); return; }
        // Angles are measured in the unit square the rectangle is stretched from, counter-clockwise from +x.
        float start = (fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * fillAmount * (fillClockwise ? -1 : 1);
        int center = vh.AddVert(rect.Center, color, uv.Center);
        int previous = vh.AddVert(Point(rect, uv, start, color));
        // Corners lie at 45° + k·90°; walk every one strictly inside the sweep in order.
        float dir = MathF.Sign(sweep);
        float first = dir > 0 ? 45f + 90f * MathF.Floor((start - 45f) / 90f + 1) : 45f + 90f * MathF.Ceiling((start - 45f) / 90f - 1);
        for (float corner = first; dir > 0 ? corner < start + sweep : corner > start + sweep; corner += 90f * dir)
        {
            int next = vh.AddVert(Point(rect, uv, corner, color));
            vh.AddTriangle(center, previous, next);
            previous = next;
        }
        int end = vh.AddVert(Point(rect, uv, start + sweep, color));
        vh.AddTriangle(center, previous, end);
    }

    static UIVertex Point(Rect rect, Rect uv, float degrees, Color32 color)
    {
        float a = degrees * MathEx.Deg2Rad;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        float k = MathF.Max(MathF.Abs(c), MathF.Abs(s));
        var unit = new Vector2(c / k, s / k) * 0.5f + new Vector2(0.5f);
        return new UIVertex(rect.Min + unit * rect.Size, color, uv.Min + unit * uv.Size);
    }
}
