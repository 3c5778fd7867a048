/*
 * Prints a trace of the cut animation in scenario 101: it loads the scene, triggers the cut and
 * logs the front half's state as frames pass. It asserts nothing, so only an exception fails it.
 */
using Engine;
using Engine.Hosting;
using Tessel.App;
using Tessel.Game.Investigation;
namespace Tessel.EndToEnd;
public sealed class ScratchTests
{
    [Fact]
    public void Scratch()
    {
        using var host = new HeadlessHost();
        var settings = Settings.Load(["--scene", "Game", "--scenario", "101", "--part", "1"], new Dictionary<string, string?>());
        AppStartup.Configure(settings);
        host.LoadScene("Game");
        host.Step(60);
        var gm = Component.FindObjectOfType<GameManager>()!;
        var part = gm.InspectionObject!;
        gm.OnContextMenuEvent(null, Tessel.Game.Content.HotSpotActionType.CutSample);
        var front = Framework.TransformExtensions.FindRecursive(part.Transform, "FrontHalf")!.GameObject;
        // Logs frames 0, 6, up to 54, ten lines in all; without a "Cut" clip the time prints
        // empty.
        for (int i = 0; i < 60; i++) { host.Step(); if (i % 6 == 0) System.Console.WriteLine($"{i} front active {front.ActiveSelf} pos {front.Transform.LocalPosition} playing {part.GetComponent<Engine.Animation.Animation>()!.IsPlaying} t={part.GetComponent<Engine.Animation.Animation>()!["Cut"]?.Time}"); }
    }
}
