/*
 * Runs the game's start-up configuration against settings built for each case. The Load helper
 * writes an optional settings file into a temporary folder and hands it to Settings.Load with an
 * environment and flags. The result goes either to AppStartup.Configure, which yields the window
 * options and scene, or to GameSettings.Apply, which fills the static addresses in Config.
 * Problems collect on the Settings object while this happens, so they are checked after those
 * calls. Two tests start the real game as a separate process, because an exit code can only be
 * seen from outside.
 */
using Engine;
using Engine.Hosting;
using Framework;
using Tessel.App;
using Tessel.Game.Progress;

namespace Tessel.EndToEnd;

/// <summary>How settings from the file, the environment and the flags become the game's start-up, without a window.</summary>
public sealed class StartupTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a
    /// settings file or data folder.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tessel-startup-").FullName;

    public void Dispose()
    {
        // Configure leaves registrations in engine-wide state that outlives this instance, so it
        // is reset after every case, including those that never configured anything.
        GameLoop.ResetEngine();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Adds TESSEL_SETTINGS to the dictionary it is given, so the caller's environment is changed.
    /// With null for fileJson no file is written, but the variable still names the path in the
    /// temporary folder, which stands for a settings file that does not exist.
    /// </summary>
    Settings Load(string? fileJson, Dictionary<string, string?> environment, params string[] args)
    {
        var file = Path.Combine(folder, "settings.json");
        if (fileJson is not null) File.WriteAllText(file, fileJson);
        environment["TESSEL_SETTINGS"] = file;
        return Settings.Load(args, environment);
    }

    [Fact]
    public void LaterSources_OverrideEarlierOnes()
    {
        // Width is set in all three places (800, 1024, 1600) and the flag wins; height is only in
        // the file, so its 600 survives. A bare flag such as --hidden reads as true.
        var s = Load("""{ "width": 800, "height": 600, "scene": "splash" }""",
            new() { ["TESSEL_WIDTH"] = "1024", ["HOME"] = folder },
            "--width=1600", "--hidden");

        Assert.Equal(1600, s.GetInt("width", 0));
        Assert.Equal(600, s.GetInt("height", 0));
        Assert.True(s.GetBool("hidden"));
        Assert.Empty(s.Problems);
    }

    [Theory]
    [InlineData("[1, 2]", "one JSON object")]
    [InlineData("{ broken", "settings.json")]
    [InlineData("{\"width\": \"\\ud800\"}", "setting 'width' is not valid Unicode")]
    [InlineData("{\"\\ud800\": 1, \"height\": 600}", "has a key that is not valid Unicode")]
    [InlineData("{\"data-dir\": \"a\\u0000b\"}", "setting 'data-dir' holds a NUL")]
    [InlineData("{\"content-dir\": \"a\\u0000b\"}", "setting 'content-dir' holds a NUL")]
    [InlineData("{\"screenshot\": \"a\\u0000b\"}", "setting 'screenshot' holds a NUL")]
    public void DamagedSettingsFile_IsReportedAndIgnored(string json, string expected)
    {
        var s = Load(json, new(), "--width", "900");
        var startup = AppStartup.Configure(s);
        Assert.Contains(s.Problems, p => p.Contains(expected) && p.Contains(Path.Combine(folder, "settings.json")));
        Assert.Equal(900, s.GetInt("width", 0));
        Assert.Equal(900, startup.Window.Width);
        Assert.Null(startup.Window.ScreenshotPath);
        // A fault in the file is reported but does not count as a command line problem, which is
        // the kind that ends the game.
        Assert.False(s.HasCommandLineProblem);
    }

    [Theory]
    [InlineData("file", "settings.json: setting 'height' should be a whole number, not 'a\\u0000b'")]
    [InlineData("environment", "TESSEL_HEIGHT: setting 'height' should be a whole number, not 'a\\u0000b'")]
    [InlineData("command line", "command line: setting 'height' should be a whole number, not 'a\\u0000b'")]
    public void BadValue_IsReportedWithWhereItCameFrom_AndOnlyOneOnTheCommandLineIsFatal(string origin, string expected)
    {
        var environment = new Dictionary<string, string?>();
        if (origin == "environment") environment["TESSEL_HEIGHT"] = "a\0b";
        var s = Load(origin == "file" ? "{\"height\": \"a\\u0000b\"}" : null, environment,
            origin == "command line" ? new[] { "--height", "a\0b" } : []);

        // Falls back to the default height of 720 whichever source held the bad value.
        Assert.Equal(720, AppStartup.Configure(s).Window.Height);

        Assert.Contains(s.Problems, p => p.EndsWith(expected + ".", StringComparison.Ordinal));
        Assert.Equal(origin == "command line", s.HasCommandLineProblem);
    }

    [Fact]
    public void BadValueOnTheCommandLine_EndsTheGameWithExitCodeTwo_NamingTheSetting()
    {
        using var game = new GameProcess();
        // The limit of one frame and the timeout keep the run short even if the bad height were
        // accepted.
        var run = game.Run(TimeSpan.FromSeconds(60), "--hidden", "--max-frames", "1", "--height", "tall");

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("command line: setting 'height' should be a whole number, not 'tall'", run.Output + run.Errors);
    }

    [Theory]
    [InlineData("splash", "Splash")]
    [InlineData("SPLASH", "Splash")]
    [InlineData("nowhere", null)]
    public void SceneNames_MatchWithoutCase_AndUnknownGivesNone(string wanted, string? expected)
    {
        var startup = AppStartup.Configure(Load(null, new(), "--scene", wanted, "--data-dir", folder));
        Assert.Equal(expected, startup.Scene);
    }

    [Fact]
    public void WindowFlags_ReachTheWindowOptions_WithinSaneLimits()
    {
        var s = Load(null, new(), "--width", "5", "--height", "abc", "--screenshot", "shot.png", "--exit-after-screenshot", "--data-dir", folder);
        var window = AppStartup.Configure(s).Window;

        // A number that is too small is raised to the limit, 5 to 320, while text that is no
        // number gives the default, 720.
        Assert.Equal(320, window.Width);
        Assert.Equal(720, window.Height);
        Assert.True(Path.IsPathRooted(window.ScreenshotPath));
        Assert.True(window.ExitAfterScreenshot);
        Assert.Contains(s.Problems, p => p.Contains("'height'"));
    }

    [Fact]
    public void Configure_RegistersTheAppsPrefabs_AndTheInputScriptReachesTheWindow()
    {
        // Clears what earlier tests in this process registered, so the prefab found below must
        // come from this Configure call.
        GameLoop.ResetEngine();
        var startup = AppStartup.Configure(Load(null, new(), "--data-dir", folder, "--input-script", "drive.txt", "--shots-dir", "shots"));

        Assert.NotNull(Templates.Find(PersistantData.LOADING_OVERLAY_RESOURCE));
        Assert.Equal(Path.GetFullPath("drive.txt"), startup.Window.InputScript);
        Assert.Equal(Path.GetFullPath("shots"), startup.Window.ShotsFolder);
    }

    [WindowFact]
    public void BrokenInputScript_EndsTheRunBeforeAnyFrame_NamingTheLine()
    {
        using var game = new GameProcess();
        var script = Path.Combine(game.Root, "broken.txt");
        // The first line is valid and the second has a word where Y belongs, so the error must
        // carry line number 2.
        File.WriteAllText(script, "wait 10\nmove 5 five\nquit\n");

        var run = game.Run(TimeSpan.FromSeconds(60), "--scene", "gallery", "--hidden", "--input-script", script);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"{script}:2: 'move' wants X Y [over FRAMES] in window pixels, not '5 five'", run.Errors);
    }

    [Fact]
    public void ServiceAddress_NamesEveryDownload_AndSingleAddressesStillWin()
    {
        // The service address has no trailing slash, yet api/ and files/ must be joined to it with
        // exactly one.
        var s = Load(null, new(), "--service-url", "https://training.example.org/tessel", "--manual-url", "https://docs.example.org/manual.pdf");
        GameSettings.Apply(s);

        Assert.Equal("https://training.example.org/tessel/api/", Config.WebApiUrl);
        Assert.Equal("https://training.example.org/tessel/files/Localization.txt", Config.LocalizationUrl);
        Assert.Equal("https://docs.example.org/manual.pdf", Config.DigitalManualUrl);
        Assert.Null(LocalService.StartIfNeeded(s)); // a configured service is used, not started here
        // Config is static, so these addresses would otherwise carry over into later tests.
        Config.ResetForTests();
    }

    /// <summary>
    /// Ports from 1 to 65535 are accepted. The rows just outside, 0 and 65536, as well as a
    /// negative number and a word, fall back to 5080 and are reported.
    /// </summary>
    [Theory]
    [InlineData(null, 5080, false)]
    [InlineData("6123", 6123, false)]
    [InlineData("0", 5080, true)]
    [InlineData("65536", 5080, true)]
    [InlineData("port", 5080, true)]
    [InlineData("-1", 5080, true)]
    public void LocalServicePort_NamesTheLocalServiceAndTheGamesAddresses_UnlessAServiceIsSet(string? given, int port, bool refused)
    {
        var s = given is null ? Load(null, new()) : Load(null, new(), "--local-service-port", given);
        GameSettings.Apply(s);

        var root = $"http://127.0.0.1:{port}/";
        Assert.Equal(root, LocalService.AddressAt(LocalService.Port(s)));
        Assert.Equal(root + "api/", Config.WebApiUrl);
        Assert.Equal(root + "files/Localization.txt", Config.LocalizationUrl);
        Assert.Equal(root + "files/Tessel_Manual.pdf", Config.DigitalManualUrl);
        Assert.Equal(root + "privacy", Config.PrivacyUrl);
        // Read by the game's addresses and by the service start, a bad value is still reported once.
        Assert.Equal(refused ? 1 : 0, s.Problems.Count(p => p.Contains("'local-service-port'", StringComparison.Ordinal)));
        Assert.Equal(refused, s.HasCommandLineProblem);

        // A configured service wins over a valid local port, and its trailing slash is not doubled
        // before api/.
        var withService = Load(null, new(), "--local-service-port", "6123", "--service-url", "https://training.example.org/");
        GameSettings.Apply(withService);
        Assert.Equal("https://training.example.org/api/", Config.WebApiUrl);
        Config.ResetForTests();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TrustedCertificate_IsReadFromItsFile_OrReportedAsAProblem(bool readable)
    {
        var file = Path.Combine(folder, "school-ca.pem");
        using (var key = System.Security.Cryptography.ECDsa.Create())
        {
            var request = new System.Security.Cryptography.X509Certificates.CertificateRequest("CN=School CA", key,
                System.Security.Cryptography.HashAlgorithmName.SHA256);
            using var authority = request.CreateSelfSigned(DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(1));
            // The unreadable case keeps the PEM frame around a body that is no certificate, so the
            // file is found and only its content is refused.
            File.WriteAllText(file, readable ? authority.ExportCertificatePem() : "-----BEGIN CERTIFICATE-----\nbm9wZQ==\n-----END CERTIFICATE-----\n");
        }
        var s = Load(null, new(), "--trusted-certificate", file);

        GameSettings.Apply(s);

        Assert.Equal(readable, !s.Problems.Any(p => p.Contains("'trusted-certificate'")));
        Assert.Equal(!readable, s.HasCommandLineProblem);
        // The trusted authorities are held for the whole process, so the list is emptied for the
        // tests that follow.
        Engine.Platform.HttpRequest.TrustCertificateAuthorities([]);
    }

    [Theory]
    [InlineData("https://training.example.org/files/Localization.txt", "https://training.example.org/files/Localization.txt")]
    [InlineData("file:///etc/passwd", Config.DEFAULT_LOCALIZATION_URL)]
    [InlineData("not an address", Config.DEFAULT_LOCALIZATION_URL)]
    public void DownloadAddresses_AcceptOnlyHttp(string given, string expected)
    {
        Config.LocalizationUrl = Config.DEFAULT_LOCALIZATION_URL;
        var s = Load(null, new(), "--localization-url", given);
        GameSettings.Apply(s);
        Assert.Equal(expected, Config.LocalizationUrl);
        // Only the accepted row has given equal to expected; the file address, though well formed,
        // and the plain text must each leave a problem.
        Assert.Equal(given == expected, s.Problems.Count == 0);
    }
}
