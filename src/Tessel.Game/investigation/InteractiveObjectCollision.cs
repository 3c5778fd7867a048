using Engine;
using Engine.Physics;

namespace Tessel.Game.Investigation;

/// <summary>Marks the collider a plant part is touched by; configured data only.</summary>
public sealed class InteractiveObjectCollision : Behaviour
{
    public MeshCollider? Collider;
}
