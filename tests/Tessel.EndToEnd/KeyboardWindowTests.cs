namespace Tessel.EndToEnd;

/// <summary>
/// The keyboard's focus frames in a real window (scripts/keyboard.txt): round the sample's spot, round a tool of the
/// radial menu, round a box of the tagging dialog, and, on the board, round what is carried (with its caption) and
/// where it would go. The shots are kept to be looked at; each is checked for the frame's light green.
/// </summary>
public sealed class KeyboardWindowTests
{
    static bool FrameGreen(uint p) => (p >> 16 & 0xFF) is > 140 and < 170 && (p >> 8 & 0xFF) is > 190 and < 210 && (p & 0xFF) is > 110 and < 135;

    [WindowFact]
    public void TheFocusFrame_ShowsWhereTheKeysPoint_InTheSample_TheMenu_TheDialog_AndTheBoard()
    {
        using var game = new GameProcess();
        var run = game.Play("keyboard.txt", TimeSpan.FromMinutes(3), "--scenario", "101", "--part", "0", "--seed", "7");
        Assert.DoesNotContain("Error: ", run.Errors);
        foreach (var name in new[] { "keyboard-spot", "keyboard-menu", "keyboard-tagging", "keyboard-carry" })
        {
            var shot = Screenshot.Load(game.Shot(name + ".png", name + ".png"));
            Assert.True(shot.Fraction(new Region(0, 0, 1280, 720), FrameGreen) > 0.0005, name + ": no focus frame");
        }
    }
}
