using Engine;
using Engine.UI;
using Tessel.App.Prefabs;
using Tessel.Game.Investigation;
using Tessel.Game.Tools;

namespace Tessel.App.Scenes;

/// <summary>The game scene's debug aids, all off until the console turns them on: the investigation overlay ("setdiag true")
/// beside the scene controller, and the frames-per-second counter ("showfps true") in the top-left corner.</summary>
public static class DebugOverlays
{
    public static (DebugTools Tools, FpsDisplay Fps) Build(GameObject controller, GameManager manager, UiBuilder ui)
    {
        var tools = controller.AddComponent<DebugTools>();
        tools.Manager = manager;
        tools.DebugVolumePrefab = DebugVolumePrefab.Template;
        manager.DebugTools = tools;
        tools.Enabled = false;

        var counter = ui.Label("Fps", "", 24, Palette.Text, TextAnchor.UpperRight, Engine.Rendering.FontStyle.Bold).At(1920 - 260, 12, 240, 40);
        var fps = counter.Add<FpsDisplay>();
        fps.FPSText = counter.Get<Text>();
        counter.GameObject.SetActive(false);
        if (manager.DialogManager is InvestigationView view) view.FpsCounter = counter.GameObject;
        return (tools, fps);
    }
}
