using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tessel.TestSupport.Player;

/// <summary>A case to play: the scenario, its tier's id, and the answers a player who knows the case gives.</summary>
public sealed record PlayerCase(int Scenario, int Tier, string PrimaryCause, IReadOnlyList<string> PrimarySymptoms, string? SecondaryCause);

/// <summary>How one play ended: the result the feedback screen scored, or the stage where the player got stuck and why.</summary>
public sealed record PlayerResult(PlayerCase Case, bool Finished, bool Passed, int Stars, TimeSpan Time, string? FailedAt, string? Failure,
    string ShotsFolder, IReadOnlyList<string> Shots, string GameOutput)
{
    public override string ToString() => Finished
        ? $"scenario {Case.Scenario}: {(Passed ? "passed" : "failed")}, {Stars} stars, {Time.TotalSeconds:F0} s"
        : $"scenario {Case.Scenario}: stuck at {FailedAt} after {Time.TotalSeconds:F0} s: {Failure}";
}

/// <summary>
/// Plays one case through the real game in its own process and window, by real X input (xdotool), as a learner
/// would: the mode and access code, sign-up, the confirmation link from the mail the service wrote, sign-in, the tier,
/// the level, the briefing, the investigation (zoom, turn and pan the sample, open the radial menu on the hot spots,
/// tag their symptoms), the diagnosis (symptoms onto the cause, causes into the bin, the cause into its slot, submit)
/// and the feedback. It finds its way by the game's state file; each stage is checked by that state and by a
/// screenshot (F12), which is kept in the shots folder.
/// </summary>
/// <remarks>
/// Needs an X display and xdotool. The game runs with a fresh data and settings folder and its own training service
/// on a free port, so a play never touches a user's files and plays can run one after another.
/// </remarks>
public sealed class WindowPlayer
{
    const string Password = "Gr33n-Leaf-77";
    const double TopSafe = 150, BottomSafe = 600, LeftSafe = 160, RightSafe = 1200;

    readonly string app;
    readonly string shots;
    readonly string root = Directory.CreateTempSubdirectory("tessel-player-").FullName;
    readonly StringBuilder output = new();
    readonly List<string> kept = new();
    Process? game;
    XInput? input;
    GameState? last;
    string stage = "start";
    byte[]? previousShot;

    /// <param name="appPath">The game's Tessel.dll.</param>
    /// <param name="shotsFolder">Where the stage screenshots are kept (made if missing).</param>
    public WindowPlayer(string appPath, string shotsFolder)
    {
        app = Path.GetFullPath(appPath);
        shots = shotsFolder;
        Directory.CreateDirectory(shots);
    }

    string DataDir => Path.Combine(root, "data");
    string StateFile => Path.Combine(root, "state.json");

    /// <summary>The trainer's access code, which leads to the sign-in screen.</summary>
    public string AccessCode { get; init; } = "5091";

    /// <summary>How long one play may take before it counts as stuck.</summary>
    public TimeSpan Limit { get; init; } = TimeSpan.FromMinutes(4);

    public PlayerResult Play(PlayerCase play)
    {
        var clock = Stopwatch.StartNew();
        string? failure = null;
        try
        {
            Start();
            SignUpAndSignIn(play);
            ChooseLevel(play);
            Briefing();
            Investigate();
            Diagnose(play);
            stage = "feedback";
            var state = Until("the feedback's score", s => s.Stage == "DialogFeedback" && s.Results is not null, 40);
            // The graphs, figures and stars fill in over a few seconds.
            Thread.Sleep(4000);
            state = Until("the feedback", s => s.Results is not null);
            Shot("feedback", state.Control("BtnProgress") ?? state.Control("BtnReplay"));
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or IOException or HttpRequestException or JsonException or KeyNotFoundException)
        {
            failure = e.Message + (last is null ? "" : $" (last state: {last})");
            // A fault of the player itself (a member the state lacks) is told with where it happened.
            if (e is KeyNotFoundException or JsonException) failure += "\n" + e.StackTrace;
            TryShot("failure");
        }
        finally { Stop(); }

        var results = last?.Results;
        bool finished = failure is null && results is not null;
        lock (output)
            return new PlayerResult(play, finished,
                finished && results!.Value.GetProperty("passed").GetBoolean(),
                finished ? results!.Value.GetProperty("stars").GetInt32() : 0,
                clock.Elapsed, finished ? null : stage, failure, shots, kept.ToList(), output.ToString());
    }

    // ---- the process -------------------------------------------------------------------------------------------

