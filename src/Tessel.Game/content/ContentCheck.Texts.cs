/*
 * Compares the localization keys used in the content with the rows of the tab-separated table and
 * reports keys without a row and rows without a text. CheckLocalizationKeys drives the work:
 * ReadTable parses the file and joins each row to its line number from RowLines, then each use of
 * a key is looked up. If the table cannot be read, that single problem is reported and no key is
 * checked.
 */
using Tessel.Game.Localization;

namespace Tessel.Game.Content;

public sealed partial class ContentCheck
{
    /// <summary>Every text key of the content must be a row of the localization table with a text in each language.</summary>
    sealed partial class Checker
    {
        /// <summary>A row of the table: its cells by column and the line it starts on.</summary>
        sealed record TableRow(string[] Cells, int Line);

        /// <summary>
        /// A column's position in Columns is also the index of its cell in a row's Cells; Rows is
        /// keyed by the row's first cell.
        /// </summary>
        sealed record Table(string[] Columns, Dictionary<string, TableRow> Rows);

        void CheckLocalizationKeys()
        {
            var table = ReadTable();
            // ReadTable has already reported why there is no table.
            if (table is null) return;
            // A missing column is reported once, against the header line. The loop over languages
            // below skips it, or every row would be reported as well.
            var missingColumns = Languages.Where(l => Array.IndexOf(table.Columns, l) < 0).ToList();
            if (missingColumns.Count > 0)
                Error(new SourceLocation(LocalizationTableFile, 1), $"the table has no column for {string.Join(", ", missingColumns)}",
                    $"give the header line the columns key, {string.Join(", ", Languages)}, separated by tabs");

            var reported = new HashSet<string>(StringComparer.Ordinal);
            foreach (var use in content.LocalizationKeys)
            {
                if (use.Name.Length == 0)
                {
                    Error(use.At, $"{F(use.Field)}: no localization key is given",
                        $"add '{F(use.Field)}: ' with a key of {LocalizationTableFile}, such as MY_SCENARIO_NAME, and give the key a row there");
                    continue;
                }
                if (!table.Rows.TryGetValue(use.Name, out var row))
                {
                    Error(use.At, $"{F(use.Field)}: the localization key '{use.Name}' is not in {LocalizationTableFile}",
                        $"add a row to the end of {LocalizationTableFile}: {use.Name}, then its text in {string.Join(", ", Languages)}, separated by tabs");
                    continue;
                }
                // The row is examined at the first use of its key only. A key with no row never
                // gets this far, so each place that uses it is reported.
                if (!reported.Add(use.Name)) continue;
                foreach (var language in Languages)
                {
                    int column = Array.IndexOf(table.Columns, language);
                    // The index is -1 for a missing column and 0 for the key column, so only a
                    // real text column passes. Each row must have as many cells as the header for
                    // this lookup to hold.
                    if (column > 0 && row.Cells[column].Length == 0)
                        Error(new SourceLocation(LocalizationTableFile, row.Line),
                            $"'{use.Name}' has no {LanguageName(language)} ({language}) text; it is used at {use.At}",
                            $"fill in the {language} column of the row {use.Name}");
                }
            }
        }

        static string LanguageName(string language) => language switch
        {
            "eng" => "English",
            "fre" => "French",
            "spa" => "Spanish",
            "chi" => "Chinese",
            "swa" => "Swahili",
            _ => language,
        };

        Table? ReadTable()
        {
            var file = Path.Combine(root, LocalizationTableFile);
            var at = new SourceLocation(LocalizationTableFile, 0);
            if (!File.Exists(file))
            {
                Error(at, "missing: the localization table that every text key of the content must be in",
                    $"create {LocalizationTableFile} with the header line key, {string.Join(", ", Languages)} (tab-separated)");
                return null;
            }
            try
            {
                var text = File.ReadAllText(file);
                var parsed = CSVParser.Parse(text);
                var lines = RowLines(text);
                var rows = new Dictionary<string, TableRow>(StringComparer.Ordinal);
                foreach (var cells in parsed.Rows)
                    rows.TryAdd(cells[0], new TableRow(cells, lines.GetValueOrDefault(cells[0])));
                return new Table(parsed.Columns, rows);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Error(at, "cannot read the localization table: " + e.Message,
                    "close every quote (\") that opens a cell, and separate the cells by tabs");
                return null;
            }
        }

        /// <summary>The line each key's row starts on, for pointing at the cell to fill in.</summary>
        static Dictionary<string, int> RowLines(string text)
        {
            var lines = new Dictionary<string, int>(StringComparer.Ordinal);
            int number = 0;
            foreach (var line in text.Split('\n'))
            {
                number++;
                int tab = line.IndexOf('\t');
                if (number > 1 && tab > 0) lines.TryAdd(line[..tab].Trim(), number);
            }
            return lines;
        }
    }
}
