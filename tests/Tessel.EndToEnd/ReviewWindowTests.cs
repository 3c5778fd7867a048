namespace Tessel.EndToEnd;

/// <summary>
/// The expert review in a real window, opened from the feedback of the tomato's bacterial wilt played with the
/// mouse (scripts/review.txt, seed 7), its stem chosen in the strip: in English, French, Chinese and Swahili, and at
/// the largest text size; Back returns to the results. The review shows no clock, so the English shots are compared
/// with their references; every shot is kept to be looked at.
/// </summary>
public sealed class ReviewWindowTests
{
    [WindowTheory]
    [InlineData("en", 1, 100)]
    [InlineData("fr", 2, 100)]
    [InlineData("zh", 4, 100)]
    [InlineData("sw", 5, 100)]
    [InlineData("en-150", 1, 150)]
    [InlineData("sw-150", 5, 150)]
    public void TheReview_OfAPassedPlay_ShowsItsMarks_AndBackReturnsToTheResults(string tag, int languageKey, int textSize)
    {
        using var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"),
            $"{{ \"language\": {{ \"int\": {languageKey} }}, \"{Framework.UserPreferences.TextSizeKey}\": {{ \"int\": {textSize} }} }}");
        var run = game.Play("review.txt", TimeSpan.FromMinutes(3), "--scenario", "101", "--part", "0", "--seed", "7");
        Assert.DoesNotContain("Error: ", run.Errors);
        var review = game.Shot("review.png", $"review-{tag}.png");
        var back = Screenshot.Load(game.Shot("review-back.png", $"review-back-{tag}.png"));
        if (tag is "en" or "en-150") ReferenceImages.Committed.AssertMatches(review, "review-" + tag);

        var shot = Screenshot.Load(review);
        // The cut stem stands in the middle, its browned vessels darker and redder than the backdrop; the side panel's
        // tick says its first spot was all found; the feedback's stars are back after Back.
        Assert.True(shot.Fraction(new Region(440, 300, 120, 300), p => (p >> 16 & 0xFF) > (p >> 8 & 0xFF) + 20) > 0.02, "no sample in the middle");
        Assert.True(shot.Fraction(new Region(880, 129, 22, 22), p => (p >> 8 & 0xFF) > 150) > 0.2, "no mark beside the spot's name");
        Assert.True(back.Fraction(new Region(522, 112, 64, 64), p => (p >> 16 & 0xFF) > 190 && (p >> 8 & 0xFF) > 150) > 0.2, "Back did not return to the results");
    }
}
