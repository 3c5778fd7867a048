using System.Numerics;
using Engine;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// A piece of stem as it is cut from a plant for inspection: a shell round a vertical axis (y from −L/2 to L/2) whose
/// radius varies with height and angle, stubs of cut-off leaf stalks and shoots on its back, hairs if it has them,
/// both ends cut square. It splits lengthwise into a back half (z ≥ 0, away from the viewer) that stays, showing
/// the section, and a front half that is taken away.
/// </summary>
sealed class StemPiece
{
    public float Length = 0.3f, Radius = 0.0115f;
    /// <summary>The radius at t (0 base, 1 top) and angle, as a factor of <see cref="Radius"/>.</summary>
    public Func<float, float, float> Shape = (t, a) => 1;
    /// <summary>Cut-off stalks on the back side: height, azimuth (degrees, 0..180 is the back), radius, length, rise (degrees).</summary>
    public (float Y, float Azimuth, float Radius, float Length, float Rise)[] Stubs = [];
    public int Hairs;
    public Color HairBase = new(0.75f, 0.85f, 0.6f), HairTip = new(0.95f, 0.98f, 0.88f);
    /// <summary>How many times the skin texture repeats along the length.</summary>
    public float SkinRepeat = 3;
    public int Rings = 40, Sides = 20;
    public int Seed = 41;

    public float RadiusAt(float y, float angle) => Radius * Shape((y + Length / 2) / Length, angle);

    Vector3 Surface(float y, float angle) => new(MathF.Cos(angle) * RadiusAt(y, angle), y, MathF.Sin(angle) * RadiusAt(y, angle));

    static Color Shade(float u, float v)
    {
        float s = 0.92f + 0.08f * MathF.Sin(u * MathF.Tau);
        return new Color(s, s, s);
    }

    /// <summary>The shell from angle <paramref name="from"/> over <paramref name="span"/> radians.</summary>
    MeshData Shell(float from, float span, int sides)
    {
        var mesh = new MeshData();
        Vector3 At(float u, float v) => Surface(-Length / 2 + Length * v, from + span * u);
        mesh.Surface(At, sides, Rings, (u, v) => new Vector2(from / MathF.Tau + u * span / MathF.Tau, v * SkinRepeat), Shade, flip: true);
        return mesh;
    }

    /// <summary>The whole stem: its shell and stubs, the cut ends (sub-mesh 1, the section's material) and its hairs (2).</summary>
    public Engine.Rendering.Mesh Whole(string name)
    {
        var skin = Shell(0, MathF.Tau, Sides);
        AddStubs(skin);
        var ends = new MeshData();
        AddEnd(ends, Length / 2, up: true);
        AddEnd(ends, -Length / 2, up: false);
        return MeshData.Combine(name, skin, ends, HairsBetween(0, MathF.Tau));
    }

    /// <summary>The half that stays, with the stubs (which grow on that side), and its hairs (sub-mesh 1).</summary>
    public Engine.Rendering.Mesh BackHalf(string name)
    {
        var skin = Shell(0, MathF.PI, Sides / 2);
        AddStubs(skin);
        return MeshData.Combine(name, skin, HairsBetween(0, MathF.PI));
    }

    /// <summary>The half that is taken away: shell, section (sub-mesh 1), hairs (2).</summary>
    public Engine.Rendering.Mesh FrontHalf(string name)
    {
        var skin = Shell(MathF.PI, MathF.PI, Sides / 2);
        return MeshData.Combine(name, skin, Section(facingViewer: false), HairsBetween(MathF.PI, MathF.PI));
    }

    /// <summary>The lengthwise section in the plane z = 0, facing the viewer.</summary>
    public Engine.Rendering.Mesh CutFace(string name) => Section(facingViewer: true).ToMesh(name);

