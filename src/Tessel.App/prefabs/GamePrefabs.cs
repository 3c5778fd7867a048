using Tessel.App.Art;

namespace Tessel.App.Prefabs;

/// <summary>Registers the plant parts, the jar and the meshes, materials, pictures and sounds they are made of, by their names; run once as the app starts.</summary>
public static class GamePrefabs
{
    /// <summary>The names of every plant part template, crop by crop.</summary>
    public static readonly IReadOnlyList<string> PlantParts =
    [
        TomatoPrefabs.Leaves, TomatoPrefabs.Stem, TomatoPrefabs.Fruit, TomatoPrefabs.Roots,
        MaizePrefabs.Leaves, MaizePrefabs.Stem, MaizePrefabs.Ear, MaizePrefabs.Roots,
        CabbagePrefabs.Leaf, CabbagePrefabs.Head, CabbagePrefabs.Stem, CabbagePrefabs.Roots,
        CassavaPrefabs.Leaf, CassavaPrefabs.Stem, CassavaPrefabs.Roots,
        CucumberPrefabs.Leaf, CucumberPrefabs.Stem, CucumberPrefabs.Fruit, CucumberPrefabs.Roots,
    ];

    public static void Register()
    {
        TomatoPrefabs.Register();
        MaizePrefabs.Register();
        CabbagePrefabs.Register();
        CassavaPrefabs.Register();
        CucumberPrefabs.Register();
        JarPrefab.Register();
        InvestigationSounds.Register();
        FeedbackSounds.Register();
        MenuSounds.Register();
        CloseUps.Register();
        PlantPartIcons.Register();
        BriefingArt.Register();
        DecalArt.Register();
        CropDecals.Register();
        HandPrefabs.Register();
        TutorialSounds.Register();
        TutorialCaseArt.Register();
    }
}
