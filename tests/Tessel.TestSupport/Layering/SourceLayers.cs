namespace Tessel.TestSupport.Layering;

/// <summary>The layers of the source tree, bottom first. A row per layer: its name, rank (equal
/// ranks may name each other), folders and owned namespaces (the longest that a name starts with
/// wins). docs/ARCHITECTURE.md draws the same table.</summary>
public static class SourceLayers
{
    /// <summary>The scoring rules sit below the game, which scores with them, and name no engine type, since the training
    /// service (outside src/) reads them too.</summary>
    public static readonly LayerGroup Projects = new("projects", "src",
    [
        new("Scoring", 0, ["src/Tessel.Scoring"], ["Tessel.Scoring"]),
        new("Engine", 1, ["src/Engine"], ["Engine"], Private: ["Raylib_cs"]),
        new("Game", 2, ["src/Tessel.Game"], ["Tessel", "Framework"]),
        new("App", 3, ["src/Tessel.App"], ["Tessel.App"]),
    ]);

    public static readonly LayerGroup EngineFolders = new("engine folders", "src/Engine",
    [
        new("Core", 0, ["src/Engine/Core"], ["Engine"]),
        new("Input", 1, ["src/Engine/Input"], ["Engine.Input"]),
        new("Audio", 2, ["src/Engine/Audio"], ["Engine.Audio"]),
        new("Animation", 3, ["src/Engine/Animation"], ["Engine.Animation"]),
        new("Platform", 4, ["src/Engine/Platform"], ["Engine.Platform"]),
        new("Rendering", 5, ["src/Engine/Rendering"], ["Engine.Rendering"]),
        new("Physics", 6, ["src/Engine/Physics"], ["Engine.Physics"]),
        new("UI", 7, ["src/Engine/UI"], ["Engine.UI"]),
        new("Hosting", 8, ["src/Engine/Hosting"], ["Engine.Hosting"], Private: ["Raylib_cs"]),
    ], NamespacesFollowFolders: true);

    /// <summary>The game's namespaces are its own (Framework.* and Tessel.Game.*), so they need not follow its folders.
    /// The console sits low because progress and, later, the investigation and screens register commands with it; the
    /// analytics records beside the web client, since the investigation, the board and the screens record with them; the
    /// rest of tools/ (debug overlays over the investigation scene) is on top.</summary>
    public static readonly LayerGroup GameFolders = new("game folders", "src/Tessel.Game",
    [
        new("framework", 0, ["src/Tessel.Game/framework"], ["Framework"]),
        new("tools/Console", 1, ["src/Tessel.Game/tools/Console"], ["Framework.Console"]),
        new("localization", 2, ["src/Tessel.Game/localization"], ["Tessel.Game.Localization"]),
        new("content", 3, ["src/Tessel.Game/content"], ["Tessel.Game.Content"]),
        new("web", 4, ["src/Tessel.Game/web"], ["Framework.Web"]),
        new("tools/Analytics", 4, ["src/Tessel.Game/tools/Analytics"], ["Tessel.Game.Tools.Analytics"]),
        new("visuals", 5, ["src/Tessel.Game/visuals"], ["Tessel.Game.Visuals"]),
        new("investigation", 6, ["src/Tessel.Game/investigation"], ["Tessel.Game.Investigation"]),
        new("tutorial", 6, ["src/Tessel.Game/tutorial"], ["Tessel.Game.Tutorial"]),
        new("progress", 7, ["src/Tessel.Game/progress"], ["Tessel.Game.Progress"]),
        new("diagnosis", 8, ["src/Tessel.Game/diagnosis"], ["Tessel.Game.Diagnosis"]),
        new("screens", 9, ["src/Tessel.Game/screens"], ["Tessel.Game.Screens"]),
        new("tools", 10, ["src/Tessel.Game/tools"], ["Tessel.Game.Tools"]),
    ]);

    public static readonly IReadOnlyDictionary<string, LayerGroup> ByName =
        new[] { Projects, EngineFolders, GameFolders }.ToDictionary(g => g.Name);
}
