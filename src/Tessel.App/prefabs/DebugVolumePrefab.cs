/*
 * Supplies a translucent box as a template, made on first request if nobody has registered it. The
 * cube mesh and its material are built once and shared by the volumes, so changing either shared
 * asset affects them all.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.App.Art;

namespace Tessel.App.Prefabs;

/// <summary>The volume the investigation overlay puts on each hot spot's box: a unit cube, see-through amber, drawn over the part.</summary>
public static class DebugVolumePrefab
{
    public const string Name = "DebugVolume";

    static readonly Lazy<Mesh> cube = new(() =>
    {
        var mesh = new MeshData();
        var colour = new Color(1, 1, 1, 1);
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Two axes across the face, so its corners run round it.
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(normal, u);
            int first = mesh.VertexCount;
            // Each face gets four vertices of its own, so its normal stays flat. Halving puts
            // corners at ±0.5: for the +Y face, u is +X and v is -Z, so (-1, -1) lands at (-0.5,
            // 0.5, 0.5).
            foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                mesh.Add((normal + a * u + b * v) * 0.5f, normal, new Vector2((a + 1) / 2, (b + 1) / 2), colour);
            mesh.TriangleFacing(first, first + 1, first + 2, normal);
            mesh.TriangleFacing(first, first + 2, first + 3, normal);
        }
        return mesh.ToMesh("Debug volume");
    });

    static readonly Lazy<Material> material = new(() =>
    {
        // A missing shader throws on first use, and Lazy keeps that exception for later reads.
        var m = new Material(Shader.Find("Unlit") ?? throw new InvalidOperationException("The Unlit shader is missing from content/shaders."))
        {
            Name = "Debug volume", Color = new Color(1f, 0.72f, 0.2f, 0.35f), RenderQueue = Shader.TransparentQueue + 200,
        };
        m.SetFloat("_Blend", (float)BlendPreset.Alpha);
        // Without depth writes the box does not hide what is drawn after it, and with culling off
        // its far walls show through the near ones.
        m.SetFloat("_ZWrite", 0);
        m.SetFloat("_Cull", (float)CullMode.Off);
        return m;
    });

    public static Template Template => Templates.Find(Name) ?? Register();

    public static Template Register() => Templates.Register(Name, () =>
    {
        var volume = new GameObject(Name);
        volume.AddComponent<MeshFilter>().SharedMesh = cube.Value;
        volume.AddComponent<MeshRenderer>().SharedMaterial = material.Value;
        return volume;
    });
}
