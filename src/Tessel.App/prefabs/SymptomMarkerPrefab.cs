/*
 * Supplies the template for the pin that marks a hot spot. Register files Build under
 * InteractiveHotSpot.MARKER_RESOURCE, and each Build call assembles a new object around one mesh
 * and one material, both made on first use and shared by the pins. The sparks are a separate
 * template, which the marker receives as its CollisionEffect.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.App.Art;
using Tessel.Game.Investigation;

namespace Tessel.App.Prefabs;

/// <summary>
/// "SymptomMarker": the pin placed on a hot spot that holds tags: an orange head on a pale stalk standing off the
/// surface, seen from any side, with a burst of sparks when it lands.
/// </summary>
public static class SymptomMarkerPrefab
{
    public const float HeadRadius = 0.0055f, StalkLength = 0.012f;

    static readonly Lazy<Mesh> mesh = new(() =>
    {
        // The radius is 0 at v = 0 and v = 1, which closes the ball; its height runs from 0.012,
        // the stalk's end, to 0.023.
        var head = new MeshData().Lathe(v => (HeadRadius * MathF.Sin(MathF.PI * v), StalkLength + HeadRadius * (1 - MathF.Cos(MathF.PI * v))), 14, 8,
            colour: (u, v) => new Color(0.96f, 0.45f, 0.16f));
        // Tapers from radius 0.0011 at the surface to 0.00065 where it meets the head.
        var stalk = new MeshData().Lathe(v => (0.0009f * (1 - 0.5f * v) + 0.0002f, v * StalkLength), 6, 2, colour: (u, v) => new Color(0.95f, 0.93f, 0.86f));
        head.Append(stalk, Matrix4x4.Identity);
        return head.ToMesh("Symptom marker");
    });

    /// <summary>
    /// Head and stalk share this material, so their colours must come from the mesh.
    /// </summary>
    static readonly Lazy<Material> material = new(() => PlantMaterials.Clear("Symptom marker", Color.White, specular: 0.5f, shininess: 40f, rim: 0.1f));

    public static Template Register() => Templates.Register(InteractiveHotSpot.MARKER_RESOURCE, Build);

    static GameObject Build()
    {
        var go = new GameObject("SymptomMarker");
        go.AddComponent<MeshFilter>().SharedMesh = mesh.Value;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material.Value;
        var marker = go.AddComponent<SymptomMarker>();
        marker.Renderer = renderer;
        marker.TweenInDistance = 0.04f;
        marker.CollisionEffect = Sparks;
        go.AddComponent<SymptomMarkerRayFade>();
        return go;
    }

    static readonly Template Sparks = new("SymptomMarkerSparks", () =>
    {
        var go = new GameObject("Sparks");
        var sparks = go.AddComponent<ParticleSystem>();
        sparks.MaxParticles = 24;
        sparks.Lifetime = 0.45f;
        sparks.StartSpeed = 0.12f;
        sparks.SpreadAngle = 70;
        sparks.Gravity = new Vector3(0, -0.2f, 0);
        sparks.StartSize = 0.004f;
        sparks.EndSize = 0.001f;
        sparks.StartColor = new Color(1f, 0.8f, 0.4f, 0.95f);
        // Alpha 0 lets a spark fade out as it shrinks to a quarter of its size, instead of
        // vanishing abruptly.
        sparks.EndColor = new Color(1f, 0.55f, 0.2f, 0f);
        return go;
    });
}
