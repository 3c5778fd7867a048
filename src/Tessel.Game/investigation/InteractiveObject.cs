using Engine;
using Engine.Rendering;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>
/// A plant part of the sample: the kind of part, the scale of the markers on its hot spots, and the inspection
/// actions that the action components on its object register.
/// </summary>
public sealed class InteractiveObject : Behaviour
{
    /// <summary>The part's main mesh.</summary>
    public Renderer? BaseMesh;

    /// <summary>The part's generated base materials; replaced when the part is built and handed to the compositor when it is selected.</summary>
    public List<Tessel.Game.Visuals.CustomProceduralMaterial> ProceduralMaterials = new();

    /// <summary>The kind of part: its icon and initial view.</summary>
    public PlantPartData? PlantPartData;

    /// <summary>Scale of the markers placed on this part's hot spots.</summary>
    public float SymptomMarkerScale = 1f;

    readonly List<InteractiveObjectAction> actions = new();
    SymptomManager? symptomManagerInst;

    /// <summary>The symptom tracker on the same object.</summary>
    public SymptomManager? SymptomManager => symptomManagerInst ??= GetComponent<SymptomManager>();

    protected override void Awake() => symptomManagerInst = GetComponent<SymptomManager>();

    /// <summary>A new list of the actions that can still be performed, in registration order: what the menu offers on the part itself.</summary>
    public List<HotSpotActionType> ActionTypes
    {
        get
        {
            var types = new List<HotSpotActionType>(actions.Count);
            foreach (var action in actions)
                if (action.CanTrigger) types.Add(action.ActionType);
            return types;
        }
    }

    /// <summary>Performs every registered action of that type that can still be performed.</summary>
    public void TriggerAction(HotSpotActionType actionType)
    {
        foreach (var action in actions)
            if (action.ActionType == actionType && action.CanTrigger) action.Trigger();
    }

    /// <summary>Registers an action; called by the action itself before its first frame.</summary>
    public void AddActionType(InteractiveObjectAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Add(action);
    }
}