    void Start()
    {
        stage = "start";
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = root };
        int port = Ports.Free();
        foreach (var a in new[] { app, "--width", "1280", "--height", "720", "--splash-hold", "0", "--state-file", StateFile,
                     "--local-service-port", port.ToString(CultureInfo.InvariantCulture), "--seed", "7" })
            start.ArgumentList.Add(a);
        // The developer's own settings would change what the player meets.
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("TESSEL_", StringComparison.Ordinal)).ToList()) start.Environment.Remove(key);
        start.Environment["TESSEL_DATA_DIR"] = DataDir;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(root, "share");
        game = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        game.OutputDataReceived += (_, e) => { if (e.Data is { } l) lock (output) output.AppendLine(l); };
        game.ErrorDataReceived += (_, e) => { if (e.Data is { } l) lock (output) output.AppendLine(l); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        input = XInput.Find(game, "Tessel", TimeSpan.FromSeconds(60)) ?? throw new TimeoutException("the game's window did not appear");
    }

    void Stop()
    {
        if (game is null) return;
        try
        {
            if (!game.HasExited)
            {
                // As the window manager asks a window to close; the game ends its service with it.
                Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
                if (!game.WaitForExit(15_000)) game.Kill(entireProcessTree: true);
            }
            game.WaitForExit();
        }
        catch (InvalidOperationException) { }
        game.Dispose();
        game = null;
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    XInput In => input ?? throw new InvalidOperationException("no window");

    // ---- the menu ----------------------------------------------------------------------------------------------

    void SignUpAndSignIn(PlayerCase play)
    {
        stage = "mode selection";
        Until("the main menu", x => x.Scene == "MainMenu", 90);
        var s = MenuScreen("MenuDialog_ModeSelection", "the mode selection");
        Shot("mode-selection", s.Control("BtnAccessCode"));
        Press(s.Control("BtnAccessCode"), "the access code card", x => x.MenuTop == "MenuDialog_SecurityCode");
        MenuScreen("MenuDialog_SecurityCode", "the access code");
        In.Type(AccessCode);

        stage = "sign-up";
        s = MenuScreen("MenuDialog_Login", "the sign-in screen");
        Press(s.Control("BtnRegister"), "create an account", x => x.MenuTop == "MenuDialog_Register");
        s = MenuScreen("MenuDialog_Register", "the account form");
        var email = $"player{play.Scenario}.{Environment.ProcessId}@example.org";
        Fill(s, "InputEmail", email);
        Fill(s, "InputPassword", Password);
        foreach (var combo in new[] { "CbGender", "CbCountry" })
        {
            Press(Until("the " + combo, x => x.Control("BtnOpen", combo) is not null).Control("BtnOpen", combo), combo, x => x.Control("Row") is not null);
            // One list is open at a time: its rows are the ones shown.
            Press(Settled("the rows of " + combo, x => x.Control("Row")?.ToString() ?? "").Control("Row"), "the first row of " + combo, x => x.Control("Row") is null);
        }
        s = Until("the register button to wake", x => x.IsOn("BtnRegister"));
        Shot("sign-up", s.Control("InputEmail") ?? s.Control("BtnRegister"));
        Press(s.Control("BtnRegister"), "register", x => x.MenuTop != "MenuDialog_Register", 30);
        s = MenuScreen("DialogMessageBox", "the message that the address needs confirming", 30);
        Shot("confirm-message", s.Control("BtnClose"));
        Press(s.Control("BtnClose"), "OK", x => x.MenuTop == "MenuDialog_Login");
        Confirm(email);

        stage = "sign-in";
        s = MenuScreen("MenuDialog_Login", "the sign-in screen");
        Fill(s, "InputFieldEmail", email);
        Fill(s, "InputFieldPassword", Password);
        Shot("sign-in", s.Control("BtnLogin"));
        Press(s.Control("BtnLogin"), "sign in", x => x.MenuTop != "MenuDialog_Login", 30);
        s = MenuScreen("MenuDialog_MainMenu", "the main buttons after signing in", 40);
        Shot("main-menu", s.Control("BtnPlay"));
    }

    /// <summary>Puts <paramref name="text"/> into the input field of the field named <paramref name="field"/>, replacing what it held.</summary>
    void Fill(GameState s, string field, string text)
    {
        var box = s.Controls("Field", field).Select(c => (Box?)c.Box).FirstOrDefault() ?? throw new InvalidOperationException($"no field {field} on {s.MenuTop}");
        In.Click(box.CentreX, box.CentreY);
        In.Key("ctrl+a");
        In.Type(text);
        In.Key("Tab");
    }

    /// <summary>Follows the confirmation link of the mail the service wrote for <paramref name="email"/>, as the learner's browser would.</summary>
    void Confirm(string email)
    {
        stage = "confirmation mail";
        var outbox = Path.Combine(DataDir, "service", "outbox");
        var clock = Stopwatch.StartNew();
        string? link = null;
        while (link is null && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            foreach (var file in Directory.Exists(outbox) ? Directory.GetFiles(outbox, "*.eml") : [])
            {
                var mail = File.ReadAllText(file).Replace("=\r\n", "").Replace("=\n", "");
                if (!mail.Contains(email, StringComparison.OrdinalIgnoreCase)) continue;
                var m = Regex.Match(mail, @"https?://\S+/account/verify\?token=[A-Za-z0-9_\-]+");
                if (m.Success) link = m.Value;
            }
            if (link is null) Thread.Sleep(200);
        }
        if (link is null) throw new TimeoutException($"no confirmation mail for {email} in {outbox}");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        using var answer = http.GetAsync(new Uri(link)).GetAwaiter().GetResult();
        answer.EnsureSuccessStatusCode();
    }

    void ChooseLevel(PlayerCase play)
    {
        // A new account has only the guided first level open; the console a trainer uses opens the rest.
        GameState s;
        for (int attempt = 1; ; attempt++)
        {
            stage = "console";
            In.Key("grave");
            Until("the console", x => x.Control("BtnHide") is not null);
            int refusals = Count("Unknown command");
            In.Type("unlockalllevels");
            // The last letter and Enter in one frame would run the command without it.
            Thread.Sleep(250);
            In.Key("Return");
            Thread.Sleep(400);
            In.Key("grave");
            if (Count("Unknown command") > refusals)
            {
                if (attempt == 3) throw new InvalidOperationException("the console did not take the unlock command");
                continue;
            }
            s = Until("the console to close", x => x.Control("BtnHide") is null && x.MenuTop == "MenuDialog_MainMenu");

            stage = "tier";
            Press(s.Control("BtnPlay"), "play", x => x.MenuTop == "MenuDialog_SkillSelect");
            s = MenuScreen("MenuDialog_SkillSelect", "the tiers");
            if (GameState.Array(s.Menu, "tiers").Any(t => t.GetProperty("group").GetInt32() == play.Tier && t.GetProperty("on").GetBoolean())) break;
            if (attempt == 3) throw new InvalidOperationException($"tier {play.Tier} stays locked after the console's unlock command");
            In.Key("Escape");
            MenuScreen("MenuDialog_MainMenu", "the main buttons");
        }
        var tier = GameState.Array(s.Menu, "tiers").First(t => t.GetProperty("group").GetInt32() == play.Tier);
        Shot("tiers", Box.Of(tier));
        Press(Box.Of(tier), $"tier {play.Tier}", x => x.MenuTop == "MenuDialog_LevelSelect");

        stage = "level";
        Until("the levels", x => x.MenuTop == "MenuDialog_LevelSelect" && x.MenuReady && Level(x, play.Scenario) is not null);
        s = Settled("the levels to settle", x => Level(x, play.Scenario)?.ToString() ?? "");
        for (int tries = 0; ; tries++)
        {
            var (level, view) = (Level(s, play.Scenario)!.Value, Box.Of(s.Menu!.Value.GetProperty("levels"), "view")!.Value);
            if (level.CentreX > view.X + 60 && level.CentreX < view.X + view.W - 60) break;
            if (tries == 8) throw new InvalidOperationException($"scenario {play.Scenario}'s level stays outside the list's view ({level})");
            // Swipe the list as a learner would: from beside the level towards the middle.
            double by = Math.Clamp(view.CentreX - level.CentreX, -480, 480);
            In.Drag(view.CentreX - by / 2, level.Y - 140, view.CentreX + by / 2, level.Y - 140);
            s = Settled("the list to stop", x => Level(x, play.Scenario)?.ToString() ?? "");
        }
        var chosen = Level(s, play.Scenario)!.Value;
        Shot("levels", chosen);
        Press(chosen, $"scenario {play.Scenario}'s play button", x => x.MenuTop != "MenuDialog_LevelSelect" || x.Overlay || x.Scene != "MainMenu");
    }

    /// <summary>Waits for the menu screen <paramref name="top"/> to take input and stop moving (screens slide in).</summary>
    GameState MenuScreen(string top, string what, double seconds = 15)
    {
        Until(what, x => x.Scene == "MainMenu" && !x.Overlay && x.MenuTop == top && x.MenuReady, seconds);
        return Settled(what + " to settle", x => x.MenuTop + string.Join(";", GameState.Array(x.Root, "controls").Select(c => Box.Of(c).ToString())));
    }

    static Box? Level(GameState s, int scenario) =>
        s.Menu is { } m && m.TryGetProperty("levels", out var levels)
            ? GameState.Array(levels, "items").Where(i => i.GetProperty("scenario").GetInt32() == scenario && !i.GetProperty("locked").GetBoolean()).Select(i => Box.Of(i)).FirstOrDefault()
            : null;

    // ---- the play ----------------------------------------------------------------------------------------------

    void Briefing()
    {
        stage = "briefing";
        var s = Until("the briefing", x => x.Scene == "Game" && !x.Overlay && x.Stage == "DialogScenario" && x.Control("GUIButtonStage_Next") is not null, 90);
        Thread.Sleep(800);
        Shot("briefing", s.Control("GUIButtonStage_Next"));
        Press(s.Control("GUIButtonStage_Next"), "next", x => x.Stage != "DialogScenario");
    }

    void Investigate()
    {
        stage = "investigation";
        var s = Until("the investigation", x => x.Stage == "DialogInvestigation" && x.Dialog == "DialogInvestigation" && Parts(x).Any());
        Thread.Sleep(600);
        // A learner's first look: closer, then back.
        In.Scroll(640, 400, 3);
        Thread.Sleep(400);
        In.Scroll(640, 400, -3);
        Thread.Sleep(400);
        bool shown = false;
        foreach (var part in Parts(s).ToList())
        {
            int index = part.GetProperty("index").GetInt32();
            if (!GameState.Array(part, "hotSpots").Any()) continue;
            stage = "investigation: " + GameState.Text(part, "type");
            s = Until("the investigation", x => x.Dialog == "DialogInvestigation");
            if (s.Game!.Value.GetProperty("part").GetInt32() != index)
            {
                Press(Box.Of(Parts(s).First(p => p.GetProperty("index").GetInt32() == index), "button"), "the part's button", x => x.Game!.Value.GetProperty("part").GetInt32() == index);
                Until("the part " + index, x => x.Game!.Value.GetProperty("part").GetInt32() == index);
                Thread.Sleep(1200);
            }
            InvestigatePart(index, ref shown);
        }
        stage = "investigation";
        s = Until("the investigation", x => x.Dialog == "DialogInvestigation");
        if (!shown) Shot("investigation", s.Control("GUIButtonStage_Next"));
        Press(s.Control("GUIButtonStage_Next"), "next to the diagnosis", x => x.Stage != "DialogInvestigation");
    }

    static IEnumerable<JsonElement> Parts(GameState s) => GameState.Array(s.Game, "parts");

    static JsonElement Part(GameState s, int index) => Parts(s).First(p => p.GetProperty("index").GetInt32() == index);

    /// <summary>Looks at one hot spot of every group and tags every symptom somewhere, turning and moving the view until each spot it needs can be tapped.</summary>
    void InvestigatePart(int index, ref bool shown)
    {
        int moves = 0, misses = 0;
        var used = new HashSet<string>();
        while (true)
        {
            var s = Until("the investigation", x => x.Dialog == "DialogInvestigation" && x.Game!.Value.GetProperty("part").GetInt32() == index);
            var spots = GameState.Array(Part(s, index), "hotSpots").ToList();
            var looked = spots.Where(h => h.GetProperty("looked").GetBoolean()).Select(h => GameState.Text(h, "group")).ToHashSet();
            var tagged = spots.SelectMany(h => GameState.Texts(h, "tagged")).ToHashSet();
            int Worth(JsonElement h) => GameState.Texts(h, "symptoms").Count(t => !tagged.Contains(t)) * 10 + (looked.Contains(GameState.Text(h, "group")) ? 0 : 1);
            var wanted = spots.Where(h => Worth(h) > 0).ToList();
            if (wanted.Count == 0) return;
            var reachable = wanted.Where(h => Box.Of(h, "tap") is { } t && InSafeArea(t.X, t.Y)).OrderByDescending(Worth).ToList();
            if (reachable.Count == 0 && NextAction(Part(s, index), used) is { } action)
            {
                // Some spots show only once the part is cut open or streamed: the part's own tools do that.
                used.Add(action);
                UsePartTool(s, index, action);
                continue;
            }
            if (reachable.Count == 0)
            {
                if (++moves > 16) throw new InvalidOperationException($"{wanted.Count} hot spots of part {index} never came where a tap reaches them: {string.Join(", ", wanted.Select(h => GameState.Text(h, "name")))}");
                MoveView(wanted, moves);
                continue;
            }
            var spot = reachable[0];
            var name = GameState.Text(spot, "name");
            var tap = Box.Of(spot, "tap")!.Value;
            In.Click(tap.X, tap.Y);
            var menu = TryUntil(x => GameState.Array(x.Game, "tools").Any(), 3);
            if (menu is null)
            {
                if (++misses > 6) throw new InvalidOperationException($"a tap on hot spot {name} at {tap.X:F0},{tap.Y:F0} opened no menu");
                continue;
            }
            Until($"hot spot {name} looked at", x => Spot(x, index, name).GetProperty("looked").GetBoolean());
            // The tools fly out from the spot and take clicks only once they are out.
            menu = Settled("the tools to stop", x => string.Join(";", GameState.Array(x.Game, "tools").Select(t => Box.Of(t).ToString())));
            Thread.Sleep(300);
            var symptoms = GameState.Texts(spot, "symptoms");
            if (!symptoms.Any(t => !tagged.Contains(t)))
            {
                In.Key("Escape");
                Until("the menu to close", x => !GameState.Array(x.Game, "tools").Any());
                continue;
            }
            var tool = GameState.Array(menu.Game, "tools").Where(t => GameState.Text(t, "action") == "Symptom").Select(t => Box.Of(t)).FirstOrDefault()
                ?? throw new InvalidOperationException($"hot spot {name}'s menu has no tagging tool");
            if (!InSafeArea(tool.CentreX, tool.CentreY, margin: 40))
            {
                // The menu opens around the spot: near an edge its tools sit under the bars. Bring the spot inwards first.
                In.Key("Escape");
                Until("the menu to close", x => !GameState.Array(x.Game, "tools").Any());
                Pan(640 - tap.X, 380 - tap.Y);
                continue;
            }
            In.Move(tool.CentreX, tool.CentreY);
            Thread.Sleep(200);
            Press(tool, "the tagging tool", x => x.Dialog == "DialogSymptom");
            var dialog = Until("the tagging dialog", x => x.Dialog == "DialogSymptom" && GameState.Array(x.Game, "checkboxes").Any());
            Thread.Sleep(400);
            foreach (var symptom in symptoms)
            {
                var box = GameState.Array(Until("the tagging dialog", x => x.Dialog == "DialogSymptom").Game, "checkboxes")
                    .FirstOrDefault(c => GameState.Text(c, "symptom") == symptom);
                if (box.ValueKind == JsonValueKind.Undefined) throw new InvalidOperationException($"hot spot {name}'s dialog offers no box for {symptom}");
                if (box.GetProperty("ticked").GetBoolean()) continue;
                // A box toggles: click again only when the last click was not seen.
                Press(Box.Of(box), symptom, x => GameState.Array(x.Game, "checkboxes").Any(c => GameState.Text(c, "symptom") == symptom && c.GetProperty("ticked").GetBoolean()));
            }
            // A ticked box turns leaf green, which stands out from the dialog.
            if (!shown) Shot("tagging", Box.Of(GameState.Array(Until("the tagging dialog", x => x.Dialog == "DialogSymptom").Game, "checkboxes").First(c => c.GetProperty("ticked").GetBoolean())));
            Press(Until("the close button", x => x.Control("BtnClose") is not null).Control("BtnClose"), "close", x => x.Dialog == "DialogInvestigation");
            Until($"hot spot {name} tagged", x => x.Dialog == "DialogInvestigation" && symptoms.All(GameState.Texts(Spot(x, index, name), "tagged").Contains));
            if (!shown)
            {
                Thread.Sleep(500);
                Shot("investigation", new Box(tap.X - 20, tap.Y - 20, 40, 40));
                shown = true;
            }
        }
    }

    static string? NextAction(JsonElement part, HashSet<string> used) =>
        new[] { "CutSample", "BacterialStream" }.FirstOrDefault(a => GameState.Texts(part, "actions").Contains(a) && !used.Contains(a));

    /// <summary>Taps the part's body, where no hot spot lies, and picks <paramref name="action"/> in the menu that opens.</summary>
    void UsePartTool(GameState s, int index, string action)
    {
        for (int tries = 0; Box.Of(Part(s, index), "bodyTap") is not { } body || !InSafeArea(body.X, body.Y); tries++)
        {
            if (tries == 6) throw new InvalidOperationException($"no place to tap part {index}'s body for {action}");
            MoveView([], 4);
            s = Until("the investigation", x => x.Dialog == "DialogInvestigation");
        }
        var at = Box.Of(Part(s, index), "bodyTap")!.Value;
        In.Click(at.X, at.Y);
        Until("the part's tools", x => GameState.Array(x.Game, "tools").Any(), 4);
        var menu = Settled("the tools to stop", x => string.Join(";", GameState.Array(x.Game, "tools").Select(t => Box.Of(t).ToString())));
        Thread.Sleep(300);
        var tool = GameState.Array(menu.Game, "tools").Where(t => GameState.Text(t, "action") == action).Select(t => Box.Of(t)).FirstOrDefault();
        if (tool is null)
        {
            In.Key("Escape");
            Until("the menu to close", x => !GameState.Array(x.Game, "tools").Any());
            return;
        }
        In.Move(tool.Value.CentreX, tool.Value.CentreY);
        Thread.Sleep(200);
        Press(tool, "the tool " + action, x => !GameState.Array(x.Game, "tools").Any());
        // The cut opens the stem, the stream raises the jar: both take a moment.
        Thread.Sleep(action == "BacterialStream" ? 3500 : 1500);
    }

    static JsonElement Spot(GameState s, int part, string name) =>
        GameState.Array(Part(s, part), "hotSpots").First(h => GameState.Text(h, "name") == name);

    static bool InSafeArea(double x, double y, double margin = 0) =>
        x > LeftSafe + margin && x < RightSafe - margin && y > TopSafe + margin && y < BottomSafe - margin;

    /// <summary>Turns the sample by a drag (an eighth of a turn at a time), now and then zooming out or moving it, so hidden spots come round.</summary>
    void MoveView(List<JsonElement> wanted, int move)
    {
        // A spot that is on the screen but under a bar is moved inwards rather than turned away.
        var outside = wanted.Select(h => Box.Of(h, "tap")).FirstOrDefault(t => t is not null);
        if (outside is { } t && move % 4 != 0)
        {
            Pan(640 - t.X, 380 - t.Y);
            return;
        }
        if (move % 3 == 2) In.Scroll(640, 380, -2);
        else In.Drag(520, 420, 680, 420);
        Thread.Sleep(700);
    }

    /// <summary>Moves the sample by about (dx, dy) pixels with the middle button, from a point beside it.</summary>
    void Pan(double dx, double dy)
    {
        dx = Math.Clamp(dx, -400, 400);
        dy = Math.Clamp(dy, -250, 250);
        In.Drag(640 - dx / 2, 380 - dy / 2, 640 + dx / 2, 380 + dy / 2, button: 2);
        Thread.Sleep(700);
    }

    void Diagnose(PlayerCase play)
    {
        stage = "diagnosis";
        Until("the board", x => x.Stage == "DialogCauseElimination" && GameState.Array(x.Board, "causes").Any(), 30);
        var s = Settled("the board to settle", x => string.Join(";", GameState.Array(x.Board, "causes").Select(c => Box.Of(c).ToString())));
        Shot("diagnosis", Token(s, play.PrimaryCause));

        stage = "diagnosis: symptoms";
        foreach (var symptom in play.PrimarySymptoms)
        {
            s = Until("the board", x => x.Board is not null);
            var item = TrayItem(s, symptom);
            // Only symptoms the investigation found are in the tray.
            if (item is null) continue;
            // Another part's group spread out hides this one: fold the tray back to every part first.
            int group = item.Value.GetProperty("group").GetInt32();
            var open = GameState.Array(s.Board, "tray").Where(i => i.GetProperty("expanded").GetBoolean()).Select(i => i.GetProperty("group").GetInt32()).Distinct().ToList();
            if (open.Count > 0 && !open.Contains(group) && Box.Of(s.Board!.Value, "collapse") is { } collapse)
            {
                Press(collapse, "the tray's button for every part", x => !GameState.Array(x.Board, "tray").Any(i => i.GetProperty("expanded").GetBoolean()));
                s = Settled("the tray to fold", x => string.Join(";", GameState.Array(x.Board, "tray").Select(i => Box.Of(i).ToString())));
                item = TrayItem(s, symptom);
            }
            if (!item!.Value.GetProperty("draggable").GetBoolean())
            {
                // A folded group is a stack whose first card lies on top: a tap on it spreads the group.
                var top = GameState.Array(s.Board, "tray").First(i => i.GetProperty("group").GetInt32() == group);
                Press(Box.Of(top), "the tray group of " + symptom, x => TrayItem(x, symptom) is { } i && i.GetProperty("draggable").GetBoolean());
                s = Settled("the tray to spread", x => string.Join(";", GameState.Array(x.Board, "tray").Select(i => Box.Of(i).ToString())));
                item = TrayItem(s, symptom);
            }
            for (int tries = 1; ; tries++)
            {
                s = Settled("the tray to be still", x => string.Join(";", GameState.Array(x.Board, "tray").Select(i => Box.Of(i).ToString())));
                var from = Box.Of(TrayItem(s, symptom)!.Value)!.Value;
                var to = Token(s, play.PrimaryCause);
                In.Drag(from.CentreX, from.CentreY, to.CentreX, to.CentreY);
                // A drag begun while the tray still moved is taken as a scroll: try again, as a person would.
                if (TryUntil(x => TrayItem(x, symptom) is { } i && i.GetProperty("used").GetBoolean(), 4) is not null) break;
                if (tries == 3) throw new TimeoutException($"three drags of {symptom} onto {play.PrimaryCause} did not link it");
            }
        }

        stage = "diagnosis: bin";
        var keep = new HashSet<string> { play.PrimaryCause };
        if (play.SecondaryCause is { } secondary) keep.Add(secondary);
        int binMisses = 0;
        for (int binned = 0; binned < 2; binned++)
        {
            s = Settled("the board", x => string.Join(";", GameState.Array(x.Board, "causes").Select(c => Box.Of(c).ToString())));
            int remaining = s.Board!.Value.GetProperty("remaining").GetInt32(), eliminated = s.Board.Value.GetProperty("eliminated").GetInt32();
            if (remaining <= keep.Count + 3) break;
            // A drag the game took late has already put its cause in the bin: the next one is another.
            var distractor = GameState.Array(s.Board, "causes").First(c => !keep.Contains(GameState.Text(c, "cause")) && !c.GetProperty("eliminated").GetBoolean());
            var cause = GameState.Text(distractor, "cause");
            var from = Box.Of(distractor)!.Value;
            var bin = Box.Of(s.Board.Value, "bin") ?? new Box(from.CentreX, 680, 0, 0);
            // The bin slides out once a drag begins: aim at where it is then.
            In.Drag(from.CentreX, from.CentreY, (from.CentreX + bin.CentreX) / 2, (from.CentreY + bin.CentreY) / 2, whileHeld: () =>
                TryUntil(x => x.Board is { } b && Box.Of(b, "bin") is not null, 2) is { } held ? (Box.Of(held.Board!.Value, "bin")!.Value.CentreX, Box.Of(held.Board!.Value, "bin")!.Value.CentreY) : null);
            if (TryUntil(x => x.Board!.Value.GetProperty("eliminated").GetInt32() > eliminated, 4) is null)
            {
                // Missed: the next round aims again.
                binned--;
                if (++binMisses == 3) throw new TimeoutException($"three drags of {cause} into the bin did not put it there");
                continue;
            }
            keep.Add(cause);
            if (binned == 0)
            {
                // The bin slides back once the drag ends.
                var still = Settled("the bin to slide back", x => x.Board is { } b ? Box.Of(b, "bin")?.ToString() ?? "" : "");
                Shot("bin", Box.Of(still.Board!.Value, "bin"));
            }
        }

        stage = "diagnosis: causes";
        Place(play.PrimaryCause, "major");
        if (play.SecondaryCause is { } minor) Place(minor, "minor");
        s = Settled("the board to settle", x => string.Join(";", GameState.Array(x.Board, "causes").Select(c => Box.Of(c).ToString())));
        Shot("board", Box.Of(s.Board!.Value, "major"));
        stage = "submit";
        Press(Box.Of(s.Board!.Value, "done"), "done", x => x.Stage != "DialogCauseElimination", 30);
    }

    void Place(string cause, string slot)
    {
        Until($"the {slot} slot", x => x.Board is { } b && Box.Of(b, slot) is not null);
        for (int tries = 1; ; tries++)
        {
            var s = Settled("the board to be still", x => string.Join(";", GameState.Array(x.Board, "causes").Select(c => Box.Of(c).ToString())));
            var from = Token(s, cause);
            var to = Box.Of(s.Board!.Value, slot)!.Value;
            In.Drag(from.CentreX, from.CentreY, to.CentreX, to.CentreY);
            if (TryUntil(x => x.Board is { } b && b.TryGetProperty(slot, out var e) && GameState.Text(e, "cause") == cause, 4) is not null) return;
            if (tries == 3) throw new TimeoutException($"three drags of {cause} did not put it in the {slot} slot");
        }
    }

    static Box Token(GameState s, string cause) =>
        GameState.Array(s.Board, "causes").Where(c => GameState.Text(c, "cause") == cause).Select(c => Box.Of(c)).FirstOrDefault()
        ?? throw new InvalidOperationException($"no token for {cause} on the board");

    static JsonElement? TrayItem(GameState s, string symptom) =>
        GameState.Array(s.Board, "tray").Where(i => GameState.Text(i, "symptom") == symptom).Select(i => (JsonElement?)i).FirstOrDefault();

    // ---- waiting, clicking, looking ---------------------------------------------------------------------------

    int Count(string text)
    {
        lock (output) return Regex.Matches(output.ToString(), Regex.Escape(text)).Count;
    }

    /// <summary>Clicks a button until <paramref name="done"/> shows it was taken: a click the game was too busy to see is given again, as a person would.</summary>
    void Press(Box? box, string what, Func<GameState, bool> done, double seconds = 15)
    {
        for (int click = 1; click <= 3; click++)
        {
            Click(box, what);
            if (TryUntil(done, click == 3 ? seconds : 4) is not null) return;
        }
        throw new TimeoutException($"clicks on {what} were not taken");
    }

    void Click(Box? box, string what)
    {
        var b = box ?? throw new InvalidOperationException($"{what} is not on the screen");
        In.Click(b.CentreX, b.CentreY);
    }

    GameState? TryUntil(Func<GameState, bool> ok, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (game is null || game.HasExited) throw new InvalidOperationException($"the game ended (exit {(game is null ? "?" : game.ExitCode.ToString(CultureInfo.InvariantCulture))})");
            if (GameState.Read(StateFile) is { } s)
            {
                last = s;
                if (ok(s)) return s;
            }
            Thread.Sleep(50);
        }
        return null;
    }

    GameState Until(string what, Func<GameState, bool> ok, double seconds = 15)
    {
        if (Limit < TimeSpan.FromSeconds(seconds)) seconds = Limit.TotalSeconds;
        return TryUntil(ok, seconds) ?? throw new TimeoutException($"waited {seconds:F0} s for {what}");
    }

    /// <summary>Waits until <paramref name="shape"/> of the state stays the same over two reports, or no new report comes: tweens and scrolling have stopped.</summary>
    GameState Settled(string what, Func<GameState, string> shape)
    {
        string before = "";
        int same = 0, seq = -1;
        var quiet = Stopwatch.StartNew();
        return Until(what, s =>
        {
            // The game draws (and reports) only while something moves: a report that stays the last one means all is still.
            if (s.Sequence == seq) return quiet.ElapsedMilliseconds > 500;
            quiet.Restart();
            seq = s.Sequence;
            var now = shape(s);
            same = now == before ? same + 1 : 0;
            before = now;
            return same >= 1;
        });
    }

    /// <summary>Saves what the window shows (the game's own F12), keeps it as NN-name.png, and checks it: not black, not still, and <paramref name="mustShow"/> drawn where the state says.</summary>
    void Shot(string name, Box? mustShow)
    {
        var folder = Path.Combine(DataDir, "Screenshots");
        int before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;
        int frame = last?.Frame ?? 0;
        In.Key("F12");
        string? file = null;
        var clock = Stopwatch.StartNew();
        while (file is null && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            lock (output)
            {
                var lines = output.ToString().Split('\n').Where(l => l.StartsWith("Screenshot saved: ", StringComparison.Ordinal)).ToList();
                if (lines.Count > before) file = lines[^1]["Screenshot saved: ".Length..].Trim();
            }
            if (file is null) Thread.Sleep(50);
        }
        if (file is null || !File.Exists(file)) throw new TimeoutException($"the screenshot of {name} was not written");
        var keptAs = Path.Combine(shots, $"{kept.Count + 1:D2}-{name}.png");
        File.Copy(file, keptAs, overwrite: true);
        kept.Add(keptAs);
        var problem = ShotCheck.Problem(File.ReadAllBytes(keptAs), previousShot, mustShow);
        previousShot = File.ReadAllBytes(keptAs);
        if (problem is not null) throw new InvalidOperationException($"the screenshot {Path.GetFileName(keptAs)} {problem}");
        // The state must move on too: a frozen game draws no new frames.
        Until("a new frame after the screenshot", s => s.Frame > frame, 5);
    }

    void TryShot(string name)
    {
        try
        {
            if (game is { HasExited: false }) Shot(name, null);
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException or IOException) { }
    }
}
