using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tessel.Game.Visuals;

/// <summary>
/// A ring, or a pie with <see cref="fill"/>, drawn over <see cref="fillPercent"/> of a circle: with the pivot at
/// the centre it starts on the left and runs counter-clockwise. The radius is the pivot's distance to the left edge.
/// </summary>
public sealed class UICircle2 : MeshGraphic
{
    Texture? m_Texture;

    /// <summary>Percent of the circle drawn.</summary>
    public int fillPercent = 100;
    /// <summary>A pie instead of a ring.</summary>
    public bool fill = true;
    /// <summary>The ring's width, kept within half the element's width.</summary>
    public int thikness = 5;
    /// <summary>Quads in a whole circle.</summary>
    public int segments = 360;

    // The settings the mesh was last built with; the fields are plain, so changes are noticed by comparing.
    int builtFillPercent = -1, builtThickness = -1, builtSegments = -1;
    bool builtFill;

    /// <summary>The texture drawn; null is plain white.</summary>
    public Texture? texture
    {
        get => m_Texture;
        set
        {
            if (m_Texture == value) return;
            m_Texture = value;
            SetAllDirty();
        }
    }

    public override Texture? MainTexture => m_Texture;

    // Rebuilds when code changes it; that code runs in frames of its own.
    protected override bool NeedsFrames => false;

    protected override void Update()
    {
        thikness = Math.Clamp(thikness, 0, Math.Max(0, (int)(RectTransform.Rect.Width / 2)));
        if (fillPercent != builtFillPercent || thikness != builtThickness || segments != builtSegments || fill != builtFill) SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        builtFillPercent = fillPercent;
        builtThickness = thikness;
        builtSegments = segments;
        builtFill = fill;
        if (segments <= 0) return;
        var r = RectTransform.Rect;
        float outer = -RectTransform.Pivot.X * r.Width;
        float inner = thikness - RectTransform.Pivot.X * r.Width;
        int quads = (int)MathF.Floor(fillPercent / 100f * (segments + 1));
        float step = 360f / segments;
        Color32 color = Color;
        Vector2 previousOuter = Vector2.Zero, previousInner = Vector2.Zero;
        for (int i = 0; i < quads; i++)
        {
            float a = i * step * MathEx.Deg2Rad;
            var direction = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var outerPoint = direction * outer;
            var innerPoint = fill ? Vector2.Zero : direction * inner;
            int v = vh.AddVert(previousOuter, color, new Vector2(0, 1));
            vh.AddVert(outerPoint, color, new Vector2(1, 1));
            vh.AddVert(innerPoint, color, new Vector2(1, 0));
            vh.AddVert(previousInner, color, new Vector2(0, 0));
            vh.AddTriangle(v, v + 1, v + 2);
            vh.AddTriangle(v + 2, v + 3, v);
            previousOuter = outerPoint;
            previousInner = innerPoint;
        }
        if (vh.VertexCount <= 3) vh.Clear();
    }
}
