using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.UI;

/// <summary>
/// Shows that a list goes on: its marks show while content lies beyond the view's edge that way
/// and hide at the end, so a list that scrolls says so.
/// </summary>
public sealed class ScrollCue : Component
{
    public ScrollRect? Scroll { get; set; }

    /// <summary>Shown while there is more below.</summary>
    public GameObject? Below { get; set; }

    /// <summary>Shown while there is more above.</summary>
    public GameObject? Above { get; set; }

    protected internal override void LateUpdate()
    {
        if (Scroll is null)
        {
            return;
        }

        Show(Below, Scroll.MoreBelow);
        Show(Above, Scroll.MoreAbove);
    }

    private static void Show(GameObject? mark, bool on)
    {
        if (mark is not null && mark.ActiveSelf != on)
        {
            mark.SetActive(on);
        }
    }
}
