using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Immediate drawing of textured, coloured triangles into <see cref="RenderTexture.Active"/> with the material and
/// pass chosen by <see cref="Material.SetPass"/>: set matrices, <see cref="Begin"/>, give per-vertex texture
/// coordinates and colour before each <see cref="Vertex3"/>, then <see cref="End"/>.
/// </summary>
/// <example>
/// Stamping over the unit square of a render texture, for every pass of a material:
/// <code>
/// RenderTexture.PushActive(target);
/// GL.PushMatrix();
/// GL.LoadOrtho();
/// for (int p = 0; p &lt; material.PassCount; p++)
/// {
///     material.SetPass(p);
///     GL.Begin(GL.QUADS);
///     GL.TexCoord2(0, 0); GL.Vertex3(x0, y0, 0);  // … four corners, counter-clockwise
///     GL.End();
/// }
/// GL.PopMatrix();
/// RenderTexture.PopActive();
/// </code>
/// </example>
/// <remarks>
/// Under <see cref="LoadOrtho"/> point (u, v) of the unit square lands where a mesh samples texture coordinate (u, v)
/// of the target; into the window, (0, 0) is its bottom-left corner. Main thread only; steady use allocates nothing.
/// </remarks>
public static class GL
{
    /// <summary>Every three vertices make a triangle.</summary>
    public const int TRIANGLES = 4;
    /// <summary>Every four vertices make a quad, drawn as the triangles (0, 1, 2) and (2, 3, 0).</summary>
    public const int QUADS = 7;

    static readonly Stack<(Matrix4x4 Projection, Matrix4x4 ModelView)> saved = new();
    static Matrix4x4 projection = Matrix4x4.Identity;
    static Matrix4x4 modelView = Matrix4x4.Identity;
    static Material? material;
    static int pass;
    static int mode = -1;
    static ImmediateVertex[] vertices = new ImmediateVertex[64];
    static ImmediateVertex[] triangles = new ImmediateVertex[96];
    static int count;
    static Vector2 uv, uv2;
    static Color32 color = new(255, 255, 255);

    /// <summary>The matrix from vertex positions to the view; <see cref="LoadOrtho"/> and <see cref="LoadPixelMatrix()"/> reset it.</summary>
    public static Matrix4x4 ModelView { get => modelView; set => modelView = value; }

    /// <summary>The matrix from the view to clip space.</summary>
    public static Matrix4x4 Projection => projection;

    /// <summary>The material <see cref="Material.SetPass"/> chose last, and its pass.</summary>
    public static Material? CurrentMaterial => material;
    public static int CurrentPass => pass;

    /// <summary>Saves both matrices until the matching <see cref="PopMatrix"/>.</summary>
    public static void PushMatrix() => saved.Push((projection, modelView));

    /// <exception cref="InvalidOperationException">There is no matching push.</exception>
    public static void PopMatrix()
    {
        if (saved.Count == 0) throw new InvalidOperationException("GL.PopMatrix without a matching GL.PushMatrix.");
        (projection, modelView) = saved.Pop();
    }

    /// <summary>An orthographic view over the unit square: x and y from 0 to 1, z from −1 to 1.</summary>
    public static void LoadOrtho() => LoadOrtho(0, 1, 0, 1);

    /// <summary>An orthographic view over the active target's pixels, (0, 0) at its bottom-left.</summary>
    public static void LoadPixelMatrix()
    {
        var target = RenderTexture.Active;
        LoadOrtho(0, target?.Width ?? Screen.Width, 0, target?.Height ?? Screen.Height);
    }

    /// <summary>An orthographic view over the given rectangle; with bottom above top, y runs downwards.</summary>
    public static void LoadPixelMatrix(float left, float right, float bottom, float top) => LoadOrtho(left, right, bottom, top);

    public static void LoadProjectionMatrix(Matrix4x4 matrix) => projection = matrix;
    public static void LoadIdentity() => modelView = Matrix4x4.Identity;
    /// <summary>Applies <paramref name="matrix"/> before the current model-view (it acts on vertices first).</summary>
    public static void MultMatrix(Matrix4x4 matrix) => modelView = matrix * modelView;

