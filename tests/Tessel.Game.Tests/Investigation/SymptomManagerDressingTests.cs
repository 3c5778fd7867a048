/*
 * Checks how SymptomManager.SetIssues turns issue records into a dressed plant part. The tests
 * build a part with PlantPartFixture, pass records to SetIssues once, and then read the hot spots,
 * groups, symptoms and renderers back from the part. They cover mesh hot spots, decals placed on
 * randomly drawn spots, and changes to meshes, materials and visibility. Records that cannot be
 * applied must log an exact error text and leave the rest of the list working. Tests that depend
 * on the random draw set RandomExtensions.Source before dressing, since the draw happens inside
 * SetIssues.
 */
using Engine.Rendering;
using Framework;
using Framework.Content;
using Tessel.Game.Content;
using Tessel.Game.Investigation;
using static Tessel.Game.Content.HotSpotActionType;
using static Tessel.Game.Content.SymptomType;
using static Tessel.Game.Tests.Investigation.PlantPartFixture;

namespace Tessel.Game.Tests.Investigation;

public sealed class SymptomManagerDressingTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each starts with its own
    /// host and an empty error list, and Dispose ends that host afterwards.
    /// </summary>
    readonly PlantPartFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void SetIssues_WithNone_HidesEveryHotSpotAndDecalSpot()
    {
        var part = fixture.Build(innerSpots: 2, outerSpots: 1);

        part.Tracker.SetIssues(null);

        // Inactive objects must be included here: without them the list of hidden hot spots would
        // be empty, and Assert.All passes on an empty list.
        Assert.All(part.Root.GetComponentsInChildren<InteractiveHotSpot>(includeInactive: true), h => Assert.False(h.GameObject.ActiveSelf));
        Assert.Empty(part.ActiveSpots);
        Assert.Empty(part.Tracker.GetAllHotSpots());
        Assert.Empty(part.Tracker.GetHotSpotGroups());
        Assert.Empty(part.Tracker.GetAllSymptoms());
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void SetIssues_DressesOnlyWhenNoListWasHeldBefore()
    {
        var part = fixture.Build();
        // A null list does not count as held, so the list that follows still dresses the part.
        part.Tracker.SetIssues(null);
        part.Tracker.SetIssues(Issue([MeshSpot("Tip", [Spot])]));
        Assert.True(part.HotSpot("Tip").GameObject.ActiveSelf);

        // A list is held by now, so this one changes nothing: "Lesion" stays hidden and "Tip"
        // remains the one listed hot spot.
        part.Tracker.SetIssues(Issue([MeshSpot("Lesion", [Spot])]));

        Assert.False(part.HotSpot("Lesion").GameObject.ActiveSelf);
        Assert.Equal([part.HotSpot("Tip")], part.Tracker.GetAllHotSpots());
    }

    [Fact]
    public void MeshHotSpots_AreFoundAtAnyDepth_FilledAndGroupedByName_InHierarchyOrder()
    {
        var part = fixture.Build();

        // The records name "Tip" first although "Lesion" comes first in the hierarchy, so the two
        // orders can be told apart. Hot spots and groups are expected in hierarchy order, while
        // GetAllSymptoms follows the records and starts with Wilted.
        part.Tracker.SetIssues(Issue([
            MeshSpot("Tip", [Wilted], SymptomGroupType.LeafBunch, groupName: "Canopy"),
            MeshSpot("Lesion", [Spot, Yellowed], groupName: "Blade"),
        ]));

        var lesion = part.HotSpot("Lesion");
        var tip = part.HotSpot("Tip");
        Assert.True(lesion.GameObject.ActiveSelf);
        Assert.Equal("Blade", lesion.Info.GroupName);
        Assert.Equal([Spot, Yellowed], lesion.Info.ActualSymptoms!);
        // Only two symptoms are true here, yet the choices are filled up to MAX_SYMPTOMS, so the
        // learner is also offered wrong ones.
        Assert.Equal(HotSpotInfo.MAX_SYMPTOMS, lesion.Info.Symptoms.Count);
        Assert.Equal([lesion, tip], part.Tracker.GetAllHotSpots());
        Assert.Equal(["Blade", "Canopy"], part.Tracker.GetHotSpotGroups().Keys);
        Assert.All(part.Tracker.GetAllHotSpots(), h => Assert.Same(part.Object, h.InteractiveObject));
        Assert.Equal([Wilted, Spot, Yellowed], part.Tracker.GetAllSymptoms());
        // "Ooze" has a hot spot but no record names it, so it must stay hidden.
        Assert.False(part.HotSpot("Ooze").GameObject.ActiveSelf);
    }

    [Fact]
    public void MeshHotSpot_ThatDoesNotExist_IsReported_AndTheRestIsStillDressed()
    {
        var part = fixture.Build();

        // The first two records fail for different reasons: "Petiole" is no child at all, while
        // "Bare" exists but has no hot spot component. The valid record comes last to show that
        // neither failure ends the loop.
        part.Tracker.SetIssues(Issue([MeshSpot("Petiole", [Spot]), MeshSpot("Bare", [Spot]), MeshSpot("Tip", [Spot])]));

        Assert.Equal(["Could not find mesh hot spot Petiole. Child does not exist", "Mesh hot spot Bare has no InteractiveHotSpot component"],
            fixture.Errors);
        Assert.Equal([part.HotSpot("Tip")], part.Tracker.GetAllHotSpots());
    }

    /// <summary>
    /// The "images/not-there" row has a path that cannot be loaded, so the close-up action is left
    /// out even though the lens is asked for. The row with everything switched on fixes the full
    /// order: close-up, symptom, cut, stream.
    /// </summary>
    public static TheoryData<string?, bool, bool, bool, HotSpotActionType[]> MeshActionCases => new()
    {
        // close-up path, lens, cut action, stream action, expected menu order
        { null, false, false, false, [Symptom] },
        { CloseUpPath, false, false, false, [CloseUpPhoto, Symptom] },
        { CloseUpPath, true, false, false, [CloseUpLens, Symptom] },
        { "images/not-there", true, false, false, [Symptom] },
        { CloseUpPath, true, true, true, [CloseUpLens, Symptom, CutSample, BacterialStream] },
        { null, false, false, true, [Symptom, BacterialStream] },
    };

    [Theory]
    [MemberData(nameof(MeshActionCases))]
    public void MeshHotSpot_OffersCloseUpThenSymptomThenThePartsActions(string? closeUp, bool lens, bool cut, bool stream, HotSpotActionType[] expected)
    {
        var part = fixture.Build(cut: cut, stream: stream);

        part.Tracker.SetIssues(Issue([MeshSpot("Tip", [Spot], closeUp: closeUp, lens: lens)]));

        var info = part.HotSpot("Tip").Info;
        Assert.Equal(expected, info.ActionTypes);
        // An image that cannot be loaded leaves no reference behind, so the expected path is null
        // for the missing file as well as for no path. The lens flag is carried over from the
        // record in either case.
        Assert.Equal(closeUp == CloseUpPath ? CloseUpPath : null, info.CloseUpImage?.ReferencePath);
        Assert.Equal(lens, info.CloseUpUsesLens);
    }

    /// <summary>A close-up painted in code counts as one that loads without being painted: it is painted when first shown.</summary>
    [Fact]
    public void AGeneratedCloseUp_IsOffered_WithoutBeingMadeYet()
    {
        int made = 0;
        // The factory counts its calls. The count must still be 0 after dressing, which shows that
        // the image was found without being made, and the explicit Load below raises it to 1.
        Engine.Platform.Resources.RegisterGenerated("images/painted-close-up", typeof(Texture2D), () => { made++; return Texture2D.Create(2, 2, new Color32(90, 60, 30)); });
        var part = fixture.Build();

        part.Tracker.SetIssues(Issue([MeshSpot("Tip", [Spot], closeUp: "images/painted-close-up")]));

        Assert.Equal([CloseUpPhoto, Symptom], part.HotSpot("Tip").Info.ActionTypes);
        Assert.Equal(0, made);
        Assert.NotNull(Engine.Platform.Resources.Load<Texture2D>(part.HotSpot("Tip").Info.CloseUpImage!.ReferencePath));
        Assert.Equal(1, made);
    }

    [Fact]
    public void DecalHotSpot_OffersPhotoThenSymptomThenThePartsActions()
    {
        var part = fixture.Build(innerSpots: 1, cut: true, stream: true);

        // No close-up is passed here because Decal supplies one that loads, which is why the photo
        // comes first.
        part.Tracker.SetIssues(Issue(decals: [Decal(DecalLocation.LeafInner, 1, 1, [Spot])]));

        Assert.Equal([CloseUpPhoto, Symptom, CutSample, BacterialStream], part.HotSpot("Inner0").Info.ActionTypes);
    }

    [Fact]
    public void Decals_AreCappedByTheFreeSpotsOfTheirLocation_AndASecondRecordThereFindsNone()
    {
        // The seed makes the draw repeatable from run to run.
        RandomExtensions.Source = new Random(3);
        var part = fixture.Build(innerSpots: 2, outerSpots: 3);

        // The first record asks for 3 spots but only 2 inner ones exist, so it takes both. The
        // second finds none left and places nothing. Having no free spot is not an error, unlike a
        // location that has no spots at all.
        part.Tracker.SetIssues(Issue(decals: [
            Decal(DecalLocation.LeafInner, 3, 3, [Spot], groupName: "Spots"),
            Decal(DecalLocation.LeafInner, 2, 2, [Mosaic], groupName: "Mottle"),
        ]));

        Assert.Equal(["Inner0", "Inner1"], part.ActiveSpots.Select(s => s.Name));
        Assert.All(part.ActiveSpots, s => Assert.Equal([Spot], s.GetComponent<InteractiveHotSpot>()!.Info.ActualSymptoms!));
        Assert.Equal(["Spots"], part.Tracker.GetHotSpotGroups().Keys);
        // The part's true symptoms come from its records, placed or not.
        Assert.Equal([Spot, Mosaic], part.Tracker.GetAllSymptoms());
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void Decals_NeverShareASpot_AndAreDrawnAmongAllSpotsOfTheLocation()
    {
        var used = new HashSet<string>();
        for (int seed = 0; seed < 12; seed++)
        {
            // Each seed needs a fresh part, because a part that already holds a list is not
            // dressed again.
            using var run = new PlantPartFixture();
            RandomExtensions.Source = new Random(seed);
            var part = run.Build(innerSpots: 4);

            // Equal bounds fix the counts at 1 and 2, so 3 of the 4 spots are used. If the records
            // could share a spot, fewer than 3 would be active for some draws.
            part.Tracker.SetIssues(Issue(decals: [Decal(DecalLocation.LeafInner, 1, 1, [Spot]), Decal(DecalLocation.LeafInner, 2, 2, [Mosaic])]));

            var dressed = part.ActiveSpots.Select(s => s.GetComponent<InteractiveHotSpot>()!.Info.ActualSymptoms![0]).ToList();
            Assert.Equal(3, dressed.Count);
            Assert.Equal(1, dressed.Count(s => s == Spot));
            foreach (var spot in part.ActiveSpots) used.Add(spot.Name);
        }
        // Three spots are used in a run, so seeing all 4 names over the 12 seeds shows that the
        // choice varies and does not simply take the first ones.
        Assert.Equal(4, used.Count);
    }

    [Fact]
    public void DecalCount_IsDrawnFromTheLowerBoundUpToButNotIncludingTheUpper()
    {
        var counts = new HashSet<int>();
        for (int seed = 0; seed < 30; seed++)
        {
            using var run = new PlantPartFixture();
            RandomExtensions.Source = new Random(seed);
            // Six spots are more than the bounds can ask for, so the cap on free spots cannot
            // distort the counts.
            var part = run.Build(outerSpots: 6);
            part.Tracker.SetIssues(Issue(decals: [Decal(DecalLocation.LeafOuter, 1, 4, [Spot])]));
            counts.Add(part.ActiveSpots.Count);
        }
        // The bounds are 1 and 4. Over 30 seeds the counts 1, 2 and 3 must each turn up, and 4
        // must not.
        Assert.Equal([1, 2, 3], counts.Order());
    }

    [Fact]
    public void ReversedDecalBounds_PlaceTheLowerBound_RatherThanFailing()
    {
        var part = fixture.Build(outerSpots: 4);

        // The bounds 2 and 1 leave no range to draw from, so the lower bound is used as it is and
        // 2 of the 4 spots are dressed.
        part.Tracker.SetIssues(Issue(decals: [Decal(DecalLocation.LeafOuter, 2, 1, [Spot])]));

        Assert.Equal(2, part.ActiveSpots.Count);
    }

    [Fact]
    public void ChosenDecalSpot_GetsTheRecordsImagesSizeRotationLayerAndAnswers()
    {
        var part = fixture.Build(outerSpots: 1);
        var spot = part.Spot("Outer0");
        // X and Z get values of their own before dressing, because only the Y angle is drawn from
        // the record. The 20 and 5 must still be there afterwards.
        spot.Transform.LocalEulerAngles = new(20, 0, 5);

        part.Tracker.SetIssues(Issue(decals: [Decal(DecalLocation.LeafOuter, 1, 1, [Spot], groupName: "Spots")]));

        Assert.True(spot.GameObject.ActiveSelf);
        Assert.Same(fixture.DecalTop, spot.TextureTop);
        Assert.Same(fixture.DecalBottom, spot.TextureBottom);
        Assert.InRange(spot.Size, 0.2f, 0.3f);
        var euler = spot.Transform.LocalEulerAngles;
        Assert.InRange(euler.Y, 10f, 80f);
        Assert.Equal(20f, euler.X, 3);
        Assert.Equal(5f, euler.Z, 3);
        Assert.Equal(TextureDecalType.Alpha, spot.ColorType);
        var info = spot.GetComponent<InteractiveHotSpot>()!.Info;
        Assert.Equal("Spots", info.GroupName);
        Assert.Equal(CloseUpPath, info.CloseUpImage?.ReferencePath);
        Assert.Equal([Spot], info.ActualSymptoms!);
        Assert.Equal(HotSpotInfo.MAX_SYMPTOMS, info.Symptoms.Count);
    }

    [Fact]
    public void DecalAtALocationWithoutSpots_IsReportedAndSkipped()
    {
        var part = fixture.Build(innerSpots: 1);

        // The part has no outer spots, so the first record is reported. The second is valid and
        // shows that the rest of the list is still placed.
        part.Tracker.SetIssues(Issue(decals: [Decal(DecalLocation.LeafOuter, 1, 1, [Spot]), Decal(DecalLocation.LeafInner, 1, 1, [Mosaic])]));

        Assert.Equal(["Plant decal does not contain location points for 'LeafOuter'"], fixture.Errors);
        Assert.Equal(["Inner0"], part.ActiveSpots.Select(s => s.Name));
    }

    /// <summary>
    /// Starts from a single issue without hot spots or decals, so a test sees only the effect of
    /// the changes that fill adds to it.
    /// </summary>
    static List<PlantPartIssueData> Changes(Action<PlantPartIssueData> fill)
    {
        var issues = Issue();
        fill(issues[0]);
        return issues;
    }

    [Fact]
    public void MeshReplacement_GivesAPlainRenderersFilterAndASkinnedRendererTheNewMesh()
    {
        var part = fixture.Build();

        // "Blade" keeps its mesh in a MeshFilter beside the renderer, while the skinned "Fruit"
        // holds it in the renderer itself, so the two records take different paths.
        part.Tracker.SetIssues(Changes(i => i.MeshReplacements.AddRange([
            new MeshReplacementInfo { MeshName = "Blade", NewMesh = new ResourceReference(CutMeshPath) },
            new MeshReplacementInfo { MeshName = "Fruit", NewMesh = new ResourceReference(CutMeshPath) },
        ])));

        Assert.Same(fixture.CutMesh, part.Find("Blade").GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(fixture.CutMesh, part.Find("Fruit").GetComponent<SkinnedMeshRenderer>()!.SharedMesh);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void MaterialReplacement_SwapsTheNamedSlotOfTheRenderersOwnCopies()
    {
        var part = fixture.Build();

        // The slot is named "LeafSkin" without a suffix, although the renderer's own copies carry
        // " (Instance)" in their names. Slot 0 then holds the loaded material itself, and slot 1
        // keeps its copy of "Veins".
        part.Tracker.SetIssues(Changes(i => i.MaterialReplacements.Add(
            new MaterialReplacementInfo { MeshName = "Blade", MaterialName = "LeafSkin", NewMaterial = new ResourceReference(RottenMaterialPath) })));

        var materials = part.Find("Blade").GetComponent<MeshRenderer>()!.SharedMaterials;
        Assert.Same(fixture.Rotten, materials[0]);
        Assert.Equal("Veins (Instance)", materials[1]!.Name);
        Assert.Empty(fixture.Errors);
    }

    [Fact]
    public void MeshVisibility_SetsTheRendererOfADescendantAtAnyDepth()
    {
        var part = fixture.Build();
        // Switched off first so that Visible = true has something to change; otherwise the check
        // on "Fruit" would pass without any work being done.
        part.Find("Fruit").GetComponent<SkinnedMeshRenderer>()!.Enabled = false;

        part.Tracker.SetIssues(Changes(i => i.MeshVisibility.AddRange([
            new MeshVisibilityInfo { MeshName = "Blade", Visible = false },
            new MeshVisibilityInfo { MeshName = "Fruit", Visible = true },
        ])));

        Assert.False(part.Find("Blade").GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(part.Find("Fruit").GetComponent<SkinnedMeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// "mesh:Lesion" is reported as a missing child although "Lesion" exists under "Blade": mesh
    /// replacement does not find an object nested that deep. "Bare" is found but has no renderer,
    /// so it gets a different message.
    /// </summary>
    public static TheoryData<string, string> BrokenChangeCases => new()
    {
        { "mesh:Lesion", "Could not replace mesh on Lesion. Child does not exist" },
        { "mesh:Bare", "Game object: Bare has no renderer component" },
        { "mesh:Blade:meshes/none", "Could not load mesh meshes/none for Blade" },
        { "visibility:Petiole", "Could not set visibility on Petiole. Child does not exist" },
        { "visibility:Bare", "Game object: Bare has no renderer component" },
        { "material:Petiole", "Could not replace material on Petiole. Child does not exist" },
        { "material:Bare", "Game object: Bare has no renderer component" },
        { "material:Blade:Bark", "Could not find material: Bark" },
        { "material:Blade:LeafSkin:materials/none", "Could not load material materials/none for Blade" },
    };

    /// <summary>Each change names a kind, a mesh and, optionally, a material slot or resource path that breaks it.</summary>
    [Theory]
    [MemberData(nameof(BrokenChangeCases))]
    public void BrokenChange_IsReported_AndLeavesThePartAsItWas_WhileLaterChangesStillApply(string change, string message)
    {
        var part = fixture.Build();
        // Fields left out fall back to values that work, so a case breaks one thing only.
        // "material:Blade:Bark" gives the slot "Bark" with the valid rotten material, while
        // "material:Blade:LeafSkin:materials/none" gives a valid slot with a path that does not
        // load.
        var fields = change.Split(':');
        var issues = Changes(i =>
        {
            switch (fields[0])
            {
                case "mesh":
                    i.MeshReplacements.Add(new MeshReplacementInfo { MeshName = fields[1], NewMesh = new ResourceReference(fields.ElementAtOrDefault(2) ?? CutMeshPath) });
                    break;
                case "visibility":
                    i.MeshVisibility.Add(new MeshVisibilityInfo { MeshName = fields[1] });
                    break;
                case "material":
                    i.MaterialReplacements.Add(new MaterialReplacementInfo
                    {
                        MeshName = fields[1],
                        MaterialName = fields.ElementAtOrDefault(2) ?? "LeafSkin",
                        NewMaterial = new ResourceReference(fields.ElementAtOrDefault(3) ?? RottenMaterialPath),
                    });
                    break;
            }
            // A valid change is added after the broken one. "Fruit" ending up hidden shows that
            // the failure did not stop the work.
            i.MeshVisibility.Add(new MeshVisibilityInfo { MeshName = "Fruit", Visible = false });
        });

        part.Tracker.SetIssues(issues);

        Assert.Equal([message], fixture.Errors);
        Assert.Equal("BladeMesh", part.Find("Blade").GetComponent<MeshFilter>()!.SharedMesh!.Name);
        // Only the text before the first space is compared, so "LeafSkin" and "LeafSkin
        // (Instance)" both count as unchanged. Whether the renderer has made its own copies by
        // then does not matter.
        Assert.Equal(["LeafSkin", "Veins"], part.Find("Blade").GetComponent<MeshRenderer>()!.SharedMaterials.Select(m => m!.Name.Split(' ')[0]));
        Assert.True(part.Find("Blade").GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(part.Find("Fruit").GetComponent<SkinnedMeshRenderer>()!.Enabled);
    }
}
