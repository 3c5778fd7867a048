using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

/// <summary>Small meshes built in code for the collider tests.</summary>
static class Shapes
{
    /// <summary>A square of the given side in the XY plane, centred, facing −Z, uv (0, 0) at its bottom left; uv2 is uv halved.</summary>
    public static Mesh Quad(float size)
    {
        float h = size / 2;
        var m = new Mesh("quad") { Vertices = [new(-h, -h, 0), new(-h, h, 0), new(h, h, 0), new(h, -h, 0)] };
        m.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        m.Uv2 = [new(0, 0), new(0, 0.5f), new(0.5f, 0.5f), new(0.5f, 0)];
        m.Triangles = [0, 1, 2, 0, 2, 3];
        return m;
    }

    /// <summary>A centred grid of n × n cells in the XY plane, two triangles per cell, facing −Z.</summary>
    public static Mesh Grid(int n, float cell)
    {
        var vertices = new Vector3[(n + 1) * (n + 1)];
        var uv = new Vector2[vertices.Length];
        float half = n * cell / 2;
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++)
            {
                vertices[y * (n + 1) + x] = new Vector3(x * cell - half, y * cell - half, 0);
                uv[y * (n + 1) + x] = new Vector2((float)x / n, (float)y / n);
            }
        var tris = new int[n * n * 6];
        int k = 0;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int a = y * (n + 1) + x, b = a + n + 1;
                tris[k++] = a; tris[k++] = b; tris[k++] = b + 1;
                tris[k++] = a; tris[k++] = b + 1; tris[k++] = a + 1;
            }
        var m = new Mesh("grid") { Vertices = vertices };
        m.Uv = uv;
        m.Triangles = tris;
        return m;
    }

    /// <summary>Triangles of random size and place in a cube of side 10 (a seeded soup).</summary>
    public static Mesh Soup(int seed, int triangles)
    {
        var random = new Random(seed);
        var vertices = new Vector3[triangles * 3];
        for (int t = 0; t < triangles; t++)
        {
            var centre = new Vector3(Next(5), Next(5), Next(5));
            float size = 0.05f + (float)random.NextDouble() * 0.6f;
            for (int c = 0; c < 3; c++) vertices[3 * t + c] = centre + new Vector3(Next(size), Next(size), Next(size));
        }
        var m = new Mesh("soup") { Vertices = vertices };
        var tris = new int[vertices.Length];
        for (int i = 0; i < tris.Length; i++) tris[i] = i;
        m.Triangles = tris;
        return m;

        float Next(float half) => ((float)random.NextDouble() * 2 - 1) * half;
    }
}
