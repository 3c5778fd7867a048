/*
 * Tests a LineEditor on its own, with no scene or input: Run builds one, loads the starting text
 * and replays a script of edits, and the tests read back the text, caret and selection. The
 * content type and limit are set before the text goes in, so the whole script runs under them.
 * Positions count UTF-16 units, so an emoji takes two, and several cases check that its halves are
 * never parted.
 */
using Engine.UI;
using Engine.UI.Controls;

namespace Engine.Tests.UI.Controls;

public class LineEditorTests
{
    /// <summary>Runs a script of edits: text is typed, "&lt;" Backspace, "&gt;" Delete, "←" "→" moves, "⇧←" "⇧→" selecting moves,
    /// "^←" "^→" word moves, "^&lt;" word backspace, "^&gt;" word delete, "⇱" Home, "⇲" End, "*" select all.</summary>
    static LineEditor Run(string initial, string[] steps, ContentType type = ContentType.Standard, int limit = 0)
    {
        var e = new LineEditor { ContentType = type, CharacterLimit = limit };
        // SetText leaves the caret at the end of the text, which the cases depend on: one
        // Backspace on "hello" gives "hell". A script that needs the start must open with "⇱".
        e.SetText(initial);
        foreach (var step in steps)
        {
            switch (step)
            {
                case "<": e.Backspace(); break;
                case ">": e.Delete(); break;
                case "^<": e.Backspace(word: true); break;
                case "^>": e.Delete(word: true); break;
                case "←": e.MoveLeft(); break;
                case "→": e.MoveRight(); break;
                case "⇧←": e.MoveLeft(select: true); break;
                case "⇧→": e.MoveRight(select: true); break;
                case "^←": e.MoveLeft(word: true); break;
                case "^→": e.MoveRight(word: true); break;
                case "⇱": e.MoveHome(); break;
                case "⇲": e.MoveEnd(); break;
                case "*": e.SelectAll(); break;
                // A step that is no listed symbol goes in with a single Insert call, so "abcdefg"
                // arrives whole, as a paste would. A script can't type text that equals a symbol,
                // such as "*".
                default: e.Insert(step); break;
            }
        }
        return e;
    }

    /// <summary>
    /// Two selecting moves left in "hello" put the caret at 3 with the anchor at 5. A plain left
    /// then collapses the selection to 3 and a plain right to 5, with no further step. Word moves
    /// to the right stop after the word: 5 for "plant", then 12.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "leaf" }, "leaf", 4)]
    [InlineData("hello", new[] { "<" }, "hell", 4)]
    [InlineData("hello", new[] { "←", "←", ">" }, "helo", 3)]
    [InlineData("hello", new[] { "⇱", "X" }, "Xhello", 1)]
    [InlineData("hello", new[] { "⇧←", "⇧←", "p!" }, "help!", 5)]
    [InlineData("hello", new[] { "⇧←", "⇧←", "←" }, "hello", 3)]
    [InlineData("hello", new[] { "⇧←", "⇧←", "→" }, "hello", 5)]
    [InlineData("hello", new[] { "⇧←", "<" }, "hell", 4)]
    [InlineData("hello", new[] { "*", "z" }, "z", 1)]
    [InlineData("plant health", new[] { "^<" }, "plant ", 6)]
    [InlineData("plant health", new[] { "⇱", "^>" }, " health", 0)]
    [InlineData("plant health", new[] { "^←", "^←" }, "plant health", 0)]
    [InlineData("plant health", new[] { "⇱", "^→" }, "plant health", 5)]
    [InlineData("plant health", new[] { "⇱", "^→", "^→" }, "plant health", 12)]
    [InlineData("", new[] { "<", ">", "←", "→" }, "", 0)]
    public void Edits_ChangeTextAndCaret(string initial, string[] steps, string text, int caret)
    {
        var e = Run(initial, steps);
        Assert.Equal(text, e.Text);
        Assert.Equal(caret, e.Caret);
    }

