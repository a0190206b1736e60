namespace PocketPutt.Game.Data;

/// <summary>
/// A game data table could not be used. The message says which resource, line, ball and column,
/// so a bad edit to a table is found without a debugger.
/// </summary>
public sealed class CatalogueException : Exception
{
    public CatalogueException()
    {
        Resource = string.Empty;
    }

    public CatalogueException(string message)
        : base(message)
    {
        Resource = string.Empty;
    }

    public CatalogueException(string message, Exception innerException)
        : base(message, innerException)
    {
        Resource = string.Empty;
    }

    public CatalogueException(string resource, int? line, int? ballIndex, string? column, string problem, Exception? innerException = null)
        : base(Describe(resource, line, ballIndex, column, problem), innerException)
    {
        Resource = resource;
        Line = line;
        BallIndex = ballIndex;
        Column = column;
    }

    public string Resource { get; }

    /// <summary>1-based line in the resource file, when the fault is on one line.</summary>
    public int? Line { get; }

    public int? BallIndex { get; }

    public string? Column { get; }

    private static string Describe(string resource, int? line, int? ballIndex, string? column, string problem)
    {
        var where = $"Resource \"{resource}\"";
        if (line is { } l)
        {
            where += $", line {l}";
        }

        if (ballIndex is { } b)
        {
            where += $", ball {b}";
        }

        if (column is not null)
        {
            where += $", column \"{column}\"";
        }

        return $"{where}: {problem}";
    }
}
