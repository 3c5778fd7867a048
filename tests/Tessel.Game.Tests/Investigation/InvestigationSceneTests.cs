/*
 * Runs the game controller as a whole, from building a scenario's parts through swapping them to
 * the stream test. Each test creates its own InvestigationScene, changing the scenario beforehand
 * where it needs bad or missing content, and then advances the host by counted frames at 60 per
 * second. Those counts are chosen to land inside or just after a timed phase, so changing a
 * duration in the controller means revisiting them. Results are read from the manager, the parts
 * and the logged errors.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using static Tessel.Game.Content.HotSpotActionType;

namespace Tessel.Game.Tests.Investigation;

/// <summary>Building the sample, choosing parts and the stream test, driven through the scripted mouse.</summary>
public sealed class InvestigationSceneTests
{
    [Fact]
    public void TheSample_HasOneHiddenPartPerTemplate_InOrder_AndShowingItSlidesTheFirstIn()
    {
        using var scene = new InvestigationScene();

        Assert.Equal(["Panel", "Plain"], scene.Manager.PlantParts.Select(p => p.Name));
        Assert.False(scene.Part(1).GameObject.ActiveSelf);
        // The first part is already selected although it has not been shown yet; showing comes
        // with the swap that follows.
        Assert.Equal(0, scene.Manager.SelectedPlantPartIndex);

        // The swap waits half a second, places the part 0.5 to the side, waits a quarter, then eases it in.
        scene.Host.Step(31);
        // The constructor's 2 frames and these 31 make 33, past the half second (30 frames) but
        // short of the further quarter (45), so the part is caught waiting at the side.
        Assert.Same(scene.Part(0), scene.Manager.InspectionObject);
        Assert.True(scene.Part(0).GameObject.ActiveSelf);
        Assert.Equal(0.5f, scene.Part(0).Transform.Position.X, 3);
        scene.Settle();
        // The part eases towards its place, so the check allows a small remainder instead of
        // asking for exactly zero.
        Assert.True(scene.Part(0).Transform.Position.Length() < 0.002f, scene.Part(0).Transform.Position.ToString());
        Assert.Equal(0.8f, scene.Manager.CameraZoom, 3);
        Assert.Equal(-0.8f, scene.Camera.Transform.Position.Z, 3);
    }

    [Fact]
    public void TheLevelStart_IsReported_AsAnonymous_WithTheTierInLowerCase_AndTheScenarioId()
    {
        using var scene = new InvestigationScene();

        var (name, parameters) = Assert.Single(scene.Analytics.Events);
        Assert.Equal("level_start", name);
        // The tier is the group name SKILL_TEST in lower case, and the level is the ID of the
        // default scenario.
        Assert.Equal([("is_demo", (object)1), ("difficult", "skill_test"), ("level", 501)], parameters.Select(p => (p.Name, p.Value)));
    }

    [Fact]
    public void MissingOrBrokenTemplates_AreLoggedAndLeftOut_WhileTheRestIsBuilt()
    {
        // Registered before the scene is built, because the controller resolves the names during
        // the scene's first frames. This template loads but lacks the component a part needs,
        // whereas the name Missing has no template, so the two take different error paths.
        Templates.Register("PlantParts/InvestigationTests/NoPart", () => new GameObject("just a cube"));
        var scenario = InvestigationScene.DefaultScenario(true);
        scenario.PlantPartsPrefabNames = ["PlantParts/InvestigationTests/Missing", InvestigationScene.Panel, "PlantParts/InvestigationTests/NoPart"];
        using var scene = new InvestigationScene(scenario);
        scene.Settle();

        // The good name stands between the two bad ones, which shows that a failure neither stops
        // the loop nor leaves an empty slot.
        Assert.Equal(["Panel"], scene.Manager.PlantParts.Select(p => p.Name));
        Assert.Contains("ResourceManager::LoadPrefab - Could not find: 'PlantParts/InvestigationTests/Missing'", scene.Fw.TextsOn(LogChannel.Error));
        Assert.Contains(scene.Errors, e => e == "Plant part template PlantParts/InvestigationTests/NoPart has no InteractiveObject: it is left out");
        Assert.True(scene.Part(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void AScenarioWithoutParts_LogsIt_AndTheSceneKeepsRunning()
    {
        var scenario = InvestigationScene.DefaultScenario(true);
        scenario.PlantPartsPrefabNames = [];
        using var scene = new InvestigationScene(scenario);

        // A tap in the middle of the screen, with no part to hit, must not throw.
        scene.Tap(new Vector2(640, 360));
        scene.Host.Step(30);

        Assert.Empty(scene.Manager.PlantParts);
        Assert.Null(scene.Manager.InspectionObject);
        Assert.Contains("Scenario 501 has no plant part that could be built", scene.Errors);
    }

    [Fact]
    public void APartIssueForAnUnlistedPart_IsIgnored_AndAListedPartWithoutIssues_IsBuiltBare()
    {
        var scenario = InvestigationScene.DefaultScenario(true);
        scenario.Issues[0].PartIssues.Add(new PlantPartIssueData { PlantPartPrefabStr = "PlantParts/Elsewhere", TextureDecals = [InvestigationScene.Decal(2)] });
        using var scene = new InvestigationScene(scenario);

        // Four decal spots plus the vein; the issue for the unlisted part adds nothing.
        Assert.Equal(5, scene.Part(0).SymptomManager!.GetAllHotSpots().Count);
        Assert.Empty(scene.Part(1).SymptomManager!.GetAllHotSpots());
        Assert.Empty(scene.Part(1).SymptomManager!.GetHotSpotGroups());
    }

    [Fact]
    public void ChoosingParts_TheSameIndexDoesNothing_AnotherSwapsThem_AndDuringTheStreamTestNothingSwaps()
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        var pan = scene.Manager.PanTarget;

        scene.Manager.OnSelectPlantPartIndex(0);
        scene.Host.Step(40);
        // An unchanged pan target after 40 frames shows that no slide was started, not merely that
        // one has ended.
        Assert.Equal(pan, scene.Manager.PanTarget);
        Assert.Same(scene.Part(0), scene.Manager.InspectionObject);

        scene.Manager.StartBacteriaStreaming();
        // The choice is refused, not postponed: the index is still 0 after a second, and after the
        // test ends the part has to be chosen again.
        scene.Manager.OnSelectPlantPartIndex(1);
        scene.Host.Step(60);
        Assert.Equal(0, scene.Manager.SelectedPlantPartIndex);
        Assert.Same(scene.Part(0), scene.Manager.InspectionObject);

        // With the 60 frames before, that makes six seconds, enough for the roughly two seconds of
        // rising and three of oozing.
        scene.Host.Step(5 * 60);
        Assert.Equal(CameraMode.Normal, scene.Manager.CameraMode);
        scene.Manager.OnSelectPlantPartIndex(1);
        // A third of a second is still within the half second the outgoing part is given, so the
        // pan target shows the slide aside.
        scene.Host.Step(20);
        // The outgoing part slides aside first, then the new one takes its place.
        Assert.True(scene.Manager.PanTarget.X < -0.5f);
        scene.Settle();
        Assert.Same(scene.Part(1), scene.Manager.InspectionObject);
        Assert.False(scene.Part(0).GameObject.ActiveSelf);
        Assert.True(scene.Part(1).GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheStreamTest_RaisesTheJarToTheSocketsMean_AndOozesOnlyForABacterialCause(bool bacterial)
    {
        using var scene = new InvestigationScene(bacterial: bacterial);
        scene.Settle();
        var part = scene.Part(0);
        // Starts hidden, so finding it active later means the test showed it.
        var ooze = part.Transform.Find("OozeToTag")!.GameObject;
        var sockets = part.GetComponent<Action_BacteriaStream>()!.OozeSockets;
        Assert.False(ooze.ActiveSelf);

        // Aims at bare body: below the vein, which ends at y = −0.05, and between the two lower
        // spots. The menu that opens is thus the part's own and lists its actions.
        scene.Tap(scene.ScreenOf(part.Transform.Position + new Vector3(0, -0.12f, -0.01f)));
        var stream = Assert.Single(scene.Menu.MenuItems, i => i.ActionType == BacterialStream);
        scene.Host.Step(30);
        // Read after the wait of 30 frames, so the click goes to where the item then is.
        var at = scene.ScreenOf(stream);
        scene.Host.Input.Click(scene.Host.Input.NextFrame, at.X, at.Y);
        scene.Host.Step(2);

        var jar = scene.Manager.BacteriaStreamJar;
        Assert.NotNull(jar);
        Assert.Same(part.Transform, jar.Transform.Parent);
        Assert.Equal(CameraMode.BacteriaStreaming, scene.Manager.CameraMode);
        // It starts 0.4 below the sockets' mean and has risen one frame's worth.
        Near(new Vector3(0, -0.5f, 0), jar.Transform.LocalPosition, 0.01f);
        // The view moves in to 65 percent of the zoom: 0.8 × 0.65 = 0.52.
        Assert.Equal(0.8f * 0.65f, scene.Manager.CameraZoomTarget, 4);

        // Two seconds for the rise plus two spare frames, after which the jar is at the sockets'
        // mean.
        scene.Host.Step(2 * 60 + 2);
        Near(new Vector3(0, -0.1f, 0), jar.Transform.LocalPosition, 1e-5f);
        // The jar rises for either cause; the ooze object and the socket animations are what tell
        // the outcomes apart.
        Assert.Equal(bacterial, ooze.ActiveSelf);
        Assert.All(sockets, s => Assert.Equal(bacterial, s.GetComponent<Animation>()!.IsPlaying));

        scene.Host.Step(3 * 60 + 2);
        Assert.Equal(CameraMode.Normal, scene.Manager.CameraMode);
        // Afterwards the view backs off by 0.05, to 0.57, and does not return to the 0.8 it had
        // before.
        Assert.Equal(0.8f * 0.65f + 0.05f, scene.Manager.CameraZoomTarget, 4);
        Assert.Equal(1f, scene.Manager.GlobalLerpMult);
    }

    /// <summary>
    /// Compares by distance, so the tolerance applies to the whole offset and not to each axis.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void TheJarTemplateMissing_IsLogged_AndTheTestStillShowsItsOutcome()
    {
        using var scene = new InvestigationScene();
        // Replacing the name on a finished scene works because the jar template is loaded when the
        // stream test starts.
        scene.Manager.BacteriaStreamJarPrefab = "no/such/jar";
        scene.Settle();

        scene.Manager.StartBacteriaStreaming();
        scene.Host.Step();

        Assert.Null(scene.Manager.BacteriaStreamJar);
        Assert.Contains("The jar template 'no/such/jar' does not load", scene.Errors);
        // Without a jar there is no rise to wait for, so the ooze is visible after a single step;
        // the default scenario is bacterial.
        Assert.True(scene.Part(0).Transform.Find("OozeToTag")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AStreamTestOnAPartWithoutOne_DoesNothing()
    {
        using var scene = new InvestigationScene();
        scene.Settle();
        // The second part is built without actions, and the wait after this lets the swap finish
        // so that it is the one being inspected.
        scene.Manager.OnSelectPlantPartIndex(1);
        scene.Settle();

        scene.Manager.StartBacteriaStreaming();

        // The mode has to stay Normal, because a stream mode with no action to complete it would
        // keep blocking part changes.
        Assert.Equal(CameraMode.Normal, scene.Manager.CameraMode);
        Assert.Null(scene.Manager.BacteriaStreamJar);
    }
}
