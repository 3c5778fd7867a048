/*
 * Runs the content check against made-up plant part shapes, to see that names in scenarios and
 * issues are compared with what the templates contain. A lookup function stands between the two:
 * it takes a template name and returns its PlantPartShape, or null when there is none. Part builds
 * a shape that satisfies the fixture issue, and a failing case either spoils the shape or changes
 * the issue text. Check then runs on the folder as it is on disk.
 */
using Tessel.Game.Content;

namespace Tessel.Game.Tests.Content;

/// <summary>The content check with the app's templates known: names a part issue gives must exist in its part.</summary>
public sealed class PlantPartCheckTests : IDisposable
{
    readonly ContentFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Veins and BladeSurface are descendants but neither direct children, renderers nor hot spots,
    /// so a name can exist in the part and still be wrong for its use.
    /// </summary>
    static PlantPartShape Part(bool touchable = true, string[]? hotSpots = null, string[]? untouchable = null) => new(
        IsPlantPart: true,
        Descendants: new HashSet<string>(["Blade", "BladeSurface", "Stalk", "Veins"]),
        DirectChildren: new HashSet<string>(["Blade", "Stalk"]),
        Renderers: new HashSet<string>(["Blade", "Stalk"]),
        HotSpots: new HashSet<string>(hotSpots ?? ["Blade"]),
        HotSpotsWithoutCollider: untouchable ?? [],
        Touchable: touchable);

    /// <summary>
    /// The stub reports resources as present, so paths such as meshes/curled add no errors of their
    /// own and only the part lookup decides.
    /// </summary>
    ContentCheckReport Check(Func<string, PlantPartShape?> parts) =>
        new ContentCheck { Resources = new StubResources(present: true), PlantParts = parts }.Run(folder.Root);

    static string Errors(ContentCheckReport report) =>
        string.Join("\n", report.Problems.Where(p => p.Severity == ContentSeverity.Error));

    [Fact]
    public void PartsThatHaveWhatTheIssuesName_Pass()
    {
        var report = Check(_ => Part());

        Assert.True(report.Passed, Errors(report));
    }

    public static TheoryData<string, Func<string, PlantPartShape?>, string> Broken => new()
    {
        { ContentFolder.Issue, name => name == "Stem" ? null : Part(), "scenarios/one.yaml:3: plantPartsPrefabNames: no plant part template is named 'Stem'" },
        { ContentFolder.Issue, _ => Part() with { IsPlantPart = false }, "the template 'Leaf' is not a plant part" },
        { ContentFolder.Issue, _ => Part(touchable: false), "nothing of 'Leaf' has a collider on the hot-spot or plant-body layer" },
        { ContentFolder.Issue, _ => Part(untouchable: ["Blade"]), "the hot spot 'Blade' of 'Leaf' has no collider" },
        { ContentFolder.Issue.Replace("meshName: Blade", "meshName: Petal"), _ => Part(), "issues/blight.yaml:8: meshName: 'Leaf' has no child named 'Petal'" },
        { ContentFolder.Issue.Replace("meshName: Blade", "meshName: Veins"), _ => Part(), "issues/blight.yaml:8: meshName: 'Veins' of 'Leaf' is not a hot spot" },
        { ContentFolder.Issue + "    meshReplacements:\n      - meshName: Veins\n        newMesh: meshes/curled\n", _ => Part(),
            "issues/blight.yaml:12: meshName: 'Leaf' has no direct child 'Veins' that draws a mesh" },
        { ContentFolder.Issue + "    meshVisibility:\n      - meshName: Flower\n        visible: false\n", _ => Part(),
            "issues/blight.yaml:12: meshName: 'Leaf' has no child 'Flower' that draws" },
        { ContentFolder.Issue + "    materialReplacements:\n      - meshName: BladeSurface\n        materialName: Skin\n        newMaterial: materials/rot\n", _ => Part(),
            "issues/blight.yaml:12: meshName: 'Leaf' has no child 'BladeSurface' that draws" },
        { ContentFolder.Issue + "    textureDecals:\n      - location: LeafOuter\n        minAmount: 2\n        maxAmount: 4\n        symptomTypes: [Spot]\n",
            _ => Part() with { DecalLocations = new HashSet<DecalLocation>([DecalLocation.LeafInner]) },
            "issues/blight.yaml:12: location: 'Leaf' has no LeafOuter decal spots, so these decals are never placed" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void WhatAPartLacks_IsAnError_WhereTheContentNamesIt(string issue, Func<string, PlantPartShape?> parts, string expected)
    {
        // The text must be written before Check is called, since the run reads the folder.
        folder.Write("issues/blight.yaml", issue);

        var report = Check(parts);

        Assert.False(report.Passed);
        // Matches on ToString, which puts file and line before the message, and requires a
        // non-empty Fix, so an error must also tell the content author what to do.
        Assert.Contains(report.Problems, p => p.Severity == ContentSeverity.Error && p.ToString().Contains(expected) && p.Fix.Length > 0);
    }
}
