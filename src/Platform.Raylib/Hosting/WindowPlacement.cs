namespace PocketPutt.Platform.Hosting;

/// <summary>A rectangle of the desktop in screen pixels, y down from the top-left of the first screen.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public bool Overlaps(ScreenRect other) =>
        X < other.X + other.Width && other.X < X + Width && Y < other.Y + other.Height && other.Y < Y + Height;

    public bool Contains(ScreenRect other) =>
        other.X >= X && other.Y >= Y && other.X + other.Width <= X + Width && other.Y + other.Height <= Y + Height;
}

/// <summary>
/// Where the window opens: the largest portrait 9:16 window that fits the screen's work area
/// with a margin round it, centred, or the size and place the player left it at, as long as
/// that still shows on a screen. Pure, so the rule is tested on a table of screens.
/// </summary>
public static class WindowPlacement
{
    /// <summary>Space kept free round the window, in pixels at a DPI scale of 1.</summary>
    public const int Margin = 32;

    public const int MinWidth = 360;
    public const int MinHeight = 640;

    /// <summary>How much of a remembered window must be on some screen for it to open there.</summary>
    private const int MinVisible = 64;

    /// <summary>The window's minimum size at a DPI scale: the 360x640 column, as large on screen at 2x as at 1x.</summary>
    public static (int Width, int Height) MinSize(float dpiScale)
    {
        var s = SafeScale(dpiScale);
        return ((int)MathF.Round(MinWidth * s), (int)MathF.Round(MinHeight * s));
    }

    /// <summary>The largest 9:16 window inside <paramref name="workArea"/> less the margin, centred there; never below the minimum.</summary>
    public static ScreenRect Fit(ScreenRect workArea, float dpiScale = 1f)
    {
        var s = SafeScale(dpiScale);
        var margin = (int)MathF.Round(Margin * s);
        var (minW, minH) = MinSize(s);
        var roomW = Math.Max(1, workArea.Width - (2 * margin));
        var roomH = Math.Max(1, workArea.Height - (2 * margin));

        // Whole multiples of 9x16 keep the ratio exact.
        var units = Math.Min(roomW / 9, roomH / 16);
        var w = Math.Max(minW, units * 9);
        var h = Math.Max(minH, units * 16);
        return Centre(workArea, w, h);
    }

    /// <summary>
    /// Where to open given the saved placement (null when none was saved): the saved size, no
    /// larger than the work area, at the saved place if enough of it shows on one of
    /// <paramref name="screens"/>, else centred on the work area; with nothing saved, <see cref="Fit"/>.
    /// </summary>
    public static ScreenRect Choose(ScreenRect workArea, IReadOnlyList<ScreenRect> screens, ScreenRect? saved, float dpiScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(screens);
        if (saved is not { Width: > 0, Height: > 0 } s)
        {
            return Fit(workArea, dpiScale);
        }

        var (minW, minH) = MinSize(dpiScale);
        var w = Math.Clamp(s.Width, minW, Math.Max(minW, workArea.Width));
        var h = Math.Clamp(s.Height, minH, Math.Max(minH, workArea.Height));
        var placed = s with { Width = w, Height = h };
        foreach (var screen in screens)
        {
            var visible = Intersect(screen, placed);
            if (visible.Width >= MinVisible && visible.Height >= MinVisible)
            {
                return placed;
            }
        }

        return Centre(workArea, w, h);
    }

    private static ScreenRect Centre(ScreenRect area, int w, int h) =>
        new(area.X + ((area.Width - w) / 2), area.Y + ((area.Height - h) / 2), w, h);

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new ScreenRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static float SafeScale(float dpiScale) => float.IsFinite(dpiScale) && dpiScale >= 1f ? Math.Min(dpiScale, 4f) : 1f;
}
