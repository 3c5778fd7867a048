/*
 * Plays scripted mouse, key, text and wheel input through a HeadlessHost and checks what game code
 * reads from UserInput. Input is queued on host.Input under absolute frame numbers before
 * stepping, and the first Step is frame 1. Watcher polls UserInput in its Update and logs what it
 * saw, which the tests compare with the script.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Core;

public class InputTests
{
    sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Entries of one frame follow the order of the checks in Update, so a press is listed
        /// before a release.
        /// </summary>
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            if (UserInput.GetMouseButtonDown(0)) Seen.Add($"down@{UserInput.MousePosition}");
            if (UserInput.GetMouseButtonUp(0)) Seen.Add("up");
            if (UserInput.GetKeyDown(Key.A)) Seen.Add("A");
            if (UserInput.InputString.Length > 0) Seen.Add("typed:" + UserInput.InputString);
            if (UserInput.MouseScrollDelta.Y != 0) Seen.Add($"wheel:{UserInput.MouseScrollDelta.Y}");
        }
    }

    [Fact]
    public void ScriptedInput_IsSeenByBehavioursOnItsFrames()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Watcher>();
        host.Input.Click(2, 100, 50).Tap(4, Key.A).Type(5, "héllo").Wheel(6, -1);
        host.Step(6);
        Assert.Equal(new[] { $"down@{new Vector2(100, 50)}", "up", "A", "typed:héllo", "wheel:-1" }, w.Seen);
        Assert.False(UserInput.GetMouseButton(0));
    }

    [Fact]
    public void PressAndReleaseInOneFrame_KeepsBothEdges()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Watcher>();
        // The number passed to Press and Release is the frame. Both edges fall on frame 1, and
        // neither may cancel the other.
        host.Input.Move(1, 5, 5).Press(1).Release(1);
        host.Step();
        Assert.Equal(new[] { $"down@{new Vector2(5, 5)}", "up" }, w.Seen);
    }

    [Fact]
    public void Drag_MovesInStepsAndReportsDelta()
    {
        using var host = new HeadlessHost();
        // 100 pixels over 4 frames is 25 a frame: frame 1 presses at 0, and frame 3 stands at 50
        // with the button still held.
        host.Input.Drag(1, new Vector2(0, 0), new Vector2(100, 0), frames: 4);
        host.Step(3);
        Assert.True(UserInput.GetMouseButton(0));
        Assert.Equal(new Vector2(50, 0), UserInput.MousePosition);
        Assert.Equal(new Vector2(25, 0), UserInput.MouseDelta);
        host.Step(3);
        Assert.False(UserInput.GetMouseButton(0));
    }
}
