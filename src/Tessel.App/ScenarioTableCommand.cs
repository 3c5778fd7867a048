using Engine.Platform;
using Tessel.Game.Content;

namespace Tessel.App;

/// <summary>
/// The <c>--scenario-table</c> verb: writes the table of every scenario into the content folder's README.md between
/// its markers, without opening a window; exit code 0 when the table is written or already current.
/// </summary>
public static class ScenarioTableCommand
{
    public const string Flag = "--scenario-table";

    /// <summary>The guide that carries the table, relative to the content folder.</summary>
    public const string GuideFile = "README.md";

    public static bool IsRequested(string[] args) => args.Any(a => a == Flag || a.StartsWith(Flag + "=", StringComparison.Ordinal));

    public static int Run(TextWriter output)
    {
        var root = Resources.ContentRoot;
        var load = ContentLoader.Load(root);
        if (load.Content is not { } content)
        {
            output.WriteLine($"The content in {root} has errors, so no table is written: run ./tessel --check-content.");
            return 1;
        }
        var guide = Path.Combine(root, GuideFile);
        if (!File.Exists(guide))
        {
            output.WriteLine($"{guide}: the trainer's guide does not exist.");
            return 1;
        }
        var text = File.ReadAllText(guide);
        var table = ScenarioTable.Render(content, root);
        var updated = ScenarioTable.Replace(text, table);
        if (updated is null)
        {
            output.WriteLine($"{guide}: the lines {ScenarioTable.StartMarker} and {ScenarioTable.EndMarker} that hold the table are missing; put them where the table goes.");
            return 1;
        }
        // The header and its rule are the first two lines.
        int count = table.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length - 2;
        if (updated == text)
        {
            output.WriteLine($"{guide}: the scenario table is up to date ({count} scenario{(count == 1 ? "" : "s")}).");
            return 0;
        }
        File.WriteAllText(guide, updated);
        output.WriteLine($"{guide}: the scenario table is written ({count} scenario{(count == 1 ? "" : "s")}).");
        return 0;
    }
}
