namespace PocketPutt.Game.InGameUI;

/// <summary>
/// Sizes a one-line label so its text fits its box. The width is an estimate from the widths of
/// the interface's bold sans face, rounded up, so the text fits whichever face the window finds.
/// </summary>
public static class TextFit
{
    /// <summary>The estimated width of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units.</summary>
    public static float Width(string text, float fontSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        var em = 0f;
        foreach (var c in text)
        {
            em += c switch
            {
                ' ' => 0.36f,
                '/' or 'l' or 'i' or 'I' or 'j' or '.' or ',' or ':' => 0.38f,
                '!' or 't' or 'f' or 'r' => 0.5f,
                'm' or 'w' or 'M' or 'W' => 1.05f,
                _ => 0.74f,
            };
        }

        return em * fontSize;
    }

    /// <summary>The largest font up to <paramref name="maxSize"/> at which <paramref name="text"/> fits <paramref name="boxWidth"/>.</summary>
    public static float Size(string text, float maxSize, float boxWidth)
    {
        var at = Width(text, maxSize);
        // Down to the half unit, so the rounding never leaves it a hair too wide.
        return at <= boxWidth || at <= 0f ? maxSize : MathF.Floor(maxSize * boxWidth / at * 2f) / 2f;
    }
}
