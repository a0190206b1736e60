/*
 * Pins how CSVReader turns text into rows: the first line names the columns, and later lines
 * become dictionaries of converted values keyed by those names. ReadRows pairs the cells with
 * their source line number, ReadText gives the dictionaries alone, and Read takes its text from a
 * resource found by name. Only the resource test needs a TestWorld; the others pass literal text.
 */
using PocketPutt.Game.Data;
using Xunit;

namespace PocketPutt.Game.Tests.Data;

public sealed class CSVReaderTests
{
    [Theory]
    [InlineData("")]
    [InlineData("Name,Weight")]
    [InlineData("Name,Weight\n")]
    [InlineData("Name,Weight\r\n\r\n")]
    public void TablesWithoutDataLinesAreEmpty(string text) => Assert.Empty(CSVReader.ReadText(text));

    [Theory]
    [InlineData("A,B\n1,2\n3,4\n")]
    [InlineData("A,B\r\n1,2\r\n3,4\r\n")]
    [InlineData("A,B\n\r1,2\n\r3,4")]
    [InlineData("A,B\r1,2\r3,4\r")]
    public void EachLineEndingEndsExactlyOneLine(string text)
    {
        var rows = CSVReader.ReadRows(text);

        Assert.Equal([2, 3], rows.Select(r => r.Line));
        Assert.Equal([1, 3], rows.Select(r => r.Cells["A"]));
        Assert.Equal([2, 4], rows.Select(r => r.Cells["B"]));
    }

    [Fact]
    public void LinesWithAnEmptyFirstCellAreSkippedAndLaterRowsMoveUp()
    {
        var rows = CSVReader.ReadRows("Name,Weight\nfirst,1\n,2\n\nsecond,3");

        Assert.Equal(["first", "second"], rows.Select(r => r.Cells["Name"]));
        Assert.Equal([2, 5], rows.Select(r => r.Line));
    }

    [Theory]
    [InlineData("007", 7)]
    [InlineData("-3", -3)]
    [InlineData("+12", 12)]
    [InlineData(" 12 ", 12)]
    [InlineData("\"42\"", 42)]
    [InlineData("2.5", 2.5f)]
    [InlineData("1e3", 1000f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("3000000000", 3e9f)]
    [InlineData("abc", "abc")]
    [InlineData("1,5", "1,5")]
    [InlineData("NaN", "NaN")]
    [InlineData("1e39", "1e39")]
    [InlineData("a\\b\\", "ab")]
    [InlineData("\"\"quoted\"\"", "quoted")]
    [InlineData("say \"hi\" now", "say \"hi\" now")]
    [InlineData("", "")]
    public void CellsBecomeIntThenFloatThenText(string cell, object expected)
    {
        // A bare comma would split the cell, so "1,5" is wrapped in quotes to reach the converter
        // whole.
        var quoted = cell.Contains(',', StringComparison.Ordinal) ? $"\"{cell}\"" : cell;
        var row = Assert.Single(CSVReader.ReadText("Key,Value\nk," + quoted));

        var value = row["Value"];
        // The exact type matters: 3000000000 is past the int range and must arrive as a float,
        // while 1e39 is past the float range and stays text.
        Assert.IsType(expected.GetType(), value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void AQuotedCellKeepsItsCommaAndLosesItsQuotes()
    {
        var row = Assert.Single(CSVReader.ReadText("Name,Note,Weight\nBig Ball,\"round, heavy\",40"));

        Assert.Equal(3, row.Count);
        Assert.Equal("round, heavy", row["Note"]);
        Assert.Equal(40, row["Weight"]);
    }

    [Fact]
    public void ColumnNamesAreTakenExactly()
    {
        var row = Assert.Single(CSVReader.ReadText("Name ,\"Name\",Weight\na,b,1"));

        Assert.False(row.ContainsKey("Name"));
        Assert.Equal("a", row["Name "]);
        Assert.Equal("b", row["\"Name\""]);
    }

    [Fact]
    public void ExtraCellsAreDroppedAndMissingCellsAreAbsent()
    {
        var rows = CSVReader.ReadText("A,B\n1,2,3,4\n5");

        Assert.Equal(new Dictionary<string, object> { ["A"] = 1, ["B"] = 2 }, rows[0]);
        Assert.Equal(new Dictionary<string, object> { ["A"] = 5 }, rows[1]);
    }

    [Fact]
    public void ReadLoadsATextResourceByNameAndReportsAMissingOne()
    {
        using var world = new TestWorld();
        world.UseScratchAssets();
        world.WriteResource("Tables/Mini.csv", "Name,Weight\r\nDot,5\r\n");

        var row = Assert.Single(CSVReader.Read("Tables/Mini"));
        Assert.Equal("Dot", row["Name"]);
        Assert.Equal(5, row["Weight"]);
        Assert.Contains("'Tables/Nope'", Assert.Throws<FileNotFoundException>(() => CSVReader.Read("Tables/Nope")).Message);
    }
}
