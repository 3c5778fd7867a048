using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws the world through every enabled camera each frame, after the updates and before the 2D and UI drawers:
/// first the cameras that draw into a render texture, then those that draw into the window, each group by
/// <see cref="Camera.Depth"/>. A camera clears as its <see cref="Camera.ClearFlags"/> say, then draws the enabled
/// renderers and particle systems on active objects whose layer is in its culling mask and whose bounds it sees:
/// opaque queues front to back, transparent ones (<see cref="Shader.TransparentQueue"/> and above) back to front,
/// lower queues first.
/// </summary>
/// <remarks>
/// The window's cameras are drawn as the first drawer of <see cref="DrawList"/> (order <see cref="int.MinValue"/>),
/// because the 2D frame begins by clearing the window. Steady frames allocate nothing.
/// </remarks>
public static class RenderPipeline
{
    internal struct DrawItem
    {
        public int Queue;
        public float Depth;
        public int Order;
        public Renderer? Renderer;
        public ParticleSystem? Particles;
        public Mesh? Mesh;
        public int SubMesh;
        public Material Material;
        public Matrix4x4 Matrix;
    }

    /// <summary>The drawer that draws the window's cameras at the start of the frame's 2D drawing.</summary>
    sealed class ScreenPass : IStillDrawer
    {
        public int DrawOrder => int.MinValue;
        public IRenderBackend? Backend;
        public void Draw(IGraphicsBackend graphics)
        {
            if (Backend is not null) RenderScreen(Backend);
        }

        public bool DrawsAsBefore(IGraphicsBackend graphics) => Backend is not null && WindowViewsAsBefore();
    }

    static readonly ScreenPass screenPass = new();
    static readonly Comparison<DrawItem> byQueueAndDepth = Compare;
    static DrawItem[] items = new DrawItem[64];
    static int itemCount;
    static bool screenPassRegistered;

