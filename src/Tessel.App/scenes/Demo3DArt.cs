using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tessel.App.Scenes;

/// <summary>The demo's procedural art: the leaf's mesh and texture, the lesion image, the stand and the ground.</summary>
public static class LeafArt
{
    public const int TextureWidth = 512, TextureHeight = 1024;
    const float Length = 0.9f, MaxHalfWidth = 0.24f;
    // The texture spans a little more than the blade, so filtering at the margin never reaches its edge.
    const float TextureHalfWidth = MaxHalfWidth * 1.06f;
    const int Rows = 64, Columns = 24;

    /// <summary>The leaf leans back towards the viewer, its upper face up.</summary>
    public static readonly Quaternion LeafTilt = MathEx.Euler(-35, 0, 0);

    /// <summary>Where the leaf's base sits so that the middle of the blade is at (0, 0.4, 0).</summary>
    public static Vector3 LeafOrigin => new Vector3(0, 0.4f, 0) - Vector3.Transform(BladePoint(0.5f, 0), LeafTilt);

    /// <summary>The stand's rod rises under the leaf's base, from the ground to it.</summary>
    public static float StemZ => LeafOrigin.Z;
    public static float StemTop => LeafOrigin.Y;

    /// <summary>Half the blade's width at t (0 at the base, 1 at the tip): ovate, widest at about a third, narrowing to a point.</summary>
    static float HalfWidthAt(float t) =>
        MaxHalfWidth * MathF.Pow(MathF.Max(0, MathF.Sin(MathF.PI * MathF.Pow(Math.Clamp(t, 0, 1), 0.72f))), 0.85f);

    /// <summary>A point of the blade at t along the midrib and s across (−1 left margin, +1 right margin), in the leaf's space.</summary>
    static Vector3 BladePoint(float t, float s)
    {
        float x = s * HalfWidthAt(t);
        // Arched along the midrib, drooping to the tip, the halves cupped upwards.
        float y = 0.055f * MathF.Sin(MathF.PI * t) - 0.05f * t * t + 0.9f * x * x + 0.004f * MathF.Sin(9 * t + 2 * s);
        return new Vector3(x, y, t * Length);
    }

