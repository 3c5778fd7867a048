/*
 * Checks how an exception thrown by a behaviour in frame after frame is logged: in full the first
 * time, then as a count, so that the log is not flooded. The tests let a Probe throw in chosen
 * frames, collect the error lines through Debug.MessageLogged and compare the counts in them. The
 * host is made with rethrow off, as the exceptions would otherwise end the test instead of
 * reaching the log.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class ExceptionLogTests
{
    /// <summary>Runs a behaviour that throws in its update for <paramref name="throwingFrames"/> frames, then quietly; returns the error lines logged.</summary>
    static List<string> Run(int throwingFrames, int quietFrames = 5)
    {
        using var host = new HeadlessHost(rethrow: false);
        var lines = new List<string>();
        void Record(LogChannel channel, string text) { if (channel == LogChannel.Error) lines.Add(text); }
        // Echo and the event are process-wide, so both are put back in the finally block, even
        // when a step fails.
        bool echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Record;
        try
        {
            int frames = 0;
            var probe = new GameObject("Broken field").AddComponent<Probe>();
            // The counter is at least 1 when it is used as an index, and the array has one
            // element, so the access fails in each throwing frame.
            probe.OnUpdate = p => { if (++frames <= throwingFrames) { var one = new int[1]; _ = one[frames]; } };
            host.Step(throwingFrames + quietFrames);
        }
        finally
        {
            Debug.MessageLogged -= Record;
            Debug.EchoToConsole = echo;
        }
        return lines;
    }

    /// <summary>
    /// Reads the repeat count from a line: "119 times" gives 119, "once" gives 1, and a line with
    /// neither, such as the first full report, gives 0.
    /// </summary>
    static int Count(string line) => Regex.Match(line, @"(\d+) times|once") is { Success: true } m ? (m.Groups[1].Success ? int.Parse(m.Groups[1].Value) : 1) : 0;

    [Fact]
    public void SameExceptionEveryFrame_IsLoggedOnce_ThenCountedWhenItStops()
    {
        var lines = Run(throwingFrames: 120);

        Assert.Equal(2, lines.Count);
        Assert.Contains("IndexOutOfRangeException", lines[0]);
        Assert.Contains("Probe on 'Broken field'", lines[1]);
        // The first of the 120 exceptions has its own line, which leaves 119 for the closing
        // count.
        Assert.Equal(119, Count(lines[1]));
    }

    [Fact]
    public void ExceptionThatGoesOn_IsCountedEveryTenSeconds_AndNothingIsLost()
    {
        // 25 s at 60 frames a second.
        var lines = Run(throwingFrames: 1500);

        // One full report, one count after ten seconds, one after twenty, and the rest when the
        // throwing stops.
        Assert.Equal(4, lines.Count);
        Assert.Contains("still being thrown", lines[1]);
        Assert.Contains("still being thrown", lines[2]);
        Assert.Equal(1499, lines.Skip(1).Sum(Count));
    }

    [Fact]
    public void ExceptionThatComesBackAfterAQuietFrame_IsLoggedAgainInFull()
    {
        using var host = new HeadlessHost(rethrow: false);
        var lines = new List<string>();
        void Record(LogChannel channel, string text) { if (channel == LogChannel.Error) lines.Add(text); }
        bool echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        Debug.MessageLogged += Record;
        try
        {
            int frame = 0;
            var probe = new GameObject("Flaky").AddComponent<Probe>();
            // Frames 2 to 4 are quiet, so the exception in frame 5 counts as new. Neither is
            // repeated, so no counting line follows and two lines are the whole log.
            probe.OnUpdate = _ => { if (++frame is 1 or 5) throw new InvalidOperationException("flaky"); };
            host.Step(10);
        }
        finally
        {
            Debug.MessageLogged -= Record;
            Debug.EchoToConsole = echo;
        }

        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains("flaky", l));
    }
}
