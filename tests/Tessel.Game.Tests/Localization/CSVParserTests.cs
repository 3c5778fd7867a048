/*
 * Pins down how CSVParser turns tab-separated text into columns and rows. The first line sets the
 * number of columns, and the cells after it are cut into rows of that many, whatever the line ends
 * say. Cells left over at the end are dropped and counted, while a missing header or an unclosed
 * quote raises a FormatException.
 */
using Tessel.Game.Localization;

namespace Tessel.Game.Tests.Localization;

public class CSVParserTests
{
    /// <summary>
    /// Three columns, so each row below takes three cells. It is a constant because the InlineData
    /// attributes build on it.
    /// </summary>
    const string Header = "key\teng\tfre\n";

    public static TheoryData<string, string, string[][]> Tables => new()
    {
        {
            "plain rows, cells trimmed",
            Header + "HELLO\t Hello \tBonjour\nBYE\tBye\tAu revoir\n",
            [["HELLO", "Hello", "Bonjour"], ["BYE", "Bye", "Au revoir"]]
        },
        {
            "quoted cells keep tabs and line feeds, the quotes vanish",
            Header + "A\t\"one\ttwo\nthree\"\t\"un\"\n",
            [["A", "one\ttwo\nthree", "un"]]
        },
        {
            "an empty cell between two tabs is an empty text",
            Header + "A\t\tun\n",
            [["A", "", "un"]]
        },
        {
            "a short line is continued by the next line's cells",
            Header + "A\tone\nun\tB\ttwo\tdeux\n",
            [["A", "one", "un"], ["B", "two", "deux"]]
        },
        {
            "carriage returns of CRLF lines are trimmed away, header included",
            "key\teng\tfre\r\nA\tone\tun\r\n",
            [["A", "one", "un"]]
        },
        {
            "the last row without a final line feed is kept",
            Header + "A\tone\tun\nB\ttwo\tdeux",
            [["A", "one", "un"], ["B", "two", "deux"]]
        },
        {
            "a header alone has no rows",
            "key\teng\tfre",
            []
        },
    };

    /// <summary>
    /// In the short-line case the cells A, one, un, B, two, deux are cut after every third, giving
    /// two rows although the line break falls after "one".
    /// </summary>
    [Theory]
    [MemberData(nameof(Tables))]
    public void Parse_FormsRowsByCellCount(string because, string text, string[][] rows)
    {
        var table = CSVParser.Parse(text);

        Assert.Equal(["key", "eng", "fre"], table.Columns);
        Assert.True(rows.Length == table.Rows.Count, because);
        for (int i = 0; i < rows.Length; i++) Assert.Equal(rows[i], table.Rows[i]);
        Assert.Equal(0, table.DroppedCells);
    }

    [Fact]
    public void Parse_DropsAndCountsCellsThatDoNotFillTheLastRow()
    {
        // Five cells follow the header: three fill the first row, and the remaining B and two are
        // dropped.
        var table = CSVParser.Parse(Header + "A\tone\tun\nB\ttwo\n");

        Assert.Equal([["A", "one", "un"]], table.Rows);
        Assert.Equal(2, table.DroppedCells);
    }

    [Theory]
    [InlineData("", "no header")]
    [InlineData(" \r\nA\tone\n", "no header")]
    [InlineData(Header + "A\tone\tun\nB\t\"two\tdeux\n", "quote opened on line 3 is never closed")]
    public void Parse_DamagedText_GivesAFormatErrorThatSaysWhy(string text, string reason)
    {
        var error = Assert.Throws<FormatException>(() => CSVParser.Parse(text));

        Assert.Contains(reason, error.Message);
    }
}
