using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tessel.Game.Visuals;

/// <summary>
/// A wedge that fills from the left as the season grows, rising to the right like a young crop, with a marker
/// at the current value; it grows in like the bar and line graphs and stands still with the global pause.
/// </summary>
public sealed class GrowthProgressBar : MeshGraphic
{
    /// <summary>Drawn with instead of the plain UI material; null for none.</summary>
    public Material? TheMaterial { get => Material; set => Material = value; }
    /// <summary>Sampled over the bar's rectangle; null draws in plain colour.</summary>
    public Texture? TheTexture { get => Texture; set => Texture = value; }

    public float MaxValue = 100;
    public float Value = 50;
    /// <summary>The filled part and the marker; the rest of the wedge is in the graphic's colour.</summary>
    public Color BarColor = Color.White;
    /// <summary>Half the marker's width.</summary>
    public float NotchWidth = 1;
    /// <summary>How far the marker reaches below the bottom and above the top.</summary>
    public float NotchHeight = 2;
    public float TweenInTime = 1;

    bool animating;
    float tweenInPercent;
    float elapsedAnimationTime;

    protected override void Start()
    {
        base.Start();
        ResetAnim();
    }

    protected override bool NeedsFrames => animating;

    protected override void Update()
    {
        if (GrowIn.Step(ref elapsedAnimationTime, ref animating, ref tweenInPercent, TweenInTime, GlobalAnimationController.DeltaTime)) SetVerticesDirty();
    }

    /// <summary>Starts the grow-in again from an empty bar.</summary>
    public void ResetAnim()
    {
        elapsedAnimationTime = 0;
        tweenInPercent = 0;
        animating = true;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        float x0 = r.XMin, y0 = r.YMin, xR = r.XMax, yT = r.YMax, w = r.Width, h = r.Height;
        // A zero maximum fills nothing rather than making every corner NaN.
        float f = Value / MaxValue * tweenInPercent;
        if (!float.IsFinite(f)) f = 0;
        float xv = x0 + w * f;
        Color32 bar = BarColor, rest = Color;

        Quad(vh, r, new(x0, y0), new(x0, y0), new(xv, y0 + h * f), new(xv, y0), bar);
        Quad(vh, r, new(xv, y0), new(xv, y0 + h * f), new(xR, yT), new(xR, y0), rest);
        Quad(vh, r, new(xv - NotchWidth, y0 - NotchHeight), new(xv - NotchWidth, yT + NotchHeight),
            new(xv + NotchWidth, yT + NotchHeight), new(xv + NotchWidth, y0 - NotchHeight), bar);
    }

    // Texture coordinates follow the rectangle, so one texture spans the whole bar.
    static void Quad(VertexHelper vh, Rect r, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color32 color)
    {
        int v = vh.AddVert(a, color, Uv(r, a));
        vh.AddVert(b, color, Uv(r, b));
        vh.AddVert(c, color, Uv(r, c));
        vh.AddVert(d, color, Uv(r, d));
        vh.AddTriangle(v, v + 1, v + 2);
        vh.AddTriangle(v + 2, v + 3, v);
    }

    static Vector2 Uv(Rect r, Vector2 p) => new(
        r.Width > 0 ? (p.X - r.XMin) / r.Width : 0,
        r.Height > 0 ? (p.Y - r.YMin) / r.Height : 0);
}
