using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;

namespace Tessel.App.Scenes;

/// <summary>
/// A lit leaf sample on a stand: drag to turn it, scroll to zoom, click to mark a lesion. The texture coordinate
/// under the pointer comes from a mesh ray cast; a click stamps a lesion into the leaf's spot layer (a render
/// texture the leaf's material lays over its own texture) at that coordinate and puffs a few spores.
/// </summary>
/// <remarks>
/// The setting <c>rt-selftest</c> (a folder) builds the render-texture self-test instead (see <see cref="RenderTextureSelfTest"/>).
/// </remarks>
public static class Demo3DScene
{
    public const string Name = "demo3d";
    /// <summary>The physics layer of surfaces whose hits carry texture coordinates.</summary>
    public const int SurfaceLayer = 11;

    /// <summary>The demo as it starts with no settings.</summary>
    public static void Build(Scene scene) => Build(scene, new Settings());

    public static void Build(Scene scene, Settings settings)
    {
        if (settings.Get("rt-selftest") is { Length: > 0 } dir)
        {
            RenderTextureSelfTest.Build(dir);
            return;
        }
        DrawList.ClearColor = Palette.Background;
        RenderSettings.AmbientLight = new Color(0.3f, 0.33f, 0.31f);

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 38;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 30;
        camera.BackgroundColor = Palette.Background;

        var sun = new GameObject("Sun");
        sun.Transform.LocalEulerAngles = new Vector3(52, 28, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.85f;

        var lit = Shader.Find("Lit") ?? throw new InvalidOperationException("The Lit shader is missing from content/shaders.");
        var unlit = Shader.Find("Unlit") ?? throw new InvalidOperationException("The Unlit shader is missing from content/shaders.");

        var ground = MeshObject("Ground", LeafArt.Ground(6f, Palette.Soil * new Color(0.55f, 0.5f, 0.45f), Palette.Background), new Material(unlit) { Name = "Ground" });
        ground.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture = LeafArt.SoilTexture(256);
        ground.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTextureScale = new Vector2(9, 9);

        var turntable = new GameObject("Turntable");

        var shadow = MeshObject("Contact Shadow", LeafArt.Quad(0.55f, 0.75f), new Material(unlit) { Name = "Contact Shadow", RenderQueue = Shader.TransparentQueue });
        shadow.Transform.SetParent(turntable.Transform, false);
        shadow.Transform.LocalPosition = new Vector3(0, 0.003f, 0.02f);
        var shadowMaterial = shadow.GetComponent<MeshRenderer>()!.SharedMaterial!;
        shadowMaterial.MainTexture = LeafArt.SoftDisc(64, new Color32(10, 16, 12, 150));
        shadowMaterial.SetFloat("_Blend", (float)BlendPreset.Alpha);
        shadowMaterial.SetFloat("_ZWrite", 0);

        var stand = new Material(lit) { Name = "Stand", Color = new Color(0.21f, 0.15f, 0.1f) };
        stand.SetFloat("_Specular", 0.15f);
        var basePlate = MeshObject("Stand Base", LeafArt.Cylinder(0.07f, 0.085f, 0.02f, 40), stand);
        basePlate.Transform.SetParent(turntable.Transform, false);
        basePlate.Transform.LocalPosition = new Vector3(0, 0, LeafArt.StemZ);
        var rod = MeshObject("Stand Rod", LeafArt.Cylinder(0.007f, 0.009f, LeafArt.StemTop, 12), stand);
        rod.Transform.SetParent(turntable.Transform, false);
        rod.Transform.LocalPosition = new Vector3(0, 0, LeafArt.StemZ);

        var spots = new RenderTexture(LeafArt.TextureWidth, LeafArt.TextureHeight, depthBuffer: false, name: "Leaf Spots");
        var leafMaterial = new Material(lit) { Name = "Leaf" };
        leafMaterial.MainTexture = LeafArt.LeafTexture(LeafArt.TextureWidth, LeafArt.TextureHeight);
        leafMaterial.SetTexture("_OverlayTex", spots);
        leafMaterial.SetFloat("_Cull", (float)CullMode.Off);
        leafMaterial.SetFloat("_Specular", 0.18f);
        var leafMesh = LeafArt.LeafMesh();
        var leaf = MeshObject("Leaf", leafMesh, leafMaterial);
        leaf.Layer = SurfaceLayer;
        leaf.Transform.SetParent(turntable.Transform, false);
        leaf.Transform.LocalRotation = LeafArt.LeafTilt;
        leaf.Transform.LocalPosition = LeafArt.LeafOrigin;
        leaf.AddComponent<MeshCollider>().SharedMesh = leafMesh;

        var sporesObject = new GameObject("Spores");
        var spores = sporesObject.AddComponent<ParticleSystem>();
        spores.MaxParticles = 240;
        spores.Lifetime = 1.3f;
        spores.StartSpeed = 0.45f;
        spores.SpreadAngle = 55;
        spores.Gravity = new Vector3(0, -0.35f, 0);
        spores.StartSize = 0.022f;
        spores.EndSize = 0.006f;
        spores.StartColor = new Color(0.93f, 0.84f, 0.52f, 0.95f);
        spores.EndColor = new Color(0.62f, 0.46f, 0.26f, 0f);

        var lesionShader = Shader.Find("Decal/Stamp") ?? throw new InvalidOperationException("The Decal/Stamp shader is missing from content/shaders.");
        var view = new GameObject("Leaf Sample").AddComponent<LeafSampleView>();
        view.Camera = camera;
        view.Turntable = turntable.Transform;
        view.Leaf = leaf.GetComponent<MeshCollider>()!;
        view.LeafMesh = leafMesh;
        view.Spots = spots;
        view.Spores = spores;
        view.Stamp = new Material(lesionShader) { Name = "Lesion Stamp", MainTexture = LeafArt.LesionTexture(128) };
        view.DrawOrder = 1000;
    }

    static GameObject MeshObject(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }
}

/// <summary>
/// Turns the specimen and orbits the camera from mouse drags and the wheel, ray-casts the pointer onto the leaf,
/// stamps a lesion where it is clicked, and draws the readout in the top-left corner.
/// </summary>
public sealed class LeafSampleView : OverlayBehaviour
{
    const float DragThreshold = 6f;
    static readonly Vector3 Target = new(0, 0.33f, 0);

