using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Play;

/// <summary>The stage's camera bounds: two corner markers, seen while building a stage and hidden in play.</summary>
public sealed class CameraLocker : Component
{
    public Transform? tr_leftBtm;
    public Transform? tr_rightTop;

    public void StartAndHide()
    {
        Hide(tr_leftBtm);
        Hide(tr_rightTop);
    }

    protected override void OnEnable() => StartAndHide();

    private static void Hide(Transform? marker)
    {
        if (marker?.GameObject.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.Enabled = false;
        }
    }
}
