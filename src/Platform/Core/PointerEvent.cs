using System.Numerics;

namespace PocketPutt.Platform.Core;

public enum PointerEventKind
{
    Down,
    Drag,
    Up,

    /// <summary>The pointer moved with nothing held (mouse hover).</summary>
    Move,
}

/// <summary>
/// One pointer event in screen pixels, origin at the bottom-left corner with y upwards (the
/// same sense as the world). The mouse is pointer -1; touches would count from 0.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, int PointerId, Vector2 ScreenPosition)
{
    public const int MousePointerId = -1;
}
