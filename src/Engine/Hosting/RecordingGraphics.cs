using System.Numerics;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>What a drawing call was asked to do, as recorded by <see cref="RecordingGraphics"/>.</summary>
public enum DrawKind { FillRect, FillRoundedRect, Text, Triangles, Glyphs, PushClip, PopClip }

/// <summary>One recorded drawing call.</summary>
/// <param name="Rect">The rectangle drawn or clipped to; for triangles and glyphs, the bounds of their positions.</param>
/// <param name="First">For triangles and glyphs: where their vertices (or glyphs) start in the frame's store.</param>
/// <param name="Count">For triangles: the vertex count; for glyphs: the glyph count.</param>
/// <param name="IndexFirst">For triangles: where their indices start in the frame's store.</param>
/// <param name="IndexCount">For triangles: the index count.</param>
public readonly record struct DrawCommand(DrawKind Kind, Rect Rect, Color Color, string? Text = null, float Size = 0, FontStyle Style = FontStyle.Normal,
    Texture? Texture = null, Material? Material = null, int First = 0, int Count = 0, int IndexFirst = 0, int IndexCount = 0);

/// <summary>
/// A backend that draws nothing and keeps the calls of the last frame, for headless runs and tests.
/// Its buffers are reused from frame to frame, so recording allocates nothing once they have grown.
/// </summary>
public sealed class RecordingGraphics(int width, int height) : IGraphicsBackend
{
    sealed class Frame
    {
        public readonly List<DrawCommand> Commands = new();
        public readonly List<UIVertex> Vertices = new();
        public readonly List<int> Indices = new();
        public readonly List<GlyphDraw> Glyphs = new();

        public void Clear() { Commands.Clear(); Vertices.Clear(); Indices.Clear(); Glyphs.Clear(); }
    }

    Frame building = new(), last = new();
    readonly List<Rect> clips = new();

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public Color LastClear { get; private set; }
    public int FramesDrawn { get; private set; }

    /// <summary>The calls of the last complete frame.</summary>
    public IReadOnlyList<DrawCommand> Commands => last.Commands;

    /// <summary>Triangle and glyph calls of the last frame: the draw calls a GPU would have been given.</summary>
    public int DrawCalls
    {
        get
        {
            int n = 0;
            foreach (var c in last.Commands) if (c.Kind is DrawKind.Triangles or DrawKind.Glyphs or DrawKind.FillRect or DrawKind.FillRoundedRect or DrawKind.Text) n++;
            return n;
        }
    }

    /// <summary>The vertices of a recorded triangle call of the last frame.</summary>
    public ReadOnlySpan<UIVertex> VerticesOf(DrawCommand command) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(last.Vertices).Slice(command.First, command.Kind == DrawKind.Triangles ? command.Count : 0);

    /// <summary>The indices of a recorded triangle call of the last frame.</summary>
    public ReadOnlySpan<int> IndicesOf(DrawCommand command) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(last.Indices).Slice(command.IndexFirst, command.IndexCount);

    /// <summary>The glyphs of a recorded glyph call of the last frame.</summary>
    public ReadOnlySpan<GlyphDraw> GlyphsOf(DrawCommand command) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(last.Glyphs).Slice(command.First, command.Kind == DrawKind.Glyphs ? command.Count : 0);

    /// <summary>The clipping rectangle in force (window pixels), or null when drawing is not clipped.</summary>
    public Rect? CurrentClip => clips.Count == 0 ? null : clips[^1];

    public void BeginFrame(Color clear) { building.Clear(); clips.Clear(); LastClear = clear; }

    public void EndFrame()
    {
        (last, building) = (building, last);
        FramesDrawn++;
    }

    public void FillRect(Rect rect, Color color) => building.Commands.Add(new(DrawKind.FillRect, rect, color));
    public void FillRoundedRect(Rect rect, float radius, Color color) => building.Commands.Add(new(DrawKind.FillRoundedRect, rect, color, Size: radius));

    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal)
    {
        var m = MeasureText(text, size, style);
        building.Commands.Add(new(DrawKind.Text, new Rect(topLeft.X, topLeft.Y, m.X, m.Y), color, text, size, style));
    }

    /// <summary>Measured with the desktop's fonts when fontconfig finds them, as the window backend does.</summary>
    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) =>
        Engine.UI.PlainText.Measure(Engine.UI.Font.Default, text, size, style);

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> indices, Material? material = null)
    {
        if (vertices.IsEmpty || indices.IsEmpty) return;
        int first = building.Vertices.Count, indexFirst = building.Indices.Count;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var v in vertices)
        {
            building.Vertices.Add(v);
            xMin = MathF.Min(xMin, v.Position.X); xMax = MathF.Max(xMax, v.Position.X);
            yMin = MathF.Min(yMin, v.Position.Y); yMax = MathF.Max(yMax, v.Position.Y);
        }
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"Index {i} names no vertex of {vertices.Length}.");
            building.Indices.Add(i);
        }
        building.Commands.Add(new(DrawKind.Triangles, Rect.MinMax(xMin, yMin, xMax, yMax), vertices[0].Color, Texture: texture, Material: material,
            First: first, Count: vertices.Length, IndexFirst: indexFirst, IndexCount: indices.Length));
    }

    public void DrawGlyphs(ReadOnlySpan<GlyphDraw> glyphs)
    {
        if (glyphs.IsEmpty) return;
        int first = building.Glyphs.Count;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var g in glyphs)
        {
            building.Glyphs.Add(g);
            xMin = MathF.Min(xMin, g.Pen.X); xMax = MathF.Max(xMax, g.Pen.X);
            yMin = MathF.Min(yMin, g.Pen.Y); yMax = MathF.Max(yMax, g.Pen.Y);
        }
        building.Commands.Add(new(DrawKind.Glyphs, Rect.MinMax(xMin, yMin, xMax, yMax), glyphs[0].Color, First: first, Count: glyphs.Length));
    }

    public void PushClip(Rect rect)
    {
        var clip = clips.Count == 0 ? rect : Engine.UI.RectMask2D.Intersect(clips[^1], rect);
        clips.Add(clip);
        building.Commands.Add(new(DrawKind.PushClip, clip, Color.Clear));
    }

    public void PopClip()
    {
        if (clips.Count == 0) throw new InvalidOperationException("PopClip without a matching PushClip.");
        clips.RemoveAt(clips.Count - 1);
        building.Commands.Add(new(DrawKind.PopClip, clips.Count == 0 ? default : clips[^1], Color.Clear));
    }
}
