using System.Numerics;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Where a node sits in its parent, said the way a layout is talked about: a side or corner of
/// the parent, how far in from it, and which point of the node goes there. Canvas units, x to the
/// right and y up. By default the node's centre is placed, so <c>Place.Top(70)</c> puts its centre
/// 70 below the parent's top edge; <see cref="Flush"/> places its matching edge instead, so the
/// distance becomes a margin.
/// </summary>
public readonly record struct Place(Vector2 Anchor, Vector2 Offset, Vector2 Pivot)
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The centre of the parent, moved by (x, y).</summary>
    public static Place Centre(float x = 0f, float y = 0f) => new(Middle, new Vector2(x, y), Middle);

    /// <summary>The middle of the top edge, <paramref name="down"/> below it and <paramref name="x"/> across.</summary>
    public static Place Top(float down, float x = 0f) => new(new Vector2(0.5f, 1f), new Vector2(x, -down), Middle);

    /// <summary>The middle of the bottom edge, <paramref name="up"/> above it and <paramref name="x"/> across.</summary>
    public static Place Bottom(float up, float x = 0f) => new(new Vector2(0.5f, 0f), new Vector2(x, up), Middle);

    /// <summary>The middle of the left edge, <paramref name="right"/> in from it and <paramref name="y"/> up.</summary>
    public static Place Left(float right, float y = 0f) => new(new Vector2(0f, 0.5f), new Vector2(right, y), Middle);

    /// <summary>The middle of the right edge, <paramref name="left"/> in from it and <paramref name="y"/> up.</summary>
    public static Place Right(float left, float y = 0f) => new(new Vector2(1f, 0.5f), new Vector2(-left, y), Middle);

    /// <summary>The top-left corner, <paramref name="right"/> in and <paramref name="down"/> below.</summary>
    public static Place TopLeft(float right, float down) => new(new Vector2(0f, 1f), new Vector2(right, -down), Middle);

    /// <summary>The top-right corner, <paramref name="left"/> in and <paramref name="down"/> below.</summary>
    public static Place TopRight(float left, float down) => new(new Vector2(1f, 1f), new Vector2(-left, -down), Middle);

    /// <summary>The bottom-left corner, <paramref name="right"/> in and <paramref name="up"/> above.</summary>
    public static Place BottomLeft(float right, float up) => new(Vector2.Zero, new Vector2(right, up), Middle);

    /// <summary>The bottom-right corner, <paramref name="left"/> in and <paramref name="up"/> above.</summary>
    public static Place BottomRight(float left, float up) => new(new Vector2(1f, 0f), new Vector2(-left, up), Middle);

    /// <summary>The same place with the node's own matching edge or corner on it, not its centre.</summary>
    public Place Flush() => this with { Pivot = Anchor };

    /// <summary>The same place with the node's own <paramref name="pivot"/> point on it.</summary>
    public Place PivotAt(Vector2 pivot) => this with { Pivot = pivot };

    /// <summary>The same place moved by (x, y).</summary>
    public Place Shift(float x, float y) => this with { Offset = Offset + new Vector2(x, y) };

    /// <summary>Lays <paramref name="node"/> out here, keeping its size.</summary>
    public void Apply(RectTransform node)
    {
        ArgumentNullException.ThrowIfNull(node);
        node.AnchorMin = Anchor;
        node.AnchorMax = Anchor;
        node.Pivot = Pivot;
        node.AnchoredPosition = Offset;
    }
}

/// <summary>
/// Places in a line a set pitch apart, for rows and columns of like widgets built in a loop:
/// item i is the first place moved i pitches on. A row runs to the right; a column runs down.
/// </summary>
public readonly record struct Stack(Place First, Vector2 Step)
{
    /// <summary>A row from <paramref name="first"/>, each item <paramref name="pitch"/> to the right of the last.</summary>
    public static Stack Row(Place first, float pitch) => new(first, new Vector2(pitch, 0f));

    /// <summary>A column from <paramref name="first"/>, each item <paramref name="pitch"/> below the last.</summary>
    public static Stack Column(Place first, float pitch) => new(first, new Vector2(0f, -pitch));

    /// <summary>
    /// A row of <paramref name="count"/> items, <paramref name="pitch"/> apart, centred on
    /// <paramref name="centre"/>: the middle item (or the gap between the middle two) sits on it.
    /// </summary>
    public static Stack CentredRow(Place centre, int count, float pitch)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        return Row(centre.Shift(-(count - 1) * pitch / 2f, 0f), pitch);
    }

    /// <summary>The place of item <paramref name="index"/>.</summary>
    public Place this[int index] => First with { Offset = First.Offset + (index * Step) };
}
