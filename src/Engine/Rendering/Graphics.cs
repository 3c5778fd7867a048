using System.Numerics;

namespace Engine.Rendering;

/// <summary>Drawing into a target at once: copying a texture through a material, stamping, covering a rectangle, a mesh.</summary>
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
        RenderTexture.MarkWritten(target);
        for (int p = first; p <= last; p++) backend.DrawImmediate(target, material, p, unitOrtho, fullQuad);
    }

    /// <summary>
    /// Stamps every pass of <paramref name="material"/> into <paramref name="target"/> (not cleared) as a square centred
    /// on texture coordinate <paramref name="position"/>: its corners (−w/2, −h/2), (w/2, −h/2), (w/2, h/2), (−w/2, h/2)
    /// for a <paramref name="size"/> of (w, h), turned counter-clockwise by <paramref name="rotation"/> degrees, scaled
    /// component-wise by <paramref name="scale"/> (none if null), then moved. Drawn in white as the triangles (0, 1, 2)
    /// and (2, 3, 0); each corner carries its corner of the unit square in texture coordinates 0 and its place in the
    /// target in texture coordinates 1.
    /// </summary>
    public static void Stamp(RenderTexture target, Material material, Vector2 position, Vector2 size, float rotation = 0, Vector2? scale = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(material);
        Span<Vector2> corners = [new(-size.X / 2, -size.Y / 2), new(size.X / 2, -size.Y / 2), new(size.X / 2, size.Y / 2), new(-size.X / 2, size.Y / 2)];
        float cos = MathF.Cos(rotation * MathEx.Deg2Rad), sin = MathF.Sin(rotation * MathEx.Deg2Rad);
        var s = scale ?? Vector2.One;
        for (int i = 0; i < 4; i++)
        {
            var c = corners[i];
            if (rotation != 0) c = new Vector2(c.X * cos - c.Y * sin, c.X * sin + c.Y * cos);
            corners[i] = c * s + position;
        }
        DrawQuad(target, material, corners);
    }

    /// <summary>
    /// Draws every pass of <paramref name="material"/> over the rectangle <paramref name="area"/> (texture coordinates)
    /// of <paramref name="target"/>, cleared first (colour and depth) to <paramref name="clearColor"/> if asked: the
    /// triangles (xMin, yMin), (xMax, yMin), (xMax, yMax) and (xMax, yMax), (xMin, yMax), (xMin, yMin), in white, with the
    /// corners of the unit square as texture coordinates 0 and their place in the target as texture coordinates 1.
    /// </summary>
    public static void DrawMaterial(RenderTexture target, Material material, Rect area, bool clearFirst = false, Color clearColor = default)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(material);
        if (clearFirst)
        {
            RenderTexture.PushActive(target);
            try { GL.Clear(true, true, clearColor); }
            finally { RenderTexture.PopActive(); }
        }
        ReadOnlySpan<Vector2> corners = [new(area.XMin, area.YMin), new(area.XMax, area.YMin), new(area.XMax, area.YMax), new(area.XMin, area.YMax)];
        DrawQuad(target, material, corners);
    }

    static void DrawQuad(RenderTexture target, Material material, ReadOnlySpan<Vector2> corners)
    {
        ReadOnlySpan<Vector2> unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        RenderTexture.PushActive(target);
        GL.PushMatrix();
        try
        {
            GL.LoadOrtho();
            for (int pass = 0; pass < material.PassCount; pass++)
            {
                material.SetPass(pass);
                GL.Begin(GL.QUADS);
                GL.Color(Color.White);
                for (int i = 0; i < 4; i++)
                {
                    GL.MultiTexCoord2(0, unit[i].X, unit[i].Y);
                    GL.MultiTexCoord2(1, corners[i].X, corners[i].Y);
                    GL.Vertex3(corners[i].X, corners[i].Y, 0);
                }
                GL.End();
            }
        }
        finally
        {
            GL.PopMatrix();
            RenderTexture.PopActive();
        }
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
        RenderTexture.MarkWritten(RenderTexture.Active);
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
