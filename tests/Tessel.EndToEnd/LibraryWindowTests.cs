namespace Tessel.EndToEnd;

/// <summary>
/// The case library in a real window, in English and French: every tier's list of levels, and for each crop one
/// case's briefing and its sample with the symptoms on its leaves. Each shot is compared with its reference.
/// </summary>
public sealed class LibraryWindowTests
{
    /// <summary>One case per crop, each showing its symptoms on the sample's first part.</summary>
    static readonly (string Crop, int Scenario)[] Crops = [("tomato", 102), ("maize", 105), ("cabbage", 103), ("cassava", 108), ("cucumber", 301)];

    static GameProcess WithLanguage(int languageKey)
    {
        var game = new GameProcess();
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"), $$"""{ "language": { "int": {{languageKey}} } }""");
        return game;
    }

    [WindowTheory]
    [InlineData("en", 1)]
    [InlineData("fr", 2)]
    public void EveryTier_ListsItsLevels(string language, int languageKey)
    {
        using var game = WithLanguage(languageKey);
        game.Play("library-tiers.txt", "--splash-hold", "30");
        foreach (var name in new[] { "tiers", "levels-1", "levels-2", "levels-3" })
            ReferenceImages.Committed.AssertMatches(game.Shot(name + ".png", $"library-{name}-{language}.png"), $"library-{name}-{language}");
    }

    [WindowTheory]
    [InlineData("en", 1)]
    [InlineData("fr", 2)]
    public void EveryCrop_HasABriefingAndASampleWithItsSymptoms(string language, int languageKey)
    {
        var games = Crops.Select(_ => WithLanguage(languageKey)).ToArray();
        try
        {
            // Two windows at a time, as the other window tests run.
            for (int first = 0; first < games.Length; first += 2)
                Parallel.For(first, Math.Min(first + 2, games.Length), i =>
                    games[i].Play("library-crop.txt", "--scenario", Crops[i].Scenario.ToString(), "--seed", "7"));
            for (int i = 0; i < games.Length; i++)
                foreach (var name in new[] { "briefing", "sample" })
                {
                    var shot = $"library-{Crops[i].Crop}-{name}-{language}";
                    ReferenceImages.Committed.AssertMatches(games[i].Shot(name + ".png", shot + ".png"), shot);
                }
        }
        finally
        {
            foreach (var game in games) game.Dispose();
        }
    }
}
