using Engine;
using Engine.Rendering;
using Framework;
using Framework.Content;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>
/// The symptom tracker of one plant part: dresses the part from its share of the scenario's issues (hot spots,
/// decals, swapped meshes and materials, hidden meshes, inspection actions) and summarises what was tagged.
/// </summary>
/// <remarks>The dressing runs once, from the first <see cref="SetIssues"/> that hands over a list.</remarks>
public sealed class SymptomManager : Behaviour
{
    BakedDecalProjector[]? projectors;
    InteractiveHotSpot[]? hotSpots;
    readonly List<InteractiveHotSpot> activeHotSpots = new();
    readonly OrderedDictionary<DecalLocation, List<BakedDecalProjector>> projectorLocations = new();
    List<PlantPartIssueData>? issues;
    InteractiveObject? interactiveObject;
    readonly List<SymptomType> allSymptomCache = new();
    readonly OrderedDictionary<string, List<InteractiveHotSpot>> hotSpotGroupCache = new();
    readonly Dictionary<SymptomType, List<InteractiveHotSpot>> hotSpotsByTypeCache = new();

    /// <summary>The part's colour decal renderer; configured with the part, not read by the tracker.</summary>
    public BakedDecalRenderer? ColorDecals;

    /// <summary>The scenario being played; whether its issues are bacterial decides if a stream test oozes. Set before <see cref="SetIssues"/>.</summary>
    public ScenarioData? CurrentScenario { get; set; }

    protected override void Awake() => interactiveObject = GetComponent<InteractiveObject>();

    /// <summary>Stores this part's share of the issues (null for none) and dresses the part if no list was held before.</summary>
    public void SetIssues(List<PlantPartIssueData>? issues)
    {
        bool held = this.issues is not null;
        this.issues = issues;
        if (!held) RebuildIssue();
    }

    /// <summary>The distinct true symptoms of this part's issues; the tracker's own list.</summary>
    public List<SymptomType> GetAllSymptoms() => allSymptomCache;

    /// <summary>The hot spots in play after the dressing; the tracker's own list.</summary>
    public List<InteractiveHotSpot> GetAllHotSpots() => activeHotSpots;

    /// <summary>The hot spots in play by group name; the tracker's own map.</summary>
    public OrderedDictionary<string, List<InteractiveHotSpot>> GetHotSpotGroups() => hotSpotGroupCache;

    /// <summary>Kept for callers that ask; nothing fills it.</summary>
    public Dictionary<SymptomType, List<InteractiveHotSpot>> GetHotSpotsByType() => hotSpotsByTypeCache;

    /// <summary>A snapshot of what was looked at, found and wrongly tagged on this part.</summary>
    public SymptomStatusInfo GenerateSymptomStatusInfo() => new(this);

    /// <summary>Debug shortcut: every gathered hot spot, active or not, tags its right answers.</summary>
    public void TagAllSymptoms()
    {
        foreach (var hotSpot in hotSpots ?? []) hotSpot.TagAllSymptoms();
    }

    /// <summary>Debug shortcut: every gathered hot spot, active or not, tags everything it offers.</summary>
    public void TagEverything()
    {
        foreach (var hotSpot in hotSpots ?? []) hotSpot.TagEverything();
    }

    /// <summary>Gathers the decal spots and hot spots (once), the spots by location and the part's true symptoms.</summary>
    public void UpdateCache()
    {
        projectors ??= GetComponentsInChildren<BakedDecalProjector>(includeInactive: true).ToArray();
        hotSpots ??= GetComponentsInChildren<InteractiveHotSpot>(includeInactive: true).ToArray();

        projectorLocations.Clear();
        foreach (var projector in projectors)
        {
            if (!projectorLocations.TryGetValue(projector.Location, out var spots))
                projectorLocations.Add(projector.Location, spots = new List<BakedDecalProjector>());
            spots.Add(projector);
        }

        allSymptomCache.Clear();
        if (issues is null) return;
        foreach (var issue in issues)
            foreach (var symptom in issue.GetAllSymptoms())
                if (!allSymptomCache.Contains(symptom)) allSymptomCache.Add(symptom);
    }

