/*
 * Tests the plant part strip, the close-up views and the investigation stage against a shared kind
 * of fixture, InvestigationScene, which supplies the sample, its hot spots and the game manager.
 * Each class builds its UI in the constructor inside World.Build(), wires it to scene.Manager, and
 * steps a frame so that tests start from a running screen. Tests then call the widget or manager
 * directly, step again where the effect needs frames, and read back sprites, flags, camera
 * positions or log lines. Disposing the scene ends each test.
 */
using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Engine.UI.Controls;
using Framework.Content;
using Tessel.Game.Screens;
using Tessel.Game.Tests.Investigation;

namespace Tessel.Game.Tests.Screens;

/// <summary>
/// The sample has two parts while the strip gets three buttons, so the tests can tell a rule about
/// parts from a rule about buttons.
/// </summary>
public sealed class UIPlantPartsTests : IDisposable
{
    const string Folder = "images/plant-part-strip-tests";
    readonly InvestigationScene scene = new();
    readonly UIPlantParts strip;

    /// <summary>
    /// The name goes to both the texture and the sprite. The sprite's name is what Look reports, so
    /// tests can tell icons apart without comparing objects.
    /// </summary>
    static Sprite Icon(string name) => Sprite.Create(Texture2D.Create(2, 2, new Color32(255, 255, 255), name), name: name);

    public UIPlantPartsTests()
    {
        // Icons in the folder's order: the strip finds a part's "_selected" form by name.
        foreach (var name in new[] { "leaf", "leaf_selected", "plain", "stem", "stem_selected" })
        {
            var icon = Icon(name);
            // The same sprite is registered with Resources and with the scene's provider, so a
            // lookup through either one yields the same icon.
            Resources.RegisterGenerated(Folder + "/" + name, icon);
            scene.Provider.With(Folder + "/" + name, icon);
        }
        // The icons are assigned before the strip exists, so its first refresh already finds them.
        // Part 1 gets "plain", the icon that has no selected form.
        scene.Part(0).PlantPartData!.Icon = new ResourceReference(Folder + "/leaf");
        scene.Part(1).PlantPartData!.Icon = new ResourceReference(Folder + "/plain");
        using (World.Build())
        {
            var root = new GameObject("Strip", new RectTransform());
            strip = root.AddComponent<UIPlantParts>();
            strip.GameManager = scene.Manager;
            strip.SpritesResourcePath = Folder;
            for (int i = 0; i < 3; i++)
            {
                var button = new GameObject("Part" + i, new RectTransform());
                button.Transform.SetParent(root.Transform, false);
                button.AddComponent<Image>();
                strip.PlantPartButtons.Add(button.AddComponent<Button>());
            }
        }
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    (string? Sprite, float Alpha, bool Shown) Look(int i)
    {
        // The sprite name is null when the button shows no icon, which the test of the missing
        // selected form relies on.
        var image = strip.PlantPartButtons[i].GetComponent<Image>()!;
        return (image.Sprite?.Name, image.Color.A, strip.PlantPartButtons[i].GameObject.ActiveSelf);
    }

    [Fact]
    public void TheStrip_ShowsAButtonPerPart_TheShownOneInItsSelectedFormAndFullColour_TheOthersFaded()
    {
        Assert.Equal(0, scene.Manager.SelectedPlantPartIndex);
        Assert.Equal(("leaf_selected", 1f, true), Look(0));
        Assert.Equal(("plain", 0.5f, true), Look(1));
        // Button 2 has no part behind it, so it must be hidden and not merely faded.
        Assert.False(Look(2).Shown);
    }

    [Fact]
    public void SelectingAPart_SwitchesTheSample_AndMovesTheHighlight_APartWithoutASelectedFormShowsNoIcon()
    {
        strip.SelectPlantPart(1);
        scene.Host.Step();

        Assert.Equal(1, scene.Manager.SelectedPlantPartIndex);
        Assert.Equal(("leaf", 0.5f, true), Look(0));
        // There is no "plain_selected" among the icons.
        Assert.Equal((null, 1f, true), Look(1));
    }

    [Fact]
    public void Swapping_WrapsOverThePartsTheSampleHas_NotOverHiddenButtons()
    {
        strip.SwapToNextPlantPart();
        Assert.Equal(1, scene.Manager.SelectedPlantPartIndex);
        // From part 1 the next step returns to 0. Wrapping over the three buttons would have asked
        // for part 2, and the final check makes sure no such request was logged.
        strip.SwapToNextPlantPart();
        Assert.Equal(0, scene.Manager.SelectedPlantPartIndex);
        strip.SwapToPreviousPlantPart();
        Assert.Equal(1, scene.Manager.SelectedPlantPartIndex);
        Assert.DoesNotContain(scene.Fw.Lines, l => l.Text.Contains("There is no plant part"));
    }

    [Fact]
    public void SelectingTheShownPartAgain_ChangesNothingInTheScene_ButStillHighlightsIt()
    {
        var image = strip.PlantPartButtons[0].GetComponent<Image>()!;
        // The look is spoiled by hand with a faint colour and the unselected icon, so the final
        // check passes only if SelectPlantPart repaints the button.
        image.Color = new Color(1, 1, 1, 0.2f);
        image.Sprite = Icon("leaf");
        // The log line count serves as a counter of part switches: an equal count afterwards shows
        // that reselecting part 0 started none.
        int swaps = scene.Fw.Lines.Count(l => l.Text.Contains("SetSelectPlantPart"));

        strip.SelectPlantPart(0);
        scene.Host.Step(40);

        Assert.Equal(("leaf_selected", 1f, true), Look(0));
        Assert.Same(scene.Part(0), scene.Manager.InspectionObject);
        Assert.Equal(swaps, scene.Fw.Lines.Count(l => l.Text.Contains("SetSelectPlantPart")));
    }
}

/// <summary>
/// Both views share one camera, so whichever was given a hot spot last decides where it stands.
/// Tests must read a distance before the other view moves it.
/// </summary>
public sealed class DialogCloseUpTests : IDisposable
{
    readonly InvestigationScene scene = new();
    readonly GameDialogManager manager;
    readonly DialogCloseUp lens, photo;
    readonly CloseUpCamera closeUps;

