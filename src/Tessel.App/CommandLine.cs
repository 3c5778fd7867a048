/*
 * Holds one table of settings that drives both the command line check and the help text, so a
 * setting missing from the table is refused as unknown and is not listed. The small factories
 * build table entries, each carrying a function that returns null for an accepted value and
 * otherwise a phrase saying what is accepted. Check walks the arguments in order, pairs each flag
 * with its value, looks it up and stops at the first problem. The form of an entry's value is more
 * than help text: it also decides whether the flag may stand alone. Nothing is stored or applied
 * here; the result is a message, a text or null.
 */
using System.Globalization;
using System.Text;

namespace Tessel.App;

/// <summary>
/// The settings the game knows, for <c>--help</c> and for checking the command line: an unknown flag or a
/// value a flag cannot take stops the game with a message that names both and what is accepted.
/// </summary>
/// <remarks>Only the command line is checked here; the settings file and the environment are read as they are.</remarks>
public static class CommandLine
{
    /// <summary>One setting: its name, the form of its value, its default and what it does.</summary>
    public sealed record Option(string Name, string Value, string Default, string Meaning, Func<string, string?> Check);

    /// <summary>
    /// Probe that Accepted passes to an option's check to obtain its phrase, not a verdict. A check
    /// must therefore return for it and not throw.
    /// </summary>
    const string AnyText = "";

    /// <summary>
    /// A switch may still be given a value, since Bool checks it: --strict, --strict false and
    /// --strict=0 all pass.
    /// </summary>
    static Option Flag(string name, string meaning) => new(name, "", "off", meaning, Bool);

    /// <summary>
    /// Both limits are included. NumberStyles.None allows digits only, so a sign, a space or a
    /// separator is refused, and a number too large for int fails to parse and gets the same
    /// phrase.
    /// </summary>
    static Option Whole(string name, int min, int max, string @default, string meaning) =>
        new(name, "N", @default, meaning, v => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
            ? null : $"a whole number from {min} to {max}");

