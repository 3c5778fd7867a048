using System.Numerics;
using Engine;
using Engine.Rendering;
using Framework;

namespace Tessel.Game.Visuals;

/// <summary>Drawing materials into render textures over texture-coordinate space: whole layers and decal stamps.</summary>
public static class ProceduralContentManager
{
    /// <summary>
    /// Draws every pass of <paramref name="material"/> over <paramref name="targetUVs"/> of <paramref name="renderTex"/>,
    /// cleared (colour and depth) to <paramref name="clearColor"/> first when asked.
    /// </summary>
    public static void DrawMaterialToTexture(bool clearFirst, Color clearColor, Material? material, RenderTexture? renderTex, Rect targetUVs)
    {
        if (material is null || renderTex is null)
        {
            Logger.LogError("Cannot draw " + (material is null ? "no material" : material.Name) + " into " + (renderTex?.ToString() ?? "no texture"));
            return;
        }
        Graphics.DrawMaterial(renderTex, material, targetUVs, clearFirst, clearColor);
    }

    /// <summary>
    /// Stamps <paramref name="material"/> into <paramref name="renderTex"/> as a square of <paramref name="size"/>
    /// centred on texture coordinate <paramref name="position"/>, turned counter-clockwise by <paramref name="rotation"/>
    /// degrees and scaled by <paramref name="scale"/>; cleared to opaque white first when asked.
    /// </summary>
    public static void DrawMaterialToTexture2(bool clearFirst, Material? material, RenderTexture? renderTex, Vector2 position, Vector2 size, float rotation, Vector2 scale)
    {
        if (material is null || renderTex is null)
        {
            Logger.LogError("Cannot stamp " + (material is null ? "no material" : material.Name) + " into " + (renderTex?.ToString() ?? "no texture"));
            return;
        }
        if (clearFirst) Clear(renderTex, Color.White);
        Graphics.Stamp(renderTex, material, position, size, rotation, scale);
    }

    /// <summary>
    /// As <see cref="DrawMaterialToTexture2"/> without clearing, but nothing of the stamp falls outside
    /// <paramref name="island"/>: the square is cut to it, so a decal cannot spill onto the neighbouring piece of an atlas.
    /// </summary>
    public static void DrawMaterialToTexture2(Material? material, RenderTexture? renderTex, Vector2 position, Vector2 size, float rotation, Vector2 scale, Rect island)
    {
        if (material is null || renderTex is null)
        {
            Logger.LogError("Cannot stamp " + (material is null ? "no material" : material.Name) + " into " + (renderTex?.ToString() ?? "no texture"));
            return;
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        StampCorners(position, size, rotation, scale, corners);
        if (island.XMin <= Min(corners, 0) && island.YMin <= Min(corners, 1) && island.XMax >= Max(corners, 0) && island.YMax >= Max(corners, 1))
        {
            Graphics.Stamp(renderTex, material, position, size, rotation, scale);
            return;
        }

        // Cut the square to the island's four edges; each kept point carries its place in the stamp's own square.
        var polygon = new List<(Vector2 At, Vector2 Uv)>(8);
        ReadOnlySpan<Vector2> unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        for (int i = 0; i < 4; i++) polygon.Add((corners[i], unit[i]));
        polygon = Cut(polygon, p => p.X - island.XMin);
        polygon = Cut(polygon, p => island.XMax - p.X);
        polygon = Cut(polygon, p => p.Y - island.YMin);
        polygon = Cut(polygon, p => island.YMax - p.Y);
        if (polygon.Count < 3) return;

        RenderTexture.PushActive(renderTex);
        GL.PushMatrix();
        try
        {
            GL.LoadOrtho();
            for (int pass = 0; pass < material.PassCount; pass++)
            {
                material.SetPass(pass);
                GL.Begin(GL.TRIANGLES);
                GL.Color(Color.White);
                for (int i = 1; i + 1 < polygon.Count; i++)
                    foreach (var (at, uv) in (ReadOnlySpan<(Vector2, Vector2)>)[polygon[0], polygon[i], polygon[i + 1]])
                    {
                        GL.MultiTexCoord2(0, uv.X, uv.Y);
                        GL.MultiTexCoord2(1, at.X, at.Y);
                        GL.Vertex3(at.X, at.Y, 0);
                    }
                GL.End();
            }
        }
        finally
        {
            GL.PopMatrix();
            RenderTexture.PopActive();
        }
    }

    /// <summary>The stamp's corners as <see cref="Graphics.Stamp"/> places them.</summary>
    public static void StampCorners(Vector2 position, Vector2 size, float rotation, Vector2 scale, Span<Vector2> corners)
    {
        corners[0] = new(-size.X / 2, -size.Y / 2);
        corners[1] = new(size.X / 2, -size.Y / 2);
        corners[2] = new(size.X / 2, size.Y / 2);
        corners[3] = new(-size.X / 2, size.Y / 2);
        float cos = MathF.Cos(rotation * MathEx.Deg2Rad), sin = MathF.Sin(rotation * MathEx.Deg2Rad);
        for (int i = 0; i < 4; i++)
        {
            var c = corners[i];
            if (rotation != 0) c = new Vector2(c.X * cos - c.Y * sin, c.X * sin + c.Y * cos);
            corners[i] = c * scale + position;
        }
    }

    /// <summary>Clears colour and depth of <paramref name="target"/> to <paramref name="colour"/>.</summary>
    public static void Clear(RenderTexture target, Color colour)
    {
        RenderTexture.PushActive(target);
        try { GL.Clear(true, true, colour); }
        finally { RenderTexture.PopActive(); }
    }

    static float Min(ReadOnlySpan<Vector2> points, int axis)
    {
        float m = float.MaxValue;
        foreach (var p in points) m = MathF.Min(m, axis == 0 ? p.X : p.Y);
        return m;
    }

    static float Max(ReadOnlySpan<Vector2> points, int axis)
    {
        float m = float.MinValue;
        foreach (var p in points) m = MathF.Max(m, axis == 0 ? p.X : p.Y);
        return m;
    }

    /// <summary>One step of polygon clipping: keeps the part where <paramref name="inside"/> is not negative.</summary>
    static List<(Vector2 At, Vector2 Uv)> Cut(List<(Vector2 At, Vector2 Uv)> polygon, Func<Vector2, float> inside)
    {
        var kept = new List<(Vector2 At, Vector2 Uv)>(polygon.Count + 2);
        for (int i = 0; i < polygon.Count; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Count];
            float da = inside(a.At), db = inside(b.At);
            if (da >= 0) kept.Add(a);
            if ((da >= 0) != (db >= 0))
            {
                float t = da / (da - db);
                kept.Add((Vector2.Lerp(a.At, b.At, t), Vector2.Lerp(a.Uv, b.Uv, t)));
            }
        }
        return kept;
    }
}
