using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Platform.Rendering;

/// <summary>
/// Text placed in the world: sized in world units, aligned inside a box centred on the object
/// (a zero box aligns around the point itself). Text stays upright whatever the rotation.
/// </summary>
public sealed class WorldText : WorldDrawable, IColorTarget
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 0.4f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>The layout box in world units, centred on the object.</summary>
    public Vector2 BoxSize { get; set; }

    public override void Collect(DrawList list, in WorldView view)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0f)
        {
            return;
        }

        var m = RenderMatrix();
        var scale = Transform.LossyScale;
        var centre = view.ToScreen(new Vector2(m.M31, m.M32));
        var w = BoxSize.X * MathF.Abs(scale.X) * view.PixelsPerUnit;
        var h = BoxSize.Y * MathF.Abs(scale.Y) * view.PixelsPerUnit;
        var size = FontSize * MathF.Abs(scale.Y) * view.PixelsPerUnit;
        list.AddText(Text, new Vector4(centre.X - (w / 2f), centre.Y - (h / 2f), w, h), size, Color, Alignment);
    }
}
