using Tessel.App.Art;

namespace Tessel.App.Prefabs;

/// <summary>Registers the plant parts, the jar and the meshes, materials, pictures and sounds they are made of, by their names; run once as the app starts.</summary>
public static class GamePrefabs
{
    public static void Register()
    {
        TomatoPrefabs.Register();
        MaizePrefabs.Register();
        JarPrefab.Register();
        InvestigationSounds.Register();
        CloseUps.Register();
    }
}