    public Camera Camera = null!;
    public Transform Turntable = null!;
    public MeshCollider Leaf = null!;
    public Mesh LeafMesh = null!;
    public RenderTexture Spots = null!;
    public ParticleSystem Spores = null!;
    public Material Stamp = null!;

    float yaw = -24, elevation = 24, distance = 1.9f;
    Vector2 pressAt;
    bool pressed, dragging;
    readonly System.Random random = new(7);

    // Readout: the strings are remade only when what they show changes.
    bool hovering, upperSide;
    int shownSpots = -1;
    string spotsText = "";
    float missMessageUntil = -1;

    public int SpotCount { get; private set; }
    /// <summary>The texture coordinate of the last successful click, for tests.</summary>
    public Vector2? LastStamp { get; private set; }

    protected override void Start()
    {
        // The spot layer starts transparent: the leaf's own texture shows through until something is stamped.
        RenderTexture.PushActive(Spots);
        GL.Clear(true, true, Color.Clear);
        RenderTexture.PopActive();
        PlaceCamera();
    }

    /// <summary>Moves only with the mouse, except while a miss message shows.</summary>
    protected override bool NeedsFrames => pressed || Time.TimeSinceStart < missMessageUntil;

    protected override void Update()
    {
        var mouse = UserInput.MousePosition;
        if (UserInput.GetMouseButtonDown(MouseButton.Left)) { pressed = true; dragging = false; pressAt = mouse; }
        if (pressed && UserInput.GetMouseButton(MouseButton.Left))
        {
            if (!dragging && Vector2.DistanceSquared(mouse, pressAt) > DragThreshold * DragThreshold) dragging = true;
            if (dragging)
            {
                var delta = UserInput.MouseDelta;
                yaw -= delta.X * 0.35f;
                elevation = Math.Clamp(elevation - delta.Y * 0.25f, 6f, 72f);
            }
        }
        if (pressed && UserInput.GetMouseButtonUp(MouseButton.Left))
        {
            if (!dragging) Click(mouse);
            pressed = dragging = false;
        }
        float wheel = UserInput.MouseScrollDelta.Y;
        if (wheel != 0) distance = Math.Clamp(distance * MathF.Pow(0.9f, wheel), 0.7f, 3.2f);

        Turntable.LocalRotation = MathEx.Euler(0, yaw, 0);
        PlaceCamera();
        Hover(mouse);
    }

    void PlaceCamera()
    {
        var rotation = MathEx.Euler(elevation, 0, 0);
        var t = Camera.Transform;
        t.Position = Target + Vector3.Transform(new Vector3(0, 0, -distance), rotation);
        t.LookAt(Target);
    }

    bool Cast(Vector2 screen, out RaycastHit hit) =>
        Physics.Raycast(Camera.ScreenPointToRay(new Vector3(screen, 0)), out hit, 50f, 1 << Demo3DScene.SurfaceLayer);

    void Hover(Vector2 screen)
    {
        hovering = Cast(screen, out var hit) && hit.Collider == Leaf;
        // Which face the learner looks at: many symptoms show on one side of a leaf only.
        if (hovering) upperSide = Vector3.Dot(hit.Normal, Camera.Transform.Position - hit.Point) >= 0;
    }

