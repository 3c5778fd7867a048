using Engine;

namespace Tessel.Game.Content;

/// <summary>One plant part's share of an issue: how the part's looks change and where its hot spots are.</summary>
public sealed class PlantPartIssueData
{
    /// <summary>Template name of the part this applies to; must be one of the scenario's part names, else it is ignored.</summary>
    public string PlantPartPrefabStr { get; set; } = "";

    /// <summary>Procedural base materials for the part; only the first record of a part is consulted; empty keeps the part's own.</summary>
    public MaterialInfo[] BaseMaterials { get; set; } = [];

    /// <summary>Symptom decals scattered over the part's decal spots.</summary>
    public TextureDecalInfo[] TextureDecals { get; set; } = [];

    /// <summary>Named child meshes of the part that become hot spots.</summary>
    public MeshHotSpotInfo[] MeshHotSpots { get; set; } = [];

    /// <summary>Held for authoring; no behaviour reads it.</summary>
    public List<MeshDecalInfo> MeshDecals { get; set; } = new();

    public List<MaterialReplacementInfo> MaterialReplacements { get; set; } = new();

    public List<MeshReplacementInfo> MeshReplacements { get; set; } = new();

    public List<MeshVisibilityInfo> MeshVisibility { get; set; } = new();

    /// <summary>The template named by <see cref="PlantPartPrefabStr"/>, or null (and an error) when there is none.</summary>
    public Template? PlantPartPrefab => ResourceManager.LoadPrefab(PlantPartPrefabStr);

    /// <summary>The symptoms present on the part, decals first, then mesh hot spots; the first occurrence fixes the order.</summary>
    public List<SymptomType> GetAllSymptoms()
    {
        var symptoms = new List<SymptomType>();
        foreach (var decal in TextureDecals) AddMissing(symptoms, decal.SymptomTypes);
        foreach (var hotSpot in MeshHotSpots) AddMissing(symptoms, hotSpot.SymptomTypes);
        return symptoms;
    }

    /// <summary>Appends the secondary symptoms of the decals, then of the mesh hot spots, that <paramref name="symptoms"/> lacks.</summary>
    public void GetAllSecondarySymptoms(List<SymptomType> symptoms)
    {
        ArgumentNullException.ThrowIfNull(symptoms);
        foreach (var decal in TextureDecals) AddMissing(symptoms, decal.SecondarySymptomTypes);
        foreach (var hotSpot in MeshHotSpots) AddMissing(symptoms, hotSpot.SecondarySymptomTypes);
    }

    static void AddMissing(List<SymptomType> into, SymptomType[] from)
    {
        foreach (var symptom in from)
            if (!into.Contains(symptom)) into.Add(symptom);
    }
}
