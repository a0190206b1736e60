using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Clips the node and everything under it to the node's rectangle, for drawing and for pointer
/// hits alike (scroll viewports). A rotated node clips to its bounding box.
/// </summary>
public sealed class RectMask : Component
{
}
