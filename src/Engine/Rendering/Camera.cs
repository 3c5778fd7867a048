using System.Numerics;

namespace Engine.Rendering;

/// <summary>What a camera clears its target to before drawing.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world from its object's position, looking along its forward (+Z) with its up (+Y).
/// Screen points are pixels with the origin at the bottom left and y up; viewport points are 0..1.
/// </summary>
/// <remarks>
/// Matrices follow System.Numerics (row vectors): clip = (world, 1) · <see cref="ViewMatrix"/> · <see cref="ProjectionMatrix"/>.
/// Camera space keeps the world's left-handed axes (+Z forward), and the projection writes w = +z, so the
/// result is already OpenGL's clip space (x right, y up, depth −1 at the near plane, +1 at the far plane);
/// no axis flip is needed. The 16 floats of a System.Numerics matrix, read in memory order, are the
/// column-major form of its transpose, which is what a GL shader multiplying <c>P * V * M * v</c> wants.
/// Front faces (clockwise seen from the front, see <see cref="Mesh"/>) come out clockwise on screen:
/// set the GL front face to clockwise, or cull the counter-clockwise side.
/// </remarks>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> enabledCameras = new();
    static readonly List<Camera> sortedCameras = new();
    static bool sortDirty;

    float fieldOfView = 60f;
    float nearClipPlane = 0.3f;
    float farClipPlane = 1000f;
    float orthographicSize = 5f;
    float depth;
    int targetWidth, targetHeight;
    /// <summary>What the camera draws into while an image effect post-processes it (see <see cref="ICameraImageEffect"/>).</summary>
    internal RenderTexture? effectSource;

    /// <summary>What <see cref="effectSource"/> was last drawn from.</summary>
    internal RenderPipeline.KeptView? keptView;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1e-3f, 179f); }

    /// <summary>Distance of the near plane; must be positive.</summary>
    public float NearClipPlane
    {
        get => nearClipPlane;
        set => nearClipPlane = value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "The near plane must be at a positive distance.");
    }

    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>Draw order among cameras: lower first, so a higher one draws over it.</summary>
    public float Depth { get => depth; set { if (depth != value) { depth = value; sortDirty = true; } } }

    /// <summary>Bit per layer of the objects this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The render texture this camera draws into instead of the screen; setting it sizes the view to it.</summary>
    public RenderTexture? TargetTexture { get; set { field = value; SetTargetSize(value?.Width ?? 0, value?.Height ?? 0); } }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color BackgroundColor { get; set; } = new(0.11f, 0.13f, 0.14f);

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic only).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = MathF.Max(value, 1e-6f); }

    /// <summary>Pixel size of the target: the screen, unless <see cref="SetTargetSize"/> gave one.</summary>
    public int PixelWidth => targetWidth > 0 ? targetWidth : Math.Max(Screen.Width, 1);
    public int PixelHeight => targetHeight > 0 ? targetHeight : Math.Max(Screen.Height, 1);

    /// <summary>Width over height of the target.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Renders into a target of this many pixels instead of the screen; (0, 0) goes back to the screen.</summary>
    public void SetTargetSize(int width, int height)
    {
        if (width < 0 || height < 0 || (width == 0) != (height == 0))
            throw new ArgumentOutOfRangeException(nameof(width), $"A target of {width} × {height} pixels is not allowed.");
        targetWidth = width;
        targetHeight = height;
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera; null if none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in enabledCameras) if (c.GameObject.Tag == "MainCamera") return c;
            return enabledCameras.Count > 0 ? enabledCameras[0] : null;
        }
    }

    /// <summary>Enabled cameras on active objects, by <see cref="Depth"/> (ties in creation order).</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            if (sortDirty)
            {
                sortedCameras.Clear();
                sortedCameras.AddRange(enabledCameras);
                // Insertion sort: stable, and the list is tiny.
                for (int i = 1; i < sortedCameras.Count; i++)
                {
                    var c = sortedCameras[i];
                    int j = i - 1;
                    while (j >= 0 && sortedCameras[j].depth > c.depth) { sortedCameras[j + 1] = sortedCameras[j]; j--; }
                    sortedCameras[j + 1] = c;
                }
                sortDirty = false;
            }
            return sortedCameras;
        }
    }

    protected internal override void OnEnable()
    {
        int at = enabledCameras.Count;
        while (at > 0 && enabledCameras[at - 1].creationOrder > creationOrder) at--;
        enabledCameras.Insert(at, this);
        sortDirty = true;
    }

    protected internal override void OnDestroy()
    {
        effectSource?.Release();
        effectSource = null;
        keptView = null;
    }

    protected internal override void OnDisable()
    {
        enabledCameras.Remove(this);
        sortDirty = true;
    }

    /// <summary>World to camera space: the transform's position and rotation undone (scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Camera to world space, the inverse of <see cref="ViewMatrix"/>.</summary>
    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    /// <summary>Camera space to GL clip space (see the class remarks).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = MathF.Max(farClipPlane, nearClipPlane * 1.0001f + 1e-6f);
            if (Orthographic)
            {
                float h = orthographicSize, w = h * Aspect;
                return new Matrix4x4(
                    1 / w, 0, 0, 0,
                    0, 1 / h, 0, 0,
                    0, 0, 2 / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float y = 1f / MathF.Tan(fieldOfView * MathEx.Deg2Rad * 0.5f);
            return new Matrix4x4(
                y / Aspect, 0, 0, 0,
                0, y, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2 * f * n / (f - n), 0);
        }
    }

    /// <summary>The ray from the near plane through a screen pixel (z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ToViewport(screen));

    /// <summary>The ray from the near plane through a viewport point (z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var t = Transform;
        var rotation = t.Rotation;
        float x = viewport.X * 2 - 1, y = viewport.Y * 2 - 1;
        if (Orthographic)
        {
            var local = new Vector3(x * orthographicSize * Aspect, y * orthographicSize, nearClipPlane);
            return new Ray(t.Position + Vector3.Transform(local, rotation), Vector3.Transform(Vector3.UnitZ, rotation));
        }
        // Direction through the point at depth 1 in camera space.
        float tan = MathF.Tan(fieldOfView * MathEx.Deg2Rad * 0.5f);
        var dir = Vector3.Transform(new Vector3(x * tan * Aspect, y * tan, 1), rotation);
        return new Ray(t.Position + dir * nearClipPlane, dir);
    }

    /// <summary>
    /// Pixels from the bottom left in x and y; z is the distance in front of the camera along its forward.
    /// Points behind the camera (z &lt; 0) come out mirrored through the centre, and
    /// <see cref="ScreenToWorldPoint"/> with the same z gives them back.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>Like <see cref="WorldToScreenPoint"/>, with x and y in 0..1 across the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, ViewMatrix);
        float x, y;
        if (Orthographic)
        {
            x = c.X / (orthographicSize * Aspect);
            y = c.Y / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * MathEx.Deg2Rad * 0.5f);
            x = c.X / (c.Z * tan * Aspect);
            y = c.Y / (c.Z * tan);
        }
        return new Vector3((x + 1) * 0.5f, (y + 1) * 0.5f, c.Z);
    }

    /// <summary>The world point under a screen pixel at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ToViewport(screen));

    /// <summary>The world point under a viewport point at distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float x = viewport.X * 2 - 1, y = viewport.Y * 2 - 1, z = viewport.Z;
        Vector3 local;
        if (Orthographic) local = new Vector3(x * orthographicSize * Aspect, y * orthographicSize, z);
        else
        {
            float tan = MathF.Tan(fieldOfView * MathEx.Deg2Rad * 0.5f);
            local = new Vector3(x * tan * Aspect * z, y * tan * z, z);
        }
        return Vector3.Transform(local, CameraToWorldMatrix);
    }

    Vector3 ToViewport(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
}
