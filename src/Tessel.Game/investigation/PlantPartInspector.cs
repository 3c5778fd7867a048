using Engine;
using Engine.Physics;
using Engine.Platform;
using Engine.Rendering;
using Tessel.Game.Content;

namespace Tessel.Game.Investigation;

/// <summary>
/// Builds a plant part template once, off screen, to tell the content check what it is made of: whether it is a
/// part, its children, hot spots, drawn meshes and colliders. The built object is destroyed at once.
/// </summary>
public static class PlantPartInspector
{
    /// <summary>The shape of the template of that name, or null when there is none.</summary>
    public static PlantPartShape? Describe(string templateName)
    {
        var template = Resources.Load<Template>(templateName);
        if (template is null) return null;
        var root = template.Instantiate();
        try
        {
            return Describe(root);
        }
        finally
        {
            Component.Destroy(root);
        }
    }

    public static PlantPartShape Describe(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var descendants = new HashSet<string>(StringComparer.Ordinal);
        var direct = new HashSet<string>(StringComparer.Ordinal);
        var renderers = new HashSet<string>(StringComparer.Ordinal);
        var hotSpots = new HashSet<string>(StringComparer.Ordinal);
        var untouchable = new List<string>();
        bool touchable = false;
        foreach (var child in root.Transform.Children)
            if (child.GameObject.GetComponent<MeshFilter>() is not null && child.GameObject.GetComponent<Renderer>() is not null) direct.Add(child.GameObject.Name);
        foreach (var transform in root.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var go = transform.GameObject;
            if (go != root) descendants.Add(go.Name);
            if (go.GetComponent<Renderer>() is not null) renderers.Add(go.Name);
            bool hasCollider = go.GetComponent<Collider>() is not null;
            if (hasCollider && go.Layer is GameManager.HOT_SPOT_LAYER or GameManager.PLANT_BODY_LAYER) touchable = true;
            if (go.GetComponent<InteractiveHotSpot>() is not null)
            {
                hotSpots.Add(go.Name);
                if (!hasCollider) untouchable.Add(go.Name);
            }
        }
        bool isPart = root.GetComponent<InteractiveObject>() is not null && root.GetComponent<SymptomManager>() is not null;
        var decalLocations = root.GetComponentsInChildren<BakedDecalProjector>(includeInactive: true).Select(p => p.Location).ToHashSet();
        return new PlantPartShape(isPart, descendants, direct, renderers, hotSpots, untouchable, touchable) { DecalLocations = decalLocations };
    }
}
