using System.Numerics;

namespace Engine.Rendering;

/// <summary>Text weight and slant asked of a backend's fonts.</summary>
[Flags]
public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = Bold | Italic }

/// <summary>A corner of a UI triangle: a position, a colour and a texture coordinate (origin at the texture's bottom-left).</summary>
public record struct UIVertex(Vector2 Position, Color32 Color, Vector2 UV);

/// <summary>One glyph to draw: the face and pixel size it is rasterised at, where its pen sits on the baseline, its colour.</summary>
/// <remarks>The backend places the glyph's bitmap from the pen the way the face's metrics say; the pen is in window pixels (top-left origin).</remarks>
public readonly record struct GlyphDraw(FontFace Face, int Codepoint, int PixelSize, Vector2 Pen, Color32 Color);

/// <summary>
/// The drawing surface a host gives the frame. 2D calls take window pixels with the origin at the
/// top-left and y down (the device's own convention); callers holding bottom-left coordinates flip them.
/// </summary>
public interface IGraphicsBackend
{
    /// <summary>Drawable width and height in pixels this frame.</summary>
    int Width { get; }
    int Height { get; }

    void BeginFrame(Color clear);
    void EndFrame();

    void FillRect(Rect rect, Color color);
    void FillRoundedRect(Rect rect, float radius, Color color);
    void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal);
    /// <summary>Width and line height of a single line of text at a size.</summary>
    Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal);

    /// <summary>Draws indexed triangles (window pixels, top-left origin), textured when a texture is given, through a
    /// material's shader when one is given (the texture is then its main texture).</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material? material = null);
    /// <summary>Draws glyphs, each from the atlas of its face at its pixel size; the backend loads what is missing.</summary>
    void DrawGlyphs(ReadOnlySpan<GlyphDraw> glyphs);
    /// <summary>Limits drawing to a rectangle (window pixels, top-left origin) inside the current limit, until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);
    void PopClip();
}

/// <summary>Something drawn each frame, in ascending <see cref="DrawOrder"/> (ties in registration order).</summary>
public interface IDrawer
{
    int DrawOrder { get; }
    void Draw(IGraphicsBackend graphics);
}

/// <summary>A drawer that can tell, before the frame is drawn, that it would draw exactly what it drew the frame before.</summary>
public interface IStillDrawer : IDrawer
{
    /// <summary>True if drawing now would give the same pixels as its last <see cref="IDrawer.Draw"/>; called once a frame, before drawing.</summary>
    bool DrawsAsBefore(IGraphicsBackend graphics);
}

/// <summary>A surface that can show its last frame again without drawing it.</summary>
public interface IFrameKeeper
{
    /// <summary>True while the frame drawn last is kept and can be shown again.</summary>
    bool HasKeptFrame { get; }
    /// <summary>Begins a frame that is also kept (drawn aside, then shown), to be shown again while nothing changes.</summary>
    void BeginKeptFrame(Color clear);
    /// <summary>Shows the kept frame again as a whole frame, in place of drawing one.</summary>
    void ShowKeptFrame();
}

/// <summary>The drawers of the current frame; the game loop draws them after the frame's updates.</summary>
/// <remarks>When every drawer is an <see cref="IStillDrawer"/> that would draw as before, a surface that keeps frames
/// shows its last one again: the first such frame is drawn aside and kept, the following ones cost one copy.</remarks>
public static class DrawList
{
    static readonly List<IDrawer> drawers = new();
    static readonly List<IDrawer> drawnLast = new();
    static Color drawnClear;
    static int drawnWidth = -1, drawnHeight = -1;
    static bool drawnWhole;

    /// <summary>Background colour every frame starts from.</summary>
    public static Color ClearColor { get; set; } = new(0.12f, 0.16f, 0.13f);

    public static void Register(IDrawer drawer)
    {
        if (drawers.Contains(drawer)) return;
        int i = drawers.Count;
        while (i > 0 && drawers[i - 1].DrawOrder > drawer.DrawOrder) i--;
        drawers.Insert(i, drawer);
    }

    public static void Unregister(IDrawer drawer) => drawers.Remove(drawer);

    public static int Count => drawers.Count;

    public static void DrawAll(IGraphicsBackend graphics)
    {
        var keeper = graphics as IFrameKeeper;
        bool still = keeper is not null && DrawsAsBefore(graphics);
        if (still && keeper!.HasKeptFrame)
        {
            keeper.ShowKeptFrame();
            return;
        }
        if (still) keeper!.BeginKeptFrame(ClearColor);
        else graphics.BeginFrame(ClearColor);
        bool whole = true;
        for (int i = 0; i < drawers.Count; i++)
        {
            try { drawers[i].Draw(graphics); }
            catch (Exception e) { whole = false; World.Report(e, drawers[i]); }
        }
        graphics.EndFrame();
        Remember(graphics, whole);
    }

    // The same drawers on the same surface, each drawing as before: the frame would be the last one again.
    static bool DrawsAsBefore(IGraphicsBackend graphics)
    {
        bool same = drawnWhole && drawers.Count == drawnLast.Count && ClearColor == drawnClear
            && graphics.Width == drawnWidth && graphics.Height == drawnHeight;
        for (int i = 0; i < drawers.Count; i++)
        {
            // Asked of every drawer, still or not, so each prepares its frame once.
            bool asBefore;
            try { asBefore = drawers[i] is IStillDrawer still && still.DrawsAsBefore(graphics); }
            catch (Exception e) { asBefore = false; World.Report(e, drawers[i]); }
            same &= asBefore && i < drawnLast.Count && ReferenceEquals(drawers[i], drawnLast[i]);
        }
        return same;
    }

    static void Remember(IGraphicsBackend graphics, bool whole)
    {
        drawnLast.Clear();
        drawnLast.AddRange(drawers);
        drawnClear = ClearColor;
        (drawnWidth, drawnHeight) = (graphics.Width, graphics.Height);
        drawnWhole = whole;
    }

    internal static void Reset()
    {
        drawers.Clear();
        drawnLast.Clear();
        drawnWhole = false;
        ClearColor = new(0.12f, 0.16f, 0.13f);
    }
}

/// <summary>A behaviour that draws in immediate mode while it is active and enabled.</summary>
public abstract class OverlayBehaviour : Behaviour, IDrawer
{
    /// <summary>Higher orders draw on top. Scenes draw at 0, UI at 1000, debug overlays above.</summary>
    public int DrawOrder { get; set; } = 2000;

    protected internal override void OnEnable() => DrawList.Register(this);
    protected internal override void OnDisable() => DrawList.Unregister(this);

    public abstract void Draw(IGraphicsBackend graphics);
}
