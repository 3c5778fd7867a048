using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Small shaders, meshes and objects for rendering tests; no GLSL is compiled headless.</summary>
static class RenderFixtures
{
    /// <summary>A shader with the given number of passes, queue and property lines.</summary>
    public static Shader TestShader(string name = "Test", int passes = 1, int queue = Shader.GeometryQueue, string properties = "")
    {
        var text = new System.Text.StringBuilder($"@queue {queue}\n{properties}\n");
        for (int p = 0; p < passes; p++) text.Append($"@pass P{p}\n@vertex\nvoid main() {{}}\n@fragment\nvoid main() {{}}\n");
        return Shader.Parse(name, text.ToString());
    }

    public static Material TestMaterial(string name, int passes = 1, int queue = Shader.GeometryQueue) =>
        new(TestShader(name, passes, queue)) { Name = name };

    /// <summary>A unit quad in the XY plane, centred on the origin, facing −Z.</summary>
    public static Mesh Quad(string name = "quad")
    {
        var mesh = new Mesh(name) { Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)] };
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        return mesh;
    }

    public static MeshRenderer Renderer(string name, Vector3 position, Material? material, Mesh? mesh = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh ?? Quad(name);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>A camera at <paramref name="position"/> looking along +Z.</summary>
    public static Camera Camera(string name, Vector3 position, float depth = 0, RenderTexture? target = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var camera = go.AddComponent<Camera>();
        camera.Depth = depth;
        camera.TargetTexture = target;
        return camera;
    }
}
