using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>
/// The tutorial in a real window, in English and in Chinese: the headless run plays it through once and writes down
/// its input, each window replays that input on the same sample and keeps a shot of a tap, a drag and a pinch hint
/// with their hands, a symptom dragged onto a cause, the farewell and a hint on the feedback. The steps that only wait are a second long here.
/// </summary>
public sealed class TutorialWindowTests
{
    static readonly string[] Shots = ["tutorial-1-tap", "tutorial-2-drag", "tutorial-3-pinch", "tutorial-4-link", "tutorial-5-outro", "tutorial-6-feedback"];

    [WindowFact]
    public void TheTutorialsHintsAndHands_AndTheFarewell_InEnglishAndChinese()
    {
        string script;
        using (var world = new TutorialWorld(TutorialWorld.Brisk, inGame: true))
        {
            TutorialRunTests.PlayThrough(world);
            script = world.Script();
        }

        File.WriteAllText(Path.Combine(Path.GetTempPath(), "tessel-tutorial-script.txt"), script);
        GameProcess.KeepArtifact(Path.Combine(Path.GetTempPath(), "tessel-tutorial-script.txt"), "tutorial-script.txt");
        using var english = new GameProcess();
        using var chinese = new GameProcess();
        var runs = new[] { (english, "en", 1), (chinese, "zh", 4) }
            .Select(r => (r.Item1, r.Item2, Task.Run(() => Play(r.Item1, r.Item3, script)))).ToList();
        Task.WaitAll(runs.Select(r => r.Item3).ToArray());

        foreach (var (game, language, _) in runs)
            foreach (var name in Shots)
            {
                var png = game.Shot(name + ".png", $"{name}-{language}.png");
                ReferenceImages.Committed.AssertMatches(png, $"{name}-{language}");
            }
    }

    static GameRun Play(GameProcess game, int languageKey, string script)
    {
        Directory.CreateDirectory(game.DataDir);
        File.WriteAllText(Path.Combine(game.DataDir, "preferences.json"), $$"""{ "language": { "int": {{languageKey}} } }""");
        var file = Path.Combine(game.Root, "tutorial.txt");
        File.WriteAllText(file, script);
        var content = TutorialWorld.CopyContent(Path.Combine(game.Root, "content"), TutorialWorld.Brisk);
        return game.Play(file, TimeSpan.FromMinutes(8), "--scenario", "1", "--seed", TutorialWorld.Seed, "--content-dir", content);
    }
}