    /// <summary>Dresses the part from the held issues; with none, every hot spot and decal spot ends up hidden.</summary>
    public void RebuildIssue()
    {
        interactiveObject ??= GetComponent<InteractiveObject>();
        UpdateCache();
        foreach (var hotSpot in hotSpots!) hotSpot.GameObject.SetActive(false);

        var decals = new List<TextureDecalInfo>();
        if (issues is not null)
        {
            foreach (var issue in issues)
            {
                decals.AddRange(issue.TextureDecals);
                foreach (var record in issue.MeshHotSpots) DressMeshHotSpot(record);
                foreach (var record in issue.MeshReplacements) ReplaceMesh(record);
                foreach (var record in issue.MeshVisibility) SetVisibility(record);
                foreach (var record in issue.MaterialReplacements) ReplaceMaterial(record);
            }
        }

        foreach (var projector in projectors!) projector.GameObject.SetActive(false);
        PlaceDecals(decals);

        bool canCut = GetComponent<Action_CutSpecimen>() is not null;
        var stream = GetComponent<Action_BacteriaStream>();
        if (stream is not null) stream.ShouldOoze = ScenarioIsBacterial();

        hotSpotGroupCache.Clear();
        activeHotSpots.Clear();
        foreach (var hotSpot in hotSpots)
        {
            hotSpot.InteractiveObject = interactiveObject;
            // The object's own flag: whether the part itself is shown yet must not decide what is in play.
            if (!hotSpot.GameObject.ActiveSelf) continue;
            activeHotSpots.Add(hotSpot);
            if (!hotSpotGroupCache.TryGetValue(hotSpot.Info.GroupName, out var group))
                hotSpotGroupCache.Add(hotSpot.Info.GroupName, group = new List<InteractiveHotSpot>());
            group.Add(hotSpot);
            if (canCut) hotSpot.Info.ActionTypes.Add(HotSpotActionType.CutSample);
            if (stream is not null) hotSpot.Info.ActionTypes.Add(HotSpotActionType.BacterialStream);
        }
    }

    void DressMeshHotSpot(MeshHotSpotInfo record)
    {
        var child = Transform.FindRecursive(record.MeshName);
        if (child is null)
        {
            Logger.LogError("Could not find mesh hot spot " + record.MeshName + ". Child does not exist");
            return;
        }
        var hotSpot = child.GameObject.GetComponent<InteractiveHotSpot>();
        if (hotSpot is null)
        {
            Logger.LogError("Mesh hot spot " + record.MeshName + " has no InteractiveHotSpot component");
            return;
        }

        var info = hotSpot.Info;
        info.GroupName = record.GroupName;
        if (record.CloseUpImage is not null) info.CloseUpImage = Resolved(record.CloseUpImage);
        info.CloseUpUsesLens = record.CloseUpUsesLens;
        if (info.CloseUpImage is not null)
            info.ActionTypes.Add(info.CloseUpUsesLens ? HotSpotActionType.CloseUpLens : HotSpotActionType.CloseUpPhoto);
        info.PopulateSymptoms(record.SymptomGroup, record.SymptomTypes, record.SecondarySymptomTypes);
        if (info.Symptoms.Count > 0) info.ActionTypes.Add(HotSpotActionType.Symptom);
        hotSpot.GameObject.SetActive(true);
    }

    void ReplaceMesh(MeshReplacementInfo record)
    {
        var child = Transform.Find(record.MeshName);
        if (child is null)
        {
            Logger.LogError("Could not replace mesh on " + record.MeshName + ". Child does not exist");
            return;
        }
        var renderer = RendererOf(child, record.MeshName);
        if (renderer is null) return;

        // A mesh that does not load would leave the part invisible: keep the old one.
        var mesh = record.NewMesh?.GetResource<Mesh>();
        if (mesh is null)
        {
            Logger.LogError("Could not load mesh " + record.NewMesh + " for " + record.MeshName);
            return;
        }

        switch (renderer)
        {
            case SkinnedMeshRenderer skinned:
                skinned.SharedMesh = mesh;
                break;
            case MeshRenderer:
                var filter = child.GameObject.GetComponent<MeshFilter>();
                if (filter is null) Logger.LogError("Game object: " + record.MeshName + " has no mesh filter");
                else filter.SharedMesh = mesh;
                break;
            default:
                Logger.LogError("Unknown renderer: " + record.MeshName);
                break;
        }
    }

    void SetVisibility(MeshVisibilityInfo record)
    {
        var child = Transform.FindRecursive(record.MeshName);
        if (child is null)
        {
            Logger.LogError("Could not set visibility on " + record.MeshName + ". Child does not exist");
            return;
        }
        var renderer = RendererOf(child, record.MeshName);
        if (renderer is not null) renderer.Enabled = record.Visible;
    }

