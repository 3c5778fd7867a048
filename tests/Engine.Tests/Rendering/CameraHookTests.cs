/*
 * Checks the hooks a camera calls around drawing, plus the conversion of a screen point to a point
 * on a rectangle's plane. Effect and AfterView are behaviours that record their calls; a headless
 * host steps one frame, and the tests compare those calls with the renderer's records. With an
 * enabled effect the meshes go to an intermediate texture, the effect copies that on, and
 * post-render follows; with a disabled one the camera draws straight into its target.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.Rendering.RenderFixtures;

namespace Engine.Tests.Rendering;

public sealed class CameraHookTests
{
    /// <summary>Remembers what it was handed and copies the view on, so the frame still shows it.</summary>
    sealed class Effect : Behaviour, ICameraImageEffect
    {
        public readonly List<(RenderTexture Source, RenderTexture? Destination)> Calls = new();
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls.Add((source, destination));
            Graphics.Blit(source, destination);
        }
    }

    sealed class AfterView : Behaviour, ICameraPostRender
    {
        public readonly List<(Camera Camera, int RecordsSoFar)> Calls = new();
        /// <summary>
        /// A test replaces this with a probe that is read at the moment of the call, which fixes
        /// where post-render falls among the draw records.
        /// </summary>
        public Func<int> Records = () => 0;
        public void OnPostRender(Camera camera) => Calls.Add((camera, Records()));
    }

    [Fact]
    public void AnImageEffect_GetsTheViewDrawnIntoASourceOfTheCamerasSize_AndWritesTheWindow_ThenPostRenderRuns()
    {
        using var host = new HeadlessHost(640, 360);
        var camera = Camera("eye", new Vector3(0, 0, -5));
        Renderer("leaf", Vector3.Zero, TestMaterial("leaf"));
        var effect = camera.GameObject.AddComponent<Effect>();
        var after = camera.GameObject.AddComponent<AfterView>();
        after.Records = () => host.Renderer.Records.Count;

        host.Step();

        var (source, destination) = Assert.Single(effect.Calls);
        // The camera has no target of its own, so the destination is null, which stands for the
        // window. The source needs a depth buffer because the meshes are drawn into it.
        Assert.Null(destination);
        Assert.Equal((640, 360, true), (source.Width, source.Height, source.DepthBuffer));
        var leaf = Assert.Single(host.Renderer.MeshDraws);
        Assert.Same(source, leaf.Target);
        var blit = Assert.Single(host.Renderer.Immediates);
        Assert.Null(blit.Target);
        Assert.Same(source, blit.Material!.MainTexture);
        // After the effect has written the window.
        Assert.Equal(host.Renderer.Records.Count, Assert.Single(after.Calls).RecordsSoFar);

        // The same source serves every frame of one size, and a new one the next size.
        host.Step();
        Assert.Same(source, effect.Calls[1].Source);
        // The new size makes the camera replace its source texture, and the old one must be
        // released, as checked at the end.
        Screen.SetSize(320, 200);
        camera.SetTargetSize(320, 200);
        host.Step();
        Assert.Equal((320, 200), (effect.Calls[2].Source.Width, effect.Calls[2].Source.Height));
        Assert.False(source.IsCreated);
    }

    [Fact]
    public void ADisabledEffect_LeavesTheCameraDrawingStraightIntoItsTarget()
    {
        using var host = new HeadlessHost();
        var target = new RenderTexture(64, 64);
        var camera = Camera("eye", new Vector3(0, 0, -5), target: target);
        Renderer("leaf", Vector3.Zero, TestMaterial("leaf"));
        var effect = camera.GameObject.AddComponent<Effect>();
        // Switching off the effect removes the intermediate texture but not the post-render call,
        // which does not depend on it.
        effect.Enabled = false;
        var after = camera.GameObject.AddComponent<AfterView>();

        host.Step();

        Assert.Empty(effect.Calls);
        Assert.Same(target, Assert.Single(host.Renderer.MeshDraws).Target);
        Assert.Same(camera, Assert.Single(after.Calls).Camera);
    }

    [Fact]
    public void AScreenPoint_BecomesTheWorldPointOnARectanglesPlane()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("panel", new RectTransform());
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(200, 100);
        rect.Position = new Vector3(300, 200, 0);

        // The result is a world position, not an offset from the rectangle: (310, 190) gives (310,
        // 190, 0), although the panel sits at (300, 200).
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(310, 190), out var world));
        Assert.Equal(new Vector3(310, 190, 0), world);
    }
}
