using Engine;
using Engine.UI;
using Tessel.App.Prefabs;
using Tessel.Game.Investigation;
using Tessel.Game.Tools;

namespace Tessel.App.Scenes;

/// <summary>The game scene's debug aids, all off until the console turns them on: the investigation overlay ("setdiag true")
/// beside the scene controller, and the frames-per-second counter ("showfps true") of the top header.</summary>
public static class DebugOverlays
{
    /// <summary>The overlay on the controller's object, disabled; the controller's "setdiag" enables it.</summary>
    public static DebugTools AddInvestigationOverlay(GameObject controller, GameManager manager)
    {
        var tools = controller.AddComponent<DebugTools>();
        tools.Manager = manager;
        tools.DebugVolumePrefab = DebugVolumePrefab.Template;
        manager.DebugTools = tools;
        tools.Enabled = false;
        return tools;
    }

    /// <summary>Makes a label the frames-per-second counter, hidden until shown.</summary>
    public static FpsDisplay AddFpsCounter(UiBuilder label)
    {
        var fps = label.Add<FpsDisplay>();
        fps.FPSText = label.Get<Text>();
        label.GameObject.SetActive(false);
        return fps;
    }
}
