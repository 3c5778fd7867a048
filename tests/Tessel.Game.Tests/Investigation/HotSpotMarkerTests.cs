/*
 * Checks the markers that show tagged symptoms on a plant part's hot spots: where they attach,
 * when tagging creates or removes them, and how they drop in and fade. Each test builds a part
 * through the fixture and, where tagging matters, gives its tracker issues that define the right
 * answers. The animation tests then step the host frame by frame and compare alpha, position and
 * particles with values worked out from the marker's own settings.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using Tessel.Game.Tests.Framework;
using static Tessel.Game.Content.SymptomType;
using static Tessel.Game.Tests.Investigation.PlantPartFixture;

namespace Tessel.Game.Tests.Investigation;

public sealed class HotSpotMarkerTests : IDisposable
{
    readonly PlantPartFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Searches below the anchor, not below the hot spot itself, because the marker is attached
    /// there. Null if there is none.
    /// </summary>
    static SymptomMarker? MarkerOf(InteractiveHotSpot hotSpot) => hotSpot.GetTransform().GameObject.GetComponentInChildren<SymptomMarker>();

    /// <summary>
    /// One case for each choice: Tip has a marker position of its own, Inner0 falls back to its
    /// decal hit, and Lesion has neither and serves as its own anchor.
    /// </summary>
    [Theory]
    [InlineData("Tip", "TipAnchor")]
    [InlineData("Inner0", "DecalHit")]
    [InlineData("Lesion", "Lesion")]
    public void Anchor_IsTheMarkerPosition_ElseTheDecalHit_ElseTheHotSpot(string hotSpot, string anchor)
    {
        var part = fixture.Build(innerSpots: 1);

        var transform = part.HotSpot(hotSpot).GetTransform();

        Assert.Equal(anchor, transform.GameObject.Name);
        // For Lesion both sides are the same transform, so IsChildOf has to count a transform as
        // its own child.
        Assert.True(transform.IsChildOf(part.Find(hotSpot).Transform));
    }

    [Fact]
    public void CreateMarker_PlacesOneMarkerOnTheAnchorAtThePartsScale_AndDestroyMarkerRemovesIt()
    {
        var part = fixture.Build();
        part.Tracker.SetIssues(Issue([MeshSpot("Tip", [Spot])]));
        var tip = part.HotSpot("Tip");

        tip.CreateMarker();
        // The second call must not stack another marker, yet it still writes its log line, which
        // is why two are counted below.
        tip.CreateMarker();

        Assert.True(tip.HasMarker);
        var anchor = part.Find("TipAnchor").Transform;
        var marker = Assert.Single(anchor.Children);
        Assert.Equal(Vector3.Zero, marker.LocalPosition);
        Assert.Equal(new Vector3(2), marker.LocalScale);
        Assert.Equal(2, fixture.Fw.TextsOn(LogChannel.Info).Count(t => t == "CreateMarker"));

        tip.DestroyMarker();
        fixture.Fw.Host.Step();

        Assert.False(tip.HasMarker);
        Assert.Empty(anchor.Children);
        Assert.Contains("DestroyMarker", fixture.Fw.TextsOn(LogChannel.Info));
    }

    [Fact]
    public void CreateMarker_WithoutTheMarkerTemplate_ShowsNothing()
    {
        // Replaces the installed provider with an empty one before the part is built, so the
        // marker template can't be found.
        new FakeResourceProvider().Install();
        var part = fixture.Build();

        part.HotSpot("Tip").CreateMarker();

        Assert.False(part.HotSpot("Tip").HasMarker);
        Assert.Empty(part.Find("TipAnchor").Transform.Children);
    }

    [Fact]
    public void TagAllSymptoms_TagsExactlyTheRightAnswers_OnEveryGatheredHotSpot_ActiveOrNot()
    {
        var part = fixture.Build(stream: true);
        // Ooze gets two right answers and Tip an empty list, to set a tagged hot spot against one
        // that must stay untouched.
        part.Tracker.SetIssues(Issue([MeshSpot("Ooze", [Ooze, Staining], SymptomGroupType.StemInner), MeshSpot("Tip", [])]));
        fixture.Fw.Host.Step();
        var ooze = part.HotSpot("Ooze");
        Assert.False(ooze.GameObject.ActiveSelf);

        part.Tracker.TagAllSymptoms();

        Assert.True(ooze.Info.HasInvestigated);
        // The Symptoms entries carry a flag, so only those set to true count as tagged.
        Assert.Equal([Ooze, Staining], ooze.Info.Symptoms.Where(s => s.Value).Select(s => s.Key));
        Assert.True(ooze.HasMarker);
        // No right answers: left alone.
        var tip = part.HotSpot("Tip");
        Assert.False(tip.Info.HasInvestigated);
        Assert.False(tip.HasSymptoms);
        Assert.False(tip.HasMarker);
    }

    [Fact]
    public void TagEverything_TagsAllThatIsOffered_AndDropsTheMarkerWhereNothingIs()
    {
        var part = fixture.Build();
        part.Tracker.SetIssues(Issue([MeshSpot("Tip", [Spot])]));
        // Lesion is not among the issues, so it offers no symptoms. Its marker is created by hand
        // to show that tagging takes it away.
        var undressed = part.HotSpot("Lesion");
        undressed.CreateMarker();

        part.Tracker.TagEverything();

        var tip = part.HotSpot("Tip");
        Assert.Equal(HotSpotInfo.MAX_SYMPTOMS, tip.Info.GetSymptomCount());
        Assert.True(tip.HasMarker);
        // A hot spot with nothing to tag still counts as investigated here, unlike in
        // TagAllSymptoms.
        Assert.True(undressed.Info.HasInvestigated);
        Assert.False(undressed.HasMarker);
    }

    [Fact]
    public void Marker_DropsOntoItsAnchor_FadingIn_ThenBurstsOnLanding()
    {
        var part = fixture.Build();
        var lesion = part.HotSpot("Lesion");
        lesion.CreateMarker();
        var marker = MarkerOf(lesion)!;
        var burst = marker.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(0f, marker.Alpha);
        // Adding 360 before the remainder turns -90 into 270, so either form of the same angle
        // passes.
        Assert.Equal(270f, MathF.Round(burst.Transform.LocalEulerAngles.X + 360) % 360);

        fixture.Fw.Host.Step();

        // The share of the drop done after one frame at 60 per second. Alpha equals t and the
        // height left is (1 - t) of the distance; with a drop of half a second, t would be 1/30.
        float t = (1f / 60f) / marker.TweenInTime;
        Assert.Equal(t, marker.Alpha, 4);
        Assert.Equal((1 - t) * marker.TweenInDistance, marker.Transform.LocalPosition.Y, 4);
        Assert.Equal(marker.Alpha, marker.Renderer!.Material!.Color.A, 4);
        Assert.Equal(0, burst.ParticleCount);

        Assert.True(fixture.Fw.Host.StepUntil(() => !marker.IsTweening, 30));

        Assert.Equal(1f, marker.Alpha);
        Assert.Equal(Vector3.Zero, marker.Transform.LocalPosition);
        Assert.Equal(marker.ParticleCount, burst.ParticleCount);
    }

    [Fact]
    public void Marker_FadesOutWhileThePlantBodyHidesItFromTheCamera_AndBackIn()
    {
        var camera = new GameObject("Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, 10);
        // The body stands between the camera at z = 10 and the part, but on layer 8 it doesn't
        // hide the marker; only the move to layer 9 below does.
        var body = new GameObject("Body") { Layer = 8 };
        var wall = body.AddComponent<BoxCollider>();
        body.Transform.Position = new Vector3(0, 0, 5);
        var part = fixture.Build();
        var lesion = part.HotSpot("Lesion");
        lesion.CreateMarker();
        var marker = MarkerOf(lesion)!;
        fixture.Fw.Host.StepUntil(() => !marker.IsTweening, 30);
        // FadeSpeed is the change of alpha per second, so this is the change in one frame.
        float step = marker.FadeSpeed / 60f;

        fixture.Fw.Host.Step(3);
        Assert.Equal(1f, marker.Alpha);

        body.Layer = 9;
        fixture.Fw.Host.Step();
        Assert.Equal(1f - step, marker.Alpha, 4);
        fixture.Fw.Host.Step(30);
        // The fade may overshoot its end by up to one step, so alpha can finish slightly below 0
        // here and slightly above 1 after the return.
        Assert.InRange(marker.Alpha, -step, 0f);
        Assert.Equal(marker.Alpha, marker.Renderer!.Material!.Color.A, 4);

        // With its collider off, the body no longer blocks the line to the camera, though it is
        // still on layer 9.
        wall.Enabled = false;
        fixture.Fw.Host.Step(30);
        Assert.InRange(marker.Alpha, 1f, 1f + step);
    }
}