    public DialogCloseUpTests()
    {
        scene.Settle();
        using (World.Build())
        {
            var cameraObject = new GameObject("CloseUpCamera");
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 30;
            closeUps = cameraObject.AddComponent<CloseUpCamera>();
            // A 64-pixel picture puts the centre at (32, 32), the point the framing test expects
            // the hot spot to land on.
            closeUps.PictureSize = 64;

            var root = new GameObject("Dialogs", new RectTransform());
            // The dialog manager has to be created before the two views, since View copies this
            // field into each of them.
            manager = root.AddComponent<GameDialogManager>();
            lens = View(root, "Lens", isLens: true);
            photo = View(root, "Photo", isLens: false);
        }
        scene.Host.Step();
    }

    DialogCloseUp View(GameObject root, string name, bool isLens)
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(root.Transform, false);
        var view = go.AddComponent<DialogCloseUp>();
        view.GameManager = scene.Manager;
        view.GameDialogManager = manager;
        view.IsLens = isLens;
        view.CloseUpCamera = closeUps;
        // The view has two images to choose from: this one for what the camera draws, the other
        // for a ready-made sprite. The tests expect one to be enabled and the other disabled.
        view.RenderedImage = Child(go, "Rendered").AddComponent<RawImage>();
        view.CloseUpImage = Child(go, "Painted").AddComponent<Image>();
        return view;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name, new RectTransform());
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheViews_DrawTheHotSpotsRegionOnce_CentredInThePicture_TheLensCloserThanThePhoto()
    {
        var vein = scene.HotSpot("Vein");
        var centre = vein.GetComponent<Engine.Physics.Collider>()!.Bounds.Center;
        var view = closeUps.GetComponent<Camera>()!;
        float Distance() => Vector3.Distance(view.Transform.Position, centre);

        photo.SetHotSpot(vein);
        float photoDistance = Distance();
        // The camera is on right after SetHotSpot and off again one step later, so the picture is
        // drawn for a single frame and not continuously.
        Assert.True(view.Enabled);
        var at = view.WorldToScreenPoint(centre);
        Assert.Equal(32, at.X, 0.5f);
        Assert.Equal(32, at.Y, 0.5f);
        Assert.Same(closeUps.Picture, photo.RenderedImage!.Texture);
        Assert.True(photo.RenderedImage.Enabled);
        Assert.False(photo.CloseUpImage!.Enabled);
        scene.Host.Step();
        Assert.False(view.Enabled);

        lens.SetHotSpot(vein);
        Assert.True(Distance() < photoDistance * 0.7f, $"lens at {Distance():F3}, photo at {photoDistance:F3}");
        // The region (0.1 tall) fills the photo with a margin: its top and bottom fall inside the picture.
        view.Transform.Position = centre - view.Transform.Forward * photoDistance;
        // The lens had moved the camera closer, so it was put back at the photo's distance first.
        // Half the region's height must reach 18 to 31 pixels above the centre at 32, so the whole
        // region fills about 56 to 97 percent of the picture.
        var top = view.WorldToScreenPoint(centre + new Vector3(0, 0.05f, 0));
        Assert.InRange(top.Y, 50, 63);
    }

