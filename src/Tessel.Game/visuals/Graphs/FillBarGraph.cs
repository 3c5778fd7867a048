using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Tessel.Game.Visuals;

/// <summary>A bar per value, filling its column from the bottom edge; the briefing shows rainfall with it.</summary>
public sealed class FillBarGraph : FillGraph
{
    protected override string LabelFormat => "{0}mm";

    /// <summary>The width of one column: the graph's width over the column count.</summary>
    public override float GetSectionWidth()
    {
        float width = RectTransform.Rect.Width;
        return Columns > 0 ? width / Columns : width;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        float w = GetSectionWidth();
        Color32 color = Color;
        var values = SafeValues;
        for (int i = 0; i < values.Length; i++)
        {
            float left = r.XMin + w * i, right = r.XMin + w * (i + 1);
            float bottom = r.YMin, top = r.YMin + GetItemTop(i);
            int v = vh.AddVert(new Vector2(left, bottom), color, new Vector2(0, 0));
            vh.AddVert(new Vector2(left, top), color, new Vector2(0, 1));
            vh.AddVert(new Vector2(right, top), color, new Vector2(1, 1));
            vh.AddVert(new Vector2(right, bottom), color, new Vector2(1, 0));
            vh.AddTriangle(v, v + 1, v + 2);
            vh.AddTriangle(v + 2, v + 3, v);
        }
    }
}
