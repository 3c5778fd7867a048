using System.ComponentModel;
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Audio;

namespace Framework.Sound;

/// <summary>
/// Speaks a text in the learner's language through the espeak-ng program, for learners who read with
/// difficulty: the speech is rendered to WAV off the main thread and played on its own source at the
/// master volume. Without the program or a voice for the language nothing is said and nothing fails.
/// </summary>
/// <remarks>Languages are the localization table's column names ("eng", "fre", "spa", "chi", "swa"). Call from the
/// main thread; the rendering runs on the thread pool and its result is played on a later frame.</remarks>
public sealed partial class ReadAloud : GameService
{
    const int RenderTimeoutMs = 15000;
    const int ProbeTimeoutMs = 5000;

    AudioSource? voiceSource;
    string executable = "espeak-ng";
    Task<HashSet<string>?>? probe;
    bool reportedMissing;
    int generation;
    Task<byte[]?>? rendering;
    int renderingGeneration;
    CancellationTokenSource? cancel;

    public static ReadAloud Get() => ServicesContainer.GetService<ReadAloud>();

    /// <summary>The espeak-ng program: a name looked up on the path, or a full path. Setting it probes its voices again.</summary>
    public string Executable
    {
        get => executable;
        set { executable = value; probe = null; reportedMissing = false; }
    }

    /// <summary>The text last sent to be read, as it is read (markers and tags taken out); empty before any.</summary>
    public string LastSpoken { get; private set; } = "";

    /// <summary>True from a <see cref="Speak"/> until its speech has finished playing (or failed to render).</summary>
    public bool IsSpeaking => rendering is not null || (voiceSource?.IsPlaying ?? false);

    /// <summary>The espeak-ng voice of a table language, or nothing for a language it is not asked to speak.</summary>
    public static string? VoiceOf(string language) => language switch
    {
        "eng" => "en",
        "fre" => "fr",
        "spa" => "es",
        "chi" => "cmn",
        "swa" => "sw",
        _ => null,
    };

    protected override void Awake() => StartProbe();

    protected override bool NeedsFrames => rendering is not null;

    /// <summary>Whether speech in the language can be heard: espeak-ng is installed and has the language's voice.</summary>
    /// <remarks>The first answer may wait for the installed voices to be listed (a few milliseconds); later ones are cached.</remarks>
    public bool IsAvailable(string language)
    {
        var voice = VoiceOf(language);
        if (voice is null) return false;
        var task = StartProbe();
        if (task.Wait(ProbeTimeoutMs) && task.Result is { } voices) return voices.Contains(voice);
        // Said once: a learner without espeak-ng sees the setting greyed, the log need not repeat it.
        if (!reportedMissing)
        {
            reportedMissing = true;
            Logger.LogInfo("ReadAloud: espeak-ng (" + executable + ") could not be run; read-aloud is off.");
        }
        return false;
    }

    /// <summary>
    /// Reads the text aloud in the language when the learner asked for read-aloud and a voice is there, replacing
    /// whatever was being read. Returns whether speech was started. Localization markers and rich-text tags are not read.
    /// </summary>
    public bool Speak(string text, string language)
    {
        if (!UserPreferences.ReadAloud) return false;
        return SpeakNow(text, language);
    }

    /// <summary>Like <see cref="Speak"/> but whatever the read-aloud preference says (a "listen" button, a settings preview).</summary>
    public bool SpeakNow(string text, string language)
    {
        Stop();
        var speakable = SpeakableText(text);
        if (speakable.Length == 0 || !IsAvailable(language)) return false;
        var voice = VoiceOf(language)!;
        LastSpoken = speakable;
        cancel = new CancellationTokenSource();
        var token = cancel.Token;
        var exe = executable;
        renderingGeneration = ++generation;
        rendering = Task.Run(() => RenderWav(exe, speakable, voice, token), token);
        return true;
    }

    /// <summary>Stops what is being read and drops speech still being rendered.</summary>
    public void Stop()
    {
        generation++;
        cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
        rendering = null;
        voiceSource?.Stop();
    }