    void ReplaceMaterial(MaterialReplacementInfo record)
    {
        var child = Transform.FindRecursive(record.MeshName);
        if (child is null)
        {
            Logger.LogError("Could not replace material on " + record.MeshName + ". Child does not exist");
            return;
        }
        var renderer = RendererOf(child, record.MeshName);
        if (renderer is null) return;

        // Replacing with nothing would blank the slot: keep the old material.
        var material = record.NewMaterial?.GetResource<Material>();
        if (material is null)
        {
            Logger.LogError("Could not load material " + record.NewMaterial + " for " + record.MeshName);
            return;
        }

        var materials = renderer.Materials;
        bool replaced = false;
        for (int i = 0; i < materials.Length; i++)
        {
            if (materials[i] is not { } current || SlotName(current.Name) != record.MaterialName) continue;
            materials[i] = material;
            replaced = true;
        }
        if (replaced) renderer.Materials = materials;
        else Logger.LogError("Could not find material: " + record.MaterialName);
    }

    /// <summary>A copy is named "NAME (Instance)": the slot is the name up to the first blank.</summary>
    static string SlotName(string materialName)
    {
        int blank = materialName.IndexOf(' ');
        return blank < 0 ? materialName : materialName[..blank];
    }

    static Renderer? RendererOf(Transform child, string name)
    {
        var renderer = child.GameObject.GetComponent<Renderer>();
        if (renderer is null) Logger.LogError("Game object: " + name + " has no renderer component");
        return renderer;
    }

    void PlaceDecals(List<TextureDecalInfo> decals)
    {
        var random = RandomExtensions.Source;
        var free = new Dictionary<DecalLocation, List<BakedDecalProjector>>();
        foreach (var (location, spots) in projectorLocations) free[location] = new List<BakedDecalProjector>(spots);

        foreach (var decal in decals)
        {
            // Reversed bounds would throw in the generator; they mean the lower bound, as equal bounds do.
            int wanted = decal.MaxAmount > decal.MinAmount ? random.Next(decal.MinAmount, decal.MaxAmount) : decal.MinAmount;
            if (!free.TryGetValue(decal.Location, out var spots))
            {
                Logger.LogError(string.Format("Plant decal does not contain location points for '{0}'", decal.Location));
                continue;
            }

            int count = Math.Min(wanted, spots.Count);
            if (count <= 0) continue;
            var textureTop = decal.TextureTop?.GetResource<Texture2D>();
            var textureBottom = decal.TextureBottom?.GetResource<Texture2D>();
            var closeUp = decal.CloseUpImage is null ? null : Resolved(decal.CloseUpImage);
            for (int i = 0; i < count; i++)
            {
                int pick = random.Next(spots.Count);
                var spot = spots[pick];
                spots.RemoveAt(pick);
                DressDecalSpot(spot, decal, textureTop, textureBottom, closeUp);
            }
        }
    }

    static void DressDecalSpot(BakedDecalProjector spot, TextureDecalInfo decal, Texture2D? top, Texture2D? bottom, ResourceReference? closeUp)
    {
        spot.TextureTop = top;
        spot.TextureBottom = bottom;
        spot.Size = RandomExtensions.Range(decal.MinSize, decal.MaxSize);
        spot.Rotation = RandomExtensions.Range(decal.MinRotation, decal.MaxRotation);
        spot.ColorType = decal.DecalType;
        spot.GameObject.SetActive(true);

        var hotSpot = spot.GetComponent<InteractiveHotSpot>();
        if (hotSpot is null)
        {
            Logger.LogError("Decal spot " + spot.Name + " has no InteractiveHotSpot component");
            return;
        }
        var info = hotSpot.Info;
        info.GroupName = decal.GroupName;
        info.CloseUpImage = closeUp;
        info.ActionTypes.Clear();
        info.ActionTypes.Add(HotSpotActionType.CloseUpPhoto);
        info.ActionTypes.Add(HotSpotActionType.Symptom);
        info.PopulateSymptoms(decal.SymptomGroup, decal.SymptomTypes, decal.SecondarySymptomTypes);
    }

    /// <summary>The reference when it loads an image, else null: a hot spot offers a close-up only when there is one to show.</summary>
    /// <summary>The reference when its picture loads; a picture made in code counts without being made yet (it is made when first shown).</summary>
    static ResourceReference? Resolved(ResourceReference reference) =>
        Engine.Platform.Resources.IsGenerated(reference.ReferencePath, typeof(Texture2D)) || reference.GetResource<Texture2D>() is not null ? reference : null;

    bool ScenarioIsBacterial()
    {
        if (CurrentScenario is null) return false;
        foreach (var issue in CurrentScenario.Issues)
            if (issue.HasBacterialStreaming) return true;
        return false;
    }
}
