using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Framework;
using Framework.Content;
using Framework.Sound;

namespace Tessel.Game.Visuals;

/// <summary>
/// One spoke per value, clockwise from <see cref="OffsetAngle"/>, with a coloured wedge between neighbouring
/// values; the feedback screen shows the score components with it. It grows in on <see cref="ResetAnim"/>.
/// </summary>
/// <remarks>The grow-in runs on real time and does not stop for the global animation pause.</remarks>
public sealed class RadialGraph : MeshGraphic
{
    public float[] Values = [];
    /// <summary>One colour per value; a missing one uses the graphic's colour.</summary>
    public Color[] SectionColors = [];
    public float MinValue = 0;
    public float MaxValue = 1;
    /// <summary>Takes the range from all the values instead of <see cref="MinValue"/>..<see cref="MaxValue"/>.</summary>
    public bool DynamicRange;
    /// <summary>Degrees clockwise from the right at which the first spoke points.</summary>
    public float OffsetAngle;
    public Color CenterColor = Color.White;
    /// <summary>How far each wedge's centre corner is blended toward <see cref="CenterColor"/>, 0..1.</summary>
    public float CenterColorFill = 0.5f;
    public float TweenInTime = 1;
    /// <summary>Half the width of each background spoke.</summary>
    public float BackgroundLinesWidth = 0.5f;
    public Color BackgroundLinesColor = Color.White;
    /// <summary>Played when the grow-in starts; none when null.</summary>
    public ResourceReference? Sound;
    /// <summary>Width of a fringe fading to transparent outside the wedges' outline and along the spokes, so their
    /// edges are smooth at any scale; 0 draws hard edges.</summary>
    public float EdgeSoftness;

    float startAnimateTime;
    float internalMinValue = 0;
    float internalMaxValue = 1;
    float tweenInPercent;
    bool animating;
    Vector2[] corners = [];
    Vector2[] cornerExtents = [];

    protected override bool NeedsFrames => animating;

    protected override void Update()
    {
        if (!animating) return;
        float clock = (Time.RealTimeSinceStart - startAnimateTime) * GlobalAnimationController.MotionSpeed;
        if (clock >= 1f)
        {
            clock = 1f;
            animating = false;
        }
        tweenInPercent = GrowIn.Ease(clock, TweenInTime);
        UpdateGraph();
    }

    /// <summary>Starts the grow-in from the centre and plays <see cref="Sound"/>.</summary>
    public void ResetAnim()
    {
        startAnimateTime = Time.RealTimeSinceStart;
        tweenInPercent = 0;
        animating = true;
        if (Sound is { ReferencePath.Length: > 0 }) SoundService.Get().PlaySound(Sound);
        UpdateGraph();
    }

    /// <summary>Asks for the mesh to be built again from the current values.</summary>
    public void UpdateGraph()
    {
        UpdateRanges();
        SetVerticesDirty();
    }