    /// <summary>Starts collecting vertices of <see cref="TRIANGLES"/> or <see cref="QUADS"/>.</summary>
    public static void Begin(int drawMode)
    {
        if (drawMode is not (TRIANGLES or QUADS)) throw new ArgumentOutOfRangeException(nameof(drawMode), "GL draws TRIANGLES or QUADS.");
        if (mode >= 0) throw new InvalidOperationException("GL.Begin inside another GL.Begin; call GL.End first.");
        mode = drawMode;
        count = 0;
    }

    /// <summary>Texture coordinate set 0 of the following vertices.</summary>
    public static void TexCoord2(float u, float v) => uv = new Vector2(u, v);
    public static void TexCoord(Vector2 value) => uv = value;

    /// <summary>Texture coordinate set <paramref name="unit"/> (0 or 1) of the following vertices.</summary>
    public static void MultiTexCoord2(int unit, float u, float v)
    {
        if (unit == 0) uv = new Vector2(u, v);
        else if (unit == 1) uv2 = new Vector2(u, v);
        else throw new ArgumentOutOfRangeException(nameof(unit), "Vertices carry texture coordinate sets 0 and 1.");
    }

    /// <summary>Colour of the following vertices (white at first).</summary>
    public static void Color(Color value) => color = value;

    public static void Vertex3(float x, float y, float z) => Vertex(new Vector3(x, y, z));

    /// <summary>Emits a vertex with the current texture coordinates and colour.</summary>
    public static void Vertex(Vector3 position)
    {
        if (mode < 0) throw new InvalidOperationException("GL.Vertex outside GL.Begin / GL.End.");
        if (count == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[count++] = new ImmediateVertex(position, uv, uv2, color);
    }

    /// <summary>Draws the collected vertices (an incomplete last triangle or quad is dropped).</summary>
    /// <exception cref="InvalidOperationException">No <see cref="Begin"/>, no pass chosen, or no host running.</exception>
    public static void End()
    {
        if (mode < 0) throw new InvalidOperationException("GL.End without GL.Begin.");
        int drawMode = mode;
        mode = -1;
        if (material is null) throw new InvalidOperationException("GL.End with no material: call material.SetPass(pass) first.");
        ReadOnlySpan<ImmediateVertex> list;
        if (drawMode == TRIANGLES) list = vertices.AsSpan(0, count - count % 3);
        else
        {
            int quads = count / 4;
            if (triangles.Length < quads * 6) Array.Resize(ref triangles, Math.Max(quads * 6, triangles.Length * 2));
            for (int q = 0, t = 0; q < quads; q++)
            {
                int i = q * 4;
                triangles[t++] = vertices[i]; triangles[t++] = vertices[i + 1]; triangles[t++] = vertices[i + 2];
                triangles[t++] = vertices[i + 2]; triangles[t++] = vertices[i + 3]; triangles[t++] = vertices[i];
            }
            list = triangles.AsSpan(0, quads * 6);
        }
        count = 0;
        if (list.Length == 0) return;
        var matrix = modelView * projection;
        RenderTexture.MarkWritten(RenderTexture.Active);
        Graphics.RequireBackend().DrawImmediate(RenderTexture.Active, material, pass, matrix, list);
    }

    /// <summary>Clears the active target.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        if (!clearDepth && !clearColor) return;
        RenderTexture.MarkWritten(RenderTexture.Active);
        Graphics.RequireBackend().Clear(RenderTexture.Active, clearColor, clearDepth, backgroundColor);
    }

    internal static bool SetPass(Material m, int p)
    {
        if ((uint)p >= (uint)m.PassCount) return false;
        material = m;
        pass = p;
        return true;
    }

    static void LoadOrtho(float left, float right, float bottom, float top)
    {
        float w = right - left, h = top - bottom;
        if (w == 0 || h == 0) throw new ArgumentException("An orthographic view needs a non-empty rectangle.");
        projection = new Matrix4x4(
            2 / w, 0, 0, 0,
            0, 2 / h, 0, 0,
            0, 0, 1, 0,
            -(right + left) / w, -(top + bottom) / h, 0, 1);
        modelView = Matrix4x4.Identity;
    }

    internal static void Reset()
    {
        saved.Clear();
        projection = modelView = Matrix4x4.Identity;
        material = null;
        pass = 0;
        mode = -1;
        count = 0;
        uv = uv2 = Vector2.Zero;
        color = new Color32(255, 255, 255);
    }
}
