using System.Collections.Immutable;
using System.Globalization;
using System.Text.RegularExpressions;
using PocketPutt.Platform.Resources;

namespace PocketPutt.Game.Data;

/// <summary>One data line of a table, with the 1-based line it came from for error messages.</summary>
public sealed record CsvRow(int Line, Dictionary<string, object> Cells);

/// <summary>
/// Reads the game's small comma-separated tables. Cells become int, float or string, in that
/// order of preference; the first line names the columns.
/// </summary>
public static partial class CSVReader
{
    /// <summary>Splits on commas that are not inside double quotes.</summary>
    public const string SPLIT_RE = ",(?=(?:[^\"]*\"[^\"]*\")*(?![^\"]*\"))";

    /// <summary>Any common line ending; CRLF and LFCR each count as one.</summary>
    public const string LINE_SPLIT_RE = "\\r\\n|\\n\\r|\\n|\\r";

    public static readonly ImmutableArray<char> TRIM_CHARS = ['"'];

    /// <summary>
    /// The rows of text resource <paramref name="file"/>. Throws <see cref="FileNotFoundException"/>
    /// when there is no such resource, so a misspelt table name shows up at once.
    /// </summary>
    public static List<Dictionary<string, object>> Read(string file)
    {
        var text = ResourceLoader.LoadText(file)
            ?? throw new FileNotFoundException($"CSV resource '{file}' was not found under {ResourceLoader.Root}.", file);
        return ReadText(text);
    }

    /// <summary>The rows of <paramref name="text"/>, as <see cref="Read"/> would give them.</summary>
    public static List<Dictionary<string, object>> ReadText(string text) =>
        ReadRows(text).Select(r => r.Cells).ToList();

    /// <summary>Like <see cref="ReadText"/>, but each row keeps its source line number.</summary>
    public static List<CsvRow> ReadRows(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<CsvRow>();
        var lines = LineSplit().Split(text);
        if (lines.Length < 2)
        {
            return rows;
        }

        var header = CellSplit().Split(lines[0]);
        for (var i = 1; i < lines.Length; i++)
        {
            var values = CellSplit().Split(lines[i]);
            if (values.Length == 0 || values[0].Length == 0)
            {
                continue;
            }

            var entry = new Dictionary<string, object>(StringComparer.Ordinal);
            for (var j = 0; j < header.Length && j < values.Length; j++)
            {
                entry[header[j]] = Convert(values[j]);
            }

            rows.Add(new CsvRow(i + 1, entry));
        }

        return rows;
    }

    private static object Convert(string raw)
    {
        var value = raw.AsSpan().Trim(TRIM_CHARS.AsSpan()).ToString().Replace("\\", string.Empty, StringComparison.Ordinal);
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var whole))
        {
            return whole;
        }

        // "NaN", "Infinity" and overflowing exponents stay text: no table means them as numbers.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && float.IsFinite(real))
        {
            return real;
        }

        return value;
    }

    [GeneratedRegex(SPLIT_RE)]
    private static partial Regex CellSplit();

    [GeneratedRegex(LINE_SPLIT_RE)]
    private static partial Regex LineSplit();
}
