/*
 * Checks how the ball catalogue fills its arrays from the BallStat table, how it reports bad
 * tables, and how grades and info lines are worked out. The length of the arrays given to the
 * catalogue sets how many balls it expects. Spawning it runs the load, so load errors surface from
 * TestWorld.Spawn. Tests that write their own table call UseScratchAssets first; the others read
 * the shipped one.
 */
using PocketPutt.Game.Data;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Data;

public sealed class BallPrefabsManagerTests : IDisposable
{
    /// <summary>
    /// Has to match the rows of the shipped table and moves with it.
    /// </summary>
    private const int ShippedBalls = 40;

    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheShippedCatalogueLoadsFortyBallsInGradeOrder()
    {
        var catalogue = TestWorld.Spawn(Catalogue(ShippedBalls));

        Assert.Same(catalogue, BallPrefabsManager.Instance);
        Assert.Same(Engine.Current.Scenes.PersistentScene, catalogue.GameObject.Scene);
        // Counted from the table itself, because the load ignores surplus rows and a longer table
        // would otherwise pass unnoticed.
        Assert.Equal(ShippedBalls, CSVReader.Read(BallPrefabsManager.StatResource).Count);
        Assert.NotEqual(0, catalogue.i_BallPower[0]);
        Assert.All(catalogue.i_BallPower, w => Assert.InRange(w, 1, 100));
        Assert.All(catalogue.i_bonusBall, b => Assert.InRange(b, 0, 2));
        Assert.All(catalogue.str_Name, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        Assert.Equal(ShippedBalls, catalogue.str_Name.Distinct(StringComparer.OrdinalIgnoreCase).Count());

        var averages = Enumerable.Range(0, ShippedBalls)
            .GroupBy(catalogue.GRadeCoc)
            .OrderBy(g => g.Key)
            .Select(g => g.Average(i => catalogue.i_BallPower[i]))
            .ToList();
        Assert.Equal(BallPrefabsManager.GradeNames.Length, averages.Count);
        // Sorting must change nothing, and the Distinct check after it rules out ties, so together
        // they demand that the average power rises strictly from grade to grade.
        Assert.Equal(averages.Order(), averages);
        Assert.Equal(averages.Count, averages.Distinct().Count());
    }

    [Fact]
    public void RowsFillTheArraysInOrderIgnoringOtherColumnsAndSurplusRows()
    {
        _world.UseScratchAssets();
        // Columns are found by heading, so their order and the extra Look column do not matter.
        // The fourth row goes beyond the three slots and is left unread.
        _world.WriteResource("BallStat.csv", "Look,Name,BonusBall,Weight\nred,Alpha,1,30\nblue,Beta,0,0\ngreen,Gamma,2,45\nspare,Delta,9,99\n");

        var catalogue = TestWorld.Spawn(Catalogue(3));

        Assert.Equal([30, 0, 45], catalogue.i_BallPower);
        Assert.Equal([1, 0, 2], catalogue.i_bonusBall);
        Assert.Equal(["Alpha", "Beta", "Gamma"], catalogue.str_Name);
        Assert.True(catalogue.IsAvailable(0));
        // A weight of 0 loads without error and marks the ball as unavailable.
        Assert.False(catalogue.IsAvailable(1));
        // Launch power is the weight divided by a thousand: 45 gives 0.045.
        Assert.Equal(0.045f, catalogue.LaunchPower(2), 6);
    }

    public static TheoryData<string, int?, int?, string?> BadTables => new()
    {
        { "Name,BonusBall\nA,0\nB,0", 2, 0, "Weight" },
        { "Name,Weight,BonusBall\nA,30,0\nB,45.5,0", 3, 1, "Weight" },
        { "Name,Weight,BonusBall\nA,30,0\nB,heavy,0", 3, 1, "Weight" },
        { "Name,Weight,BonusBall\nA,30,0\n,skipped\n\nB,40,one", 5, 1, "BonusBall" },
        { "Name,Weight,BonusBall\nA,30,0\nB,40", 3, 1, "BonusBall" },
        { "Name,Weight,BonusBall\nA,30,0\n12,40,0", 3, 1, "Name" },
        { "Name,Weight,BonusBall\nA,30,0\n2.5,40,0", 3, 1, "Name" },
        { "Weight,BonusBall,Name\n30,0\n40,1,B", 2, 0, "Name" },
        { "Name,Weight,BonusBall\nA,30,0", null, null, null },
        { "Name,Weight,BonusBall", null, null, null },
        { "Name,Weight,BonusBall\nA,0,0\nB,30,0", 2, 0, "Weight" },
        { "Name,Weight,BonusBall\nA,30,0\nB,-5,0", 3, 1, "Weight" },
        { "Name,Weight,BonusBall\nA,30,0\nB,40,-1", 3, 1, "BonusBall" },
    };

    [Theory]
    [InlineData("")]
    [InlineData("Name,Weight,BonusBall\n")]
    public void AnEmptyOrHeaderOnlyCatalogueStopsTheStartNamingIt(string table)
    {
        _world.UseScratchAssets();
        _world.WriteResource("BallStat.csv", table);

        // Goes through the full start-up, not Spawn, to show that an empty catalogue stops the
        // game from coming up.
        var e = Assert.Throws<CatalogueException>(() => GameManagers.BringUp(() => [new Template("Stage0", _ => { })]));

        Assert.StartsWith("Resource \"BallStat\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("no balls", e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BadTables))]
    public void ABadTableThrowsNamingTheResourceLineBallAndColumn(string table, int? line, int? ball, string? column)
    {
        _world.UseScratchAssets();
        _world.WriteResource("BallStat.csv", table);

        var e = Assert.Throws<CatalogueException>(() => TestWorld.Spawn(Catalogue(2)));

        Assert.Equal((line, ball, column), (e.Line, e.BallIndex, e.Column));
        Assert.StartsWith("Resource \"BallStat\"", e.Message, StringComparison.Ordinal);
        // Only faults in a row carry a position, so the message is checked for one just in those
        // cases.
        if (line is not null)
        {
            Assert.Contains($"line {line}, ball {ball}, column \"{column}\"", e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AMissingOrBinaryTableThrowsNamingTheResource()
    {
        _world.UseScratchAssets();
        // The scratch assets are still empty here, so the resource is missing. The same world then
        // gets a file that is not text, and the reader's own exception must be kept as the inner
        // one.
        var missing = Assert.Throws<CatalogueException>(() => TestWorld.Spawn(Catalogue(1)));

        _world.WriteResource("BallStat.csv", [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0]);
        var binary = Assert.Throws<CatalogueException>(() => TestWorld.Spawn(Catalogue(1)));

        Assert.Equal("BallStat", missing.Resource);
        Assert.Contains("no such resource", missing.Message, StringComparison.Ordinal);
        Assert.Equal("BallStat", binary.Resource);
        Assert.IsType<InvalidDataException>(binary.InnerException);
    }

    [Theory]
    [InlineData(2, 3, "i_bonusBall")]
    [InlineData(3, 2, "str_Name")]
    public void ArraysShorterThanThePowerListAreReported(int bonusLength, int nameLength, string shortArray)
    {
        // The power list sets the number of balls, 3 here. The error has to name whichever of the
        // other two arrays is too short for it.
        var e = Assert.Throws<CatalogueException>(() => TestWorld.Spawn(new BallPrefabsManager
        {
            i_BallPower = new int[3],
            i_bonusBall = new int[bonusLength],
            str_Name = new string[nameLength],
        }));

        Assert.Contains(shortArray, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFailedReloadLeavesTheLoadedCatalogueUntouched()
    {
        _world.UseScratchAssets();
        _world.WriteResource("BallStat.csv", "Name,Weight,BonusBall\nA,30,0\nB,40,1");
        var catalogue = TestWorld.Spawn(Catalogue(2));
        // The first row of the new table is good and only the second is bad. A load that wrote row
        // by row would leave C and 50 in slot 0 before failing, so all rows must be checked before
        // any is stored.
        _world.WriteResource("BallStat.csv", "Name,Weight,BonusBall\nC,50,0\nD,oops,1");

        Assert.Throws<CatalogueException>(catalogue.CSVDataLoad);

        Assert.Equal([30, 40], catalogue.i_BallPower);
        Assert.Equal(["A", "B"], catalogue.str_Name);
    }

    [Theory]
    [InlineData(-1, "Normal")]
    [InlineData(0, "Normal")]
    [InlineData(9, "Normal")]
    [InlineData(10, "Rare")]
    [InlineData(19, "Rare")]
    [InlineData(20, "Unique")]
    [InlineData(29, "Unique")]
    [InlineData(30, "Legendary")]
    [InlineData(39, "Legendary")]
    [InlineData(100, "Legendary")]
    public void GradesGoByTensOfCatalogueIndex(int ball, string grade)
    {
        var catalogue = TestWorld.Spawn(Catalogue(ShippedBalls));

        // The grade is the index divided by ten and held within the four names: -1 falls back to
        // Normal and 100 stays Legendary.
        Assert.Equal(grade, BallPrefabsManager.GradeNames[catalogue.GRadeCoc(ball)]);
        Assert.Equal(catalogue.GRadeCoc(ball), BallPrefabsManager.GradeOf(ball));
    }

    [Theory]
    [InlineData(32f, 30, "64mm / 140g")]
    [InlineData(32.25f, 45, "64.5mm / 110g")]
    [InlineData(20f, 100, "40mm / 0g")]
    [InlineData(0.1f, 1, "0.2mm / 198g")]
    public void InfoLineShowsSizeAndWeight(float iconWidth, int power, string expected) =>
        Assert.Equal(expected, BallPrefabsManager.InfoLine(iconWidth, power));

    /// <summary>
    /// Sizes the arrays alike so the length check passes, and leaves the values for the load to
    /// fill. The ball templates build nothing.
    /// </summary>
    private static BallPrefabsManager Catalogue(int count) => new()
    {
        i_BallPower = new int[count],
        i_bonusBall = new int[count],
        str_Name = new string[count],
        goBall = [.. Enumerable.Range(0, count).Select(i => new Template($"Ball{i}", _ => { }))],
    };
}
