using System.Numerics;
using Engine;
using Engine.Rendering;
using static Tessel.App.Art.ArtMath;

namespace Tessel.App.Art;

/// <summary>
/// A palmately lobed, heart-based leaf (cucurbits, vines): its outline is a radius about the point where the
/// petiole meets the blade, by angle from the leaf's axis, with pointed lobes, a notch between the basal lobes and
/// fine teeth; main veins run from that point out to each lobe tip, with side veins branching towards the
/// margin. Built flat in its own frame (along +z, across x, upper face +y) and then cupped and drooped.
/// </summary>
sealed class PalmateLeaf
{
    /// <summary>The radius of the middle lobe's tip.</summary>
    public float Size = 0.1f;
    /// <summary>The lobes: angle from the axis (degrees) and reach as a fraction of <see cref="Size"/>; in pairs but the middle.</summary>
    public (float Angle, float Reach)[] Lobes = [(-118, 0.74f), (-58, 0.95f), (0, 1f), (58, 0.95f), (118, 0.74f)];
    /// <summary>How deep the sinuses between lobes cut in, 0 not at all, 1 to the centre.</summary>
    public float Sinus = 0.26f;
    /// <summary>How wide (degrees) the notch at the base is where the petiole meets the blade.</summary>
    public float BaseNotch = 14f;
    public int Teeth = 56;
    public float ToothDepth = 0.038f;
    public float Cup = 0.12f, Droop = 0.25f, Wave = 0.04f;
    public int Seed = 1;
    public int Spokes = 140, Rings = 12;

    /// <summary>The outline's radius at angle θ (radians, 0 along the axis, positive to +x).</summary>
    public float Outline(float theta)
    {
        float best = 0;
        foreach (var (angle, reach) in Lobes)
        {
            float d = MathF.Abs(theta - angle * MathEx.Deg2Rad);
            // Each lobe a pointed bump; between lobes the outline falls back to the sinus depth.
            float lobe = MathF.Max(0, 1 - d / 0.85f);
            best = MathF.Max(best, reach * (1 - Sinus + Sinus * MathF.Pow(lobe, 2.2f)));
        }
        float phase = theta / MathF.Tau * Teeth + Hash(Seed, 3);
        float saw = phase - MathF.Floor(phase);
        best *= 1 - ToothDepth * (saw < 0.7f ? 1 - saw / 0.7f : (saw - 0.7f) / 0.3f);
        float notch = MathF.PI - MathF.Abs(theta);
        best *= 0.12f + 0.88f * Smooth(0, BaseNotch * MathEx.Deg2Rad * 1.6f, notch);
        return best * Size;
    }

    float Span => MathF.PI - BaseNotch * MathEx.Deg2Rad * 0.25f;

    /// <summary>The flat point at angle θ and fraction ρ of the outline, before bending: (x, z).</summary>
    public Vector2 Flat(float theta, float rho)
    {
        float r = rho * Outline(theta);
        return new Vector2(MathF.Sin(theta) * r, MathF.Cos(theta) * r);
    }

    /// <summary>A flat point lifted into the leaf's shape: cupped about the middle, the tip drooping, the margin waved.</summary>
    public Vector3 Bend(Vector2 flat)
    {
        float x = flat.X / Size, z = flat.Y / Size;
        float rho2 = x * x + z * z;
        float y = Cup * rho2 * Size - Droop * MathF.Max(0, z) * MathF.Max(0, z) * Size;
        y += Wave * Size * rho2 * MathF.Sin(MathF.Atan2(x, z) * 7 + Seed);
        return new Vector3(flat.X, y, flat.Y);
    }

    public Vector3 Point(float theta, float rho) => Bend(Flat(theta, rho));

    /// <summary>Where the texture's square reaches on each side of the centre.</summary>
    public float TextureReach => Size * 1.05f;

    public Vector2 Uv(Vector2 flat) => new(0.5f + flat.X / (2 * TextureReach), 0.5f + flat.Y / (2 * TextureReach));

    /// <summary>The blade, its front the upper face.</summary>
    public MeshData Build()
    {
        var mesh = new MeshData();
        float span = Span;
        mesh.Surface((u, v) => Point(-span + 2 * span * u, MathF.Pow(v, 0.85f)), Spokes, Rings,
            (u, v) => Uv(Flat(-span + 2 * span * u, MathF.Pow(v, 0.85f))),
            (u, v) => { float ao = 0.8f + 0.2f * Smooth(0, 0.3f, v); return new Color(ao, ao, ao); }, flip: true);
        return mesh;
    }

