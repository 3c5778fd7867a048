/*
 * Validates the tutorial script against the enums, localization table and resources it refers to,
 * and gathers everything wrong into one list instead of stopping at the first fault. Check loads
 * the script, starts from the problems found while loading, then goes through the steps and after
 * them the hints. Steps are checked against the hint catalogue too, so both must be loaded first.
 * ReadTable supplies the texts by key, and without it the key lookups are skipped while the other
 * checks still run.
 */
using Engine;
using Framework.Content;
using Framework.Tutorial;
using Tessel.Game.Localization;

namespace Tessel.Game.Content;

/// <summary>
/// Checks the tutorial's steps and hints: every step and hint names a real step or hint type, a known screen and known
/// commands; the start index lies in the list; every hint's texts are in the table in every language; every hand exists.
/// </summary>
public static class TutorialScriptCheck
{
    /// <summary>
    /// Matched case-sensitively. Only "hint" and "reveal" have their argument checked below.
    /// </summary>
    static readonly string[] verbs = ["hint", "stopHint", "hideHint", "message", "reveal"];

    /// <summary>
    /// Returns load problems first, then those found here; an empty list means none were found. The
    /// flag missingArtIsError only decides whether a missing hand template is an error or a
    /// warning.
    /// </summary>
    public static List<ContentProblem> Check(string contentRoot, IResourceProvider resources, bool missingArtIsError)
    {
        var script = TutorialScript.Load(contentRoot);
        var problems = new List<ContentProblem>(script.Problems);
        void Error(string file, int line, string message) => problems.Add(new(ContentSeverity.Error, new SourceLocation(file, line), message));
        const string steps = TutorialScript.StepsFile, hints = TutorialScript.HintsFile;

        // With 5 steps the index may be 0 to 4. An empty list is skipped, since no index could be
        // valid for it.
        if (script.Steps.Count > 0 && (script.StartStateIndex < 0 || script.StartStateIndex >= script.Steps.Count))
            Error(steps, 1, $"startStateIndex: {script.StartStateIndex} is outside the {script.Steps.Count} states; 0 starts at the first");

        foreach (var step in script.Steps)
        {
            // A missing field was loaded as an empty string, which IsName refuses, so a step
            // without a state is reported here.
            if (!IsName<TutorialState>(step.State))
                Error(steps, step.Line, $"state: '{step.State}' is not a tutorial step; use a name such as STATE_ROTATE_SAMPLE");
            if (!TutorialScript.Screens.Contains(step.Screen))
                Error(steps, step.Line, $"screen: '{step.Screen}' is not a screen; use one of {string.Join(", ", TutorialScript.Screens)}");
            // Empty is allowed and means that no tool moves the step on.
            if (step.AdvanceOn.Length > 0 && !IsName<HotSpotActionType>(step.AdvanceOn))
                Error(steps, step.Line, $"advanceOn: '{step.AdvanceOn}' is not a tool; use one of {string.Join(", ", Enum.GetNames<HotSpotActionType>())}");
            if (step.Duration < 0) Error(steps, step.Line, "duration: must be 0 (wait for the learner) or more seconds");
            foreach (var command in step.Begin.Concat(step.End))
            {
                // "reveal yieldLoss" splits into "reveal" and "yieldLoss"; a bare "message" has an
                // empty argument. The chain below reports at most one problem per command.
                var (verb, argument) = TutorialScript.Command(command);
                if (!verbs.Contains(verb))
                    Error(steps, step.Line, $"'{command}' is not a command; use one of {string.Join(", ", verbs)}");
                else if (verb == "hint" && script.Hint(argument) is null)
                    Error(steps, step.Line, $"'{command}': no hint of type '{argument}' is in {hints}");
                else if (verb == "reveal" && !TutorialScript.RevealPanels.Contains(argument))
                    Error(steps, step.Line, $"'{command}': the briefing has no panel '{argument}'; use one of {string.Join(", ", TutorialScript.RevealPanels)}");
            }
        }

        var table = ReadTable(Path.Combine(contentRoot, ContentCheck.LocalizationTableFile));
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var hint in script.Hints)
        {
            // A name that fails the first test is not added to the set, so a repeated bad name is
            // reported as bad each time, not as a duplicate.
            if (!IsName<E_GESTURE_HINT_TYPES>(hint.Type))
                Error(hints, hint.Line, $"type: '{hint.Type}' is not a hint type; use a name such as INV_ROTATE_SAMPLE");
            else if (!seen.Add(hint.Type))
                Error(hints, hint.Line, $"type: '{hint.Type}' is listed twice; the game shows the first");
            foreach (var (field, key) in new[] { ("title", hint.Title), ("text", hint.Text) })
            {
                // Tested before the table is consulted, so an empty key is reported even when the
                // table could not be read.
                if (key.Length == 0) { Error(hints, hint.Line, field + ": no localization key is given"); continue; }
                if (table is null) continue;
                if (!table.TryGetValue(key, out var row)) { Error(hints, hint.Line, $"{field}: the localization key '{key}' is not in {ContentCheck.LocalizationTableFile}"); continue; }
                // The row has an entry for each column after the first, so a key blank in two
                // languages gives two errors.
                foreach (var (language, text) in row)
                    if (text.Length == 0) Error(hints, hint.Line, $"{field}: '{key}' has no {language} text in {ContentCheck.LocalizationTableFile}");
            }
            // An empty hand means the hint has none, so no template is looked up.
            if (hint.Hand.Length > 0 && resources.GetResource(hint.Hand, typeof(Template)) is null)
                problems.Add(new(missingArtIsError ? ContentSeverity.Error : ContentSeverity.Warning, new SourceLocation(hints, hint.Line),
                    $"hand: no template is named '{hint.Hand}'"));
        }
        return problems;
    }

    // Only names count: a number would parse too, and the file is read by people.
    static bool IsName<T>(string name) where T : struct, Enum => name.Length > 0 && !char.IsAsciiDigit(name[0]) && !name.StartsWith('-') && Enum.TryParse<T>(name, out _);

    /// <summary>Each key's texts by language column; null when the table cannot be read (the main check reports that).</summary>
    static Dictionary<string, List<(string Language, string Text)>>? ReadTable(string file)
    {
        // Failures to read or parse become null, so this check does not add a missing-key error
        // for every hint on top of the real cause.
        try
        {
            var table = CSVParser.Parse(File.ReadAllText(file));
            var rows = new Dictionary<string, List<(string, string)>>(StringComparer.Ordinal);
            foreach (var row in table.Rows)
            {
                var texts = new List<(string, string)>();
                // Column 0 is the key, so texts start at 1. A short row is padded: with three
                // columns and a row of two cells, the last language gets an empty text and is
                // reported as missing.
                for (int c = 1; c < table.Columns.Length; c++) texts.Add((table.Columns[c], c < row.Length ? row[c].Trim() : ""));
                // The first row wins when a key is repeated, as in ScenarioTable.Render.
                rows.TryAdd(row[0], texts);
            }
            return rows;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return null;
        }
    }
}
