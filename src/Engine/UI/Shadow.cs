using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws a copy of the graphic on its object behind it, offset and in a shadow colour. With a softness,
/// the copy is repeated in rings of fading copies around the offset, for panels that seem to float.
/// </summary>
public sealed class Shadow : Behaviour, IMeshModifier
{
    Color effectColor = new(0, 0, 0, 0.5f);
    Vector2 effectDistance = new(1, -1);
    float softness;

    /// <summary>The shadow's colour; its alpha is multiplied with the graphic's.</summary>
    public Color EffectColor { get => effectColor; set { effectColor = value; Dirty(); } }
    /// <summary>The offset in canvas units (y up: a negative y drops the shadow below).</summary>
    public Vector2 EffectDistance { get => effectDistance; set { effectDistance = value; Dirty(); } }
    /// <summary>Blur radius in canvas units for images (0: a hard shadow). Text shadows stay hard.</summary>
    public float Softness { get => softness; set { softness = Math.Max(0, value); Dirty(); } }

    void Dirty() => GameObject.GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        int vertices = vh.VertexCount, indices = vh.IndexCount;
        if (vertices == 0) return;
        // Each ring is a copy grown outwards and fainter; together they approximate a soft edge.
        int rings = softness > 0 ? 4 : 1;
        var original = vh.Vertices.ToArray();
        var originalIndices = vh.Indices.ToArray();
        var center = Vector2.Zero;
        foreach (var v in original) center += v.Position;
        center /= vertices;
        vh.Clear();
        for (int r = rings - 1; r >= 0; r--)
        {
            float grow = rings == 1 ? 0 : softness * (r + 1) / rings;
            float alpha = rings == 1 ? 1 : 1f / rings;
            int first = vh.VertexCount;
            foreach (var v in original)
            {
                var away = v.Position - center;
                var dir = new Vector2(MathF.Sign(away.X), MathF.Sign(away.Y));
                var c = effectColor with { A = effectColor.A * alpha * v.Color.A / 255f };
                vh.AddVert(v.Position + effectDistance + dir * grow, c, v.UV);
            }
            for (int i = 0; i < indices; i += 3) vh.AddTriangle(first + originalIndices[i], first + originalIndices[i + 1], first + originalIndices[i + 2]);
        }
        int start = vh.VertexCount;
        foreach (var v in original) vh.AddVert(v);
        for (int i = 0; i < indices; i += 3) vh.AddTriangle(start + originalIndices[i], start + originalIndices[i + 1], start + originalIndices[i + 2]);
    }

    protected internal override void OnEnable() => Dirty();
    protected internal override void OnDisable() => Dirty();
}
