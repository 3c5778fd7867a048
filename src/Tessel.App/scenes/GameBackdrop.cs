using System.Numerics;
using Engine;
using Engine.Rendering;
using Tessel.App.Art;

namespace Tessel.App.Scenes;

/// <summary>
/// A calm studio backdrop behind the sample: a large panel far behind the spawn point, light sage in the middle
/// falling off to a deeper tone at the edges, unlit, so plant greens, fruit reds and root browns all stand out.
/// </summary>
static class GameBackdrop
{
    public static readonly Color Centre = Color.FromBytes(0xE3, 0xE6, 0xDA);
    public static readonly Color Edge = Color.FromBytes(0x8C, 0x99, 0x88);
    const float Distance = 4f, Width = 9f, Height = 6f;
    const int Columns = 24, Rows = 16;

    static readonly Lazy<Mesh> panel = new(() =>
    {
        var mesh = new MeshData();
        mesh.Surface((u, v) => new Vector3((u - 0.5f) * Width, (v - 0.5f) * Height, 0), Columns, Rows, null, (u, v) =>
        {
            // An oval falloff a little above the middle, where the sample sits.
            float dx = (u - 0.5f) * 1.5f, dy = (v - 0.55f) * 1.15f;
            float t = ArtMath.Smooth(0.05f, 0.75f, MathF.Sqrt(dx * dx + dy * dy));
            return Color.Lerp(Centre, Edge, t);
        }, flip: true);
        return mesh.ToMesh("Backdrop");
    });

    static readonly Lazy<Material> material = new(() =>
    {
        var shader = Shader.Find("Unlit") ?? throw new InvalidOperationException("The Unlit shader is missing from content/shaders.");
        var m = new Material(shader) { Name = "Backdrop" };
        m.SetFloat("_Cull", (float)CullMode.Off);
        return m;
    });

    /// <summary>Places the backdrop on the camera's line, facing it.</summary>
    public static GameObject Build(Transform camera)
    {
        var go = new GameObject("Backdrop");
        go.Transform.Position = camera.Forward * Distance;
        go.Transform.Rotation = camera.Rotation;
        go.AddComponent<MeshFilter>().SharedMesh = panel.Value;
        go.AddComponent<MeshRenderer>().SharedMaterial = material.Value;
        return go;
    }
}
