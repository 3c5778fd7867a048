using System.Numerics;

namespace Engine.Rendering;

/// <summary>Whole-target drawing: copying a texture through a material, and drawing a mesh at once.</summary>
public static class Graphics
{
    const string BlitShader = "Hidden/BlitCopy";
    static Material? blitMaterial;
    static readonly ImmediateVertex[] fullQuad =
    [
        new(new(0, 0, 0), new(0, 0), new(0, 0), new(255, 255, 255)),
        new(new(1, 0, 0), new(1, 0), new(1, 0), new(255, 255, 255)),
        new(new(1, 1, 0), new(1, 1), new(1, 1), new(255, 255, 255)),
        new(new(1, 1, 0), new(1, 1), new(1, 1), new(255, 255, 255)),
        new(new(0, 1, 0), new(0, 1), new(0, 1), new(255, 255, 255)),
        new(new(0, 0, 0), new(0, 0), new(0, 0), new(255, 255, 255)),
    ];

    /// <summary>Orthographic over the unit square, as <see cref="GL.LoadOrtho"/> makes it.</summary>
    static readonly Matrix4x4 unitOrtho = new(2, 0, 0, 0, 0, 2, 0, 0, 0, 0, 1, 0, -1, -1, 0, 1);

    /// <summary>The host's 3D backend; null when no host runs.</summary>
    public static IRenderBackend? Backend { get; internal set; }

    internal static IRenderBackend RequireBackend() =>
        Backend ?? throw new InvalidOperationException("No render backend: drawing needs a running host (window or headless).");

    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="target"/> (null: the window) through
    /// <paramref name="material"/> (a plain copy if null), which gets <paramref name="source"/> as its main texture;
    /// every pass when <paramref name="pass"/> is −1.
    /// </summary>
    /// <exception cref="ArgumentException">Source and target are the same texture (GL cannot read what it writes).</exception>
    public static void Blit(Texture? source, RenderTexture? target, Material? material = null, int pass = -1)
    {
        if (source is not null && ReferenceEquals(source, target))
            throw new ArgumentException("Cannot blit a render texture into itself; copy through a second one.", nameof(target));
        material ??= blitMaterial ??= new Material(Shader.Find(BlitShader)
            ?? throw new InvalidOperationException($"The shader '{BlitShader}' is missing from the content folder."));
        if (source is not null) material.MainTexture = source;
        target?.Create();
        var backend = RequireBackend();
        int first = pass < 0 ? 0 : pass, last = pass < 0 ? material.PassCount - 1 : pass;
        if (pass >= material.PassCount) throw new ArgumentOutOfRangeException(nameof(pass), $"'{material.Shader}' has {material.PassCount} passes.");
        for (int p = first; p <= last; p++) backend.DrawImmediate(target, material, p, unitOrtho, fullQuad);
    }

    /// <summary>
    /// Draws a sub-mesh into <see cref="RenderTexture.Active"/> now, seen through <see cref="GL.ModelView"/> and
    /// <see cref="GL.Projection"/>, lit by the scene's light; every pass when <paramref name="pass"/> is −1.
    /// </summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 localToWorld, Material material, int pass = -1, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (pass >= material.PassCount) throw new ArgumentOutOfRangeException(nameof(pass), $"'{material.Shader}' has {material.PassCount} passes.");
        if ((uint)subMesh >= (uint)mesh.SubMeshCount) throw new ArgumentOutOfRangeException(nameof(subMesh), $"Mesh '{mesh.Name}' has {mesh.SubMeshCount} sub-meshes.");
        var backend = RequireBackend();
        var view = GL.ModelView;
        var eye = Matrix4x4.Invert(view, out var inverse) ? inverse.Translation : Vector3.Zero;
        backend.BeginCamera(new CameraPass(null, RenderTexture.Active, view, GL.Projection, eye, RenderSettings.CurrentLighting()));
        try
        {
            int first = pass < 0 ? 0 : pass, last = pass < 0 ? material.PassCount - 1 : pass;
            for (int p = first; p <= last; p++) backend.DrawMesh(mesh, subMesh, material, p, localToWorld);
        }
        finally
        {
            backend.EndCamera();
        }
    }

    internal static void Reset()
    {
        blitMaterial = null;
        Backend = null;
    }
}
