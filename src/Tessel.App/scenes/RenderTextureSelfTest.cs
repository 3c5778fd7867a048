using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;

namespace Tessel.App.Scenes;

/// <summary>
/// A test-only scene (<c>--scene demo3d --rt-selftest DIR</c>) that draws known patterns into render textures by each
/// route, reads them back and writes them to DIR as PNG files for the window test to check, then quits:
/// <c>stamp.png</c> (stamps over the unit square, one rotated), <c>blit.png</c> (a texture copied by a blit) and
/// <c>camera.png</c> (a camera drawing into a render texture: a mesh sampling the stamps, depth testing, back faces culled).
/// </summary>
public static class RenderTextureSelfTest
{
    public const int Layer = 30;

    public static void Build(string directory)
    {
        DrawList.ClearColor = Palette.Background;
        new GameObject("Render Texture Self-Test").AddComponent<RenderTextureSelfTestRun>().Directory = directory;
    }

    /// <summary>The colour of pixel (x, y) (top-left origin) of the blit pattern.</summary>
    public static Color32 BlitPattern(int x, int y) => new((byte)(20 + 60 * x), (byte)(50 + 100 * y), (byte)(200 - 40 * x));
}

/// <summary>Runs the self-test: stamps and the blit at start, the camera's picture once a frame has drawn it.</summary>
public sealed class RenderTextureSelfTestRun : Behaviour
{
    public string Directory = "";
    RenderTexture? cameraTarget;
    int startFrame;

    protected override void Start()
    {
        System.IO.Directory.CreateDirectory(Directory);
        var stamp = new Material(Require("Decal/Stamp"));
        var spots = new RenderTexture(64, 32, depthBuffer: false, name: "Stamps") { FilterMode = FilterMode.Point };
        RenderTexture.PushActive(spots);
        GL.Clear(true, true, Color.Black);
        RenderTexture.PopActive();
        // Scale (1, 2) makes a square of side s cover s of u and 2s of v: square in pixels on this 2:1 texture.
        var aspect = new Vector2(1, 2);
        stamp.MainTexture = Texture2D.Create(1, 1, new Color32(255, 0, 0));
        Graphics.Stamp(spots, stamp, new Vector2(0.125f, 0.75f), new Vector2(0.25f, 0.25f), 0, aspect);
        stamp.MainTexture = Texture2D.Create(1, 1, new Color32(0, 255, 0));
        Graphics.Stamp(spots, stamp, new Vector2(0.875f, 0.25f), new Vector2(0.25f, 0.25f), 0, aspect);
        // Left half blue, right half yellow, turned a quarter counter-clockwise: blue ends up below.
        var halves = new Texture2D(2, 1, "Halves") { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        halves.SetPixel(0, 0, new Color32(0, 0, 255));
        halves.SetPixel(1, 0, new Color32(255, 255, 0));
        halves.Apply();
        stamp.MainTexture = halves;
        Graphics.Stamp(spots, stamp, new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0.25f), 90, aspect);
        Write(spots, "stamp.png");

        var pattern = new Texture2D(4, 2, "Pattern") { FilterMode = FilterMode.Point };
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++) pattern.SetPixel(x, y, RenderTextureSelfTest.BlitPattern(x, y));
        pattern.Apply();
        var copy = new RenderTexture(4, 2, depthBuffer: false, name: "Copy");
        Graphics.Blit(pattern, copy);
        Write(copy, "blit.png");

        BuildCameraView(spots);
        startFrame = Time.FrameCount;
    }

    void BuildCameraView(RenderTexture spots)
    {
        cameraTarget = new RenderTexture(64, 64, depthBuffer: true, name: "Camera View");
        var cameraObject = new GameObject("Self-Test Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -5);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 20;
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = 1 << RenderTextureSelfTest.Layer;
        camera.TargetTexture = cameraTarget;

        var unlit = Require("Unlit");
        // Facing the camera, showing the stamps; drawn last among opaque things, being farthest but one.
        Quad("Stamped", -1, -1, 1, 1, 0, true, new Material(unlit) { MainTexture = spots });
        Quad("Near", 0.5f, 0.5f, 1, 1, -1, true, new Material(unlit) { Color = new Color(0, 0, 1) });
        // Facing away from the camera: culled.
        Quad("Away", -1, -1, -0.5f, -0.5f, -2, false, new Material(unlit) { Color = Color.White });
        // Behind the stamped quad: hidden by the depth test although drawn after it.
        Quad("Behind", -1, -1, 1, 1, 1, true, new Material(unlit) { Color = new Color(1, 0, 1) });
    }

    static void Quad(string name, float x0, float y0, float x1, float y1, float z, bool facingCamera, Material material)
    {
        var mesh = new Mesh(name) { Vertices = [new(x0, y0, z), new(x0, y1, z), new(x1, y1, z), new(x1, y0, z)] };
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        // Clockwise as the camera (at −z) sees them is the front.
        mesh.Triangles = facingCamera ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        var go = new GameObject(name) { Layer = RenderTextureSelfTest.Layer };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    protected override void Update()
    {
        // The camera draws at the end of each frame: two frames after Start its picture is there.
        if (cameraTarget is null || Time.FrameCount < startFrame + 2) return;
        Write(cameraTarget, "camera.png");
        cameraTarget = null;
        Console.Out.WriteLine("rt-selftest: wrote stamp.png, blit.png, camera.png to " + Directory);
        Console.Out.Flush();
        Application.Quit();
    }

    void Write(RenderTexture texture, string file) =>
        File.WriteAllBytes(Path.Combine(Directory, file), texture.ToTexture2D().EncodeToPng());

    static Shader Require(string name) =>
        Shader.Find(name) ?? throw new InvalidOperationException($"The shader '{name}' is missing from content/shaders.");
}
