/*
 * Opens scenario 101 on a headless host whose audio goes to a recorder, then judges speech by the
 * names of the sounds played and the last text spoken. Each test calls Open once and steps frames.
 * The backend, preferences and services are static, so Dispose has to undo what Open changed.
 */
using Engine;
using Engine.Audio;
using Engine.Hosting;
using Framework;
using Framework.Sound;
using Tessel.App;
using Tessel.App.Scenes;
using Tessel.Game.Progress;
using Tessel.Game.Visuals;

namespace Tessel.EndToEnd;

/// <summary>The briefing of the tomato wilt case read aloud, in English and in Swahili, on the headless host with espeak-ng.</summary>
public sealed class ReadAloudFlowTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("tessel-read-aloud-").FullName;
    readonly RecordingAudio audio = new();
    /// <summary>
    /// Taken before Open swaps the static backend, so Dispose can put the same one back.
    /// </summary>
    readonly IAudioBackend audioBefore = AudioOutput.Backend;
    HeadlessHost? host;

    static void ResetGame()
    {
        ServicesContainer.ResetForTests();
        Logger.ResetForTests();
        PersistantData.ShouldPlayTutorial = false;
        GlobalAnimationController.PauseAllAnimations = false;
    }

    /// <summary>
    /// The reset comes first so that it cannot wipe the settings made after it, and the scene loads
    /// last so that it starts with them.
    /// </summary>
    HeadlessHost Open(bool readAloud, string language)
    {
        host = new HeadlessHost(1280, 720);
        ResetGame();
        AudioOutput.Backend = audio;
        AppStartup.Configure(Settings.Load(["--scenario", "101", "--data-dir", data], new Dictionary<string, string?>()));
        UserPreferences.ReadAloud = readAloud;
        Tessel.Game.Localization.LocalizationManager.Get().SetLanguage(Enum.Parse<Tessel.Game.Localization.LocalizationManager.LanguageKeys>(language));
        host.LoadScene(GameScene.Name);
        return host;
    }

    public void Dispose()
    {
        // The host goes before its backend and data folder are taken away.
        host?.Dispose();
        AudioOutput.Backend = audioBefore;
        ResetGame();
        Directory.Delete(data, recursive: true);
    }

    [Theory]
    [InlineData("eng", "Predicted yield loss: 40%")]
    [InlineData("swa", "Shambani")]
    public void WithReadAloudOn_TheBriefingIsSpokenInTheLearnersLanguage(string language, string part)
    {
        var game = Open(readAloud: true, language);
        // Up to 2000 frames with a 5 ms sleep each give about 10 seconds of real time, not just
        // game time.
        Assert.True(game.StepUntil(() => audio.Played.Contains("read-aloud"), maxFrames: 2000, sleepMilliseconds: 5), "nothing was read aloud");
        Assert.Contains(part, ReadAloud.Get().LastSpoken);
    }

    [Fact]
    public void WithReadAloudOff_NothingIsSpoken()
    {
        var game = Open(readAloud: false, "eng");
        game.Step(120);
        Assert.DoesNotContain("read-aloud", audio.Played);
        Assert.Equal("", ReadAloud.Get().LastSpoken);
    }
}