    /// <summary>The normal of the upper face at a flat point.</summary>
    public Vector3 Normal(Vector2 flat)
    {
        const float e = 0.001f;
        var dx = Bend(flat + new Vector2(e, 0)) - Bend(flat - new Vector2(e, 0));
        var dz = Bend(flat + new Vector2(0, e)) - Bend(flat - new Vector2(0, e));
        return Vector3.Normalize(Vector3.Cross(dz, dx));
    }

    /// <summary>
    /// Paints the upper or lower face: the veins paler than the blade and standing out below, a fine network
    /// between them, a puckered surface, stiff hairs, a darker margin.
    /// </summary>
    public Texture2D Paint(LeafLook look, bool lower, int size, string name) => Art.Paint.Texture(size, size, name, (u, v) =>
    {
        var flat = new Vector2((u - 0.5f) * 2 * TextureReach, (v - 0.5f) * 2 * TextureReach);
        float dist = flat.Length(), theta = MathF.Atan2(flat.X, flat.Y);
        float edge = Outline(theta);
        float inside = 1 - dist / MathF.Max(edge, 1e-5f);
        var c = lower ? look.Bottom : Lerp(look.Top, look.TopEdge, Smooth(0.3f, 1f, dist / Size));
        c *= 1 - look.Mottle + 2 * look.Mottle * Fbm(u * 8, v * 8, look.Seed);

        float net = MathF.Abs(Noise(u * 90, v * 90, look.Seed + 3) - 0.5f);
        float netLine = 1 - Smooth(0, 0.07f, net);
        var veinColour = lower ? look.VeinBelow : look.Vein;
        c = Lerp(c, veinColour, look.Network * netLine * (lower ? 0.9f : 0.6f));

        float veins = 0;
        foreach (var (angle, reach) in Lobes)
        {
            float a = angle * MathEx.Deg2Rad;
            var axis = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var side = new Vector2(axis.Y, -axis.X);
            float along = Vector2.Dot(flat, axis), across = Vector2.Dot(flat, side);
            float length = reach * Size;
            if (along < -0.01f * Size || along > length) continue;
            float t = Math.Clamp(along / length, 0, 1);
            float width = look.Midrib * Size * 0.18f * (1 - 0.8f * t) + 0.0004f;
            veins = MathF.Max(veins, 1 - Smooth(width * 0.4f, width, MathF.Abs(across)));
            // Side veins leave the main one towards the margin at about 50 degrees, every so far along it.
            float spacing = length / (look.VeinPairs + 1);
            float k = MathF.Round((along - MathF.Abs(across) * 0.84f) / spacing);
            if (k >= 1 && k <= look.VeinPairs)
            {
                float start = k * spacing;
                var p = new Vector2(along - start, MathF.Abs(across));
                float d = MathF.Abs(p.X * 0.766f - p.Y * 0.643f);
                float w = look.VeinWidth * Size * 0.12f * (1 - 0.7f * t) + 0.0003f;
                float reachOut = Smooth(0.95f, 0.7f, dist / MathF.Max(edge, 1e-5f)) * Smooth(0, 0.002f, p.X);
                veins = MathF.Max(veins, 0.75f * (1 - Smooth(w * 0.4f, w, d)) * reachOut);
            }
        }
        if (!lower && look.Pucker > 0) c *= 1 + look.Pucker * (1 - veins) * Smooth(0.1f, 0.6f, 1 - netLine * 0.5f);
        c = Lerp(c, veinColour, veins * (lower ? 0.95f : 0.75f));
        if (lower) c *= 1 - 0.12f * Smooth(0.3f, 0.9f, veins) * (1 - veins);

        if (look.Hairs > 0 && Hash((int)(u * size), (int)(v * size), look.Seed + 11) > 1 - 0.06f * look.Hairs * (lower ? 1 : 0.5f))
            c = Lerp(c, new Vector3(0.92f, 0.95f, 0.85f), 0.5f);
        if (inside >= 0 && inside < look.MarginWidth) c = Lerp(c, look.Margin, 0.6f * (1 - inside / look.MarginWidth));
        return Art.Paint.Opaque(c);
    });
}
