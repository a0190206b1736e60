using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Stretches a node over the whole window, past the area its canvas is fitted into: dimmers,
/// curtains and the play area reach the window's edges while the layout keeps its column.
/// The node's own anchors and size are ignored; drawing, hit tests and local points agree.
/// </summary>
public sealed class FullWindow : Component
{
    /// <summary>
    /// Overrides a placed node's rectangle with the window's, in the parent's space, when the
    /// node carries an enabled <see cref="FullWindow"/>. <paramref name="parentToScreen"/> maps
    /// the parent's space to pixels (either y sense: the window is the same box).
    /// </summary>
    internal static void Apply(Transform node, in Matrix3x2 parentToScreen, ref Rect rect, ref Matrix3x2 toParent)
    {
        if (node.GameObject.GetComponent<FullWindow>() is not { Enabled: true } || !Matrix3x2.Invert(parentToScreen, out var inverse))
        {
            return;
        }

        var engine = Engine.CurrentOrNull;
        var window = new Rect(0, 0, engine?.ScreenWidth ?? 540, engine?.ScreenHeight ?? 960);
        rect = window.TransformBounds(inverse);
        toParent = Matrix3x2.Identity;
    }
}
