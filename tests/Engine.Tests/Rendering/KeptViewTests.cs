/*
 * Checks when a camera with an image effect has its scene drawn again and when the view from an
 * earlier frame is reused. Build sets up one lit leaf seen by one camera, and the theory steps the
 * host until that view is still, applies one named change and steps again. Drew then reads the
 * renderer's records to tell whether the camera drew. The names in Changes have to match the
 * switch labels in the theory, because an unmatched name leaves the scene untouched. The second
 * test covers views that must be drawn on each frame.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

/// <summary>A camera with an image effect draws its view again only when something it shows has changed.</summary>
public sealed class KeptViewTests
{
    /// <summary>
    /// Copies the view through unaltered and counts how often it is asked to, which shows that the
    /// effect ran even in a frame where the camera drew nothing.
    /// </summary>
    sealed class Effect : Behaviour, ICameraImageEffect
    {
        public int Calls;
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls++;
            Graphics.Blit(source, destination);
        }
    }

    sealed class Scene
    {
        public required Camera Camera;
        public required MeshRenderer Leaf;
        public required Material Material;
        public required Texture2D Painting;
        public required RenderTexture Decals;
        public required Light Sun;
    }

    static Scene Build()
    {
        var camera = Camera("eye", new Vector3(0, 0, -5));
        camera.GameObject.AddComponent<Effect>();
        var material = new Material(TestShader("leaf", properties: "@property _MainTex texture white\n@property _Decals texture clear"));
        var painting = new Texture2D(4, 4, "painting");
        var decals = new RenderTexture(8, 8, depthBuffer: false, name: "decals");
        material.MainTexture = painting;
        material.SetTexture("_Decals", decals);
        var leaf = Renderer("leaf", Vector3.Zero, material);
        var sun = new GameObject("sun").AddComponent<Light>();
        return new Scene { Camera = camera, Leaf = leaf, Material = material, Painting = painting, Decals = decals, Sun = sun };
    }

    /// <summary>
    /// Relies on Records holding the latest step only: the theory expects false one step after a
    /// redraw, which records left from earlier frames would turn into true.
    /// </summary>
    static bool Drew(HeadlessHost host, Camera camera) =>
        host.Renderer.Records.Any(r => r.Kind == RenderRecordKind.Camera && r.Camera == camera);

    /// <summary>
    /// The flag is whether a redraw is expected. Setting a value equal to the present one counts as
    /// no change; "nothing" has no switch case and serves as the baseline.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the same colour set again", false },
        { "the same texture set again", false },
        { "a new colour", true },
        { "the leaf moved", true },
        { "the camera moved", true },
        { "the camera's field of view", true },
        { "the painting applied", true },
        { "a decal stamped", true },
        { "the mesh edited", true },
        { "the leaf hidden", true },
        { "the material swapped", true },
        { "the light dimmed", true },
        { "the background colour", true },
        { "a sampling mode", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AStillView_IsNotDrawnAgain_AndAnyChangeDrawsIt(string change, bool redraws)
    {
        using var host = new HeadlessHost(320, 200);
        var s = Build();
        // Set before the first frame, so that assigning white again later really is an equal
        // value.
        s.Material.Color = Color.White;
        // The first step draws the view and the second must reuse it, which proves the scene is at
        // rest before the change is made.
        host.Step(2);
        Assert.False(Drew(host, s.Camera));

        switch (change)
        {
            case "the same colour set again": s.Material.Color = Color.White; break;
            case "the same texture set again": s.Material.MainTexture = s.Painting; break;
            case "a new colour": s.Material.Color = new Color(0.5f, 1, 1); break;
            case "the leaf moved": s.Leaf.Transform.Position = new Vector3(0.01f, 0, 0); break;
            case "the camera moved": s.Camera.Transform.Position = new Vector3(0, 0, -4.9f); break;
            case "the camera's field of view": s.Camera.FieldOfView += 1; break;
            case "the painting applied": s.Painting.Apply(); break;
            // Draws into a texture the leaf's material refers to, without touching the material,
            // so the change has to be noticed through the texture.
            case "a decal stamped": Graphics.Blit(null, s.Decals, TestMaterial("stamp")); break;
            // Differs from the fixture's quad in the last corner only, (1, 0.5) in place of (1,
            // 0).
            case "the mesh edited": s.Leaf.GetComponent<MeshFilter>()!.SharedMesh!.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0.5f)]; break;
            case "the leaf hidden": s.Leaf.GameObject.SetActive(false); break;
            // The copy holds the same values, so the redraw comes from the renderer having another
            // material and not from a visible difference.
            case "the material swapped": s.Leaf.SharedMaterial = new Material(s.Material); break;
            case "the light dimmed": s.Sun.Intensity = 0.5f; break;
            case "the background colour": s.Camera.BackgroundColor = Color.Black; break;
            case "a sampling mode": s.Painting.FilterMode = FilterMode.Point; break;
        }
        host.Step();

        Assert.Equal(redraws, Drew(host, s.Camera));
        // The effect writes the window every frame, from the view kept or drawn.
        Assert.Equal(3, s.Camera.GetComponent<Effect>()!.Calls);
        // A redraw must leave a kept view behind it, so the next still frame draws nothing.
        host.Step();
        Assert.False(Drew(host, s.Camera));
    }

    [Fact]
    public void AViewThatMovesOnItsOwn_OrWithoutAnEffect_IsDrawnEveryFrame()
    {
        using var host = new HeadlessHost(320, 200);
        var clocked = Camera("clocked", new Vector3(0, 0, -5));
        clocked.GameObject.AddComponent<Effect>();
        // This camera sees layer 1 alone and the plain one layer 0 alone, so neither result can
        // come from the other's renderer.
        clocked.CullingMask = 1 << 1;
        // The vertex stage reads _Time, so the picture may differ from frame to frame although no
        // object is edited.
        var shader = Shader.Parse("sway", "@pass P0\n@vertex\nvoid main() { gl_Position = vec4(_Time); }\n@fragment\nvoid main() {}\n");
        Renderer("swaying", Vector3.Zero, new Material(shader), layer: 1);
        var plain = Camera("plain", new Vector3(0, 0, -5), target: new RenderTexture(32, 32));
        plain.CullingMask = 1 << 0;
        Renderer("leaf", Vector3.Zero, TestMaterial("leaf"));

        for (int frame = 0; frame < 3; frame++)
        {
            host.Step();
            Assert.True(Drew(host, clocked));
            Assert.True(Drew(host, plain));
        }
    }
}
