/*
 * Tests the text format that scripts mouse and keyboard input, from parsing to what a behaviour
 * sees. InputScript.Parse turns the text into commands, PlayOn queues them on the host's input
 * source, and Step plays them frame by frame while Watcher logs what UserInput reports. Commands
 * share a frame until a wait or a glide moves time on. Mistakes surface as InputScriptException
 * while parsing or loading, before anything is played.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;

namespace Engine.Tests.Hosting;

public class InputScriptTests
{
    /// <summary>Writes down, frame by frame, what a behaviour sees of the input.</summary>
    sealed class Watcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void Update()
        {
            var p = UserInput.MousePosition;
            // The frame number in front lets the test check when something was seen as well as
            // what.
            void Saw(string what) => Seen.Add($"{Time.FrameCount}:{what}");
            // The position is logged only on frames where the pointer moved, so a press without
            // movement adds no "at" entry.
            if (UserInput.MouseDelta != Vector2.Zero) Saw($"at {p.X},{p.Y}");
            for (int b = 0; b < 3; b++)
            {
                if (UserInput.GetMouseButtonDown(b)) Saw($"down {(MouseButton)b}");
                if (UserInput.GetMouseButtonUp(b)) Saw($"up {(MouseButton)b}");
            }
            // The order of this array, and of the checks around it, decides the order of entries
            // within a frame, whatever the order of commands in the script.
            foreach (var key in new[] { Key.End, Key.LeftShift, Key.D4, Key.F11 })
            {
                if (UserInput.GetKeyDown(key)) Saw($"keydown {key}");
                if (UserInput.GetKeyUp(key)) Saw($"keyup {key}");
            }
            if (UserInput.InputString.Length > 0) Saw($"typed [{UserInput.InputString}]");
            if (UserInput.MouseScrollDelta.Y != 0) Saw($"wheel {UserInput.MouseScrollDelta.Y}");
        }
    }

    [Fact]
    public void Script_PlaysEachCommandOnItsFrame_InWindowPixelsFromTheTopLeft()
    {
        // The first wait puts the opening commands on frame 3. The glide takes frames 4 and 5,
        // passing its midpoint (120, 40) on frame 4, which reads as y = 720 - 40 = 680. The
        // release lands on frame 5, the click and its neighbours on 6, and the wait of 2 leads to
        // 8. There "key 4" means D4, key names ignore case, a # inside quotes is plain text, and
        // the two texts arrive joined.
        var script = InputScript.Parse("""
            # a drag, a wheel, keys and text
            wait 2
            move 100 20          # y counts down from the top: 720 - 20 = 700 from the bottom
            press
            move 140 60 over 2   # frames 4 and 5
            release
            wait 1
            click right
            wheel -1.5
            key End
            keydown LeftShift
            wait 2
            keyup leftshift
            key 4
            text "a # b \"c\""
            text 42
            shot after.png
            quit
            """, "drag.txt");

        // The height matters: script y counts down from the top, MousePosition up from the bottom,
        // so 720 enters into each expected y.
        using var host = new HeadlessHost(width: 1280, height: 720);
        var w = new GameObject("w").AddComponent<Watcher>();
        script.PlayOn(host.Input);
        host.Step(10);

        Assert.Equal(
        [
            "3:at 100,700", "3:down Left",
            "4:at 120,680",
            "5:at 140,660", "5:up Left",
            "6:down Right", "6:keydown End", "6:keydown LeftShift", "6:wheel -1.5",
            "7:up Right", "7:keyup End",
            "8:keyup LeftShift", "8:keydown D4", "8:typed [a # b \"c\"42]",
            "9:keyup D4",
        ], w.Seen);
        Assert.Equal([(8, "after.png")], script.Shots);
        Assert.Equal(9, script.QuitFrame); // a shot ends its frame
        Assert.Equal(9, script.LastFrame);
    }

    [Fact]
    public void Script_StartsOnTheNextPoll_WhereverTheSourceStands()
    {
        using var host = new HeadlessHost();
        var w = new GameObject("w").AddComponent<Watcher>();
        // With five frames already played, the script's first command falls on frame 6; its frames
        // count from where the source stands, not from frame 1.
        host.Step(5);
        InputScript.Parse("click").PlayOn(host.Input);
        host.Step(2);
        Assert.Equal(["6:down Left", "7:up Left"], w.Seen);
    }

    [Theory]
    [InlineData("wait 2\nprss", "s.txt:2: unknown command 'prss' (one of wait, move,")]
    [InlineData("wait", "s.txt:1: 'wait' wants a number of frames (1 or more), not ''")]
    [InlineData("wait 0", "s.txt:1: 'wait' wants a number of frames (1 or more), not '0'")]
    [InlineData("wait -3", "'wait' wants a number of frames")]
    [InlineData("move 10", "s.txt:1: 'move' wants X Y [over FRAMES] in window pixels, not '10'")]
    [InlineData("move 10 ten", "'move' wants X Y [over FRAMES]")]
    [InlineData("move 10 10 over 0", "'move' wants X Y over FRAMES with FRAMES 1 or more")]
    [InlineData("\n\nmove 10 10 over 5", "s.txt:3: a glide needs an earlier 'move' to start from")]
    [InlineData("press thumb", "'press' wants no button, or left, right or middle, not 'thumb'")]
    [InlineData("key Enterr", "'key' wants one key name")]
    [InlineData("key 65", "'key' wants one key name")]
    [InlineData("key A,B", "'key' wants one key name")]
    [InlineData("text hello world", "'text' wants the text to type, in quotes if it has spaces")]
    [InlineData("text \"open", "s.txt:1: the quote is not closed")]
    [InlineData("text \"a\\nb\"", "inside quotes, '\\' may only come before")]
    [InlineData("shot", "'shot' wants one file name")]
    [InlineData("quit now", "'quit' wants nothing, not 'now'")]
    public void Mistakes_NameTheLineAndWhatWasExpected(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "s.txt"));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void MissingFile_IsAScriptError()
    {
        // A failed read must come out as the script's own exception type, with the path in front,
        // so a caller can handle it like a parse error.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/nonexistent/drive.txt"));
        Assert.StartsWith("/nonexistent/drive.txt: cannot read the input script", e.Message);
    }
}
