namespace Tessel.EndToEnd;

/// <summary>
/// The diagnosis board in a real window, reached as a learner does (a tap on the canopy, its tagging dialog, Next)
/// and played by the scripted mouse: symptoms linked, a token dragged to the bin, the bin opened, the pop-up.
/// The tagging dialog offers its distractors in a random order, so the tray's items differ from run to run: the
/// shots are kept as artefacts to be looked at and checked by what must be where, not against reference images.
/// </summary>
public sealed class BoardWindowTests
{
    static int R(uint p) => (int)(p >> 16 & 0xFF);
    static int G(uint p) => (int)(p >> 8 & 0xFF);
    static int B(uint p) => (int)(p & 0xFF);

    /// <summary>The bacteria badge's teal.</summary>
    static bool Teal(uint p) => G(p) > R(p) + 40 && B(p) > R(p) + 30 && G(p) > 100;

    /// <summary>The bin tab's earth brown.</summary>
    static bool Earth(uint p) => R(p) > G(p) + 25 && G(p) > B(p) + 15 && R(p) > 110;

    /// <summary>The cream rim of a token's disc.</summary>
    static bool Cream(uint p) => R(p) > 215 && G(p) > 210 && B(p) > 190;

    [WindowFact]
    public void TheBoard_IsPlayedWithTheMouse_LinksTheBinAndThePopUp()
    {
        using var game = new GameProcess();
        // A long script: more time than the other window runs get, for a loaded machine.
        var run = game.Run(TimeSpan.FromSeconds(180), "--hidden", "--input-script", Tessel.TestSupport.Repository.Path("tests", "Tessel.EndToEnd", "scripts", "game-board.txt"),
            "--shots-dir", game.ShotsDir, "--scenario", "101", "--part", "0");
        Assert.False(run.TimedOut, run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        var linked = Screenshot.Load(game.Shot("board-linked.png", "board-linked.png"));
        var drag = Screenshot.Load(game.Shot("board-drag.png", "board-drag.png"));
        var bin = Screenshot.Load(game.Shot("board-bin.png", "board-bin.png"));
        var popup = Screenshot.Load(game.Shot("board-popup.png", "board-popup.png"));

        // The bacteria token, in colour, sits in the most-likely slot, with Done beside it and its badge.
        Assert.True(linked.Fraction(new Region(94, 270, 80, 80), Teal) > 0.3, "no bacteria token in the most-likely slot");
        Assert.True(linked.Fraction(new Region(160, 252, 30, 30), Earth) > 0.3, "no count badge on the bacteria token");
        Assert.True(linked.Fraction(new Region(1224, 200, 50, 240), Earth) > 0.6, "the closed bin's tab is missing");

        // In flight the token is between the board and the bin, which has slid out.
        Assert.True(drag.Fraction(new Region(826, 332, 76, 76), Cream) > 0.05, "no token in flight");
        Assert.True(drag.Fraction(new Region(890, 200, 50, 240), Earth) > 0.6, "the bin did not slide out");

        // Open, the bin holds three tokens in its first places.
        Assert.True(bin.Fraction(new Region(890, 200, 50, 240), Earth) > 0.6, "the bin is not open");
        foreach (int x in new[] { 996, 1072, 1148 })
            Assert.True(bin.Fraction(new Region(x - 28, 254, 56, 56), Cream) > 0.05, $"no token in the bin at {x}");

        // The pop-up shows the cause's badge, large; the stage bar is hidden behind its veil.
        Assert.True(popup.Fraction(new Region(282, 70, 100, 100), Teal) > 0.5, "the pop-up shows no bacteria badge");
        Assert.True(Screenshot.Luminance(popup[640, 44]) < Screenshot.Luminance(linked[640, 44]) - 20, "the stage bar still shows over the pop-up");
    }
}
