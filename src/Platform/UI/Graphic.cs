using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Something a canvas draws on an interface node and that pointer raycasts can hit. Adds a
/// <see cref="UI.RectTransform"/> to its object when it has none.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer raycasts stop at this graphic (and so block what lies under it).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Multiplied into <see cref="Color"/> when drawing; buttons use it for their state tints.</summary>
    public Color ColorMultiplier { get; set; } = Color.White;

    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The colour the graphic is drawn with this frame.</summary>
    public Color DrawColor => Color * ColorMultiplier;

    /// <summary>Adds this graphic's drawing; <paramref name="toScreen"/> maps the node's space to top-left-origin pixels.</summary>
    internal abstract void Draw(DrawList list, in Matrix3x2 toScreen, in Rect rect);

    /// <summary>Whether a point of the node's own space hits this graphic.</summary>
    internal virtual bool Hits(Vector2 local, in Rect rect) => rect.Contains(local);

    protected internal override void Awake() => _ = RectTransform;
}
