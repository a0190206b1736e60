using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Draws every active canvas, lowest sorting order first. Inside a canvas the tree is drawn in
/// order, parents under children and later siblings on top. The first canvas enabled in an
/// engine adds this pass to the engine's <see cref="Engine.Render"/> pipeline.
/// </summary>
public sealed class CanvasDrawPass : IDrawPass
{
    private Canvas[] _scratch = new Canvas[8];

    public int Order => RenderPipeline.CanvasOrder;

    public void Collect(DrawList list)
    {
        var engine = Engine.CurrentOrNull;
        if (engine is null)
        {
            return;
        }

        var count = Canvas.GatherActive(ref _scratch);

        // Screen space is y up; the list wants y down from the top.
        var flip = new Matrix3x2(1f, 0f, 0f, -1f, 0f, engine.ScreenHeight);
        for (var i = 0; i < count; i++)
        {
            var canvas = _scratch[i];
            _scratch[i] = null!;
            canvas.Measure(out var area, out var scale, out var size);
            var toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(area.X, area.Y) * flip;
            DrawNode(list, canvas.GameObject, new Rect(0, 0, size.X, size.Y), toScreen);
        }
    }

    private static void DrawNode(DrawList list, GameObject obj, in Rect rect, in Matrix3x2 toScreen)
    {
        var mask = obj.GetComponent<RectMask>();
        var clipped = mask is { Enabled: true };
        if (clipped)
        {
            var box = rect.TransformBounds(toScreen);
            if (box.Width <= 0f || box.Height <= 0f)
            {
                return;
            }

            list.PushClip(new Vector4(box.X, box.Y, box.Width, box.Height));
        }

        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.Draw(list, toScreen, rect);
            }
        }

        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var go = child.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<Canvas>() is not null)
            {
                // Nested canvases draw on their own.
                continue;
            }

            RectTransform.Place(child, rect, out var childRect, out var toParent);
            FullWindow.Apply(child, toScreen, ref childRect, ref toParent);
            DrawNode(list, go, childRect, toParent * toScreen);
        }

        if (clipped)
        {
            list.PopClip();
        }
    }
}
