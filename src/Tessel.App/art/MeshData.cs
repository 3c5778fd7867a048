using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tessel.App.Art;

/// <summary>
/// Geometry being built: vertices with normals, texture coordinates and colours, and triangles whose front
/// winds clockwise (the engine's convention: the face normal is Cross(b − a, c − a)). Most shapes are
/// parametric surfaces, whose normals come from the surface itself so seams stay smooth.
/// </summary>
sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public int Add(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Colors.Add(color);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a); Indices.Add(b); Indices.Add(c);
    }

    /// <summary>A triangle whose front faces <paramref name="outward"/>.</summary>
    public void TriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var normal = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(normal, outward) < 0) (b, c) = (c, b);
        Triangle(a, b, c);
    }

    /// <summary>
    /// A grid over the surface <paramref name="f"/>(u, v), u and v in 0..1, <paramref name="nu"/> × <paramref name="nv"/>
    /// quads. Its front is the side of Cross(∂f/∂u, ∂f/∂v), the other side when <paramref name="flip"/>.
    /// </summary>
    public MeshData Surface(Func<float, float, Vector3> f, int nu, int nv, Func<float, float, Vector2>? uv = null,
        Func<float, float, Color>? colour = null, bool flip = false)
    {
        int start = Positions.Count;
        for (int j = 0; j <= nv; j++)
            for (int i = 0; i <= nu; i++)
            {
                float u = i / (float)nu, v = j / (float)nv;
                var p = f(u, v);
                var n = NormalAt(f, u, v);
                Add(p, flip ? -n : n, uv?.Invoke(u, v) ?? new Vector2(u, v), colour?.Invoke(u, v) ?? Color.White);
            }
        int row = nu + 1;
        for (int j = 0; j < nv; j++)
            for (int i = 0; i < nu; i++)
            {
                int a = start + j * row + i, b = a + 1, c = b + row, d = a + row;
                if (!flip) { Triangle(a, b, c); Triangle(a, c, d); }
                else { Triangle(a, c, b); Triangle(a, d, c); }
            }
        return this;
    }

    static Vector3 NormalAt(Func<float, float, Vector3> f, float u, float v)
    {
        const float e = 1e-3f;
        for (int attempt = 0; attempt < 4; attempt++)
        {
            // Near a pole the u tangent vanishes: look a little way inside.
            float vv = attempt == 0 ? v : Math.Clamp(v + (v < 0.5f ? 1 : -1) * 0.01f * attempt, 0, 1);
            float u0 = MathF.Max(0, u - e), u1 = MathF.Min(1, u + e), v0 = MathF.Max(0, vv - e), v1 = MathF.Min(1, vv + e);
            var du = f(u1, vv) - f(u0, vv);
            var dv = f(u, v1) - f(u, v0);
            var n = Vector3.Cross(du, dv);
            if (n.LengthSquared() > 1e-20f) return Vector3.Normalize(n);
        }
        return Vector3.UnitY;
    }

    /// <summary>A tube along <paramref name="path"/>(t) of radius <paramref name="radius"/>(t) (and its angle), facing outward.</summary>
    public MeshData Tube(Func<float, Vector3> path, Func<float, float, float> radius, int rings, int sides,
        Func<float, float, Vector2>? uv = null, Func<float, float, Color>? colour = null, Vector3? up = null)
    {
        var frames = Frames(path, rings, up ?? Vector3.UnitZ);
        Vector3 At(float around, float along)
        {
            float k = along * rings;
            int i = Math.Min((int)k, rings - 1);
            float w = k - i;
            var (p0, n0, b0) = frames[i];
            var (p1, n1, b1) = frames[i + 1];
            var centre = path(along);
            var normal = Vector3.Normalize(Vector3.Lerp(n0, n1, w));
            var binormal = Vector3.Normalize(Vector3.Lerp(b0, b1, w));
            float angle = around * MathF.Tau;
            return centre + (normal * MathF.Cos(angle) + binormal * MathF.Sin(angle)) * radius(along, around);
        }
        // u around, v along: Cross(around, along) points inward for this frame, so flip to face out.
        return Surface(At, sides, rings, uv ?? ((u, v) => new Vector2(u, v)), colour, flip: FacesInward(At));
    }

    static bool FacesInward(Func<float, float, Vector3> f)
    {
        var p = f(0.25f, 0.5f);
        var n = Vector3.Cross(f(0.26f, 0.5f) - f(0.24f, 0.5f), f(0.25f, 0.51f) - f(0.25f, 0.49f));
        var centre = (f(0, 0.5f) + f(0.5f, 0.5f)) / 2;
        return Vector3.Dot(n, p - centre) < 0;
    }

    /// <summary>Points and parallel-transported normals and binormals along a path, so a tube does not twist.</summary>
    static (Vector3 P, Vector3 N, Vector3 B)[] Frames(Func<float, Vector3> path, int rings, Vector3 up)
    {
        var frames = new (Vector3, Vector3, Vector3)[rings + 1];
        Vector3 Tangent(float t)
        {
            var d = path(MathF.Min(1, t + 1e-3f)) - path(MathF.Max(0, t - 1e-3f));
            return d.LengthSquared() > 1e-20f ? Vector3.Normalize(d) : Vector3.UnitY;
        }
        var tangent = Tangent(0);
        var normal = Vector3.Cross(tangent, up);
        if (normal.LengthSquared() < 1e-8f) normal = Vector3.Cross(tangent, Vector3.UnitX);
        normal = Vector3.Normalize(normal);
        for (int i = 0; i <= rings; i++)
        {
            float t = i / (float)rings;
            var next = Tangent(t);
            // Turn the normal by the rotation that takes the last tangent to this one.
            normal = Vector3.Normalize(normal - next * Vector3.Dot(normal, next));
            tangent = next;
            frames[i] = (path(t), normal, Vector3.Normalize(Vector3.Cross(tangent, normal)));
        }
        return frames;
    }

    /// <summary>A surface of revolution about +y: <paramref name="profile"/>(v) gives the radius and height, <paramref name="radial"/> scales the radius by angle.</summary>
    public MeshData Lathe(Func<float, (float Radius, float Height)> profile, int segments, int rings,
        Func<float, float, float>? radial = null, Func<float, float, Vector2>? uv = null, Func<float, float, Color>? colour = null)
    {
        Vector3 At(float u, float v)
        {
            var (r, h) = profile(v);
            float scale = radial?.Invoke(u, v) ?? 1f;
            float angle = u * MathF.Tau;
            return new Vector3(MathF.Cos(angle) * r * scale, h, MathF.Sin(angle) * r * scale);
        }
        return Surface(At, segments, rings, uv, colour, flip: FacesInward(At));
    }

    /// <summary>Adds another mesh's geometry through a transform (normals through its inverse transpose).</summary>
    public MeshData Append(MeshData other, Matrix4x4 transform, Color? tint = null)
    {
        int start = Positions.Count;
        var normalMatrix = Matrix4x4.Invert(transform, out var inverse) ? Matrix4x4.Transpose(inverse) : transform;
        for (int i = 0; i < other.Positions.Count; i++)
        {
            var n = Vector3.TransformNormal(other.Normals[i], normalMatrix);
            Add(Vector3.Transform(other.Positions[i], transform), n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY,
                other.Uvs[i], tint is { } t ? other.Colors[i] * t : other.Colors[i]);
        }
        // A mirroring transform turns fronts into backs: keep the winding facing the same way.
        bool mirrored = transform.GetDeterminant() < 0;
        for (int i = 0; i < other.Indices.Count; i += 3)
        {
            int a = start + other.Indices[i], b = start + other.Indices[i + 1], c = start + other.Indices[i + 2];
            if (mirrored) Triangle(a, c, b); else Triangle(a, b, c);
        }
        return this;
    }

    /// <summary>One mesh whose sub-meshes are the given parts, in order (one material each).</summary>
    public static Mesh Combine(string name, params MeshData[] parts)
    {
        var all = new MeshData();
        var ranges = new List<(int Start, int Count)>();
        foreach (var part in parts)
        {
            int start = all.Indices.Count;
            all.Append(part, Matrix4x4.Identity);
            ranges.Add((start, all.Indices.Count - start));
        }
        var mesh = all.ToMesh(name);
        mesh.SubMeshCount = parts.Length;
        var indices = all.Indices.ToArray();
        for (int i = 0; i < ranges.Count; i++) mesh.SetTriangles(indices.AsSpan(ranges[i].Start, ranges[i].Count).ToArray(), i);
        return mesh;
    }

    public Mesh ToMesh(string name)
    {
        if (Positions.Count > 65535) throw new InvalidOperationException($"Mesh '{name}' has {Positions.Count} vertices; one mesh holds at most 65,535.");
        int bad = Positions.FindIndex(p => !float.IsFinite(p.X + p.Y + p.Z));
        if (bad >= 0) throw new InvalidOperationException($"Mesh '{name}': vertex {bad} is not a finite point.");
        var mesh = new Mesh(name) { Vertices = Positions.ToArray() };
        mesh.Normals = Normals.ToArray();
        mesh.Uv = Uvs.ToArray();
        mesh.Colors = Colors.ToArray();
        mesh.Triangles = Indices.ToArray();
        return mesh;
    }
}
