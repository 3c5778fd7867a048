using Engine.Platform;
using Framework.DataStore;
using Framework.Web;
using Tessel.Game.Localization;
using Tessel.Game.Progress;
using Language = Tessel.Game.Localization.LocalizationManager.LanguageKeys;

namespace Tessel.EndToEnd;

/// <summary>
/// A returning trainer signed in to the real training service on loopback, in a real window, replayed from
/// scripts/levels-board.txt in English, French, Chinese and Swahili: the tier row, a level list with its last level
/// locked, and the leaderboard of the world and of the trainer's region with the map zoomed to Kenya. Each shot is
/// checked for what it must show; the English ones are also compared with their references.
/// </summary>
public sealed class LevelsAndBoardWindowTests
{
    static readonly string[] Shots = ["tiers", "levels", "board-world", "board-region"];
    static readonly (Language Language, string Tag)[] Languages = [(Language.eng, "en"), (Language.fre, "fr"), (Language.chi, "zh"), (Language.swa, "sw")];

    [WindowFact]
    public void TiersLevelsAndTheLeaderboard_FromTheService_InFourLanguages()
    {
        using var service = new BoardService();
        var games = Languages.Select(_ => new GameProcess()).ToArray();
        try
        {
            Prepare(service, games);
            // Two windows at a time, as the other window tests run: four at once starve each other of the CPU.
            var runs = new GameRun[games.Length];
            for (int first = 0; first < games.Length; first += 2)
                Parallel.For(first, Math.Min(first + 2, games.Length), i => runs[i] = games[i].Play("levels-board.txt",
                    "--service-url", service.Url, "--content-dir", service.ContentDir, "--splash-hold", "30"));
            var shots = new Dictionary<string, Screenshot>();
            for (int i = 0; i < games.Length; i++)
            {
                var tag = Languages[i].Tag;
                // The run's log beside its shots, for seeing why a check failed.
                Directory.CreateDirectory(GameProcess.ArtifactsPath);
                File.WriteAllText(Path.Combine(GameProcess.ArtifactsPath, $"levels-board-{tag}.log"), runs[i].ToString());
                foreach (var name in Shots)
                {
                    var png = games[i].Shot(name + ".png", $"levels-{name}-{tag}-1280x720.png");
                    shots[name + "-" + tag] = Screenshot.Load(png);
                    if (tag == "en") ReferenceImages.Committed.AssertMatches(png, $"levels-{name}-en-1280x720");
                }
                Assert.DoesNotContain("Error: ", runs[i].Errors);
            }
            Check(shots);
        }
        finally
        {
            foreach (var game in games) game.Dispose();
        }
    }

    /// <summary>The caller's plays: level 101 at 90 %, 102 at 77.5 %; so 103 is open, 104 (whose level 103 was never played) and the later tiers are locked.</summary>
    static StoredLevelResults[] CallerPlays() => [BoardService.Play(101, 1, 1, fast: false), BoardService.Play(102, 1, 0.5f, fast: false)];

    /// <summary>Scores the learners at the service, then gives each game's data folder the trainer's session, profile and language.</summary>
    static void Prepare(BoardService service, GameProcess[] games)
    {
        using var world = new MenuWorld();
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        world.UseContent(service.LoadGameData());
        var login = service.Populate(world.Host, CallerPlays());
        var profile = new PlayerProfile { Username = BoardService.CallerEmail, UserID = login.UserID };
        foreach (var play in CallerPlays()) profile.UpdateHighscores(play);
        for (int i = 0; i < games.Length; i++)
        {
            Directory.CreateDirectory(games[i].DataDir);
            Application.SetPersistentDataPath(games[i].DataDir);
            Preferences.Reset();
            Preferences.SetInt(PersistantData.PREF_UNLOCK_MODE, (int)PersistantData.UnlockMode.TrainerMode);
            Preferences.SetInt(PersistantData.PREF_IS_APPROVED, 1);
            Preferences.SetString(PersistantData.PREF_LAST_USER_NAME, BoardService.CallerEmail);
            Preferences.SetString(WebAPI.PREF_LAST_TOKEN, login.Token);
            Preferences.SetInt(WebAPI.PREF_LAST_USER_ID, login.UserID);
            Preferences.SetInt(LocalizationManager.LANGUAGE_PREF, (int)Languages[i].Language);
            Assert.True(Preferences.Save());
            Assert.True(OfflineDataManager.SaveProfile(profile));
        }
        Application.SetPersistentDataPath(world.DataDir);
        Preferences.Reset();
    }