    protected override void Update()
    {
        if (rendering is not { IsCompleted: true } done) return;
        rendering = null;
        if (renderingGeneration != generation || !done.IsCompletedSuccessfully || done.Result is not { } wav) return;
        AudioClip clip;
        try { clip = AudioClip.FromWav("read-aloud", wav); }
        catch (InvalidDataException e)
        {
            Logger.LogWarning("ReadAloud: espeak-ng gave no usable sound: " + e.Message);
            return;
        }
        var source = VoiceSource;
        source.Clip = clip;
        source.Loop = false;
        source.Play();
    }

    protected override void OnDestroy() => Stop();

    AudioSource VoiceSource => voiceSource ??= GameObject.AddComponent<AudioSource>();

    /// <summary>What of a localized text is read: markers become pauses, rich-text tags are dropped, spaces are folded.</summary>
    public static string SpeakableText(string text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var s = text.Replace("[PARA]", "\n\n", StringComparison.Ordinal).Replace("[NEWLINE]", "\n", StringComparison.Ordinal);
        s = RichTextTag().Replace(s, "");
        return Blanks().Replace(s, " ").Trim();
    }

    [GeneratedRegex(@"</?(?:color|b|i|size)(?:=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex RichTextTag();

    [GeneratedRegex(@"[ \t]+")]
    private static partial Regex Blanks();

    /// <summary>
    /// Renders the text with espeak-ng's voice to WAV bytes, or nothing when the program is missing, fails or takes
    /// too long. The text goes in on standard input, never through a shell or as an option.
    /// </summary>
    public static byte[]? RenderWav(string executable, string text, string voice, CancellationToken token = default)
    {
        var info = new ProcessStartInfo(executable)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
            StandardInputEncoding = new UTF8Encoding(false),
        };
        foreach (var a in new[] { "-v", voice, "-b", "1", "--stdout", "--stdin" }) info.ArgumentList.Add(a);
        using var process = Start(info);
        if (process is null) return null;
        try
        {
            using var output = new MemoryStream();
            var copy = process.StandardOutput.BaseStream.CopyToAsync(output, token);
            var errors = process.StandardError.ReadToEndAsync(token);
            process.StandardInput.Write(text);
            process.StandardInput.Close();
            if (!copy.Wait(RenderTimeoutMs, token) || !process.WaitForExit(RenderTimeoutMs))
            {
                process.Kill(true);
                return null;
            }
            errors.Wait(token);
            return process.ExitCode == 0 && output.Length > 44 ? output.ToArray() : null;
        }
        catch (Exception e) when (e is OperationCanceledException or AggregateException or IOException or InvalidOperationException)
        {
            try { if (!process.HasExited) process.Kill(true); } catch (InvalidOperationException) { }
            return null;
        }
    }

    static Process? Start(ProcessStartInfo info)
    {
        try { return Process.Start(info); }
        catch (Win32Exception) { return null; }
    }

    Task<HashSet<string>?> StartProbe()
    {
        if (probe is not null) return probe;
        var exe = executable;
        probe = Task.Run(() => ListVoices(exe));
        return probe;
    }

    /// <summary>The language names of the voices espeak-ng has, or nothing without the program.</summary>
    static HashSet<string>? ListVoices(string executable)
    {
        var info = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add("--voices");
        using var process = Start(info);
        if (process is null) return null;
        var errors = process.StandardError.ReadToEndAsync();
        var text = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(ProbeTimeoutMs))
        {
            try { process.Kill(true); } catch (InvalidOperationException) { }
            return null;
        }
        return process.ExitCode == 0 ? ParseVoices(text.Result) : null;
    }

    /// <summary>Reads espeak-ng's voice list: the language column, and its short forms ("en" for "en-gb").</summary>
    public static HashSet<string> ParseVoices(string listing)
    {
        var voices = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in listing.Split('\n'))
        {
            var columns = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (columns.Length < 2 || !int.TryParse(columns[0], out _)) continue;
            var language = columns[1];
            voices.Add(language);
            int dash = language.IndexOf('-');
            if (dash > 0) voices.Add(language[..dash]);
        }
        return voices;
    }
}