    /// <summary>What the readout says is under the pointer.</summary>
    public string PointerText => !hovering ? "–" : upperSide ? "Upper side of the leaf" : "Underside of the leaf";

    void Click(Vector2 screen)
    {
        if (!Cast(screen, out var hit) || hit.Collider != Leaf)
        {
            missMessageUntil = Time.TimeSinceStart + 2f;
            return;
        }
        // Keep lesions round on the leaf whatever the layer's proportions: scale by the longer side.
        float longer = MathF.Max(Spots.Width, Spots.Height);
        var scale = new Vector2(longer / Spots.Width, longer / Spots.Height);
        float size = 0.09f + 0.05f * random.NextSingle();
        float rotation = 360f * random.NextSingle();
        Graphics.Stamp(Spots, Stamp, hit.TextureCoord, new Vector2(size, size), rotation, scale);
        SpotCount++;
        LastStamp = hit.TextureCoord;

        var spores = Spores.Transform;
        spores.Position = hit.Point + hit.Normal * 0.004f;
        // Spores leave the side of the leaf that faces the camera.
        var outward = Vector3.Dot(hit.Normal, Camera.Transform.Position - hit.Point) >= 0 ? hit.Normal : -hit.Normal;
        spores.Forward = outward;
        Spores.Emit(36);
    }

    public override void Draw(IGraphicsBackend g)
    {
        float scale = Math.Clamp(Math.Min(g.Width / 1280f, g.Height / 720f), 0.6f, 2f);
        float pad = 18 * scale, x = 24 * scale, y = 24 * scale;
        float title = MathF.Round(22 * scale), body = MathF.Round(17 * scale), hintSize = MathF.Round(18 * scale);
        float line = body * 1.55f;
        var panel = new Rect(x, y, 360 * scale, pad * 2 + title * 1.4f + line * 2);
        g.FillRoundedRect(new Rect(panel.X + 3 * scale, panel.Y + 4 * scale, panel.Width, panel.Height), 12 * scale, new Color(0, 0, 0, 0.25f));
        g.FillRoundedRect(panel, 12 * scale, Palette.Band.WithAlpha(0.94f));
        g.FillRect(new Rect(panel.X, panel.Y + pad + title * 1.25f, panel.Width, 1), Palette.Line);

        float left = panel.X + pad, valueX = panel.X + 150 * scale, row = panel.Y + pad;
        g.DrawText("Leaf sample", new Vector2(left, row), title, Palette.Text, FontStyle.Bold);
        row += title * 1.4f + line * 0.25f;
        g.DrawText("Under the pointer", new Vector2(left, row), body, Palette.TextMuted);
        g.DrawText(PointerText, new Vector2(valueX, row), body, Palette.Text);
        row += line;
        if (SpotCount != shownSpots)
        {
            shownSpots = SpotCount;
            spotsText = SpotCount.ToString(CultureInfo.InvariantCulture);
        }
        g.DrawText("Lesions marked", new Vector2(left, row), body, Palette.TextMuted);
        g.DrawText(spotsText, new Vector2(valueX, row), body, Palette.Text);

        const string hint = "Drag to turn  ·  Scroll to zoom  ·  Click the leaf to mark a lesion";
        // Full-strength text on an almost opaque pill: the hint sits over the busy soil and must read at a glance.
        var size = g.MeasureText(hint, hintSize);
        var hintBox = new Rect((g.Width - size.X) / 2 - 22 * scale, g.Height - 22 * scale - size.Y - 16 * scale, size.X + 44 * scale, size.Y + 16 * scale);
        g.FillRoundedRect(new Rect(hintBox.X + 2 * scale, hintBox.Y + 3 * scale, hintBox.Width, hintBox.Height), hintBox.Height / 2, new Color(0, 0, 0, 0.3f));
        g.FillRoundedRect(hintBox, hintBox.Height / 2, Palette.Band.WithAlpha(0.97f));
        g.DrawText(hint, new Vector2(hintBox.X + 22 * scale, hintBox.Y + 8 * scale), hintSize, Palette.Text);

        if (Time.TimeSinceStart < missMessageUntil)
        {
            const string miss = "No leaf under the pointer: nothing was marked.";
            var m = g.MeasureText(miss, body);
            var box = new Rect((g.Width - m.X) / 2 - 18 * scale, 24 * scale, m.X + 36 * scale, m.Y + 16 * scale);
            g.FillRoundedRect(box, 10 * scale, Palette.Soil.WithAlpha(0.92f));
            g.DrawText(miss, new Vector2(box.X + 18 * scale, box.Y + 8 * scale), body, Palette.Text);
        }
    }
}
