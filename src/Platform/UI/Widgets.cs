using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Platform.UI;

/// <summary>
/// The few calls every screen is built from, in canvas units: a laid-out node, a node filling its
/// parent and an image on a node. The game's builders and the services' own sheets both use them.
/// </summary>
public static class Widgets
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A node laid out in its parent at a point anchor, centred on its position unless a pivot is given.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new GameObject(name);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var rt = obj.AddComponent<RectTransform>();
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = pivot ?? Centre;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A node of <paramref name="size"/> laid out in its parent at <paramref name="place"/>.</summary>
    public static RectTransform Node(string name, Transform parent, Place place, Vector2 size) =>
        Node(name, parent, place.Anchor, place.Offset, size, place.Pivot);

    /// <summary>A node that fills its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
    {
        var rt = Node(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        return rt;
    }

    /// <summary>An image on a node; a sprite with borders draws sliced. Only a blocking image takes the pointer.</summary>
    public static Image Image(RectTransform node, Sprite? sprite, Color color, bool blocksPointer = false)
    {
        ArgumentNullException.ThrowIfNull(node);
        var img = node.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.RaycastTarget = blocksPointer;
        if (sprite is { Border.IsEmpty: false })
        {
            img.Type = ImageType.Sliced;
        }

        return img;
    }
}
