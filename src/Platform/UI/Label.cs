using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Text laid out in the node's rectangle. "\n" starts a new line. Text stays upright when the
/// node rotates; scale changes the box and the font size. Does not block pointers by default.
/// </summary>
public sealed class Label : Graphic
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 40f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>
    /// A dark edge round the letters, for text over busy or light ground; its alpha follows the
    /// label's. Clear (the default) draws none.
    /// </summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>How far the outline reaches, in canvas units.</summary>
    public float OutlineWidth { get; set; } = 3f;

    internal override void Draw(DrawList list, in Matrix3x2 toScreen, in Rect rect)
    {
        var color = DrawColor;
        if (string.IsNullOrEmpty(Text) || color.A <= 0f)
        {
            return;
        }

        // The node's vertical axis on screen gives the font scale, whatever the rotation.
        var fontScale = new Vector2(toScreen.M21, toScreen.M22).Length();
        var size = FontSize * fontScale;
        if (size <= 0f)
        {
            return;
        }

        var box = rect.TransformBounds(toScreen);
        if (OutlineColor.A > 0f)
        {
            // Eight copies offset round the glyphs make an edge a letter never leaves.
            var reach = OutlineWidth * fontScale;
            var edge = OutlineColor.WithAlpha(OutlineColor.A * color.A);
            for (var i = 0; i < 8; i++)
            {
                var angle = i * MathF.PI / 4f;
                var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
                list.AddText(Text, new Vector4(box.X + d.X, box.Y + d.Y, box.Width, box.Height), size, edge, Alignment);
            }
        }

        list.AddText(Text, new Vector4(box.X, box.Y, box.Width, box.Height), size, color, Alignment);
    }
}
