using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tessel.App.Art;

/// <summary>
/// A root system washed out of the soil, hanging from the stem base: a taproot with laterals (dicots) or a tuft of
/// fibrous roots from the crown (grasses), each lateral with fine rootlets; brace roots arching down from the lowest
/// nodes when asked for. The stem base is sub-mesh 1, the roots sub-mesh 0.
/// </summary>
sealed class RootSystem
{
    /// <summary>Where the stem base starts (top) and the crown sits, on the y axis.</summary>
    public float StemTop = 0.16f, Crown = 0.085f, StemRadius = 0.0085f;
    public bool Taproot = true;
    public float TaprootLength = 0.25f, TaprootRadius = 0.0082f;
    public int Laterals = 14;
    public float Reach = 0.13f, LateralRadius = 0.0024f;
    public int RootletsPerLateral = 4;
    /// <summary>Brace roots from the stem above the crown (maize): how many and how thick.</summary>
    public int BraceRoots;
    public float BraceRadius = 0.003f;
    public int Seed = 7;
    /// <summary>Root-knot galls: how far the swellings along the taproot and laterals widen them (0 none, 1 about threefold).</summary>
    public float Galls;

    // Knobbly swellings at irregular places along a root, strongest mid-way.
    float Gall(float t, int root) => Galls <= 0 ? 1 : 1 + 2f * Galls * MathF.Pow(MathF.Max(0, MathF.Sin(t * (9 + root % 4 * 2.5f) + root * 1.7f)), 4) * MathF.Sin(MathF.PI * t);

    public Mesh Build(string name)
    {
        var roots = new MeshData();
        var stem = new MeshData();
        stem.Tube(PlantShapes.Spline(new Vector3(0, StemTop, 0), new Vector3(0.001f, (StemTop + Crown) / 2, 0), new Vector3(0, Crown, 0)),
            (t, a) => StemRadius * (1 + 0.14f * t), 6, 14, (u, v) => new Vector2(u, v * 0.6f),
            (u, v) => { float s = 0.85f + 0.15f * v; return new Color(s, s, s); });
        var random = new Random(Seed);
        float R(float lo, float hi) => lo + (hi - lo) * (float)random.NextDouble();

        Func<float, Vector3> origin;
        if (Taproot)
        {
            var tap = PlantShapes.Spline(new Vector3(0, Crown + 0.005f, 0), new Vector3(0.006f, Crown - TaprootLength * 0.28f, 0.003f),
                new Vector3(-0.004f, Crown - TaprootLength * 0.6f, -0.002f), new Vector3(0.008f, Crown - TaprootLength, 0.004f));
            roots.Tube(tap, (t, a) => (TaprootRadius * MathF.Pow(1 - t, 0.8f) + 0.0008f) * Gall(t, 99), Galls > 0 ? 48 : 24, 9, (u, v) => new Vector2(u, v * 3), null);
            origin = t => tap(0.05f + 0.6f * t);
        }
        else origin = t => new Vector3(0, Crown - 0.004f * t, 0);

        for (int i = 0; i < Laterals; i++)
        {
            float along = i / (float)Laterals + R(-0.02f, 0.02f);
            var start = origin(Math.Clamp(along, 0, 1));
            float azimuth = i * 2.4f + R(-0.3f, 0.3f);
            var outward = new Vector3(MathF.Cos(azimuth), 0, MathF.Sin(azimuth));
            float reach = R(0.55f, 1f) * Reach * (Taproot ? 1 - 0.5f * along : 1);
            float drop = Taproot ? 0.07f + reach * 0.4f : 0.12f + reach * 0.6f;
            var lateral = PlantShapes.Spline(start, start + outward * reach * 0.35f + new Vector3(0, -0.01f, 0),
                start + outward * reach * 0.7f + new Vector3(R(-0.01f, 0.01f), -drop * 0.5f, R(-0.01f, 0.01f)),
                start + outward * reach + new Vector3(0, -drop, 0));
            float thickness = LateralRadius * (Taproot ? 1 - 0.5f * along : R(0.7f, 1.1f));
            int index = i;
            roots.Tube(lateral, (t, a) => (thickness * (1 - 0.75f * t) + 0.0003f) * Gall(t, index), Galls > 0 ? 24 : 12, 5, (u, v) => new Vector2(u * 0.4f, v * 1.5f), null);
            for (int k = 0; k < RootletsPerLateral; k++)
            {
                float t0 = 0.2f + 0.7f * k / RootletsPerLateral + R(-0.04f, 0.04f);
                var from = lateral(t0);
                var side = Vector3.Normalize(Vector3.Cross(PlantShapes.Tangent(lateral, t0), Vector3.UnitY)) * (k % 2 == 0 ? 1 : -1);
                float length = R(0.02f, 0.04f);
                var rootlet = PlantShapes.Spline(from, from + side * length * 0.5f + new Vector3(0, -length * 0.3f, 0), from + side * length + new Vector3(0, -length * 0.8f, 0));
                roots.Tube(rootlet, (t, a) => 0.0008f * (1 - 0.7f * t) + 0.0002f, 4, 4, (u, v) => new Vector2(u * 0.2f, v * 0.5f), null);
            }
        }
        for (int i = 0; i < BraceRoots; i++)
        {
            float azimuth = i * MathF.Tau / BraceRoots + R(-0.2f, 0.2f);
            var outward = new Vector3(MathF.Cos(azimuth), 0, MathF.Sin(azimuth));
            float height = Crown + (StemTop - Crown) * (i % 2 == 0 ? 0.35f : 0.65f);
            var start = new Vector3(outward.X * StemRadius * 0.8f, height, outward.Z * StemRadius * 0.8f);
            float reach = R(0.05f, 0.08f);
            var brace = PlantShapes.Spline(start, start + outward * reach * 0.5f + new Vector3(0, -0.005f, 0), start + outward * reach + new Vector3(0, -(height - Crown) - 0.06f, 0));
            roots.Tube(brace, (t, a) => BraceRadius * (1 - 0.45f * t), 10, 6, (u, v) => new Vector2(u * 0.5f, v), null);
        }
        return MeshData.Combine(name, roots, stem);
    }
}
