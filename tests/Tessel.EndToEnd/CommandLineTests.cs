/*
 * Checks the command line in process and through the running game. CommandLine.Check returns null
 * for good flags and one message for bad ones; Options and Help are held against the settings the
 * app's sources read. The window-size test goes through process-wide state instead, the data path
 * and the preferences, so Dispose resets the engine and preferences after each test. xUnit builds
 * a new instance per test, which gives each its own temporary folder.
 */
using Engine.Hosting;
using Engine.Platform;
using Tessel.App;
using Tessel.TestSupport;

namespace Tessel.EndToEnd;

/// <summary>The command line: help, and flags that are unknown or have a value they cannot take, which stop the game.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The expected messages quote these names in this order, so a change here must be repeated in
    /// the scene row and the help test.
    /// </summary>
    static readonly string[] Scenes = ["Splash", "MainMenu", "gallery"];
    readonly string folder = Directory.CreateTempSubdirectory("tessel-cli-").FullName;

    public void Dispose()
    {
        GameLoop.ResetEngine();
        Preferences.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Both expectations are substrings of one message. The rows also fix the parsing:
    /// "--height=tall" is reported as "--height tall", "-1" after --splash-hold counts as its value
    /// and not as a flag, and a bare word after the switch --hidden is taken as its value.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--widht", "800" }, "unknown flag --widht", "Did you mean --width?")]
    [InlineData(new[] { "--colour", "red" }, "unknown flag --colour", "")]
    [InlineData(new[] { "--width", "5" }, "--width 5", "a whole number from 320 to 7680")]
    [InlineData(new[] { "--height=tall" }, "--height tall", "a whole number from 240 to 4320")]
    [InlineData(new[] { "--fullscreen", "maybe" }, "--fullscreen maybe", "true or false")]
    [InlineData(new[] { "--scene", "nowhere" }, "--scene nowhere", "one of Splash, MainMenu, gallery")]
    [InlineData(new[] { "--service-url", "ftp://files.example" }, "--service-url ftp://files.example", "an http or https address")]
    [InlineData(new[] { "--splash-hold", "-1" }, "--splash-hold -1", "a whole number from 0 to 300")]
    [InlineData(new[] { "--width" }, "--width needs a value", "a whole number")]
    [InlineData(new[] { "--hidden", "stray" }, "--hidden stray", "true or false")]
    [InlineData(new[] { "stray" }, "'stray' is not a flag", "--name value")]
    public void ABadFlag_IsNamed_WithItsValueAndWhatIsAccepted(string[] args, string names, string accepted)
    {
        var problem = CommandLine.Check(args, Scenes);

        Assert.NotNull(problem);
        Assert.Contains(names, problem);
        Assert.Contains(accepted, problem);
    }

    /// <summary>
    /// Each line is split at spaces, so no value may contain one. The rows show that "mainmenu"
    /// matches the scene MainMenu, that --fullscreen may stand without a value, and that
    /// --check-content works with or without a folder.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("--scene mainmenu --width=1920 --height 1080 --fullscreen")]
    [InlineData("--hidden --max-frames 3 --service-url http://tessel.school.example:5080/ --local-service false")]
    [InlineData("--check-content --strict")]
    [InlineData("--check-content my/content")]
    [InlineData("--scene gallery --input-script tour.txt --shots-dir shots --print-frame-count")]
    public void GoodFlags_PassTheCheck(string line) =>
        Assert.Null(CommandLine.Check(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), Scenes));

    /// <summary>A setting the app reads but the list lacks would be refused on the command line as unknown.</summary>
    [Fact]
    public void EverySettingTheAppReads_IsAFlagTheCommandLineKnows()
    {
        // Finds keys written literally in two forms: settings.GetX("some-key" fills group 1,
        // Address(settings, "some-key" fills group 2. One group succeeds per match, hence the
        // choice between them below.
        var read = new System.Text.RegularExpressions.Regex(@"\bsettings\.Get\w*\(""([a-z-]+)""|Address\(settings, ""([a-z-]+)""");
        var known = CommandLine.Options(Scenes).Select(o => o.Name).ToHashSet();
        var missing = Repository.CSharpFiles("src", "Tessel.App")
            .SelectMany(file => read.Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value))
            .Where(key => !known.Contains(key)).Distinct().ToList();

        Assert.True(missing.Count == 0, "Settings the app reads that CommandLine.Options does not list: " + string.Join(", ", missing));
    }

    [Fact]
    public void Help_ListsEverySettingAndScene()
    {
        var help = CommandLine.Help(Scenes);

        // Driven by the option list, so a new option is covered without editing this test.
        foreach (var option in CommandLine.Options(Scenes)) Assert.Contains("--" + option.Name, help);
        Assert.Contains("Scenes: Splash, MainMenu, gallery.", help);
        Assert.Contains("TESSEL_<NAME>", help);
    }

    [Fact]
    public void TheGame_StopsWithExitCode2OnABadFlag_AndHelpEndsWith0()
    {
        using var game = new GameProcess();

        // The refusal is expected on the error stream, while the help asked for below goes to
        // standard output.
        var bad = game.Run(TimeSpan.FromSeconds(30), "--scene", "MainMenu", "--widht", "800");
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("unknown flag --widht", bad.Errors);
        Assert.Contains("--help", bad.Errors);

        var help = game.Run(TimeSpan.FromSeconds(30), "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--splash-hold", help.Output);
        Assert.Contains("MainMenu", help.Output);
    }

    [Fact]
    public void TheWindow_OpensAtTheSizeItLastHad_UnlessASizeIsGiven()
    {
        // The same folder is passed as --data-dir below, so the size is remembered and looked up
        // in one place.
        Application.SetPersistentDataPath(folder);
        WindowMemory.Remember((1500, 900), fullScreen: true);
        // Resetting between writing and reading means the size has to outlive the preferences'
        // reset to be found again.
        Preferences.Reset();
        // Names a file that is never created, which keeps a settings file on the machine from
        // supplying a size.
        var environment = new Dictionary<string, string?> { ["TESSEL_SETTINGS"] = Path.Combine(folder, "none.json") };

        var remembered = AppStartup.Configure(Settings.Load(["--data-dir", folder], environment)).Window;
        // Full screen was remembered as true, so it takes an explicit false to show that the flag
        // wins.
        var given = AppStartup.Configure(Settings.Load(["--data-dir", folder, "--width", "1024", "--height", "768", "--fullscreen", "false"], environment)).Window;

        Assert.Equal((1500, 900, true), (remembered.Width, remembered.Height, remembered.Fullscreen));
        Assert.Equal((1024, 768, false), (given.Width, given.Height, given.Fullscreen));
    }
}
