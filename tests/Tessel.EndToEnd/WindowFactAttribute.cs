namespace Tessel.EndToEnd;

/// <summary>A test that opens the game's window; skipped where there is no X display (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}

/// <summary>A table of window tests; skipped like <see cref="WindowFactAttribute"/> where there is no X display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display: run under xvfb-run -a -s \"-screen 0 1280x720x24\".";
    }
}
