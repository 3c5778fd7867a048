/*
 * Exercises the read-aloud service end to end: text is cleaned, rendered to sound by the external
 * speech program and handed to the audio backend. The constructor gives each test a fresh host, a
 * private data folder, reset preferences and a backend that records clips instead of playing them.
 * Rendering finishes some frames after Speak returns, so tests step the host until a clip arrives.
 * The parsing and text-cleaning tests call static methods and need no clip. Dispose undoes the
 * static settings for the audio backend and preferences, then deletes the folder.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Platform;
using Framework;
using Framework.Sound;

namespace Tessel.Game.Tests.Framework;

/// <summary>Needs espeak-ng and sox, which the test set-up installs.</summary>
public sealed class ReadAloudTests : IDisposable
{
    const string SwahiliHint = "Buruta kila dalili kutoka kwenye trei hadi kwenye visababishi inavyoashiria.";

    readonly string folder = Path.Combine(Path.GetTempPath(), "tessel-read-aloud-" + Guid.NewGuid().ToString("N"));
    readonly FrameworkHost fw = new();
    readonly PlayedVoices audio = new();

    /// <summary>Keeps every clip started, with the master volume it started under.</summary>
    sealed class PlayedVoices : IAudioBackend
    {
        /// <summary>
        /// The volume is stored with the clip at the moment of Play, so a later change to the
        /// master volume cannot alter what a test sees.
        /// </summary>
        public readonly List<(AudioClip Clip, float Master)> Played = new();
        float master = 1;
        public bool Available => true;
        /// <summary>
        /// Returns the count after adding, so voice numbers start at 1.
        /// </summary>
        public int Play(AudioClip clip, float volume, bool loop) { Played.Add((clip, master)); return Played.Count; }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Stop(int voice) { }
        /// <summary>
        /// Every voice counts as finished at once, since nothing is really played.
        /// </summary>
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume) { }
        public void SetMasterVolume(float volume) => master = volume;
        public void Update() { }
    }

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the preferences are
    /// reset and the recording backend is put in place.
    /// </summary>
    public ReadAloudTests()
    {
        Directory.CreateDirectory(folder);
        Application.SetPersistentDataPath(folder);
        Preferences.Reset();
        AudioOutput.Backend = audio;
    }

    /// <summary>
    /// The host is disposed first, while the recording backend and the data folder are still there
    /// for anything it does on the way down.
    /// </summary>
    public void Dispose()
    {
        fw.Dispose();
        AudioOutput.Backend = new SilentAudioBackend();
        Preferences.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Sleeping 5 ms a frame gives the separate speech process real time to finish; 2000 frames
    /// allow about ten seconds of sleep before the wait gives up.
    /// </summary>
    bool StepUntilPlayed(int count = 1) => fw.Host.StepUntil(() => audio.Played.Count >= count, maxFrames: 2000, sleepMilliseconds: 5);

    [Fact]
    public void SwahiliHint_IsSpokenAsNonSilentSound_AtTheLearnersVolume()
    {
        UserPreferences.ReadAloud = true;
        UserPreferences.Volume = 0.6f;
        SoundService.Get();
        var reader = ReadAloud.Get();

        Assert.True(reader.IsAvailable("swa"));
        Assert.True(reader.Speak(SwahiliHint, "swa"));
        Assert.True(StepUntilPlayed());

        var (clip, master) = audio.Played.Single();
        Assert.Equal(0.6f, master, 3);
        // The clip goes through a real WAV file so that an independent tool measures it. Length
        // and loudness are checked as ranges because the exact audio depends on the installed
        // voice.
        var file = Path.Combine(folder, "hint-swa.wav");
        File.WriteAllBytes(file, clip.ToWav());
        var (seconds, rms) = SoxStat(file);
        Assert.InRange(seconds, 1.5, 30);
        Assert.True(rms > 0.02, $"RMS amplitude {rms} is near silence");
    }

    [Fact]
    public void EveryLanguageOfTheTable_HasAVoice()
    {
        var reader = ReadAloud.Get();
        Assert.All(new[] { "eng", "fre", "spa", "chi", "swa" }, language => Assert.True(reader.IsAvailable(language), language));
        Assert.False(reader.IsAvailable("xyz"));
    }

    [Fact]
    public void WithoutTheProgram_NothingIsSaidNothingFails_AndTheLogSaysSoOnce()
    {
        UserPreferences.ReadAloud = true;
        var reader = ReadAloud.Get();
        // The folder is new and nothing creates this file, so starting the program must fail.
        reader.Executable = Path.Combine(folder, "no-such-espeak-ng");

        Assert.False(reader.IsAvailable("eng"));
        Assert.False(reader.IsAvailable("swa"));
        Assert.False(reader.Speak(SwahiliHint, "swa"));
        Assert.False(reader.SpeakNow("Hello", "eng"));
        fw.Host.Step(10);

        Assert.Empty(audio.Played);
        Assert.False(reader.IsSpeaking);
        // Two voice queries and two speech requests have failed by now, yet only one line may
        // mention the program.
        Assert.Single(fw.Lines, l => l.Text.Contains("espeak-ng", StringComparison.Ordinal));
        Assert.Null(ReadAloud.RenderWav(reader.Executable, "Hello", "en"));
    }

    [Fact]
    public void AVoiceEspeakDoesNotHave_RendersNothing()
    {
        Assert.Null(ReadAloud.RenderWav("espeak-ng", "Hello", "zz-not-a-voice"));
        Assert.NotNull(ReadAloud.RenderWav("espeak-ng", "Hello", "en"));
    }

    [Fact]
    public void WithTheSettingOff_SpeakSaysNothing_ButSpeakNowDoes()
    {
        var reader = ReadAloud.Get();
        Assert.False(reader.Speak("Hello", "eng"));
        // Stepping a few frames first gives a wrongly queued clip the chance to show up before the
        // list is checked.
        fw.Host.Step(5);
        Assert.Empty(audio.Played);

        Assert.True(reader.SpeakNow("Hello", "eng"));
        Assert.True(StepUntilPlayed());
    }

    [Fact]
    public void ANewTextReplacesOneStillBeingRendered()
    {
        UserPreferences.ReadAloud = true;
        var reader = ReadAloud.Get();
        // The first text is much longer than the second, so the length of the clip that arrives
        // tells which one was spoken.
        reader.Speak("A long first text that is never heard, because a second one follows at once.", "eng");
        reader.Speak("Short.", "eng");

        Assert.True(StepUntilPlayed());
        // The extra frames would expose the first text if its sound still arrived after the
        // second.
        fw.Host.Step(30);

        var spoken = Assert.Single(audio.Played).Clip;
        // One short word fits within 2.5 seconds, while the long first sentence would be expected
        // to exceed it.
        Assert.InRange(spoken.Length, 0.1f, 2.5f);
    }

    /// <summary>
    /// A line marker becomes a real line break and paired tags vanish. In the third row the lone
    /// "&lt;" survives because it opens no tag, double spaces shrink to one, and the trailing
    /// paragraph marker is trimmed away. Text made only of markers ends up empty.
    /// </summary>
    [Theory]
    [InlineData("Leaves wilt.[NEWLINE]Stems ooze.", "Leaves wilt.\nStems ooze.")]
    [InlineData("<b>Bold</b> and <color=#ff0000>red</color>", "Bold and red")]
    [InlineData("  Spots  < 5 mm[PARA]", "Spots < 5 mm")]
    [InlineData("[PARA]", "")]
    public void SpeakableText_DropsMarkersAndTags_ButKeepsWhatIsSaid(string text, string spoken) =>
        Assert.Equal(spoken, ReadAloud.SpeakableText(text));

    [Fact]
    public void ParseVoices_ReadsTheLanguageColumnAndItsShortForm()
    {
        const string listing = """
            Pty Language       Age/Gender VoiceName          File                 Other Languages
             5  cmn             --/M      Chinese_(Mandarin) sit/cmn              (zh-cmn 5)(zh 5)
             2  en-gb           --/M      English_(Great_Britain) gmw/en          (en 2)
             5  sw              --/M      Swahili            bnt/sw
            """;
        var voices = ReadAloud.ParseVoices(listing);
        // "en-gb" contributes both itself and its part before the hyphen, "en". The header row
        // adds nothing, and neither does the last column, or "zh" would appear here. Sorting by
        // ordinal keeps the comparison independent of set order and culture.
        Assert.Equal(new[] { "cmn", "en", "en-gb", "sw" }, voices.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Runs sox with the null output "-n" and the "stat" effect, which writes its report to
    /// standard error, and picks two figures out of that text.
    /// </summary>
    static (double Seconds, double Rms) SoxStat(string file)
    {
        var info = new ProcessStartInfo("sox") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { file, "-n", "stat" }) info.ArgumentList.Add(a);
        using var sox = Process.Start(info)!;
        // The report is read to its end before waiting for exit, because a process blocked on a
        // full pipe would not finish.
        var report = sox.StandardError.ReadToEnd();
        sox.WaitForExit();
        double Field(string name)
        {
            // Labels must match sox's spacing exactly, and Single throws if a label is missing or
            // repeated. A line such as "Length (seconds):  2.500000" is cut after the colon,
            // trimmed and parsed as 2.5, whatever the machine's culture.
            var line = report.Split('\n').Single(l => l.StartsWith(name, StringComparison.Ordinal));
            return double.Parse(line[(line.IndexOf(':') + 1)..].Trim(), CultureInfo.InvariantCulture);
        }
        return (Field("Length (seconds)"), Field("RMS     amplitude"));
    }
}