    MeshData Section(bool facingViewer)
    {
        var mesh = new MeshData();
        Vector3 At(float u, float v)
        {
            float y = -Length / 2 + Length * v;
            float half = (RadiusAt(y, 0) + RadiusAt(y, MathF.PI)) / 2;
            return new Vector3((u * 2 - 1) * half * 0.995f, y, facingViewer ? -0.0004f : 0.0004f);
        }
        // Cross(∂x, ∂y) = +z for this layout: flip to face −z.
        mesh.Surface(At, 10, Rings, (u, v) => new Vector2(u, v), null, flip: facingViewer);
        return mesh;
    }

    void AddEnd(MeshData mesh, float y, bool up)
    {
        var disc = new MeshData().Lathe(v => (RadiusAt(y, 0) * (1 - v) * 0.995f, 0), Sides, 4,
            uv: (u, v) => new Vector2(0.5f + 0.5f * (1 - v) * MathF.Cos(u * MathF.Tau), 0.5f + 0.5f * (1 - v) * MathF.Sin(u * MathF.Tau)));
        // A flat lathe faces down; mirrored, it faces up.
        var transform = up ? Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, y, 0) : Matrix4x4.CreateTranslation(0, y, 0);
        mesh.Append(disc, transform);
    }

    void AddStubs(MeshData skin)
    {
        foreach (var (y, azimuth, radius, length, rise) in Stubs)
        {
            float a = azimuth * MathEx.Deg2Rad;
            var outward = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var start = new Vector3(outward.X * Radius * 0.6f, y, outward.Z * Radius * 0.6f);
            var direction = Vector3.Normalize(outward * MathF.Cos(rise * MathEx.Deg2Rad) + Vector3.UnitY * MathF.Sin(rise * MathEx.Deg2Rad));
            var end = start + direction * (length + Radius * 0.4f);
            skin.Tube(PlantShapes.Spline(start, start + direction * length * 0.5f, end), (t, _) => radius * (1.25f - 0.25f * t), 5, 8, (u, v) => new Vector2(u * 0.3f, v * 0.4f), Shade);
            var cap = new MeshData().Lathe(v => (radius * (1 - v), 0), 8, 2);
            skin.Append(cap, Matrix4x4.CreateScale(1, -1, 1) * PlantShapes.Frame(end, Vector3.Cross(direction, Vector3.UnitY), direction));
        }
    }

    /// <summary>Thin slivers standing out of the skin and leaning up, between angles <paramref name="from"/> and <paramref name="from"/> + <paramref name="span"/>.</summary>
    MeshData HairsBetween(float from, float span)
    {
        var mesh = new MeshData();
        for (int i = 0; i < Hairs; i++)
        {
            float angle = Hash(i, Seed + 101) * MathF.Tau;
            if (angle < from || angle > from + span) continue;
            float y = -Length / 2 + 0.004f + (Length - 0.008f) * Hash(i, Seed + 103);
            var basePoint = Surface(y, angle);
            var outward = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            float length = 0.0016f + 0.0018f * Hash(i, Seed + 107);
            var direction = Vector3.Normalize(outward + new Vector3(0, 0.45f + 0.4f * Hash(i, Seed + 109), 0));
            var side = Vector3.Normalize(Vector3.Cross(direction, outward)) * 0.00018f;
            var tip = basePoint + direction * length;
            int a = mesh.Add(basePoint - side, outward, new Vector2(0, 0), HairBase);
            int b = mesh.Add(basePoint + side, outward, new Vector2(1, 0), HairBase);
            int c = mesh.Add(tip, outward, new Vector2(0.5f, 1), HairTip);
            mesh.TriangleFacing(a, b, c, -Vector3.UnitZ);
        }
        // A part with no hairs still needs its sub-mesh: one degenerate triangle out of sight keeps the slots in step.
        if (mesh.VertexCount == 0)
        {
            int a = mesh.Add(Vector3.Zero, Vector3.UnitY, Vector2.Zero, HairBase);
            mesh.Triangle(a, a, a);
        }
        return mesh;
    }
}
