/*
 * Parse walks the text once, building cell, row and list of rows, with a flag that makes commas
 * and line breaks plain content inside quotes. Records runs Parse and keys each later row's cells
 * by the first row.
 */
using System.Text;

namespace Tessel.TestSupport;

/// <summary>Reads a CSV text as a spreadsheet would: quoted cells may hold commas, quotes and line breaks.</summary>
public static class Csv
{
    public static List<string[]> Parse(string text)
    {
        var rows = new List<string[]>();
        var row = new List<string>();
        var cell = new StringBuilder();
        // any marks a row as begun even while its cells are empty, so a last line "a," without a
        // line break still yields "a" and "".
        bool quoted = false, any = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (quoted)
            {
                // A doubled quote stands for one, so "a""b" reads as a"b; the extra i++ keeps the
                // second from closing the cell.
                if (c == '"' && i + 1 < text.Length && text[i + 1] == '"') { cell.Append('"'); i++; }
                else if (c == '"') quoted = false;
                else cell.Append(c);
                continue;
            }
            switch (c)
            {
                case '"' when cell.Length == 0: quoted = true; any = true; break;
                case '"': throw new FormatException($"a quote inside an unquoted cell at {i}");
                case ',': row.Add(cell.ToString()); cell.Clear(); any = true; break;
                // Only a \r before \n is dropped; a lone one is content.
                case '\r' when i + 1 < text.Length && text[i + 1] == '\n': break;
                case '\n':
                    row.Add(cell.ToString());
                    rows.Add(row.ToArray());
                    row.Clear();
                    cell.Clear();
                    any = false;
                    break;
                default: cell.Append(c); any = true; break;
            }
        }
        if (quoted) throw new FormatException("a quoted cell is not closed");
        if (any || cell.Length > 0) { row.Add(cell.ToString()); rows.Add(row.ToArray()); }
        return rows;
    }

    /// <summary>The rows after the header as maps from column name to cell; every row must have the header's width.</summary>
    public static List<Dictionary<string, string>> Records(string text)
    {
        var rows = Parse(text);
        // Text without any row throws here.
        var header = rows[0];
        return rows.Skip(1).Select(r =>
        {
            if (r.Length != header.Length) throw new FormatException($"a row of {r.Length} cells under a header of {header.Length}");
            // A repeated column name makes ToDictionary throw.
            return header.Select((name, i) => (name, r[i])).ToDictionary(p => p.name, p => p.Item2);
        }).ToList();
    }
}
