using System.Text;

namespace Tessel.Game.Localization;

/// <summary>
/// Reads the localization table: a header line split at tabs, then cells separated by tabs or line feeds,
/// where double quotes protect tabs and line feeds inside a cell. Rows are formed by count, not by line.
/// </summary>
public static class CSVParser
{
    /// <summary>Parses the whole text of a table.</summary>
    /// <exception cref="FormatException">The text has no header, or a quote is never closed.</exception>
    public static CSVData Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int headerEnd = text.IndexOf('\n');
        var header = headerEnd < 0 ? text : text[..headerEnd];
        if (header.Trim().Length == 0) throw new FormatException("The table has no header line.");

        // Trimmed like every other cell, so a table saved with CRLF line ends still names its languages.
        var columns = header.Split('\t');
        for (int i = 0; i < columns.Length; i++) columns[i] = columns[i].Trim();

        var rows = new List<string[]>();
        var row = new string[columns.Length];
        int filled = 0;
        var cell = new StringBuilder();
        bool quoted = false;
        // Whether the cell being read holds anything but white space; only such a cell survives the end of the text.
        bool cellHasContent = false;
        int line = 2, quoteLine = 0;

        for (int i = headerEnd < 0 ? text.Length : headerEnd + 1; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '"')
            {
                quoted = !quoted;
                quoteLine = line;
                cellHasContent = true;
                continue;
            }
            if (!quoted && (c == '\t' || c == '\n'))
            {
                EndCell();
                if (c == '\n') line++;
                continue;
            }
            if (c == '\n') line++;
            cell.Append(c);
            if (!char.IsWhiteSpace(c)) cellHasContent = true;
        }

        if (quoted) throw new FormatException($"The quote opened on line {quoteLine} is never closed.");
        // A last line without its line feed still completes its row instead of losing it.
        if (cellHasContent) EndCell();
        return new CSVData(columns, rows, filled);

        void EndCell()
        {
            row[filled++] = cell.ToString().Trim();
            cell.Clear();
            cellHasContent = false;
            if (filled < row.Length) return;
            rows.Add(row);
            row = new string[columns.Length];
            filled = 0;
        }
    }
}