    /// <summary>
    /// Draws the cameras with a target texture, and makes sure the window's cameras will be drawn by the frame's
    /// drawing; the game loop calls this once per frame, before <see cref="DrawList.DrawAll"/>.
    /// </summary>
    public static void RenderFrame(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var cameras = Camera.AllCameras;
        bool anyScreen = false;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is null) { anyScreen = true; continue; }
            TryRender(camera, backend);
        }
        screenPass.Backend = backend;
        // Registered only while needed, so a world without cameras keeps its drawer list as built.
        if (anyScreen && !screenPassRegistered) { DrawList.Register(screenPass); screenPassRegistered = true; }
        else if (!anyScreen && screenPassRegistered) { DrawList.Unregister(screenPass); screenPassRegistered = false; }
    }

    static readonly List<Camera> drawnOnScreen = new();

    /// <summary>Draws the cameras that draw into the window, by depth.</summary>
    public static void RenderScreen(IRenderBackend backend)
    {
        var cameras = Camera.AllCameras;
        drawnOnScreen.Clear();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture is null)
            {
                drawnOnScreen.Add(cameras[i]);
                TryRender(cameras[i], backend);
            }
    }

    /// <summary>
    /// True if the window's cameras would write the window as they did last frame: the same cameras, each through an
    /// effect that writes as before from a kept view that still holds, and none with work after its view.
    /// </summary>
    static bool WindowViewsAsBefore()
    {
        var cameras = Camera.AllCameras;
        int at = 0;
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.TargetTexture is not null) continue;
            if (at >= drawnOnScreen.Count || !ReferenceEquals(drawnOnScreen[at++], camera)) return false;
            if (FindHook<ICameraImageEffect>(camera) is not { WritesAsBefore: true } || PostRenderWork(camera)) return false;
            if (camera.keptView is not { } kept || camera.effectSource is not { } source
                || source.Width != camera.PixelWidth || source.Height != camera.PixelHeight) return false;
            var view = camera.ViewMatrix;
            var pass = new CameraPass(camera, source, view, camera.ProjectionMatrix, camera.Transform.Position, RenderSettings.CurrentLighting());
            try
            {
                Collect(camera, view, view * pass.Projection);
                items.AsSpan(0, itemCount).Sort(byQueueAndDepth);
                if (!kept.Holds(camera, pass, items.AsSpan(0, itemCount))) return false;
            }
            finally
            {
                items.AsSpan(0, itemCount).Clear();
                itemCount = 0;
            }
        }
        return at == drawnOnScreen.Count;
    }

    // A fault in one camera's drawing is reported and the frame goes on, as with any other callback.
    static void TryRender(Camera camera, IRenderBackend backend)
    {
        try { RenderCamera(camera, backend); }
        catch (Exception e) { World.Report(e, camera); }
    }

    /// <summary>
    /// Clears the camera's target as its flags say and draws what it sees; with an image effect on the camera's object
    /// it draws into the effect's source instead and lets the effect write the target. Then the camera's post-render
    /// behaviours run.
    /// </summary>
    public static void RenderCamera(Camera camera, IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(backend);
        var effect = FindHook<ICameraImageEffect>(camera);
        var destination = camera.TargetTexture;
        var target = effect is null ? destination : EffectSource(camera);
        // The effect's source is ours alone: while nothing it shows has changed, it still holds this frame's view.
        DrawView(camera, backend, target, keep: effect is not null);
        effect?.OnRenderImage(target!, destination);
        var components = camera.GameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ICameraPostRender hook and Behaviour { IsActiveAndEnabled: true }) hook.OnPostRender(camera);
    }

    static bool PostRenderWork(Camera camera)
    {
        var components = camera.GameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ICameraPostRender { HasWork: true } and Behaviour { IsActiveAndEnabled: true }) return true;
        return false;
    }

    static T? FindHook<T>(Camera camera) where T : class
    {
        var components = camera.GameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T hook and Behaviour { IsActiveAndEnabled: true }) return hook;
        return null;
    }

    /// <summary>The texture a camera with an image effect draws into: its pixel size, remade when that changes.</summary>
    static RenderTexture EffectSource(Camera camera)
    {
        int width = camera.PixelWidth, height = camera.PixelHeight;
        var source = camera.effectSource;
        if (source is null || source.Width != width || source.Height != height)
        {
            source?.Release();
            camera.effectSource = source = new RenderTexture(width, height, depthBuffer: true, name: camera.GameObject.Name + " (effect source)");
        }
        return source;
    }

    static void DrawView(Camera camera, IRenderBackend backend, RenderTexture? target, bool keep)
    {
        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        var eye = camera.Transform.Position;
        target?.Create();
        var pass = new CameraPass(camera, target, view, projection, eye, RenderSettings.CurrentLighting());
        try
        {
            Collect(camera, view, view * projection);
            items.AsSpan(0, itemCount).Sort(byQueueAndDepth);
            var kept = keep ? camera.keptView ??= new KeptView() : null;
            if (kept is not null && kept.Holds(camera, pass, items.AsSpan(0, itemCount))) return;
            RenderTexture.MarkWritten(target);
            backend.BeginCamera(pass);
            try
            {
                switch (camera.ClearFlags)
                {
                    case CameraClearFlags.Skybox:
                    case CameraClearFlags.SolidColor: backend.Clear(target, true, true, camera.BackgroundColor); break;
                    case CameraClearFlags.Depth: backend.Clear(target, false, true, camera.BackgroundColor); break;
                }
                for (int i = 0; i < itemCount; i++)
                {
                    ref var item = ref items[i];
                    if (item.Particles is { } particles) particles.Draw(backend, pass, item.Material);
                    else
                        for (int p = 0; p < item.Material.PassCount; p++)
                            backend.DrawMesh(item.Mesh!, item.SubMesh, item.Material, p, item.Matrix);
                }
            }
            catch
            {
                kept?.Forget();
                throw;
            }
            finally
            {
                backend.EndCamera();
            }
            kept?.Remember(camera, pass, items.AsSpan(0, itemCount));
        }
        finally
        {
            // Drop references so destroyed objects are not kept alive by the last frame's list.
            items.AsSpan(0, itemCount).Clear();
            itemCount = 0;
        }
    }

    /// <summary>
    /// What a camera's target was last drawn from: the view, the lighting and every draw with the versions of its
    /// mesh, material and textures. When all of them are the same again and nothing else drew into the target since,
    /// drawing would give the same pixels.
    /// </summary>
    internal sealed class KeptView
    {
        struct Drawn
        {
            public Renderer? Renderer;
            public Mesh? Mesh;
            public int MeshVersion, SubMesh, MaterialVersion;
            public Material Material;
            public long Textures;
            public Matrix4x4 Matrix;
        }

        Drawn[] drawn = [];
        int count;
        bool valid;
        CameraPass pass;
        CameraClearFlags clearFlags;
        Color background;
        int cullingMask;
        long targetStamp;

        public bool Holds(Camera camera, in CameraPass now, ReadOnlySpan<DrawItem> list)
        {
            if (!valid || list.Length != count || now != pass || camera.ClearFlags != clearFlags || camera.BackgroundColor != background
                || camera.CullingMask != cullingMask || now.Target is null || now.Target.SampledStamp != targetStamp) return false;
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var item = ref list[i];
                ref var was = ref drawn[i];
                if (item.Particles is not null || !ReferenceEquals(item.Renderer, was.Renderer) || !ReferenceEquals(item.Mesh, was.Mesh)
                    || item.Mesh!.Version != was.MeshVersion || item.SubMesh != was.SubMesh || !ReferenceEquals(item.Material, was.Material)
                    || item.Material.Version != was.MaterialVersion || item.Matrix != was.Matrix || item.Material.TexturesStamp != was.Textures)
                    return false;
            }
            return true;
        }

        public void Remember(Camera camera, in CameraPass drawnPass, ReadOnlySpan<DrawItem> list)
        {
            valid = false;
            if (drawnPass.Target is null) return;
            if (drawn.Length < list.Length) drawn = new Drawn[Math.Max(list.Length, drawn.Length * 2)];
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var item = ref list[i];
                // Particles move on their own and a pass reading the clock changes with it: such a view is never kept.
                if (item.Particles is not null || item.Material.ReadsClock) { Forget(); return; }
                drawn[i] = new Drawn
                {
                    Renderer = item.Renderer, Mesh = item.Mesh, MeshVersion = item.Mesh!.Version, SubMesh = item.SubMesh,
                    Material = item.Material, MaterialVersion = item.Material.Version, Textures = item.Material.TexturesStamp, Matrix = item.Matrix,
                };
            }
            count = list.Length;
            pass = drawnPass;
            clearFlags = camera.ClearFlags;
            background = camera.BackgroundColor;
            cullingMask = camera.CullingMask;
            targetStamp = drawnPass.Target.SampledStamp;
            valid = true;
        }

        public void Forget()
        {
            valid = false;
            drawn.AsSpan(0, count).Clear();
            count = 0;
        }
    }

    static void Collect(Camera camera, Matrix4x4 view, Matrix4x4 viewProjection)
    {
        int mask = camera.CullingMask;
        var frustum = new Frustum(viewProjection);
        int frame = Time.FrameCount;
        var renderers = Renderer.All;
        for (int r = 0; r < renderers.Count; r++)
        {
            var renderer = renderers[r];
            if (!renderer.Enabled || renderer.IsDestroyed || !renderer.GameObject.ActiveInHierarchy) continue;
            if ((mask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var mesh = renderer.DrawnMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var slots = renderer.MaterialSlots;
            if (slots.Length == 0) continue;
            var matrix = renderer.Transform.LocalToWorldMatrix;
            var bounds = mesh.Bounds.Transformed(matrix);
            if (!frustum.Intersects(bounds)) continue;
            renderer.renderedFrame = frame;
            float depth = Vector3.Transform(bounds.Center, view).Z;
            for (int s = 0; s < slots.Length; s++)
            {
                var material = slots[s];
                if (material is null) continue;
                Add(new DrawItem
                {
                    Queue = material.RenderQueue, Depth = depth, Renderer = renderer, Mesh = mesh,
                    SubMesh = Math.Min(s, mesh.SubMeshCount - 1), Material = material, Matrix = matrix,
                });
            }
        }
        var systems = ParticleSystem.EnabledSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (system.ParticleCount == 0 || (mask & (1 << system.GameObject.Layer)) == 0) continue;
            var material = system.Material;
            if (material is null) continue;
            Add(new DrawItem
            {
                Queue = material.RenderQueue, Depth = Vector3.Transform(system.Center, view).Z,
                Particles = system, Material = material,
            });
        }
    }

    static void Add(DrawItem item)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        item.Order = itemCount;
        items[itemCount++] = item;
    }

    static int Compare(DrawItem a, DrawItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        int byDepth = a.Queue >= Shader.TransparentQueue ? b.Depth.CompareTo(a.Depth) : a.Depth.CompareTo(b.Depth);
        return byDepth != 0 ? byDepth : a.Order.CompareTo(b.Order);
    }

    /// <summary>Clears all rendering state: renderers, lights, particle systems, targets, immediate state, shaders.</summary>
    internal static void Reset()
    {
        Renderer.ResetAll();
        Light.ResetAll();
        ParticleSystem.ResetAll();
        RenderTexture.ResetActive();
        GL.Reset();
        Graphics.Reset();
        Shader.ClearCache();
        RenderSettings.Reset();
        if (screenPassRegistered) DrawList.Unregister(screenPass);
        drawnOnScreen.Clear();
        screenPassRegistered = false;
        screenPass.Backend = null;
    }

    /// <summary>The six planes of a view, inward-facing, from its clip matrix (GL clip space).</summary>
    readonly struct Frustum
    {
        readonly Vector4 left, right, bottom, top, near, far;

        public Frustum(Matrix4x4 m)
        {
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            left = c4 + c1; right = c4 - c1;
            bottom = c4 + c2; top = c4 - c2;
            near = c4 + c3; far = c4 - c3;
        }

        public bool Intersects(Bounds b) =>
            Inside(left, b) && Inside(right, b) && Inside(bottom, b) && Inside(top, b) && Inside(near, b) && Inside(far, b);

        static bool Inside(Vector4 plane, Bounds b)
        {
            var n = new Vector3(plane.X, plane.Y, plane.Z);
            return Vector3.Dot(n, b.Center) + Vector3.Dot(Vector3.Abs(n), b.Extents) + plane.W >= 0;
        }
    }
}