    /// <summary>Works out the value range, from all the values with <see cref="DynamicRange"/>.</summary>
    public void UpdateRanges()
    {
        internalMinValue = MinValue;
        internalMaxValue = MaxValue;
        if (!DynamicRange) return;
        float min = float.PositiveInfinity, max = float.NegativeInfinity;
        foreach (var v in Values ?? [])
        {
            if (v < min) min = v;
            if (v > max) max = v;
        }
        if (min > max) return;
        internalMinValue = min;
        internalMaxValue = max;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var values = Values ?? [];
        int n = values.Length;
        if (n == 0) return;
        if (corners.Length != n)
        {
            corners = new Vector2[n];
            cornerExtents = new Vector2[n];
        }
        var r = RectTransform.Rect;
        var centre = r.Center;
        float radius = r.Height / 2;
        for (int i = 0; i < n; i++)
        {
            float a = (-OffsetAngle - 360f / n * i) * MathEx.Deg2Rad;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            corners[i] = centre + direction * (tweenInPercent * radius * GrowIn.Fraction(values[i], internalMinValue, internalMaxValue));
            cornerExtents[i] = centre + direction * radius;
        }

        Color32 line = BackgroundLinesColor;
        for (int i = 0; i < n; i++)
        {
            var side = (cornerExtents[i] - centre).LeftNormal() * BackgroundLinesWidth;
            int v = vh.AddVert(centre - side, line, new Vector2(0, 0));
            vh.AddVert(centre + side, line, new Vector2(0, 1));
            vh.AddVert(cornerExtents[i] + side, line, new Vector2(1, 1));
            vh.AddVert(cornerExtents[i] - side, line, new Vector2(1, 0));
            vh.AddTriangle(v, v + 1, v + 2);
            vh.AddTriangle(v + 2, v + 3, v);
            if (EdgeSoftness > 0)
            {
                var fade = side.Length() > 0 ? Vector2.Normalize(side) * EdgeSoftness : Vector2.Zero;
                Fringe(vh, centre + side, cornerExtents[i] + side, fade, fade, line, line);
                Fringe(vh, cornerExtents[i] - side, centre - side, -fade, -fade, line, line);
            }
        }

        var colors = SectionColors ?? [];
        for (int i = 0; i < n; i++)
        {
            var section = i < colors.Length ? colors[i] : Color;
            int v = vh.AddVert(centre, (Color32)Color.Lerp(section, CenterColor, CenterColorFill), new Vector2(0.5f, 0.5f));
            vh.AddVert(corners[i], section, new Vector2(1, 0));
            vh.AddVert(corners[(i + 1) % n], section, new Vector2(1, 1));
            vh.AddTriangle(v, v + 1, v + 2);
        }
        if (EdgeSoftness > 0) OutlineFringe(vh, centre, n, colors);
    }

    /// <summary>A band outside the outline from corner to corner, each corner pushed out along the mitre of its two edges.</summary>
    void OutlineFringe(VertexHelper vh, Vector2 centre, int n, Color[] colors)
    {
        if (n < 3) return;
        for (int i = 0; i < n; i++)
        {
            var section = (Color32)(i < colors.Length ? colors[i] : Color);
            Fringe(vh, corners[i], corners[(i + 1) % n], Mitre(centre, i, n), Mitre(centre, (i + 1) % n, n), section, section);
        }
    }

    /// <summary>How far, and which way, corner i moves out: along the bisector of its edges' outward normals, at most three widths.</summary>
    Vector2 Mitre(Vector2 centre, int i, int n)
    {
        var previous = Outward(centre, corners[(i + n - 1) % n], corners[i]);
        var next = Outward(centre, corners[i], corners[(i + 1) % n]);
        var sum = previous + next;
        if (sum.LengthSquared() < 1e-6f)
        {
            var radial = corners[i] - centre;
            return radial.LengthSquared() > 1e-6f ? Vector2.Normalize(radial) * EdgeSoftness : Vector2.Zero;
        }
        var bisector = Vector2.Normalize(sum);
        float along = Vector2.Dot(bisector, next.LengthSquared() > 0 ? next : previous);
        return bisector * (EdgeSoftness / MathF.Max(along, 1f / 3f));
    }

    /// <summary>The unit normal of edge a→b on the side away from the centre; zero for an edge of no length.</summary>
    static Vector2 Outward(Vector2 centre, Vector2 a, Vector2 b)
    {
        var edge = b - a;
        if (edge.LengthSquared() < 1e-6f) return Vector2.Zero;
        var normal = Vector2.Normalize(edge.LeftNormal());
        return Vector2.Dot(normal, (a + b) * 0.5f - centre) < 0 ? -normal : normal;
    }

    /// <summary>A quad from edge a→b, opaque, to the same edge moved by the offsets, transparent.</summary>
    static void Fringe(VertexHelper vh, Vector2 a, Vector2 b, Vector2 offsetA, Vector2 offsetB, Color32 colorA, Color32 colorB)
    {
        int v = vh.AddVert(a, colorA, new Vector2(0.5f, 0.5f));
        vh.AddVert(b, colorB, new Vector2(0.5f, 0.5f));
        vh.AddVert(b + offsetB, Clear(colorB), new Vector2(0.5f, 0.5f));
        vh.AddVert(a + offsetA, Clear(colorA), new Vector2(0.5f, 0.5f));
        vh.AddTriangle(v, v + 1, v + 2);
        vh.AddTriangle(v + 2, v + 3, v);
    }

    static Color32 Clear(Color32 c) => new(c.R, c.G, c.B, 0);
}
