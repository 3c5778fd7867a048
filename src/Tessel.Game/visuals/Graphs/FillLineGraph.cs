using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Framework;

namespace Tessel.Game.Visuals;

/// <summary>A line through the values, straight or smoothed; the briefing shows temperatures with it.</summary>
public sealed class FillLineGraph : FillGraph
{
    /// <summary>How the values are joined.</summary>
    public enum GraphLineStyle { None = 0, Straight = 1, Curve = 2 }

    public GraphLineStyle LineStyle = GraphLineStyle.Straight;
    /// <summary>Quads per curve segment; at least 2 are drawn.</summary>
    public int CurveSegments = 8;
    /// <summary>Puts each value half a section to the right and runs the curve half a section past both ends.</summary>
    public bool CenterPoints;
    /// <summary>With <see cref="CenterPoints"/>, the curve stops at the first and last values instead of running half a section past each:
    /// the end points only steer it, so the line claims no value beyond the data.</summary>
    public bool EndAtValues;

    Vector2[] points = new Vector2[8];

    protected override string LabelFormat => "{0}°C";

    /// <summary>The distance between neighbouring values: the width over one less than the column count.</summary>
    /// <remarks>One column alone spans the whole width, rather than dividing by zero.</remarks>
    public override float GetSectionWidth()
    {
        float width = RectTransform.Rect.Width;
        return Columns > 1 ? width / (Columns - 1) : width;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        switch (LineStyle)
        {
            case GraphLineStyle.Straight: Straight(vh); break;
            case GraphLineStyle.Curve: Curve(vh); break;
        }
    }

    void Straight(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        float w = GetSectionWidth(), half = LineSize / 2;
        Color32 color = LineColor;
        int n = SafeValues.Length;
        for (int i = 0; i + 1 < n; i++)
        {
            float xa = r.XMin + w * i, xb = r.XMin + w * (i + 1);
            float ya = r.YMin + GetItemTop(i), yb = r.YMin + GetItemTop(i + 1);
            int v = vh.AddVert(new Vector2(xa, ya - half), color, new Vector2(0, 0));
            vh.AddVert(new Vector2(xa, ya + half), color, new Vector2(0, 1));
            vh.AddVert(new Vector2(xb, yb + half), color, new Vector2(1, 1));
            vh.AddVert(new Vector2(xb, yb - half), color, new Vector2(1, 0));
            vh.AddTriangle(v, v + 1, v + 2);
            vh.AddTriangle(v + 2, v + 3, v);
        }
    }

    /// <summary>The points the curve runs through, in local space; returns how many.</summary>
    int GatherPoints()
    {
        var r = RectTransform.Rect;
        float w = GetSectionWidth();
        int n = SafeValues.Length;
        int count = n == 0 ? 0 : CenterPoints ? n + 2 : n;
        if (points.Length < count) points = new Vector2[Math.Max(count, points.Length * 2)];
        int at = CenterPoints ? 1 : 0;
        float shift = CenterPoints ? w / 2 : 0;
        for (int i = 0; i < n; i++) points[at + i] = new Vector2(r.XMin + w * i + shift, r.YMin + GetItemTop(i));
        if (CenterPoints && n > 0)
        {
            points[0] = points[1] - new Vector2(w / 2, 0);
            points[n + 1] = points[n] + new Vector2(w / 2, 0);
        }
        return count;
    }

    void Curve(VertexHelper vh)
    {
        int count = GatherPoints();
        if (count < 2) return;
        int steps = Math.Max(2, CurveSegments);
        float half = LineSize / 2;
        Color32 color = LineColor;
        // Trimming the centred ends leaves the segments between the first and the last value.
        bool trim = CenterPoints && EndAtValues;
        int firstSegment = trim ? 0 : -1, lastSegment = trim ? count - 4 : count - 3;
        var a = points[firstSegment + 1];
        Vector2 startMinus = default, startPlus = default;
        bool first = true;
        for (int k = firstSegment; k <= lastSegment; k++)
        {
            Vector2 p0 = points[Math.Max(0, k)], p1 = points[k + 1], p2 = points[k + 2], p3 = points[Math.Min(count - 1, k + 3)];
            // Each segment's first sample is the previous segment's last one, so it is not stepped to again.
            for (int j = 1; j <= steps; j++)
            {
                var b = MathExtensions.SampleCatmulRom2D(p0, p1, p2, p3, j / (float)steps);
                var offset = (b - a).LeftNormal() * half;
                if (first)
                {
                    startMinus = a - offset;
                    startPlus = a + offset;
                    first = false;
                }
                Vector2 endPlus = b + offset, endMinus = b - offset;
                int v = vh.AddVert(startMinus, color, new Vector2(0.1f, 0.1f));
                vh.AddVert(startPlus, color, new Vector2(0.1f, 0.9f));
                vh.AddVert(endPlus, color, new Vector2(0.9f, 0.9f));
                vh.AddVert(endMinus, color, new Vector2(0.9f, 0.1f));
                vh.AddTriangle(v, v + 1, v + 2);
                vh.AddTriangle(v + 2, v + 3, v);
                startMinus = endMinus;
                startPlus = endPlus;
                a = b;
            }
        }
    }
}