    [Fact]
    public void SelectingMoves_KeepTheAnchor()
    {
        var e = Run("leaf spot", ["⇱", "→", "⇧→", "⇧→", "⇧→"]);
        Assert.Equal((1, 4, "eaf"), (e.SelectionStart, e.SelectionEnd, e.SelectedText));
        Assert.Equal(1, e.Anchor);
    }

    /// <summary>
    /// Characters that don't fit are dropped one by one and the rest is kept. A minus counts only
    /// at the very start, so "1-2" gives "12", and digits of other scripts are refused. In an
    /// address the space and the second @ go.
    /// </summary>
    [Theory]
    [InlineData(ContentType.IntegerNumber, "", "-12a3", "-123")]
    [InlineData(ContentType.IntegerNumber, "", "1-2", "12")]
    [InlineData(ContentType.IntegerNumber, "-5", "-", "-5")]
    [InlineData(ContentType.IntegerNumber, "", "١٢x", "")]
    [InlineData(ContentType.EmailAddress, "", "a b@c@d.org", "ab@cd.org")]
    [InlineData(ContentType.EmailAddress, "", "jo@bücher.example", "jo@bücher.example")]
    [InlineData(ContentType.Standard, "", "tab\there\u0007", "tabhere")]
    [InlineData(ContentType.Password, "", "pa ss😀", "pa ss😀")]
    public void Typing_KeepsOnlyWhatTheContentTypeAllows(ContentType type, string initial, string typed, string expected)
    {
        var e = Run(initial, [typed], type);
        Assert.Equal(expected, e.Text);
    }

    [Fact]
    public void IntegerNumber_RefusesADigitBeforeTheSign()
    {
        // With the caret at 0 the digit would land before the minus and give "3-5", so it is
        // refused and the caret stays put.
        var e = Run("-5", ["⇱", "3"], ContentType.IntegerNumber);
        Assert.Equal("-5", e.Text);
        Assert.Equal(0, e.Caret);
    }

    /// <summary>
    /// Replacing a selection frees its room first: two of five units go, three stay, and two of
    /// "xyz" fit. After "abcd" one unit is left, too few for the emoji, which is dropped whole.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "abcdefg" }, "abcde")]
    [InlineData("abcde", new[] { "x" }, "abcde")]
    [InlineData("abcde", new[] { "⇧←", "⇧←", "xyz" }, "abcxy")]
    [InlineData("abc", new[] { "d😀" }, "abcd")]
    public void CharacterLimit_CutsWhatIsTypedBeyondIt(string initial, string[] steps, string expected)
    {
        var e = Run(initial, steps, limit: 5);
        Assert.Equal(expected, e.Text);
    }

    [Fact]
    public void LoweringTheLimit_CutsTheText_WithoutSplittingACharacter()
    {
        var e = Run("ab😀cd", []);
        // The emoji takes units 2 and 3, so a cut at 3 would halve it. The text is cut at 2
        // instead.
        e.CharacterLimit = 3;
        Assert.Equal("ab", e.Text);
    }

    [Fact]
    public void SurrogatePairs_MoveAndDeleteAsOneCharacter()
    {
        var e = Run("a😀b", ["←", "←"]);
        Assert.Equal(1, e.Caret);
        // Position 2 lies between the halves of the emoji, so the caret goes back to 1. The move
        // right then passes both halves to 3, and Backspace removes both.
        e.MoveTo(2);
        Assert.Equal(1, e.Caret);
        e.MoveRight();
        e.Backspace();
        Assert.Equal("ab", e.Text);
    }

    [Fact]
    public void Password_IsOneWordAndCannotBeCopied()
    {
        // A space doesn't split a password into words, so one word move goes from 9 to 0. Word
        // backspace has nothing to remove there, and from the end it clears the whole text.
        var e = Run("two words", ["^←"], ContentType.Password);
        Assert.Equal(0, e.Caret);
        e.Backspace(word: true);
        Assert.Equal("two words", e.Text);
        e.MoveEnd();
        e.Backspace(word: true);
        Assert.Equal("", e.Text);
        Assert.False(e.CanCopy);
        Assert.True(new LineEditor().CanCopy);
    }
}