    [Fact]
    public void WithoutACameraToLookFrom_TheHotSpotsOwnPictureIsShown()
    {
        // Without a camera the view has to fall back on the sprite registered below. Its texture
        // name, "closeup", proves which picture was shown.
        photo.CloseUpCamera = null;
        scene.Provider.With(InvestigationScene.CloseUp, Sprite.Create(new Texture2D(4, 4, "closeup")));
        var vein = scene.HotSpot("Vein");

        photo.SetHotSpot(vein);

        Assert.False(photo.RenderedImage!.Enabled);
        Assert.True(photo.CloseUpImage!.Enabled);
        Assert.Equal("closeup", photo.CloseUpImage.Sprite!.Texture.Name);
    }
}

/// <summary>
/// The constructor already pushes the stage, so each test begins after its first opening.
/// </summary>
public sealed class DialogInvestigationTests : IDisposable
{
    readonly InvestigationScene scene = new();
    readonly GameDialogManager manager;
    readonly DialogInvestigation investigation;
    readonly SymptomDetailsLine line;

    public DialogInvestigationTests()
    {
        scene.Settle();
        using (World.Build())
        {
            var root = new GameObject("Dialogs", new RectTransform());
            var stage = new GameObject("Investigation", new RectTransform());
            stage.Transform.SetParent(root.Transform, false);
            investigation = stage.AddComponent<DialogInvestigation>();
            investigation.GameManager = scene.Manager;
            var label = new GameObject("Label", new RectTransform());
            label.Transform.SetParent(stage.Transform, false);
            var lineObject = new GameObject("Line", new RectTransform());
            lineObject.Transform.SetParent(label.Transform, false);
            line = lineObject.AddComponent<SymptomDetailsLine>();
            var marker = new GameObject("End", new RectTransform());
            marker.Transform.SetParent(label.Transform, false);
            // The marker is a sibling of the line under the label. Its position gives the tests
            // the line's far end without working it out from size and rotation.
            line.TestMarker = (RectTransform)marker.Transform;
            investigation.DetailsLine = line;
            manager = root.AddComponent<GameDialogManager>();
            manager.DlgInvestigation = investigation;
        }
        // The link is made before the stage is pushed, so the scene's manager can reach the
        // dialogs when a part is switched.
        scene.Manager.DialogManager = manager;
        manager.PushDialog(investigation);
        scene.Host.Step();
    }

    public void Dispose() => scene.Dispose();

    [Fact]
    public void TheLine_RunsFromTheLabelToTheHotSpotOnTheScreen()
    {
        var vein = scene.HotSpot("Vein");
        investigation.SetSelectedHotSpot(vein);
        scene.Host.Step();

        var end = scene.ScreenOf(vein.GetTransform().Position);
        Assert.Equal(end.X, line.TestMarker!.Position.X, 0.5f);
        Assert.Equal(end.Y, line.TestMarker.Position.Y, 0.5f);
        var rect = (RectTransform)line.Transform;
        // The vector from the line's own position to the hot spot must match the line's width and
        // angle. For example, (30, 40) needs a width of 50 and a rotation of about 53 degrees.
        var d = new Vector2(end.X - rect.Position.X, end.Y - rect.Position.Y);
        Assert.Equal(d.Length(), rect.SizeDelta.X, 0.5f);
        var along = Vector3.Transform(Vector3.UnitX, rect.Rotation);
        Assert.Equal(MathF.Atan2(d.Y, d.X), MathF.Atan2(along.Y, along.X), 0.01f);
    }

    [Fact]
    public void SwitchingParts_ClearsTheSelectedHotSpot_TurningTheSampleOnlyHidesTheLabel()
    {
        var vein = scene.HotSpot("Vein");
        investigation.SetSelectedHotSpot(vein);
        Assert.True(line.Visible);

        manager.HideSymptomDetails();
        Assert.False(line.Visible);
        Assert.Same(vein, investigation.HotSpot);

        // Selecting the hot spot again brings the line back, so the part switch below starts from
        // a visible line and a set hot spot.
        investigation.SetSelectedHotSpot(vein);
        scene.Manager.OnSelectPlantPartIndex(1);
        // The switch is not finished at once; sixty frames let it run through before the cleared
        // state is checked.
        scene.Host.Step(60);

        Assert.Null(investigation.HotSpot);
        Assert.False(line.Visible);
        Assert.Null(line.WorldTransform);
    }

    [Fact]
    public void ANamedFirstPart_IsTakenOnlyByTheFirstOpening_LaterOpeningsKeepThePartShown()
    {
        // This closes the opening made by the constructor, so the push below is the second one and
        // FirstPlantPart = 1 comes too late to count.
        manager.PopDialog();
        scene.Host.Step(20);
        investigation.FirstPlantPart = 1;
        // The scene opened on part 0 before the stage; the named part is taken only by the stage's first opening.
        manager.PushDialog(investigation);
        scene.Host.Step(60);
        Assert.Equal(0, scene.Manager.SelectedPlantPartIndex);
    }
}
