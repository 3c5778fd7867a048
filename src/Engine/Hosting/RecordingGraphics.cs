using System.Numerics;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>What a drawing call was asked to do, as recorded by <see cref="RecordingGraphics"/>.</summary>
public enum DrawKind { FillRect, FillRoundedRect, Text }

/// <summary>One recorded drawing call.</summary>
public readonly record struct DrawCommand(DrawKind Kind, Rect Rect, Color Color, string? Text = null, float Size = 0, FontStyle Style = FontStyle.Normal);

/// <summary>A backend that draws nothing and keeps the calls of the last frame, for headless runs and tests.</summary>
public sealed class RecordingGraphics(int width, int height) : IGraphicsBackend
{
    readonly List<DrawCommand> building = new();
    List<DrawCommand> last = new();

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public Color LastClear { get; private set; }
    public int FramesDrawn { get; private set; }

    /// <summary>The calls of the last complete frame.</summary>
    public IReadOnlyList<DrawCommand> Commands => last;

    public void BeginFrame(Color clear) { building.Clear(); LastClear = clear; }

    public void EndFrame()
    {
        last = new List<DrawCommand>(building);
        FramesDrawn++;
    }

    public void FillRect(Rect rect, Color color) => building.Add(new(DrawKind.FillRect, rect, color));
    public void FillRoundedRect(Rect rect, float radius, Color color) => building.Add(new(DrawKind.FillRoundedRect, rect, color, Size: radius));

    public void DrawText(string text, Vector2 topLeft, float size, Color color, FontStyle style = FontStyle.Normal)
    {
        var m = MeasureText(text, size, style);
        building.Add(new(DrawKind.Text, new Rect(topLeft.X, topLeft.Y, m.X, m.Y), color, text, size, style));
    }

    /// <summary>An even-width estimate; hosts with real fonts measure properly.</summary>
    public Vector2 MeasureText(string text, float size, FontStyle style = FontStyle.Normal) =>
        new(text.Length * size * 0.55f, size);
}
