using Engine;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>A touchable place on a plant part with its answer record, and the marker shown while it holds a tag.</summary>
public sealed class InteractiveHotSpot : Behaviour
{
    /// <summary>The resource the marker template is loaded from.</summary>
    public const string MARKER_RESOURCE = "SymptomMarker";

    /// <summary>The part it belongs to; set by the symptom tracker's rebuild.</summary>
    public InteractiveObject? InteractiveObject;

    /// <summary>Its choices, answers and tags.</summary>
    public HotSpotInfo Info = new();

    /// <summary>Optional anchor for its marker.</summary>
    public GameObject? MarkerPosition;

    Template? markerPrefab;
    SymptomMarker? marker;

    protected override void Awake() => markerPrefab = Framework.Content.ResourceManager.Get().Load<Template>(MARKER_RESOURCE);

    /// <summary>A marker is shown.</summary>
    public bool HasMarker => marker is not null;

    /// <summary>At least one symptom is tagged here.</summary>
    public bool HasSymptoms => Info.GetSymptomCount() > 0;

    /// <summary>
    /// The anchor for markers and detail lines: <see cref="MarkerPosition"/> when set, else the surface point of a
    /// decal spot on this object, else this object.
    /// </summary>
    public Transform GetTransform()
    {
        if (MarkerPosition is not null) return MarkerPosition.Transform;
        if (GetComponent<BakedDecalProjector>()?.HitTransform is { } hit) return hit;
        return Transform;
    }

    /// <summary>Shows the marker at the anchor, at the part's marker scale; does nothing if one is shown or the template did not load.</summary>
    public void CreateMarker()
    {
        Debug.Log("CreateMarker");
        if (markerPrefab is null || marker is not null) return;

        var created = markerPrefab.Instantiate();
        marker = created.GetComponent<SymptomMarker>();
        if (marker is null)
        {
            Framework.Logger.LogError("The marker template has no SymptomMarker component");
            Destroy(created);
            return;
        }
        marker.SetScale(InteractiveObject?.SymptomMarkerScale ?? 1f);
        created.Transform.SetParent(GetTransform(), false);
        created.Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>Removes the marker, if any.</summary>
    public void DestroyMarker()
    {
        Debug.Log("DestroyMarker");
        if (marker is null) return;
        Destroy(marker.GameObject);
        marker = null;
    }

    /// <summary>Debug shortcut: tags exactly the right answers and shows the marker; nothing when there are no right answers.</summary>
    public void TagAllSymptoms()
    {
        var actual = Info.ActualSymptoms;
        if (actual is null || actual.Count == 0) return;
        Info.HasInvestigated = true;
        foreach (var symptom in Info.SymptomOrder) Info.Symptoms[symptom] = actual.Contains(symptom);
        CreateMarker();
    }

    /// <summary>Debug shortcut: tags every offered symptom, with a marker when anything is offered.</summary>
    public void TagEverything()
    {
        Info.HasInvestigated = true;
        foreach (var symptom in Info.SymptomOrder) Info.Symptoms[symptom] = true;
        if (Info.SymptomOrder.Count > 0) CreateMarker();
        else DestroyMarker();
    }
}
