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
        float clock = Time.RealTimeSinceStart - startAnimateTime;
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
    }
}
