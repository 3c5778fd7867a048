using System.Diagnostics;

namespace Tessel.TestSupport.Player;

/// <summary>
/// Real pointer and key events sent to one X window by xdotool, as a person at the machine makes them. Positions are
/// window pixels from the top left. raylib keeps no queue of button changes, so every press is held for a few frames.
/// </summary>
public sealed class XInput(string window)
{
    const int Hold = 110;
    const int Settle = 110;

    public string Window { get; } = window;

    /// <summary>The first visible window of <paramref name="process"/> (or titled <paramref name="title"/>), waiting up to <paramref name="timeout"/> for it; null when it ends first.</summary>
    public static XInput? Find(Process process, string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !process.HasExited)
        {
            var found = Run("search", "--onlyvisible", "--pid", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length == 0) found = Run("search", "--onlyvisible", "--name", "^" + title + "$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return new XInput(found[0].Trim());
            Thread.Sleep(200);
        }
        return null;
    }

    public void Move(double x, double y) => Run("mousemove", "--window", Window, Px(x), Px(y));

    /// <summary>Points at (x, y), lets the hover show, and clicks the left button.</summary>
    public void Click(double x, double y)
    {
        Move(x, y);
        Thread.Sleep(Settle);
        Run("mousedown", "1");
        Thread.Sleep(Hold);
        Run("mouseup", "1");
        // Moving off in the poll of the release would release outside what was clicked.
        Thread.Sleep(Settle);
    }

    /// <summary>Presses <paramref name="button"/> (1 left, 2 middle) at one point, moves in steps to another and lets go there.</summary>
    /// <param name="whileHeld">Runs with the button still held at the end point, to aim again at what the drag itself moved (the bin slides out).</param>
    public void Drag(double fromX, double fromY, double toX, double toY, int button = 1, int steps = 14, Func<(double X, double Y)?>? whileHeld = null)
    {
        Move(fromX, fromY);
        Thread.Sleep(Settle);
        Run("mousedown", Button(button));
        Thread.Sleep(Hold);
        for (int i = 1; i <= steps; i++)
        {
            Move(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
            Thread.Sleep(20);
        }
        Thread.Sleep(150);
        if (whileHeld?.Invoke() is { } again)
        {
            for (int i = 1; i <= steps / 2; i++)
            {
                Move(toX + (again.X - toX) * i / (steps / 2), toY + (again.Y - toY) * i / (steps / 2));
                Thread.Sleep(20);
            }
            Thread.Sleep(150);
        }
        Run("mouseup", Button(button));
        Thread.Sleep(Settle);
    }

    /// <summary>Turns the wheel by <paramref name="notches"/>: positive towards the screen (zoom in), negative away.</summary>
    public void Scroll(double x, double y, int notches)
    {
        Move(x, y);
        Thread.Sleep(Settle);
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Run("click", notches > 0 ? "4" : "5");
            Thread.Sleep(40);
        }
    }

    /// <summary>Types ASCII text into whatever has the keyboard.</summary>
    public void Type(string text) => Run("type", "--delay", "40", text);

    /// <summary>A key or chord by its X name: Return, Tab, grave, ctrl+a, F12.</summary>
    public void Key(string keys)
    {
        Run("key", keys);
        Thread.Sleep(Settle);
    }

    static string Button(int button) => button.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Px(double v) => ((int)Math.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var output = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000)) p.Kill();
        return output.Result;
    }
}
