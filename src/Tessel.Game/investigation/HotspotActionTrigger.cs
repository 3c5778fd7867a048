using Engine;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>Names the inspection action an authored object stands for; configured data only.</summary>
public sealed class HotspotActionTrigger : Behaviour
{
    public HotSpotActionType ActionType;
}
