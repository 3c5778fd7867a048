namespace Tessel.Game.Localization;

/// <summary>A parsed tab-separated table: the header cells and the rows, each row as long as the header.</summary>
public sealed class CSVData
{
    public CSVData(string[] columns, List<string[]> rows, int droppedCells = 0)
    {
        ArgumentNullException.ThrowIfNull(columns);
        ArgumentNullException.ThrowIfNull(rows);
        Columns = columns;
        Rows = rows;
        DroppedCells = droppedCells;
    }

    /// <summary>The header texts, in column order.</summary>
    public string[] Columns { get; }

    /// <summary>The rows below the header; every array has <see cref="Columns"/>.Length cells.</summary>
    public List<string[]> Rows { get; }

    /// <summary>Cells at the end of the text that did not fill a whole row and were left out.</summary>
    public int DroppedCells { get; }
}