    public static Mesh LeafMesh()
    {
        var vertices = new Vector3[(Rows + 1) * (Columns + 1)];
        var uv = new Vector2[vertices.Length];
        for (int i = 0; i <= Rows; i++)
            for (int j = 0; j <= Columns; j++)
            {
                float t = i / (float)Rows, s = j / (float)Columns * 2 - 1;
                var p = BladePoint(t, s);
                vertices[i * (Columns + 1) + j] = p;
                uv[i * (Columns + 1) + j] = new Vector2(0.5f + p.X / (2 * TextureHalfWidth), t);
            }
        var triangles = new int[Rows * Columns * 6];
        int at = 0;
        for (int i = 0; i < Rows; i++)
            for (int j = 0; j < Columns; j++)
            {
                int a = i * (Columns + 1) + j, b = a + Columns + 1, c = b + 1, d = a + 1;
                // Clockwise seen from above: the upper face is the front.
                triangles[at++] = a; triangles[at++] = b; triangles[at++] = c;
                triangles[at++] = a; triangles[at++] = c; triangles[at++] = d;
            }
        var mesh = new Mesh("Leaf") { Vertices = vertices };
        mesh.Uv = uv;
        mesh.Triangles = triangles;
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The leaf's colour: green lamina with mottling, a pale midrib and curving pinnate veins, a darker margin.</summary>
    public static Texture2D LeafTexture(int width, int height)
    {
        var texture = new Texture2D(width, height, "Leaf") { FilterMode = FilterMode.Trilinear, WrapMode = WrapMode.Clamp };
        var lamina = new Vector3(0.19f, 0.38f, 0.17f);
        var laminaEdge = new Vector3(0.27f, 0.46f, 0.21f);
        var vein = new Vector3(0.5f, 0.62f, 0.34f);
        for (int py = 0; py < height; py++)
        {
            // Row 0 of a texture is its top, texture coordinate v = 1.
            float t = 1 - (py + 0.5f) / height;
            float w = MathF.Max(HalfWidthAt(t), 1e-4f);
            for (int px = 0; px < width; px++)
            {
                float x = ((px + 0.5f) / width - 0.5f) * 2 * TextureHalfWidth;
                float ax = MathF.Abs(x), e = Math.Clamp(ax / w, 0, 1.2f);
                var c = Vector3.Lerp(lamina, laminaEdge, e * e);
                c *= 0.93f + 0.14f * Noise(x * 38, t * 30);
                // Fine veinlets: thin ridges of a noise field, barely lighter.
                float net = MathF.Abs(Noise(x * 140, t * 120) - 0.5f);
                c = Vector3.Lerp(c, vein, 0.18f * (1 - Smooth(0.0f, 0.06f, net)));

                float midrib = 0.011f * (1 - 0.8f * t) + 0.0015f;
                float rib = 1 - Smooth(midrib * 0.35f, midrib, ax);
                float veins = VeinStrength(x, ax, t, e);
                c = Vector3.Lerp(c, vein, MathF.Max(0.9f * rib, 0.7f * veins));
                if (e > 0.94f) c *= 1 - 0.25f * Smooth(0.94f, 1.0f, e);
                texture.SetPixel(px, py, ToColor(c, 1));
            }
        }
        texture.Apply();
        return texture;
    }

    static float VeinStrength(float x, float ax, float t, float e)
    {
        const float first = 0.06f, spacing = 0.088f;
        float rise = 0.85f * ax + 1.2f * x * x;
        float slope = 0.85f + 2.4f * ax;
        int k = (int)MathF.Round((t - rise - first) / spacing);
        float best = 0;
        for (int n = k - 1; n <= k + 1; n++)
        {
            if (n < 0 || n > 9) continue;
            float distance = MathF.Abs(t - (first + n * spacing) - rise) / MathF.Sqrt(1 + slope * slope);
            float width = 0.0048f * (1 - 0.7f * e);
            float strength = (1 - Smooth(width * 0.3f, width, distance)) * (1 - Smooth(0.78f, 0.95f, e)) * Smooth(0.004f, 0.02f, ax);
            best = MathF.Max(best, strength * 0.85f);
        }
        return best;
    }

    /// <summary>A lesion: a brown necrotic centre with concentric rings and a dark rim, inside a soft yellow halo; transparent outside.</summary>
    public static Texture2D LesionTexture(int size)
    {
        var texture = new Texture2D(size, size, "Lesion") { WrapMode = WrapMode.Clamp };
        var core = new Vector3(0.36f, 0.22f, 0.11f);
        var ring = new Vector3(0.52f, 0.36f, 0.18f);
        var rim = new Vector3(0.2f, 0.12f, 0.06f);
        var halo = new Vector3(0.88f, 0.82f, 0.3f);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float dx = (px + 0.5f) / size * 2 - 1, dy = (py + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy), angle = MathF.Atan2(dy, dx);
                float edge = 0.46f * (1 + 0.1f * MathF.Sin(3 * angle + 0.7f) + 0.06f * MathF.Sin(5 * angle + 2.1f) + 0.03f * MathF.Sin(11 * angle));
                float outer = MathF.Min(edge * 2f, 0.98f);
                Vector3 c;
                float a;
                if (r < edge)
                {
                    float q = r / edge;
                    c = Vector3.Lerp(core, ring, 0.5f + 0.5f * MathF.Sin(q * 19));
                    c = Vector3.Lerp(c, rim, Smooth(0.72f, 0.96f, q));
                    a = 1;
                }
                else
                {
                    float q = (r - edge) / (outer - edge);
                    c = Vector3.Lerp(rim, halo, Smooth(0f, 0.25f, q));
                    a = MathF.Pow(1 - Smooth(0f, 1f, q), 1.3f) * 0.95f;
                }
                texture.SetPixel(px, py, ToColor(c, a));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>Pale speckled grain for the ground, meant to be tinted by vertex colour and tiled.</summary>
    public static Texture2D SoilTexture(int size)
    {
        var texture = new Texture2D(size, size, "Soil") { FilterMode = FilterMode.Trilinear };
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float x = px / (float)size, y = py / (float)size;
                float n = 0.55f * TileNoise(x, y, 8) + 0.3f * TileNoise(x, y, 24) + 0.15f * TileNoise(x, y, 64);
                float grain = Hash(px, py) > 0.96f ? 0.2f : 0;
                float v = 0.78f + 0.22f * n + grain;
                texture.SetPixel(px, py, ToColor(new Vector3(v, v * 0.97f, v * 0.93f), 1));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>A round soft spot of one colour fading to transparent at its edge.</summary>
    public static Texture2D SoftDisc(int size, Color32 color)
    {
        var texture = new Texture2D(size, size, "Soft Disc") { WrapMode = WrapMode.Clamp };
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                float dx = (px + 0.5f) / size * 2 - 1, dy = (py + 0.5f) / size * 2 - 1;
                float a = 1 - Smooth(0.15f, 1f, MathF.Sqrt(dx * dx + dy * dy));
                texture.SetPixel(px, py, new Color32(color.R, color.G, color.B, (byte)(color.A * a * a)));
            }
        texture.Apply();
        return texture;
    }

    /// <summary>A flat disc facing up, its vertex colour going from <paramref name="centre"/> to <paramref name="rim"/>.</summary>
    public static Mesh Ground(float radius, Color centre, Color rim)
    {
        const int rings = 10, segments = 48;
        var vertices = new List<Vector3> { Vector3.Zero };
        var colors = new List<Color> { centre };
        for (int i = 1; i <= rings; i++)
        {
            float r = radius * MathF.Pow(i / (float)rings, 1.6f);
            var c = Color.Lerp(centre, rim, Smooth(0.2f, 0.95f, r / radius));
            for (int k = 0; k < segments; k++)
            {
                float angle = k * MathF.Tau / segments;
                vertices.Add(new Vector3(r * MathF.Cos(angle), 0, r * MathF.Sin(angle)));
                colors.Add(c);
            }
        }
        var triangles = new List<int>();
        int Ring(int i, int k) => 1 + (i - 1) * segments + (k % segments);
        for (int k = 0; k < segments; k++) Triangle(triangles, vertices, 0, Ring(1, k), Ring(1, k + 1), Vector3.UnitY);
        for (int i = 1; i < rings; i++)
            for (int k = 0; k < segments; k++)
            {
                Triangle(triangles, vertices, Ring(i, k), Ring(i + 1, k), Ring(i + 1, k + 1), Vector3.UnitY);
                Triangle(triangles, vertices, Ring(i, k), Ring(i + 1, k + 1), Ring(i, k + 1), Vector3.UnitY);
            }
        var uv = new Vector2[vertices.Count];
        for (int i = 0; i < uv.Length; i++) uv[i] = new Vector2(vertices[i].X / radius * 0.5f + 0.5f, vertices[i].Z / radius * 0.5f + 0.5f);
        var mesh = new Mesh("Ground") { Vertices = vertices.ToArray() };
        mesh.Uv = uv;
        mesh.Colors = colors.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>A horizontal rectangle facing up, <paramref name="width"/> along x and <paramref name="depth"/> along z.</summary>
    public static Mesh Quad(float width, float depth)
    {
        float w = width / 2, d = depth / 2;
        var mesh = new Mesh("Quad") { Vertices = [new(-w, 0, -d), new(-w, 0, d), new(w, 0, d), new(w, 0, -d)] };
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    /// <summary>A tapered cylinder standing on y = 0 with a top cap.</summary>
    public static Mesh Cylinder(float bottomRadius, float topRadius, float height, int segments)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        float slope = (bottomRadius - topRadius) / height;
        for (int k = 0; k <= segments; k++)
        {
            float angle = k * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            var normal = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            vertices.Add(dir * bottomRadius); normals.Add(normal);
            vertices.Add(dir * topRadius + new Vector3(0, height, 0)); normals.Add(normal);
        }
        for (int k = 0; k < segments; k++)
        {
            int a = 2 * k, b = a + 1, c = a + 3, d = a + 2;
            var outward = new Vector3(MathF.Cos((k + 0.5f) * MathF.Tau / segments), 0, MathF.Sin((k + 0.5f) * MathF.Tau / segments));
            Triangle(triangles, vertices, a, b, c, outward);
            Triangle(triangles, vertices, a, c, d, outward);
        }
        int centre = vertices.Count;
        vertices.Add(new Vector3(0, height, 0)); normals.Add(Vector3.UnitY);
        for (int k = 0; k <= segments; k++)
        {
            float angle = k * MathF.Tau / segments;
            vertices.Add(new Vector3(MathF.Cos(angle) * topRadius, height, MathF.Sin(angle) * topRadius));
            normals.Add(Vector3.UnitY);
        }
        for (int k = 0; k < segments; k++) Triangle(triangles, vertices, centre, centre + 1 + k, centre + 2 + k, Vector3.UnitY);
        var mesh = new Mesh("Cylinder") { Vertices = vertices.ToArray() };
        mesh.Normals = normals.ToArray();
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    /// <summary>Adds a triangle wound so that its front (clockwise seen from the front) faces <paramref name="outward"/>.</summary>
    static void Triangle(List<int> triangles, List<Vector3> vertices, int a, int b, int c, Vector3 outward)
    {
        var normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (Vector3.Dot(normal, outward) < 0) (b, c) = (c, b);
        triangles.Add(a); triangles.Add(b); triangles.Add(c);
    }

    static Color32 ToColor(Vector3 c, float a) => new Color(Math.Clamp(c.X, 0, 1), Math.Clamp(c.Y, 0, 1), Math.Clamp(c.Z, 0, 1), Math.Clamp(a, 0, 1));

    static float Smooth(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0, 1);
        return t * t * (3 - 2 * t);
    }

    static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth value noise in 0..1.</summary>
    static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }

    /// <summary>Value noise that repeats every unit, at <paramref name="cells"/> cells per unit.</summary>
    static float TileNoise(float x, float y, int cells)
    {
        float gx = x * cells, gy = y * cells;
        int ix = (int)MathF.Floor(gx), iy = (int)MathF.Floor(gy);
        float fx = gx - ix, fy = gy - iy;
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        int x0 = ix % cells, y0 = iy % cells, x1 = (ix + 1) % cells, y1 = (iy + 1) % cells;
        float a = Hash(x0, y0), b = Hash(x1, y0), c = Hash(x0, y1), d = Hash(x1, y1);
        return a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;
    }
}