    static Option Address(string name, string @default, string meaning) =>
        new(name, "URL", @default, meaning, v => Uri.TryCreate(v, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            ? null : "an http or https address, such as http://tessel.school.example:5080/");

    /// <summary>
    /// Judges the text alone and does not look at the disk, so a missing file passes here. The
    /// exact word true is refused because it is what a flag without a value means; a file of that
    /// name can be given as ./true. Inside this class the simple name Path means this method, not
    /// System.IO.Path.
    /// </summary>
    static Option Path(string name, string value, string @default, string meaning) =>
        new(name, value, @default, meaning, v => v.Length > 0 && v != "true" ? null : "a path");

    /// <summary>
    /// Shares its test with GameSettings, so a code accepted here is not refused when the settings
    /// are applied.
    /// </summary>
    static Option Code(string name, string @default, string meaning) =>
        new(name, "DDDD", @default, meaning, v => GameSettings.IsAccessCode(v) ? null : "four digits, such as 1234");

    /// <summary>
    /// The words are compared without regard to case, so YES and False pass.
    /// </summary>
    static string? Bool(string v) =>
        v is "1" or "0" || string.Equals(v, "true", StringComparison.OrdinalIgnoreCase) || string.Equals(v, "false", StringComparison.OrdinalIgnoreCase)
        || string.Equals(v, "yes", StringComparison.OrdinalIgnoreCase) || string.Equals(v, "no", StringComparison.OrdinalIgnoreCase)
            ? null : "true or false (or the flag alone for true)";

    /// <summary>Every setting, in the order help lists them; scene names are checked against the registered scenes.</summary>
    public static IReadOnlyList<Option> Options(IEnumerable<string> scenes)
    {
        // Copied once, because the scene entry's check keeps using the names after this method has
        // returned.
        var names = scenes.ToList();
        return
        [
            new("scene", "NAME", "Splash", "the scene to open first: " + string.Join(", ", names),
                v => names.Any(n => n.Equals(v, StringComparison.OrdinalIgnoreCase)) ? null : "one of " + string.Join(", ", names)),
            // Any text: an id the content does not have is answered with the list of those it has.
            new("scenario", "ID|FILE", "none", "open this scenario (its id, or its file under content/) straight into its investigation (the Game scene unless --scene says otherwise)", _ => null),
            Whole("part", 0, 99, "0", "with --scenario: the part of the sample shown first, 0 the first"),
            Whole("seed", 0, int.MaxValue, "none: different every run", "draw the play's chance (where symptoms sit, each part's shade, the order of a spot's symptoms) from this seed, so a replayed script meets the same play"),
            Whole("width", 320, 7680, "1280, or the size it last had", "window width in pixels"),
            Whole("height", 240, 4320, "720, or the size it last had", "window height in pixels"),
            new("fullscreen", "", "off, or as it last was", "start full screen (F11 toggles)", Bool),
            Whole("splash-hold", 0, 300, "2", "seconds the splash is shown; a click or a key ends it"),
            Path("data-dir", "PATH", "~/.local/share/Tessel", "where profiles, preferences and downloads are kept"),
            Path("content-dir", "PATH", "content/ of this checkout", "the game content folder"),
            Path("settings", "FILE", "~/.config/Tessel/settings.json", "the settings file"),
            Address("service-url", "none: a local service on 127.0.0.1 at local-service-port", "the training service (its API, downloads and pages lie below it)"),
            new("local-service", "", "on", "start the local training service when no service-url is set", Bool),
            Whole("local-service-port", 1, 65535, "5080", "the port of the local training service on 127.0.0.1, and of the game's addresses when no service-url is set"),
            Path("server-dll", "FILE", "the checkout's build", "the training service to start locally"),
            Address("web-api-url", "from service-url", "the service's API alone"),
            Address("localization-url", "from service-url", "where the localization table is downloaded from"),
            Address("manual-url", "from service-url", "where the user manual (PDF) is downloaded from"),
            Code("trainer-code", Framework.Config.DEFAULT_TRAINER_CODE, "the access code of trainer mode"),
            Code("workshop-code", Framework.Config.DEFAULT_WORKSHOP_CODE, "the access code of workshop mode"),
            Code("demonstration-code", Framework.Config.DEFAULT_DEMONSTRATION_CODE, "the access code of demonstration mode (every level, nothing saved)"),
            Path("trusted-certificate", "FILE", "none", "certificate authorities (PEM or DER) trusted besides the system's"),
            new("check-content", "[FOLDER]", "", "check the content folder (or FOLDER) and exit: 0 passed, 1 errors", _ => null),
            Flag("scenario-table", "write the table of every scenario into the content folder's README.md and exit"),
            Flag("watch", "with --scenario: reload the scenario whenever its files (scenario, issues, plant, texts) change"),
            Flag("strict", "with --check-content: every warning (missing pictures, unplayable levels, ...) is an error"),
            Flag("console-button", "show a button that opens the developer console, for screens without a keyboard (the ` key opens it too)"),
            Flag("hidden", "run without showing the window (tests, benchmarks)"),
            Path("screenshot", "FILE", "none", "save the frame given by --screenshot-frame as PNG"),
            Whole("screenshot-frame", 1, int.MaxValue, "30", "the frame --screenshot saves"),
            Flag("exit-after-screenshot", "quit once the screenshot is saved"),
            Flag("print-first-frame", "print first-frame-ms: N when the first frame is shown"),
            Flag("print-menu-ready", "print menu-ready-ms: N when the main menu first takes input"),
            Flag("exit-after-menu-ready", "with --print-menu-ready: quit once it is printed"),
            Whole("max-frames", 0, int.MaxValue, "0 (no limit)", "quit after this many frames"),
            Flag("print-frame-count", "print frames-drawn: N when the window closes"),
            Path("input-script", "FILE", "none", "replay this input script instead of the mouse and keyboard (window tests)"),
            Path("state-file", "FILE", "none", "write what the screen shows (scene, dialogs, where controls, hot spots and tokens lie) to FILE as JSON a few times a second, for automatic players"),
            Path("shots-dir", "DIR", "the working folder", "where an input script's shots are written"),
            Path("rt-selftest", "DIR", "", "with --scene demo3d: draw the render-texture self-test into DIR"),
            new("help", "", "", "show this list and exit", _ => null),
        ];
    }

    /// <summary>
    /// Looks at all arguments, wherever they stand. It has to be asked before Check, which refuses
    /// -h for not starting with two dashes.
    /// </summary>
    public static bool WantsHelp(IEnumerable<string> args) => args.Any(a => a is "--help" or "-h" || a.StartsWith("--help=", StringComparison.Ordinal));

    /// <summary>The first problem of the command line, or null when every flag is known and has a value it accepts.</summary>
    public static string? Check(string[] args, IEnumerable<string> scenes)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Names match by exact case, so --Width is unknown, though --width is then suggested. Two
        // table entries with the same name would make ToDictionary throw on every check.
        var options = Options(scenes).ToDictionary(o => o.Name, StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            // Values are consumed together with their flag, so a word that arrives here belongs to
            // none: in --width 800 600 it is 600 that is reported.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                return $"'{arg}' is not a flag: settings are given as --name value or --name=value.";
            var name = arg[2..];
            string? value = null;
            // The first = ends the name, so a value may contain more of them. Without one, the
            // next argument is the value unless it starts with two dashes; such a value can only
            // be given with =.
            int eq = name.IndexOf('=');
            if (eq >= 0)
            {
                // Taken before the name is cut, since eq is a position in the uncut name. --width=
                // gives an empty value, not a missing one, and so goes on to the option's check.
                value = name[(eq + 1)..];
                name = name[..eq];
            }
            else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];

            if (!options.TryGetValue(name, out var option)) return $"unknown flag --{name}.{Suggestion(name, options.Keys)}";
            // A flag alone means true, which only switches take.
            if (value is null && option.Value.Length > 0 && !option.Value.StartsWith('[')) return $"--{name} needs a value: {Accepted(option)}.";
            // Only switches and entries whose value form is in square brackets get here without a
            // value, and they have nothing to check.
            if (value is null) continue;
            // For --width 100 this gives: --width 100: the value must be a whole number from 320
            // to 7680.
            if (option.Check(value) is { } accepted) return $"--{name} {Quote(value)}: the value must be {accepted}.";
        }
        // No arguments at all is also fine, and a repeated flag is not a problem.
        return null;
    }

    /// <summary>
    /// Borrows the phrase with which the check refuses the probe. A check that accepts everything,
    /// such as that of scenario, has none, so the value form ID|FILE is shown.
    /// </summary>
    static string Accepted(Option option) => option.Check(AnyText) ?? option.Value;

    static string Quote(string value) => value.Length == 0 ? "''" : value.Any(char.IsWhiteSpace) ? $"'{value}'" : value;

    static string Suggestion(string name, IEnumerable<string> known)
    {
        // A name is close when either one begins with the other, as service does for service-url,
        // or when at most two edits separate them, as with widht and width.
        var close = known.Where(k => k.StartsWith(name, StringComparison.Ordinal) || name.StartsWith(k, StringComparison.Ordinal)
            || Distance(k, name) <= 2).ToList();
        // Starts with a space because Check puts it straight after the full stop of its own
        // sentence.
        return close.Count > 0 ? " Did you mean " + string.Join(" or ", close.Select(k => "--" + k)) + "?" : "";
    }

    /// <summary>
    /// Levenshtein distance: the fewest insertions, deletions and replacements that turn a into b.
    /// Two swapped neighbours count as 2, which is still within Suggestion's limit.
    /// </summary>
    static int Distance(string a, string b)
    {
        // One row is reused for the whole table. It starts as the cost of building the first j
        // characters of b from nothing, which is j.
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (int i = 1; i <= a.Length; i++)
        {
            // The row is overwritten in place, so the diagonal value, for one character less of
            // both words, has to be kept apart.
            int previous = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // Saved before the next line replaces it, because it is the diagonal for the
                // following j.
                int current = row[j];
                // The cheapest of deleting from a, inserting from b, and replacing, which is free
                // when the characters match. For two words with the same first letter, the first
                // cell is min(1 + 1, 1 + 1, 0 + 0) = 0.
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), previous + (a[i - 1] == b[j - 1] ? 0 : 1));
                previous = current;
            }
        }
        return row[b.Length];
    }

    /// <summary>The help text: how settings are given, then every setting and the scenes.</summary>
    public static string Help(IEnumerable<string> scenes)
    {
        var options = Options(scenes);
        var text = new StringBuilder();
        text.AppendLine("Tessel, a plant health training simulator.");
        text.AppendLine();
        text.AppendLine("usage: ./tessel [--name value | --name=value | --switch] ...");
        text.AppendLine();
        text.AppendLine("Settings come from the settings file, then TESSEL_<NAME> environment variables (upper case,");
        text.AppendLine("'_' for '-'), then these flags; later ones win.");
        text.AppendLine();
        // The 4 covers the two dashes, which are not counted in the name, and a gap of at least
        // two spaces. The longest entry, --trusted-certificate FILE, has 26 characters and is
        // padded to 28.
        int width = options.Max(o => o.Name.Length + (o.Value.Length > 0 ? o.Value.Length + 1 : 0)) + 4;
        foreach (var o in options)
        {
            var head = "--" + o.Name + (o.Value.Length > 0 ? " " + o.Value : "");
            text.Append("  ").Append(head.PadRight(width)).Append(o.Meaning);
            if (o.Default.Length > 0) text.Append(" (default: ").Append(o.Default).Append(')');
            text.AppendLine();
        }
        text.AppendLine();
        // Options has already gone through scenes once, so the caller must pass a sequence that
        // can be enumerated again.
        text.AppendLine("Scenes: " + string.Join(", ", scenes) + ".");
        return text.ToString();
    }
}
