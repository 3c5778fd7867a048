using Engine;
using Engine.Platform;
using Tessel.Game.Content;

namespace Tessel.App;

/// <summary>
/// The <c>--check-content [folder]</c> verb: checks the content folder, prints each problem as
/// <c>file:line: message</c> and a summary, and gives the exit code (0 passed, 1 errors) without opening a window.
/// </summary>
/// <remarks>Each problem is followed by an indented <c>fix:</c> line; <c>--strict</c> makes every warning an error.</remarks>
public static class ContentCheckCommand
{
    public const string Flag = "--check-content";

    public static bool IsRequested(string[] args) =>
        args.Any(a => a == Flag || a.StartsWith(Flag + "=", StringComparison.Ordinal));

    public static int Run(Settings settings, TextWriter output)
    {
        var folder = settings.Get("check-content");
        if (folder is { Length: > 0 } && !folder.Equals("true", StringComparison.OrdinalIgnoreCase))
        {
            if (!Directory.Exists(folder))
            {
                output.WriteLine($"{folder}: the content folder does not exist");
                return 1;
            }
            Resources.ContentRoot = Path.GetFullPath(folder);
        }
        var root = Resources.ContentRoot;
        // The pictures drawn in code count as present: the check must see them under the catalogue's paths.
        Art.IconCatalogue.Register(ContentLoader.Load(root).Partial.Symptoms);

        // Looking resources up may log; the report is the output here.
        bool echo = Debug.EchoToConsole;
        Debug.EchoToConsole = false;
        ContentCheckReport report;
        try
        {
            report = new ContentCheck
            {
                Strict = settings.GetBool("strict"),
                PlantParts = Tessel.Game.Investigation.PlantPartInspector.Describe,
            }.Run(root);
        }
        finally
        {
            Debug.EchoToConsole = echo;
        }

        var shown = DisplayPath(root);
        foreach (var problem in report.Problems)
        {
            output.WriteLine(Path.Combine(shown, problem.At.File).Replace('\\', '/') + (problem.At.Line > 0 ? ":" + problem.At.Line : "") + ": "
                + (problem.Severity == ContentSeverity.Warning ? "warning: " : "error: ") + problem.Message);
            if (problem.Fix.Length > 0) output.WriteLine("    fix: " + problem.Fix);
        }
        output.WriteLine($"Content check of {shown}: {(report.Passed ? "passed" : "failed")}, {Count(report.ErrorCount, "error")}, {Count(report.WarningCount, "warning")}.");
        return report.Passed ? 0 : 1;
    }

    static string Count(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";

    /// <summary>The folder relative to the working folder when it lies inside it, so printed paths stay short and clickable.</summary>
    static string DisplayPath(string root)
    {
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, root);
        return relative.StartsWith("..", StringComparison.Ordinal) ? root : relative;
    }
}
