/*
 * Checks the two actions a plant part can offer, cutting the specimen and the bacterial stream
 * test, apart from the full game scene. Each test has PlantPartFixture build a part, may hand its
 * tracker issues that create hot spots, and steps the host once where the actions must have
 * started. It then triggers an action through the part's object or calls the action directly. The
 * order matters: before the first step the part lists no actions, and the ooze hot spots are still
 * visible.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Rendering;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using static Tessel.Game.Content.HotSpotActionType;
using static Tessel.Game.Content.SymptomType;
using static Tessel.Game.Tests.Investigation.PlantPartFixture;

namespace Tessel.Game.Tests.Investigation;

public sealed class InspectionActionTests : IDisposable
{
    readonly PlantPartFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    static ScenarioData Scenario(params PlantIssueData[] issues) => new() { Issues = [.. issues] };

    /// <summary>
    /// Shares its name with PlantPartFixture.Issue, which the static using would otherwise bring
    /// in; the member declared here wins, so calls to the fixture's version are qualified. This one
    /// describes causes for a scenario, the other hot spots for a tracker.
    /// </summary>
    static PlantIssueData Issue(PlantIssueCause primary, params PlantIssueCause[] secondary) =>
        new() { PrimaryCause = primary, SecondaryCauses = secondary.Select(c => new WeightedCause { Cause = c, Weight = 0.2f }).ToArray() };

    /// <summary>
    /// The bacterial cause may be primary, secondary or in a later issue. A scenario without issues
    /// and a missing scenario both count as not oozing.
    /// </summary>
    public static TheoryData<ScenarioData?, bool> OozeCases => new()
    {
        { Scenario(Issue(PlantIssueCause.Bacteria)), true },
        { Scenario(Issue(PlantIssueCause.Fungal, PlantIssueCause.Bacteria)), true },
        { Scenario(Issue(PlantIssueCause.Fungal), Issue(PlantIssueCause.Insect, PlantIssueCause.Bacteria)), true },
        { Scenario(Issue(PlantIssueCause.Fungal, PlantIssueCause.Abiotic)), false },
        { Scenario(), false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(OozeCases))]
    public void StreamAction_OozesExactlyWhenTheScenarioHasABacterialCause_AndIsOfferedEitherWay(ScenarioData? scenario, bool oozes)
    {
        var part = fixture.Build(stream: true, scenario: scenario);

        part.Tracker.SetIssues(PlantPartFixture.Issue([MeshSpot("Tip", [Wilted])]));

        Assert.Equal(oozes, part.Stream!.ShouldOoze);
        // The stream test comes last in the hot spot's list, also when it will not ooze, so the
        // menu does not give the answer away.
        Assert.Equal(BacterialStream, part.HotSpot("Tip").Info.ActionTypes[^1]);
    }

    [Fact]
    public void Actions_RegisterWithTheirPartBeforeTheFirstFrame_InOrder()
    {
        var part = fixture.Build(cut: true, stream: true);
        // Building the part is not enough to register its actions; that happens during the first
        // step.
        Assert.Empty(part.Object.ActionTypes);

        fixture.Fw.Host.Step();

        Assert.Equal([CutSample, BacterialStream], part.Object.ActionTypes);
    }

    [Fact]
    public void CuttingTheSpecimen_IsOfferedOnce_WhileItsHotSpotsKeepListingIt()
    {
        var part = fixture.Build(cut: true);
        part.Tracker.SetIssues(PlantPartFixture.Issue([MeshSpot("Tip", [Wilted])]));
        fixture.Fw.Host.Step();

        part.Object.TriggerAction(CutSample);

        Assert.False(part.Cut!.CanTrigger);
        Assert.Empty(part.Object.ActionTypes);
        // Triggering takes the cut off the part's own list, while the hot spot's list, filled when
        // the issues were set, keeps its entry.
        Assert.Equal([Symptom, CutSample], part.HotSpot("Tip").Info.ActionTypes);
    }

    [Fact]
    public void CuttingTheSpecimen_ShowsAndHidesItsMeshes_AndPlaysTheCutOnce()
    {
        var part = fixture.Build(cut: true);
        var cutFace = new Engine.GameObject("CutFace").AddComponent<MeshRenderer>();
        // Starts disabled so that the check after the cut proves the action enabled it.
        cutFace.Enabled = false;
        var blade = part.Find("Blade").GetComponent<MeshRenderer>()!;
        var cut = part.Cut!;
        // The fixture's part already hides the blade, so adding it here puts it in both lists.
        cut.MeshesToShow.AddRange([cutFace, blade]);
        fixture.Fw.Host.Step();

        part.Object.TriggerAction(CutSample);

        Assert.True(cutFace.Enabled);
        // Listed to show and to hide: hidden wins.
        Assert.False(blade.Enabled);
        var player = part.Root.GetComponent<Animation>()!;
        // Reference equality shows that the cut's own clip was handed to the player on the part's
        // root.
        Assert.Same(cut.CutAnimation, player.Clip);
        Assert.Equal(Engine.Animation.WrapMode.Once, cut.CutAnimation!.WrapMode);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void StreamTest_HidesTheOozeHotSpotsAtStart_AndShowsThemWithTheStreamOnlyWhenItOozes()
    {
        var part = fixture.Build(stream: true, scenario: Scenario(Issue(PlantIssueCause.Bacteria)));
        part.Tracker.SetIssues(PlantPartFixture.Issue([MeshSpot("Ooze", [Ooze], SymptomGroupType.StemInner, groupName: "Ooze")]));
        var ooze = part.HotSpot("Ooze");
        // The hot spot is visible until the first step hides it, so this check proves that the
        // step made the change.
        Assert.True(ooze.GameObject.ActiveSelf);

        fixture.Fw.Host.Step();

        Assert.False(ooze.GameObject.ActiveSelf);
        // Hidden, the ooze still counts as a group of the part.
        Assert.Equal([ooze], part.Tracker.GetAllHotSpots());

        // The scenario is bacterial, so the flag is cleared by hand to exercise the dry outcome on
        // the same part. The dry run has to come first, because the oozing run shows the hot spot
        // and starts the animation.
        part.Stream!.ShouldOoze = false;
        part.Stream.PlayAnimation();
        Assert.False(ooze.GameObject.ActiveSelf);
        Assert.False(part.Find("Socket").GetComponent<Animation>()!.IsPlaying);

        part.Stream.ShouldOoze = true;
        part.Stream.PlayAnimation();
        Assert.True(ooze.GameObject.ActiveSelf);
        Assert.True(part.Find("Socket").GetComponent<Animation>()!.IsPlaying);
    }

    [Fact]
    public void StreamTest_TriggersOnce()
    {
        var part = fixture.Build(stream: true);
        fixture.Fw.Host.Step();

        part.Object.TriggerAction(BacterialStream);

        // A single trigger uses the action up, and with no other action on this part its list
        // becomes empty.
        Assert.False(part.Stream!.CanTrigger);
        Assert.Empty(part.Object.ActionTypes);
    }

    [Fact]
    public void JarPosition_IsTheMeanOfTheSocketsWorldPositions_OrTheOriginWithoutSockets()
    {
        var part = fixture.Build(stream: true);
        // Raising the part makes the socket's world and local positions differ, so a mean taken
        // from local positions would not pass by accident.
        part.Root.Transform.Position = new Vector3(0, 5, 0);
        var first = part.Find("Socket");
        var second = new Engine.GameObject("Socket2");
        first.Transform.Position = Vector3.Zero;
        second.Transform.Position = new Vector3(2, 0, 0);
        part.Stream!.OozeSockets = [first, second];

        // The sockets are at x = 0 and x = 2, which gives a mean of x = 1.
        Assert.Equal(new Vector3(1, 0, 0), part.Stream.GetJarPosition());

        part.Stream.OozeSockets = [];
        // An empty list has to give the origin rather than a division by zero.
        Assert.Equal(Vector3.Zero, part.Stream.GetJarPosition());
    }
}
