/*
 * Runs the game scene for scenario 101 on a headless host, advanced frame by frame. Keys and text
 * are scheduled for the input's next frame, and nothing happens until Step runs it. Results are
 * read from the live components, the console's log, the recorded draw commands or the analytics
 * outbox. Some tests type into the console's input line; others call Console.Execute and skip the
 * keyboard. The service container and logger are static, so they are reset both before and after
 * each test.
 */
using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Physics;
using Engine.UI.Controls;
using Framework.Console;
using Tessel.App;
using Tessel.App.Scenes;
using Tessel.Game.Investigation;
using Tessel.Game.Progress;
using Tessel.Game.Tools;

namespace Tessel.EndToEnd;

/// <summary>The developer console's panel and the investigation overlay in the game scene with the shipped content, headless.</summary>
public sealed class ConsoleAndOverlayTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("tessel-console-").FullName;
    readonly HeadlessHost host = new();

    public ConsoleAndOverlayTests()
    {
        // The resets come before Configure and the scene load, so that nothing left by an earlier
        // test is picked up while they run.
        Framework.ServicesContainer.ResetForTests();
        Framework.Logger.ResetForTests();
        PersistantData.ShouldPlayTutorial = false;
        // The empty dictionary stands in for the environment, so variables set on the machine
        // cannot change the outcome.
        AppStartup.Configure(Settings.Load(["--scenario", "101", "--data-dir", data], new Dictionary<string, string?>()));
        host.LoadScene(GameScene.Name);
        // The host runs at 60 frames a second, as the counter test shows, so this is one second of
        // game time for the scene to settle.
        host.Step(60);
    }

    public void Dispose()
    {
        // The host goes first, then the static state, and the data folder last, once the scene
        // that was given it is gone.
        host.Dispose();
        Framework.ServicesContainer.ResetForTests();
        Framework.Logger.ResetForTests();
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Looked up on every use, so a test never holds a console from before a reset.
    /// </summary>
    CommandConsole Console => CommandConsole.Get();
    ConsoleView View => Component.FindObjectOfType<ConsoleView>()!;

    /// <summary>
    /// Shares its name with the key enum, which is why callers write Engine.Input.Key in full. The
    /// extra steps let the scene react before the caller asserts.
    /// </summary>
    void Key(Key key)
    {
        host.Input.Tap(host.Input.NextFrame, key);
        host.Step(3);
    }

    void Type(string line)
    {
        // The text gets its own frames before Enter, so that the whole line is in the input when
        // it is submitted.
        host.Input.Type(host.Input.NextFrame, line);
        host.Step(2);
        Key(Engine.Input.Key.Enter);
    }

    [Fact]
    public void TheBackQuoteKey_OpensThePanel_WhereATypedCommandRunsAndTheLogShowsItsEnd()
    {
        Assert.False(View.Panel!.ActiveSelf);

        Key(Engine.Input.Key.BackQuote);
        Assert.True(Console.Visible);
        Assert.True(View.Panel!.ActiveSelf);
        // Upper case on purpose: the command is bound as "help", and its listing is expected in
        // the log all the same.
        Type("HELP");
        Type("setdiag maybe");
        host.Step(3);

        foreach (var command in new[] { "help", "setnetwork", "prefsclearall", "prefsclear", "prefsetbool", "deletelocalprofile", "deletelevelsave",
                     "unlockalllevels", "clearunlockmode", "settrainingmode", "setworkshopmode", "setdemomode", "setdiag", "showfps", "analyticspanel" })
            Assert.Contains(command, Console.CommandBindings.Keys);
        Assert.Contains("\nhelp  -  Logs all command bindings", Console.LogText);
        // "maybe" does not convert to a Boolean, so the command is refused. EndsWith also proves
        // that nothing was logged after the usage line.
        Assert.EndsWith("\n<color=red>ERROR: Invalid argument 'maybe' expected type 'System.Boolean'</color>\nUsage: setdiag(enabled:Boolean)  -  Shows or hides the investigation debug overlay",
            Console.LogText);
        Assert.EndsWith("Usage: setdiag(enabled:Boolean)  -  Shows or hides the investigation debug overlay", View.LogLabel!.Value);
        Assert.Equal("", View.Input!.Text);
        // Zero is the bottom of the scroll range, where the newest lines are.
        Assert.Equal(0, View.Scroll!.VerticalNormalizedPosition, 3);

        // Digits typed into the input line choose no part of the sample.
        var manager = Component.FindObjectOfType<GameManager>()!;
        int shownPart = manager.SelectedPlantPartIndex;
        host.Input.Type(host.Input.NextFrame, "3");
        // No step ran since the character was typed, so character and key arrive in the same
        // frame, as they do from one real key press.
        Key(Engine.Input.Key.D3);
        Assert.Equal(shownPart, manager.SelectedPlantPartIndex);
        // Clears the "3" so that the check for an empty line below sees only what the closing key
        // does.
        View.Input!.SetTextWithoutNotify("");

        // The key that hides it again leaves no mark in the input line.
        host.Input.Type(host.Input.NextFrame, "`");
        Key(Engine.Input.Key.BackQuote);
        Assert.False(Console.Visible);
        Assert.False(View.Panel!.ActiveSelf);
        Assert.Equal("", Console.InputText);
    }

    [Fact]
    public void TheOverlay_PutsAVolumeOnEveryBoxedHotSpot_AndDrawsTheScenariosLinesOnAHeadlessFrame()
    {
        var manager = Component.FindObjectOfType<GameManager>()!;
        var tools = (DebugTools)manager.DebugTools!;
        Assert.False(tools.Enabled);

        Console.Execute("setdiag true");
        host.Step(2);

        // Inactive objects are included because the overlay is expected to cover hot spots on
        // parts that are not currently shown.
        int boxed = manager.PlantParts.SelectMany(p => p.GameObject.GetComponentsInChildren<InteractiveHotSpot>(includeInactive: true))
            .Count(h => h.GetComponent<BoxCollider>() is not null);
        // Without this, zero volumes for zero hot spots would pass as equal.
        Assert.True(boxed > 0);
        Assert.Equal(boxed, tools.DebugVolumes.Count);
        var scenario = PersistantData.Get().GetCurrentScenario()!;
        var texts = host.Graphics.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToList();
        // Built from the loaded scenario rather than written out, so edits to the content do not
        // break the test. Only the presence of each line is checked, not its order.
        var expected = scenario.Issues.Select(i => "Issue: " + i.Name + "(" + i.PrimaryCause + ")")
            .Append("InvParTime: " + scenario.InvestigationTimePar)
            .Concat(manager.PlantParts.Select(p => p.Name + " hs: " + p.SymptomManager!.GetAllHotSpots().Count));
        foreach (var line in expected) Assert.Contains(line, texts);
        Assert.Contains(texts, t => t.StartsWith("Groups: 0/", StringComparison.Ordinal));
        // Nothing is tagged yet: every symptom of the sample is drawn red, indented under its part.
        var symptoms = tools.Lines.Where(l => l.Position.X > DebugTools.LEFT * DebugTools.Unit).ToList();
        // Assert.All passes on an empty list, so the list must be shown to hold something first.
        Assert.NotEmpty(symptoms);
        Assert.All(symptoms, l => Assert.Equal(DebugTools.Wrong, l.Color));
        // 65 and 16 units down at three quarters of a 540-line screen: at 720 lines a unit is a pixel.
        Assert.Equal(65, tools.Lines[0].Position.Y, 3);
        // One 16-unit row below the first line: 65 + 16 = 81.
        Assert.Equal(81, tools.Lines[1].Position.Y, 3);

        Console.Execute("tagall");
        host.Step(2);
        // The lines are read again here, because the list above was copied before the tagging.
        Assert.All(tools.Lines.Where(l => l.Position.X > DebugTools.LEFT * DebugTools.Unit), l => Assert.Equal(DebugTools.Right, l.Color));

        Console.Execute("setdiag false");
        host.Step(2);
        Assert.Empty(tools.DebugVolumes);
        // This line was required while the overlay was on, so its absence shows that drawing has
        // stopped.
        Assert.DoesNotContain(host.Graphics.Commands, c => c.Kind == DrawKind.Text && c.Text!.StartsWith("InvParTime", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGame_ReportsToItsOwnClient_UnderTheProfilesAccount_AndSendsTheLanguageWhenItChanges()
    {
        Assert.IsType<Tessel.Game.Tools.Analytics.ServiceAnalyticsClient>(Framework.Analytics.AnalyticsService.Get().Client);
        // Must precede the language change, since the record queued by that change is expected to
        // carry user 7.
        PersistantData.Get().CurrentProfile = new PlayerProfile { UserID = 7, Username = "amina@example.org" };

        Tessel.Game.Localization.LocalizationManager.Get().SetLanguage(Tessel.Game.Localization.LocalizationManager.LanguageKeys.fre);

        var outbox = Tessel.Game.Tools.Analytics.AnalyticsUploader.Get().Outbox;
        // Other records may be pending too; exactly one may be named "language". A body without a
        // name is passed over.
        var language = Assert.Single(outbox.Pending, r => r.Body["name"]?.GetValue<string>() == "language");
        Assert.Equal(7, language.User);
        Assert.Equal("fre", language.Body["parameters"]!["code"]!.GetValue<string>());
    }

    [Fact]
    public void ShowFps_ShowsTheCounter_WhichReadsTheFrameRate()
    {
        Console.Execute("showfps true");
        // The host's time step is fixed, so the reading is exactly 60.00 however fast the machine
        // runs.
        host.Step(40);

        // Found while it is shown and kept, so that the same object can be examined after it is
        // hidden.
        var counter = Component.FindObjectOfType<FpsDisplay>()!;
        Assert.True(counter.GameObject.ActiveInHierarchy);
        Assert.Equal("60.00 FPS", counter.FPSText!.Value);
        Console.Execute("showfps false");
        host.Step(1);
        Assert.False(counter.GameObject.ActiveInHierarchy);
    }
}
