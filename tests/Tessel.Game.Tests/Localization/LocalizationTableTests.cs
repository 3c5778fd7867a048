/*
 * Guards the shipped localization table by parsing it once and checking its shape, its texts and
 * its coverage of the keys in use. The table tests look for shifted rows, missing translations and
 * placeholders that differ from the English text. One test runs the real service on the content
 * folder and compares each text it returns with the parsed cell. The last two collect keys from
 * source code by regular expression, and from the content list and marked properties by
 * reflection, then report those the table lacks.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Engine;
using Tessel.Game.Localization;
using Tessel.Game.Tests.Framework;
using Tessel.TestSupport;

namespace Tessel.Game.Tests.Localization;

/// <summary>
/// The shipped table, content/Text/Localization.txt: complete in every language, and holding every key the code and
/// the content use.
/// </summary>
/// <remarks>
/// Which keys count as used:
/// <list type="bullet">
/// <item>Code (src/Tessel.Game and src/Tessel.App): a string literal passed straight to <c>GetString</c> or
/// <c>HasString</c>; and a string literal assigned to a constant or member whose name marks it as a key:
/// a name starting with <c>STR_LOC_</c>, a name ending in <c>StringID</c>, <c>StringId</c>, <c>STRID</c> or
/// <c>LocKey</c>, or the names <c>Key</c>, <c>LocName</c>, <c>LocDesc</c> and <c>TooltipText</c>
/// (<c>label.Key = "LEVEL"</c>, <c>const string STR_LOC_REQUIRED = "REQUIRED"</c>).</item>
/// <item>Content: every key listed in content/localization-keys.en.tsv (key, tab, English text; the content
/// model's export of the keys its files use), and every value name of an enumeration that a content property
/// marked <c>[LocalizationKey]</c> holds, as those names are looked up as keys.</item>
/// </list>
/// </remarks>
public class LocalizationTableTests
{
    static readonly string RepoRoot = Repository.Root;
    /// <summary>
    /// Static fields are initialized in textual order, so RepoRoot has to stand above this line. A
    /// table that cannot be read or parsed fails the whole class, not one test.
    /// </summary>
    static readonly CSVData Table = CSVParser.Parse(File.ReadAllText(Path.Combine(RepoRoot, "content", "Text", "Localization.txt")));
    /// <summary>
    /// The order matters: it must match the language columns of the header.
    /// </summary>
    static readonly string[] LanguageCodes = ["eng", "fre", "spa", "chi", "swa"];

    /// <summary>
    /// Group 1 is the text between the quotes. A backslash is consumed together with the character
    /// after it, so an escaped quote does not end the literal. A key passed as a variable is not
    /// matched.
    /// </summary>
    static readonly Regex LookUpLiteral = new(@"\b(?:GetString|HasString)\(\s*""((?:[^""\\]|\\.)*)""");
    /// <summary>
    /// The word boundary makes Key match only as a whole name: label.Key = "LEVEL" yields LEVEL,
    /// while SortKey = "X" yields nothing. Names ending in LocKey or StringID may have any prefix.
    /// A comparison with == does not match.
    /// </summary>
    static readonly Regex KeyMemberLiteral = new(
        @"\b(?:STR_LOC_\w*|\w*(?:StringID|StringId|STRID|LocKey)|Key|LocName|LocDesc|TooltipText)\s*=\s*""((?:[^""\\]|\\.)*)""");
    /// <summary>
    /// Matches {0} as well as forms with alignment or format such as {0,5} and {1:N2}, but not a
    /// named {name}.
    /// </summary>
    static readonly Regex Placeholder = new(@"\{\d+(?:[,:][^}]*)?\}");
    static readonly Regex Marker = new(@"\[[A-Z_]+\]");

    /// <summary>
    /// Ordinal, so case counts: a row Level would not satisfy the key LEVEL.
    /// </summary>
    static HashSet<string> TableKeys => Table.Rows.Select(r => r[0]).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void Header_NamesTheKeyColumnAndTheFiveLanguages_AndEveryCellFillsARow()
    {
        Assert.Equal(["key", .. LanguageCodes], Table.Columns);
        // Rows are cut by cell count, so a cell too few or too many shifts all that follows.
        // Leftover cells show this whenever the total is not a multiple of six.
        Assert.Equal(0, Table.DroppedCells);
        Assert.NotEmpty(Table.Rows);
    }

    [Fact]
    public void EveryKey_IsUnique_AndHasATextInEveryLanguage()
    {
        // Problems are collected and asserted at the end, so one run lists them all.
        var problems = new List<string>();
        foreach (var duplicate in Table.Rows.GroupBy(r => r[0]).Where(g => g.Count() > 1)) problems.Add($"{duplicate.Key}: listed {duplicate.Count()} times");
        foreach (var row in Table.Rows)
        {
            // After a shift, a translated text such as "Hello" lands in the key column and fails
            // this pattern, which points to where the shift began.
            if (!Regex.IsMatch(row[0], "^[A-Z][A-Z0-9_]*$")) problems.Add($"'{row[0]}': not an upper-case key (a shifted row?)");
            for (int i = 1; i < row.Length; i++)
                if (row[i].Length == 0) problems.Add($"{row[0]}: no {Table.Columns[i]} text");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void EveryTranslation_HasTheEnglishPlaceholders_AndOnlyKnownMarkers()
    {
        var problems = new List<string>();
        foreach (var row in Table.Rows)
        {
            var english = Placeholders(row[1]);
            for (int i = 1; i < row.Length; i++)
            {
                // Compared as sets, so a translation may reorder or repeat placeholders. The
                // format is part of the match, so {0} and {0:N1} count as different.
                if (!Placeholders(row[i]).SetEquals(english))
                    problems.Add($"{row[0]} ({Table.Columns[i]}): placeholders {string.Join(" ", Placeholders(row[i]))} instead of {string.Join(" ", english)}");
                foreach (Match marker in Marker.Matches(row[i]))
                    if (marker.Value is not ("[NEWLINE]" or "[PARA]")) problems.Add($"{row[0]} ({Table.Columns[i]}): unknown marker {marker.Value}");
            }
        }
        Assert.Empty(problems);
    }

    static HashSet<string> Placeholders(string text) => Placeholder.Matches(text).Select(m => m.Value).ToHashSet();

    [Fact]
    public void ShippedTable_IsWhatTheServiceReadsFromTheContentFolder()
    {
        // The data folder is empty, so no downloaded table can take the place of the shipped one.
        using var data = new DataFolder();
        using var fw = new FrameworkHost();
        // The content root is static and outlives this test, so it is put back in the finally
        // block even when an assertion fails.
        var previousRoot = Engine.Platform.Resources.ContentRoot;
        Engine.Platform.Resources.ContentRoot = Path.Combine(RepoRoot, "content");
        try
        {
            var localization = LocalizationManager.Get();
            for (int column = 1; column < Table.Columns.Length; column++)
            {
                // Enum.Parse throws unless the column heading is the name of a language key.
                localization.SetLanguage(Enum.Parse<LocalizationManager.LanguageKeys>(Table.Columns[column]));
                foreach (var row in Table.Rows) Assert.Equal(row[column], localization.GetString(row[0]));
            }
            // A failed lookup or a rejected column would be logged, so silence on both channels
            // shows that the service accepted the whole table.
            Assert.Empty(fw.TextsOn(LogChannel.Error));
            Assert.DoesNotContain(fw.TextsOn(LogChannel.Info), t => t.Contains("Error: "));
        }
        finally
        {
            Engine.Platform.Resources.ContentRoot = previousRoot;
        }
    }

    [Fact]
    public void EveryKeyTheCodeUses_IsInTheTable()
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var folder in new[] { "src/Tessel.Game", "src/Tessel.App" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, folder), "*.cs", SearchOption.AllDirectories))
            {
                // Skips build output. The separators on both sides make only whole folder names
                // match.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") || file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")) continue;
                var code = File.ReadAllText(file);
                foreach (var pattern in new[] { LookUpLiteral, KeyMemberLiteral })
                    foreach (Match m in pattern.Matches(code))
                        if (m.Groups[1].Value.Length > 0) used.Add($"{m.Groups[1].Value} ({Path.GetRelativePath(RepoRoot, file)})");
            }
        }

        // Cuts the entry back to its key at the first " (", so "LEVEL (src/...)" is looked up as
        // "LEVEL".
        var missing = used.Where(entry => !TableKeys.Contains(entry[..entry.IndexOf(" (", StringComparison.Ordinal)])).ToList();
        Assert.True(missing.Count == 0, "Keys missing from content/Text/Localization.txt: " + string.Join(", ", missing));
    }

    [Fact]
    public void EveryKeyTheContentUses_IsInTheTable()
    {
        var used = new SortedSet<string>(StringComparer.Ordinal);
        var listed = Path.Combine(RepoRoot, "content", "localization-keys.en.tsv");
        // The list is optional; without it only the enumeration names below are checked. Blank
        // lines and lines starting with # are skipped.
        if (File.Exists(listed))
        {
            foreach (var line in File.ReadLines(listed))
            {
                var key = line.Split('\t')[0].Trim();
                if (key.Length > 0 && !key.StartsWith('#')) used.Add(key);
            }
        }

        foreach (var type in typeof(LocalizationManager).Assembly.GetTypes())
        {
            // DeclaredOnly leaves inherited properties to the type that declares them, so each is
            // visited there.
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (!property.CustomAttributes.Any(a => a.AttributeType.Name == "LocalizationKeyAttribute")) continue;
                // An array counts by its element type, so a property holding several enumeration
                // values is covered too.
                var valueType = property.PropertyType.IsArray ? property.PropertyType.GetElementType()! : property.PropertyType;
                if (valueType.IsEnum) used.UnionWith(Enum.GetNames(valueType));
            }
        }

        // Without this, a search that found no keys at all would pass.
        Assert.NotEmpty(used);
        var missing = used.Where(key => !TableKeys.Contains(key)).ToList();
        Assert.True(missing.Count == 0, "Keys missing from content/Text/Localization.txt: " + string.Join(", ", missing));
    }
}
