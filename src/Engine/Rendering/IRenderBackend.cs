using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>One vertex of immediate drawing: position, two texture coordinate sets and a colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ImmediateVertex(Vector3 position, Vector2 uv, Vector2 uv2, Color32 color)
{
    public Vector3 Position = position;
    public Vector2 Uv = uv;
    public Vector2 Uv2 = uv2;
    public Color32 Color = color;
}

/// <summary>The light a camera's draws are shaded with: one directional light plus ambient.</summary>
/// <param name="DirectionToLight">Unit world direction pointing towards the light (zero: no light).</param>
/// <param name="LightColor">The light's colour times its intensity.</param>
public readonly record struct SceneLighting(Vector3 DirectionToLight, Color LightColor, Color Ambient);

/// <summary>What a camera draws with: target, matrices, eye position and light.</summary>
/// <param name="Camera">The camera, or null for a view made by <see cref="Graphics.DrawMeshNow"/>.</param>
/// <param name="Target">The render texture drawn into, or null for the window.</param>
public readonly record struct CameraPass(Camera? Camera, RenderTexture? Target, Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, SceneLighting Lighting);

/// <summary>
/// The 3D drawing a host gives the frame: cameras, meshes with a material pass, immediate triangles into a target,
/// and reading render textures back. Matrices follow System.Numerics (row vectors: clip = v · model · view · projection).
/// </summary>
/// <remarks>Main thread only. Calls outside a frame (in updates, say) are allowed: they draw into their target at once.</remarks>
public interface IRenderBackend
{
    /// <summary>Triangles drawn in the last complete frame.</summary>
    int TrianglesLastFrame { get; }
    /// <summary>Mesh and immediate draw calls in the last complete frame.</summary>
    int DrawCallsLastFrame { get; }

    /// <summary>Called once at the start of every frame, before any update.</summary>
    void BeginFrame();
    /// <summary>Called once at the end of every frame, after all drawing.</summary>
    void EndFrame();

    /// <summary>Binds the camera's target and viewport; draws until <see cref="EndCamera"/> use its matrices and light.</summary>
    void BeginCamera(in CameraPass pass);
    void EndCamera();

    /// <summary>Clears the target of the current camera, or <paramref name="target"/> outside one.</summary>
    void Clear(RenderTexture? target, bool color, bool depth, Color background);

    /// <summary>Draws one sub-mesh with one pass of a material, inside a camera.</summary>
    void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 localToWorld);

    /// <summary>Draws triangles (three vertices each) with one pass of a material into a target; <paramref name="matrix"/> takes vertices to clip space.</summary>
    void DrawImmediate(RenderTexture? target, Material material, int pass, in Matrix4x4 matrix, ReadOnlySpan<ImmediateVertex> triangles);

    /// <summary>Copies a render texture's pixels into a texture's memory, top row first (the caller applies it).</summary>
    void ReadPixels(RenderTexture source, Texture2D into);

    /// <summary>Frees whatever the backend holds for a texture.</summary>
    void Release(Texture texture);
}

/// <summary>The argument rules every backend holds its callers to, so headless tests fail where the window would.</summary>
internal static class RenderCalls
{
    public static void CheckDrawMesh(Mesh mesh, int subMesh, Material material, int pass, bool inCamera)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (!inCamera) throw new InvalidOperationException("DrawMesh outside a camera: call BeginCamera first.");
        CheckPass(material, pass);
        if ((uint)subMesh >= (uint)mesh.SubMeshCount) throw new ArgumentOutOfRangeException(nameof(subMesh));
    }

    public static void CheckDrawImmediate(Material material, int pass, int vertexCount)
    {
        ArgumentNullException.ThrowIfNull(material);
        CheckPass(material, pass);
        if (vertexCount % 3 != 0) throw new ArgumentException($"{vertexCount} vertices is not a whole number of triangles.", "vertices");
    }

    static void CheckPass(Material material, int pass)
    {
        if ((uint)pass >= (uint)material.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), $"'{material.Shader}' has {material.PassCount} passes; pass {pass} does not exist.");
    }
}
