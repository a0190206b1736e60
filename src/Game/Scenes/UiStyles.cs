using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Scenes;

/// <summary>Named points of a parent rectangle, for anchors and pivots (y up).</summary>
public static class Anchors
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
}

/// <summary>Where the parts every white panel has sit, so they line up from panel to panel.</summary>
public static class PanelLayout
{
    /// <summary>The heading line's place at the top of a panel, and its box.</summary>
    public static readonly Place Heading = Place.Top(70f);

    public static readonly Vector2 HeadingSize = new(900f, 90f);
}

/// <summary>A label's look: its size, colour and alignment.</summary>
public sealed record TextStyle(float FontSize, Color Color, TextAlign Align = TextAlign.MiddleCenter)
{
    /// <summary>The title line at the top of a white panel.</summary>
    public static TextStyle Heading { get; } = new(72f, GameArt.Ink);

    /// <summary>The plain lines under a popup's heading.</summary>
    public static TextStyle Note { get; } = new(48f, GameArt.GreyDark);

    /// <summary>The name on a row of a list.</summary>
    public static TextStyle RowName { get; } = new(40f, GameArt.Ink, TextAlign.MiddleLeft);

    /// <summary>The small line of detail under a row's name.</summary>
    public static TextStyle RowDetail { get; } = new(28f, GameArt.GreyDark, TextAlign.MiddleLeft);
}

/// <summary>
/// A chunky button's look: the face, the darker lip under it, the button's size and its label.
/// The colour families say what a button does, so the same job looks the same on every screen.
/// </summary>
public sealed record ButtonStyle(Color Face, Color Lip, Vector2 Size, float FontSize = 64f)
{
    public Color LabelColor { get; init; } = Color.White;

    /// <summary>Orange: the way forward (play, retry, rate, collect).</summary>
    public static ButtonStyle Primary(Vector2 size, float fontSize = 64f) => new(GameArt.Orange, GameArt.OrangeDark, size, fontSize);

    /// <summary>Turquoise: everyday actions (menus, resume, next).</summary>
    public static ButtonStyle Secondary(Vector2 size, float fontSize = 64f) => new(GameArt.Turquoise, GameArt.TurquoiseDark, size, fontSize);

    /// <summary>Grey: stepping back out (home, later).</summary>
    public static ButtonStyle Quiet(Vector2 size, float fontSize = 64f) => new(GameArt.Grey, GameArt.GreyDark, size, fontSize);

    /// <summary>Coral: closing a popup.</summary>
    public static ButtonStyle Dismiss(Vector2 size, float fontSize = 64f) => new(GameArt.Coral, GameArt.CoralDark, size, fontSize);
}

/// <summary>A white rounded panel's look: its size, its colour and how far its shadow drops.</summary>
public sealed record PanelStyle(Vector2 Size)
{
    public Color Body { get; init; } = Color.White;

    public float ShadowDrop { get; init; } = 18f;
}
