using System.Collections.Immutable;
using System.Globalization;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Resources;

namespace PocketPutt.Game.Data;

/// <summary>
/// The ball catalogue: each ball's power, bonus shots and name from the "BallStat" table, and the
/// template that builds it. Lives for the whole run.
/// </summary>
public sealed class BallPrefabsManager : Component
{
    public const string StatResource = "BallStat";

    /// <summary>Turns a table weight into the launch power the shot uses.</summary>
    public const float PowerScale = 0.001f;

    public static readonly ImmutableArray<string> GradeNames = ["Normal", "Rare", "Unique", "Legendary"];

    public int[] i_BallPower = [];
    public int[] i_bonusBall = [];
    public string[] str_Name = [];
    public Template[] goBall = [];

    public static BallPrefabsManager? Instance { get => EngineLocal<BallPrefabsManager>.Value; set => EngineLocal<BallPrefabsManager>.Value = value; }

    /// <summary>The icon a ball's template draws with.</summary>
    public static Sprite? IconOf(Template _ball) => _ball.GetComponent<SpriteRenderer>()?.Sprite;

    /// <summary>The grade of a ball from its catalogue position: ten balls to a grade.</summary>
    public static int GradeOf(int _ballIndex) => _ballIndex switch
    {
        > 29 => 3,
        >= 20 => 2,
        >= 10 => 1,
        _ => 0,
    };

    /// <summary>The info line under a ball's icon: its size from the icon and its weight from its power.</summary>
    public static string InfoLine(float iconWidth, int power) =>
        (iconWidth * 2f).ToString(CultureInfo.InvariantCulture) + "mm / " + (200 - (2 * power)).ToString(CultureInfo.InvariantCulture) + "g";

    public int GRadeCoc(int _ballIndex) => GradeOf(_ballIndex);

    /// <summary>A ball with no power is listed but cannot be played.</summary>
    public bool IsAvailable(int i) => i_BallPower[i] != 0;

    public float LaunchPower(int _ballIndex) => i_BallPower[_ballIndex] * PowerScale;

    /// <summary>
    /// Fills the arrays from the table, one row per ball. Nothing is changed unless every ball loads;
    /// any fault throws <see cref="CatalogueException"/>.
    /// </summary>
    public void CSVDataLoad()
    {
        var count = i_BallPower.Length;
        if (count == 0)
        {
            throw new CatalogueException(StatResource, null, null, null, "the table lists no balls (it is empty or holds only its header)");
        }

        if (i_bonusBall.Length < count)
        {
            throw new CatalogueException(StatResource, null, null, null,
                $"i_bonusBall holds {i_bonusBall.Length} entries but i_BallPower holds {count}");
        }

        if (str_Name.Length < count)
        {
            throw new CatalogueException(StatResource, null, null, null,
                $"str_Name holds {str_Name.Length} entries but i_BallPower holds {count}");
        }

        string? text;
        try
        {
            text = ResourceLoader.LoadText(StatResource);
        }
        catch (InvalidDataException e)
        {
            throw new CatalogueException(StatResource, null, null, null, "the file is not text", e);
        }

        if (text is null)
        {
            throw new CatalogueException(StatResource, null, null, null, $"no such resource under {ResourceLoader.Root}");
        }

        var rows = CSVReader.ReadRows(text);
        if (rows.Count < count)
        {
            throw new CatalogueException(StatResource, null, null, null,
                $"the table has {rows.Count} ball rows but the catalogue needs {count}");
        }

        var power = new int[count];
        var bonus = new int[count];
        var names = new string[count];
        for (var i = 0; i < count; i++)
        {
            var row = rows[i];
            power[i] = WholeCell(row, i, "Weight");
            bonus[i] = WholeCell(row, i, "BonusBall");
            names[i] = TextCell(row, i, "Name");

            // 0 marks a ball not offered; the starting ball must be playable.
            if (power[i] < 0 || (i == 0 && power[i] == 0))
            {
                throw new CatalogueException(StatResource, row.Line, i, "Weight",
                    i == 0 ? $"the starting ball needs a weight above 0, not {power[i]}" : $"{power[i]} is below 0");
            }

            if (bonus[i] < 0)
            {
                throw new CatalogueException(StatResource, row.Line, i, "BonusBall", $"{bonus[i]} is below 0");
            }
        }

        power.CopyTo(i_BallPower, 0);
        bonus.CopyTo(i_bonusBall, 0);
        names.CopyTo(str_Name, 0);
    }

    protected override void OnEnable()
    {
        Instance = this;
        CSVDataLoad();
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }

    private static object Cell(CsvRow row, int ball, string column) =>
        row.Cells.TryGetValue(column, out var value)
            ? value
            : throw new CatalogueException(StatResource, row.Line, ball, column, "the cell is missing");

    private static int WholeCell(CsvRow row, int ball, string column) => Cell(row, ball, column) switch
    {
        int whole => whole,
        float real => throw new CatalogueException(StatResource, row.Line, ball, column,
            $"{real.ToString(CultureInfo.InvariantCulture)} is not a whole number"),
        var other => throw new CatalogueException(StatResource, row.Line, ball, column, $"\"{other}\" is not a whole number"),
    };

    private static string TextCell(CsvRow row, int ball, string column) => Cell(row, ball, column) switch
    {
        string text => text,
        var number => throw new CatalogueException(StatResource, row.Line, ball, column,
            $"{System.Convert.ToString(number, CultureInfo.InvariantCulture)} reads as a number, not a name"),
    };
}
