using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tessel.Game.Investigation;

namespace Tessel.Game.Screens;

/// <summary>
/// Takes the close-up pictures: a second camera that, when asked, looks at a hot spot's region from where the
/// learner looks at it, close enough to fill its picture, and draws it once into <see cref="Picture"/>, so the
/// picture shows the part as it is drawn, symptoms and all. The hand lens comes closer than the photo.
/// </summary>
/// <remarks>On the camera's own object; the camera is enabled only for the frame that draws the picture.</remarks>
public sealed class CloseUpCamera : Behaviour, ICameraPostRender
{
    /// <summary>How much wider than the hot spot's region the photo frames, and the lens.</summary>
    public float PhotoMargin = 1.35f, LensMargin = 0.75f;
    /// <summary>Regions are framed at least this big and at most this big (metres across), so a speck or a whole part still reads.</summary>
    public float MinRegion = 0.035f, MaxRegion = 0.45f;
    /// <summary>Across a large hot spot (a whole canopy), the photo and the lens frame this much round the point the learner tapped.</summary>
    public float PhotoFocus = 0.16f, LensFocus = 0.07f;
    public int PictureSize = 1024;

    Camera? view;

    /// <summary>The last picture taken; drawn into in place, so an image showing it shows each new one.</summary>
    public RenderTexture? Picture { get; private set; }

    /// <summary>The frame count of the frame the last picture is drawn in, or −1 before any.</summary>
    public int TakenFrame { get; private set; } = -1;

    protected override void Awake()
    {
        view = GetComponent<Camera>();
        if (view is not null) view.Enabled = false;
    }

    /// <summary>
    /// Aims at the hot spot, round the point under <paramref name="tapped"/> (a screen point) when that point is on
    /// it, and has the next frame draw it; false when there is no camera to look from.
    /// </summary>
    public bool Take(InteractiveHotSpot hotSpot, bool lens, Vector2? tapped = null)
    {
        ArgumentNullException.ThrowIfNull(hotSpot);
        if (view is null || Camera.Main is not { } main || ReferenceEquals(main, view)) return false;
        Picture ??= new RenderTexture(PictureSize, PictureSize, depthBuffer: true, name: "Close-up");
        view.TargetTexture = Picture;

        var region = RegionOf(hotSpot);
        float across = Math.Clamp(MathF.Max(region.Size.X, MathF.Max(region.Size.Y, region.Size.Z)), MinRegion, MaxRegion);
        var centre = region.Center;
        float focus = lens ? LensFocus : PhotoFocus;
        if (across > focus && tapped is { } point && TappedPoint(main, hotSpot, point) is { } hit)
        {
            centre = hit;
            across = focus;
        }
        float half = across * 0.5f * (lens ? LensMargin : PhotoMargin);
        float fov = view.FieldOfView * MathF.PI / 180f;
        float distance = half / MathF.Tan(fov * 0.5f);
        var forward = main.Transform.Forward;
        view.Transform.Rotation = main.Transform.Rotation;
        view.Transform.Position = centre - forward * distance;
        // Whatever stands between the learner and the spot is cut away; what lies behind is kept for depth.
        view.NearClipPlane = MathF.Max(0.002f, distance - across * 1.5f);
        view.FarClipPlane = distance + across * 6f;
        view.Enabled = true;
        TakenFrame = Time.FrameCount;
        return true;
    }

    /// <summary>Where the ray through the screen point first meets the hot spot's colliders, if it does.</summary>
    static Vector3? TappedPoint(Camera main, InteractiveHotSpot hotSpot, Vector2 point)
    {
        var ray = main.ScreenPointToRay(new Vector3(point, 0));
        Vector3? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var collider in hotSpot.GameObject.GetComponents<Collider>())
            if (collider.Enabled && collider.Raycast(ray, best, out var hit) && hit.Distance < best)
            {
                best = hit.Distance;
                nearest = hit.Point;
            }
        return nearest;
    }

    /// <summary>The world box of the hot spot's colliders, else of its renderers, else a speck at its anchor.</summary>
    static Bounds RegionOf(InteractiveHotSpot hotSpot)
    {
        Bounds? box = null;
        foreach (var collider in hotSpot.GameObject.GetComponents<Collider>())
            if (collider.Enabled) box = Grow(box, collider.Bounds);
        if (box is null)
            foreach (var renderer in hotSpot.GameObject.GetComponents<Renderer>())
                box = Grow(box, renderer.Bounds);
        return box ?? new Bounds(hotSpot.GetTransform().Position, Vector3.Zero);
    }

    static Bounds Grow(Bounds? box, Bounds more)
    {
        if (box is not { } b) return more;
        b.Encapsulate(more);
        return b;
    }

    public void OnPostRender(Camera camera)
    {
        if (ReferenceEquals(camera, view)) view!.Enabled = false;
    }

    protected override void OnDestroy() => Picture?.Release();
}