    static void Check(Dictionary<string, Screenshot> shots)
    {
        const float s = 1280 / 1920f;
        Region At(float x, float y, float w, float h) => new((int)(x * s), (int)(y * s), (int)(w * s), (int)(h * s));
        foreach (var (_, tag) in Languages)
        {
            // Tier row: three cards; the first with its count, the other two greyed with a lock where the count would be.
            var tiers = shots["tiers-" + tag];
            Assert.True(tiers.Fraction(At(593, 700, 140, 50), Green) > 0.02, $"{tag}: the first tier shows no count");
            foreach (var x in new[] { 960f, 1287f })
                Assert.True(tiers.Fraction(At(x - 38, 696, 76, 76), Grey) > 0.15, $"{tag}: the tier at {x} shows no lock");

            // Level list: three open cards with their green play buttons, the fourth a locked placeholder without one.
            var levels = shots["levels-" + tag];
            foreach (var x in new[] { 482f, 846f, 1210f })
                Assert.True(levels.Fraction(At(x - 120, 855, 240, 40), Green) > 0.5, $"{tag}: the level at {x} has no play button");
            Assert.True(levels.Fraction(At(1574 - 120, 855, 240, 40), Green) < 0.05, $"{tag}: the locked level has a play button");
            Assert.True(levels.Fraction(At(1524, 530, 100, 90), Grey) > 0.15, $"{tag}: the locked level shows no lock");
            // The keyboard's ring round the second level's play button.
            Assert.True(levels.Fraction(At(846 - 100, 908, 200, 6), Light) > 0.3, $"{tag}: no focus ring under the second level's play button");

            // Leaderboard: ten rows of text on the left, the map's land on the right.
            var world = shots["board-world-" + tag];
            var region = shots["board-region-" + tag];
            Assert.True(world.Fraction(At(220, 270, 500, 620), Bright) > 0.008, $"{tag}: no names in the rows");
            Assert.True(world.Fraction(At(930, 270, 120, 620), Bright) > 0.02, $"{tag}: no scores in the rows");
            double worldLand = world.Fraction(At(1128, 306, 664, 440), Land), regionLand = region.Fraction(At(1128, 306, 664, 440), Land);
            Assert.InRange(worldLand, 0.08, 0.4);
            // Zoomed to East Africa, most of the window is land.
            Assert.True(regionLand > worldLand * 1.5, $"{tag}: the map did not zoom to the region ({worldLand:F2} → {regionLand:F2})");
        }
        foreach (var (name, region) in new[] { ("tiers", At(300, 60, 1300, 76)), ("board-world", At(336, 96, 700, 76)) })
            foreach (var tag in new[] { "fr", "zh", "sw" })
                Assert.True(Difference(shots[name + "-en"], shots[name + "-" + tag], region) > 0.01, $"{name}: the {tag} screen reads as the English one");
    }

    static int R(uint p) => (int)(p >> 16 & 0xFF);
    static int G(uint p) => (int)(p >> 8 & 0xFF);
    static int B(uint p) => (int)(p & 0xFF);
    static bool Bright(uint p) => Screenshot.Luminance(p) > 170;
    static bool Light(uint p) => G(p) > 170 && G(p) > B(p) + 30;
    static bool Green(uint p) => G(p) > R(p) + 25 && G(p) > B(p) + 25;
    static bool Grey(uint p) => Math.Abs(R(p) - G(p)) < 24 && Math.Abs(G(p) - B(p)) < 24 && Screenshot.Luminance(p) > 110;
    static bool Land(uint p) => G(p) > 140 && G(p) > B(p) + 40;

    static double Difference(Screenshot a, Screenshot b, Region region)
    {
        int differ = 0, n = 0;
        for (int y = region.Y; y < region.Y + region.Height; y++)
            for (int x = region.X; x < region.X + region.Width; x++)
            {
                n++;
                if (Math.Abs(Screenshot.Luminance(a[x, y]) - Screenshot.Luminance(b[x, y])) > 60) differ++;
            }
        return differ / (double)n;
    }
}
