/*
 * Checks where decal spots land on a texture, by reading recorded draws instead of pixels. Build
 * makes a part with a surface collider and a decal renderer, Spot hangs projectors above it, and
 * Render draws one side and returns only the draws made into the layer texture. During that call
 * each spot's ray finds its texture coordinate on the surface, and the spot's touch box and marker
 * anchor are moved as well. Covered then gives the texture area a draw reached. Build has to come
 * before Spot, because spots are children of the scene's part.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Framework;
using Framework.Content;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Tests.Framework;
using Tessel.Game.Visuals;

namespace Tessel.Game.Tests.Visuals;

/// <summary>
/// Decal stamping on the recording backend: a flat surface of side 1 in the XZ plane (normal up, on the surface
/// layer) whose texture coordinate is (x + 0.5, z + 0.5), a part with a decal renderer, and spots just above it.
/// </summary>
public sealed class DecalStampTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no records or scene objects carry
    /// over. Initializers run from top to bottom, which means the host exists before the textures
    /// and the material are made.
    /// </summary>
    readonly FrameworkHost fw = new();
    readonly Texture2D top = new(4, 4, "top"), bottom = new(4, 4, "bottom");
    readonly Material stamp = Material("Stamp");
    readonly RenderTexture layer = new(256, 256, false, "Layer");

    HeadlessHost Host => fw.Host;
    RecordingRenderer Recorder => Host.Renderer;

    public void Dispose() => fw.Dispose();

    /// <summary>
    /// The smallest shader text with a _MainTex property and one pass. Its stages are empty because
    /// the tests look at recorded vertices and textures, not at shaded output.
    /// </summary>
    static Material Material(string name) =>
        new(Shader.Parse(name, "@property _MainTex texture white\n@pass P\n@vertex\nvoid main() {}\n@fragment\nvoid main() {}\n")) { Name = name };

    /// <summary>One piece, or two side by side in the second set: the left half of the atlas for x &lt; 0, the right for x &gt; 0.</summary>
    static Mesh Surface(bool twoPieces)
    {
        var mesh = new Mesh("Surface");
        if (!twoPieces)
        {
            // The corners go round the square, and the triangles are wound so that their normals
            // point to +Y, towards the spots. Uv is (x + 0.5, z + 0.5) at each corner.
            mesh.Vertices = [new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, 0.5f)];
            mesh.Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            mesh.Triangles = [0, 2, 1, 0, 3, 2];
            return mesh;
        }
        // The corners on the seam at x = 0 appear twice, so the two pieces share no vertex and
        // each can have its own texture coordinates there.
        mesh.Vertices = [new(-0.5f, 0, -0.5f), new(0, 0, -0.5f), new(0, 0, 0.5f), new(-0.5f, 0, 0.5f),
                         new(0, 0, -0.5f), new(0.5f, 0, -0.5f), new(0.5f, 0, 0.5f), new(0, 0, 0.5f)];
        // In the first set both pieces cover the whole 0 to 1 square, so it cannot tell them
        // apart. Only the second set, where u is x + 0.5, gives each piece its own half.
        mesh.Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        mesh.Uv2 = [new(0, 0), new(0.5f, 0), new(0.5f, 1), new(0, 1), new(0.5f, 0), new(1, 0), new(1, 1), new(0.5f, 1)];
        mesh.Triangles = [0, 2, 1, 0, 3, 2, 4, 6, 5, 4, 7, 6];
        return mesh;
    }

    sealed record Scene(GameObject Part, BakedDecalRenderer Renderer, MeshRenderer Visual);

    Scene Build(bool twoPieces = false, TextureDecalType type = TextureDecalType.Color)
    {
        using (World.Build())
        {
            var part = new GameObject("Part");
            var visual = new GameObject("Visual");
            visual.Transform.SetParent(part.Transform, false);
            var mesh = Surface(twoPieces);
            visual.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = visual.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = Material("Leaf");
            var surface = new GameObject("VisualSurface") { Layer = BakedDecalRenderer.SURFACE_LAYER };
            surface.Transform.SetParent(visual.Transform, false);
            // Collider and renderer share one mesh, so the texture coordinate of a ray's hit
            // belongs to the same triangles that are stamped. The layer set above is what marks
            // this object as a decal surface.
            surface.AddComponent<MeshCollider>().SharedMesh = mesh;
            var decals = part.AddComponent<BakedDecalRenderer>();
            decals.Output = layer;
            decals.Material = stamp;
            decals.SurfaceMesh = renderer;
            decals.ColorType = type;
            Host.Step();
            return new Scene(part, decals, renderer);
        }
    }

    /// <summary>A spot above texture coordinate <paramref name="uv"/>, pointing down, turned <paramref name="rotation"/> degrees about the normal.</summary>
    static BakedDecalProjector Spot(Scene scene, Vector2 uv, float size, float rotation = 0, DecalSpotSide side = DecalSpotSide.Both,
        TextureDecalType type = TextureDecalType.Color, Texture? top = null, Texture? bottom = null, bool box = true)
    {
        BakedDecalProjector spot;
        using (World.Build())
        {
            var go = new GameObject("Spot" + uv);
            go.Transform.SetParent(scene.Part.Transform, false);
            // Undoes the surface's mapping: u 0.8 becomes x 0.3. The spot floats 0.01 above the
            // surface.
            go.Transform.LocalPosition = new Vector3(uv.X - 0.5f, 0.01f, uv.Y - 0.5f);
            // A quarter turn about X points the spot's local Z straight down, so a larger local Z
            // means closer to the surface. The box and anchor checks depend on this.
            go.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            spot = go.AddComponent<BakedDecalProjector>();
            // From 0.01 above, the ray reaches 0.04 below the surface, so a hit does not hang on
            // rounding.
            spot.ProjectionDistance = 0.05f;
            // The size differs from what the renderer would work out, so a test can tell whether
            // the box was changed.
            if (box) go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        }
        spot.Size = size;
        spot.Rotation = rotation;
        spot.Side = side;
        spot.ColorType = type;
        spot.TextureTop = top;
        spot.TextureBottom = bottom;
        return spot;
    }

    /// <summary>
    /// Only the side is set, as it decides which spots are drawn and which of their two images is
    /// used.
    /// </summary>
    CustomProceduralMaterial Base(DecalSpotSide side) => new(new MaterialInfo { Side = side });

    List<RenderRecord> Stamps()
    {
        Recorder.ClearRecords();
        return Recorder.Immediates;
    }

    /// <summary>
    /// Clears the records first, so the result holds this call's draws alone. ToList copies them
    /// out, and a later Render does not alter a list already returned.
    /// </summary>
    List<RenderRecord> Render(Scene scene, DecalSpotSide side, Vector2? ratio = null)
    {
        Recorder.ClearRecords();
        scene.Renderer.Render(ratio ?? Vector2.One, Base(side));
        return Recorder.Immediates.Where(r => r.Target == layer).ToList();
    }

    /// <summary>
    /// The box around a draw's vertices in Uv2, the coordinate on the target texture; Uv is the
    /// place within the stamp's own image. For a turned stamp this is wider than its side.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Covered(RenderRecord record)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in record.Vertices)
        {
            min = Vector2.Min(min, v.Uv2);
            max = Vector2.Max(max, v.Uv2);
        }
        return (min, max);
    }

    /// <summary>
    /// The covered range is the centre plus and minus half the size times the ratio. In the second
    /// case u is 0.3 ± 0.1, or 0.2 to 0.4, and in the third it is 0.5 ± 0.05 × 2, or 0.4 to 0.6. A
    /// quarter turn maps the square onto itself, so the first case covers the same range as an
    /// unturned one.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float, float, float> StampCases => new()
    {
        // rotation, size, centre u, v, ratio u, v → covered u from, to, v from (v to is symmetric about the centre).
        { 90, 0.1f, 0.5f, 0.5f, 1, 1, 0.45f, 0.55f, 0.45f },
        { 0, 0.2f, 0.3f, 0.6f, 1, 1, 0.2f, 0.4f, 0.5f },
        // A texture twice as high as wide: ratio (2, 1), the stamp twice as wide in u as in v.
        { 0, 0.1f, 0.5f, 0.5f, 2, 1, 0.4f, 0.6f, 0.45f },
        // Turned 45°: the square's half diagonal, 0.0707.
        { 45, 0.1f, 0.5f, 0.5f, 1, 1, 0.4293f, 0.5707f, 0.4293f },
    };

    [Theory]
    [MemberData(nameof(StampCases))]
    public void ASpot_IsStampedAtTheTextureCoordinateItsRayHits_TurnedAndSized(float rotation, float size, float u, float v, float ru, float rv,
        float uFrom, float uTo, float vFrom)
    {
        var scene = Build();
        Spot(scene, new Vector2(u, v), size, rotation, top: top);

        var stamps = Render(scene, DecalSpotSide.Top, new Vector2(ru, rv));

        var record = Assert.Single(stamps);
        Assert.Same(top, record.Texture);
        Assert.Equal(6, record.Vertices.Length);
        var (min, max) = Covered(record);
        Assert.Equal(uFrom, min.X, 3);
        Assert.Equal(uTo, max.X, 3);
        Assert.Equal(vFrom, min.Y, 3);
        // The rows list only the lower v, so the upper one is mirrored about the centre: 2 × 0.6 -
        // 0.5 = 0.7.
        Assert.Equal(2 * v - vFrom, max.Y, 3);
        // Each corner carries its corner of the stamp's own square.
        Assert.Equal([new(0, 0), new(1, 0), new(1, 1), new(1, 1), new(0, 1), new(0, 0)], record.Vertices.Select(x => x.Uv));
    }

    /// <summary>
    /// The three spots sit at 0.2, 0.5 and 0.8, so the middle of each covered range tells which
    /// spot was drawn. The lists are compared in order, which also holds the draws to the order in
    /// which the spots were made.
    /// </summary>
    [Fact]
    public void SidesFilterTheSpots_AndEachFaceGetsItsOwnImage()
    {
        var scene = Build();
        Spot(scene, new Vector2(0.2f, 0.2f), 0.1f, side: DecalSpotSide.Top, top: top, bottom: bottom);
        Spot(scene, new Vector2(0.5f, 0.5f), 0.1f, side: DecalSpotSide.Bottom, top: top, bottom: bottom);
        Spot(scene, new Vector2(0.8f, 0.8f), 0.1f, side: DecalSpotSide.Both, top: top, bottom: bottom);

        var onTop = Render(scene, DecalSpotSide.Top);
        Assert.Equal([0.2f, 0.8f], onTop.Select(r => MathF.Round((Covered(r).Min.X + Covered(r).Max.X) / 2, 3)));
        Assert.All(onTop, r => Assert.Same(top, r.Texture));

        var below = Render(scene, DecalSpotSide.Bottom);
        Assert.Equal([0.5f, 0.8f], below.Select(r => MathF.Round((Covered(r).Min.X + Covered(r).Max.X) / 2, 3)));
        Assert.All(below, r => Assert.Same(bottom, r.Texture));
    }

    /// <summary>
    /// The renderer is built for Color. The second spot differs only in its type and the third only
    /// in being inactive, so just the first may be drawn.
    /// </summary>
    [Fact]
    public void OnlyActiveSpotsOfTheRenderersType_AreStamped()
    {
        var scene = Build();
        Spot(scene, new Vector2(0.2f, 0.2f), 0.1f, top: top);
        Spot(scene, new Vector2(0.5f, 0.5f), 0.1f, type: TextureDecalType.Alpha, top: top);
        Spot(scene, new Vector2(0.8f, 0.8f), 0.1f, top: top).GameObject.SetActive(false);

        Assert.Single(Render(scene, DecalSpotSide.Top));
    }

    [Fact]
    public void TheTouchBox_LiesOnTheSurface_SizedByTheSurfacesBounds_AndTheMarkerAnchorSitsAtTheHit()
    {
        var scene = Build();
        var spot = Spot(scene, new Vector2(0.5f, 0.5f), 0.1f, top: top);

        // The draws are not needed here; rendering also lays out the boxes and anchors.
        Render(scene, DecalSpotSide.Top);

        var box = spot.GetComponent<BoxCollider>()!;
        // Half extents of the surface: 0.5 across x and z, so the box's side is 0.1 × 0.5.
        Assert.Equal(0.05f, box.Size.X, 4);
        Assert.Equal(0.05f, box.Size.Y, 4);
        // Z is the box's thickness, as the spot's local Z points down at the surface.
        Assert.Equal(BakedDecalRenderer.DECAL_COLLISION_HEIGHT, box.Size.Z, 5);
        // The surface lies at local Z 0.01. With its centre half a thickness before that, the
        // box's far face touches the surface and its body stands above it.
        Assert.Equal(0.01f - BakedDecalRenderer.DECAL_COLLISION_HEIGHT / 2, box.Center.Z, 4);
        // The anchor stops 0.001 short of the hit. Local Z 0.009 from a height of 0.01 is world
        // height 0.001.
        Assert.Equal(0.009f, spot.HitTransform!.LocalPosition.Z, 4);
        Assert.Equal(0.001f, spot.HitTransform.Position.Y, 4);

        // Without a surface mesh the box keeps its size but is still laid on the surface.
        scene.Renderer.SurfaceMesh = null;
        box.Size = new Vector3(0.3f, 0.3f, 0.02f);
        Render(scene, DecalSpotSide.Top);
        Assert.Equal(new Vector3(0.3f, 0.3f, 0.02f), box.Size);
        // The box is now 0.02 thick, so its centre lies 0.01 before the surface, at the spot
        // itself.
        Assert.Equal(0.01f - 0.01f, box.Center.Z, 4);
    }

    /// <summary>
    /// Two ways to miss. The first spot is raised to 0.21, so its ray of 0.05 ends 0.16 above the
    /// surface. The second stands at x = 1, beyond the edge at 0.5. Neither box may be resized or
    /// moved.
    /// </summary>
    [Fact]
    public void ASpotWhoseRayMissesTheSurface_StampsNothing_AndKeepsItsBox()
    {
        var scene = Build();
        var high = Spot(scene, new Vector2(0.5f, 0.5f), 0.1f, top: top);
        high.Transform.LocalPosition += new Vector3(0, 0.2f, 0);
        var outside = Spot(scene, new Vector2(1.5f, 0.5f), 0.1f, top: top);

        Assert.Empty(Render(scene, DecalSpotSide.Top));
        Assert.Equal(new Vector3(0.3f, 0.3f, 0.3f), high.GetComponent<BoxCollider>()!.Size);
        Assert.Equal(Vector3.Zero, outside.GetComponent<BoxCollider>()!.Center);
    }

    [Fact]
    public void AStampNearAPiecesEdge_IsCutThere_AndNeverReachesTheNeighbouringPieceOfTheAtlas()
    {
        var scene = Build(twoPieces: true);
        // Just left of the seam, at atlas u 0.48: a stamp of side 0.2 (0.1 of atlas u) would reach 0.53.
        Spot(scene, new Vector2(0.48f, 0.5f), 0.2f, rotation: 30, top: top);
        // Well inside the right piece: stamped whole.
        Spot(scene, new Vector2(0.8f, 0.5f), 0.1f, top: top);

        var stamps = Render(scene, DecalSpotSide.Top);

        Assert.Equal(2, stamps.Count);
        var (min, max) = Covered(stamps[0]);
        Assert.True(max.X <= 0.5f + 1e-5f, $"the stamp reaches u {max.X}, over the seam at 0.5");
        // Turned by 30 degrees, the square reaches 0.1 × (cos 30° + sin 30°), about 0.137, to the
        // left of 0.48. The limit of 0.42 therefore leaves room and only fails if that side was
        // lost too.
        Assert.True(min.X < 0.42f, "the stamp was not drawn on its own piece");
        // The cut keeps the part of the image that lies on the piece, not a squeezed copy of all of it.
        Assert.All(stamps[0].Vertices, v => Assert.InRange(v.Uv.X, -1e-4f, 1 + 1e-4f));
        Vector2[] corners = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Cutting at the seam makes new vertices between the image's corners. If the draw held
        // nothing but corners, the whole image would have been squeezed onto the piece.
        Assert.Contains(stamps[0].Vertices, v => !corners.Any(c => Vector2.Distance(c, v.Uv) < 1e-4f));
        var (rightMin, rightMax) = Covered(stamps[1]);
        // 0.8 ± 0.05 in the atlas. The six vertices checked below are the two triangles of an
        // uncut square.
        Assert.Equal(0.75f, rightMin.X, 3);
        Assert.Equal(0.85f, rightMax.X, 3);
        Assert.Equal(6, stamps[1].Vertices.Length);
    }

    /// <summary>
    /// A null image and an image without pixels are separate cases with separate messages. Both bad
    /// spots come before the good one, so a failure that ended the loop would leave nothing
    /// stamped.
    /// </summary>
    [Fact]
    public void AMissingOrEmptyDecalImage_IsLogged_AndTheOtherSpotsAreStillStamped()
    {
        var scene = Build();
        Spot(scene, new Vector2(0.2f, 0.2f), 0.1f, top: null);
        Spot(scene, new Vector2(0.5f, 0.5f), 0.1f, top: new EmptyTexture());
        Spot(scene, new Vector2(0.8f, 0.8f), 0.1f, top: top);

        var stamps = Render(scene, DecalSpotSide.Top);

        Assert.Same(top, Assert.Single(stamps).Texture);
        // Markup is stripped first, so that StartsWith and Contains work on the plain message.
        var errors = fw.Lines.Select(l => RichText.Strip(l.Text)).Where(t => t.StartsWith("Error: ")).ToList();
        Assert.Contains(errors, e => e.Contains("has no top image"));
        Assert.Contains(errors, e => e.Contains("has no usable top image"));
    }

    /// <summary>
    /// Not null but 0 by 0, which takes it past a check for null alone.
    /// </summary>
    sealed class EmptyTexture : Texture
    {
        public override int Width => 0;
        public override int Height => 0;
    }
}
