using System.Collections.Immutable;
using PocketPutt.Game.Services;
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using PocketPutt.Platform.Tweening;

namespace PocketPutt.Game.Capsule;

/// <summary>
/// The opening of a drawn capsule: a stand-alone capsule picture made to look like the drawn one,
/// played by the "GotchaPlay" state, whose events tint the background, play the sounds and at
/// last hand over to the result screen.
/// </summary>
public sealed class GotchaAnimator : Component
{
    public const string PlayState = "GotchaPlay";

    /// <summary>The sound of each <see cref="SoundPlayer"/> index.</summary>
    public static readonly ImmutableArray<string> SoundKeys = ["hit", "coincollect", "ballopen", "success"];

    public Color color_normal;
    public Color color_unique;
    public bool isSpecial;
    public required SpriteRenderer spr_bg;
    public required Animator animator;
    public required Transform tr_rot;
    public required SpriteRenderer spr_ballColor;
    public required Sprite sp_normal;
    public required Sprite sp_unique;
    public GotUIMgr? gotUIMgr;

    public void AnimaionStart(bool _isSpecial, Transform _tr)
    {
        Log.Write("animPlay");
        GotUIMgr.Instance?.GetBtnHide();
        isSpecial = _isSpecial;
        SameBallSet(_tr);
        animator.Play(PlayState);
    }

    /// <summary>The animated capsule takes the drawn one's tilt and look.</summary>
    public void SameBallSet(Transform _tr)
    {
        tr_rot.Rotation = _tr.Rotation;
        spr_ballColor.Sprite = isSpecial ? sp_unique : sp_normal;
    }

    public void BGFadeStart() => Tweens.Color(spr_bg, isSpecial ? color_unique : color_normal, 0.3f);

    public void SoundPlayer(int _index)
    {
        if (_index >= 0 && _index < SoundKeys.Length)
        {
            SoundManager.Instance?.PlayEffect(SoundKeys[_index]);
        }
    }

    /// <summary>The last event: the background clears and the result screen draws and shows the ball.</summary>
    public void GetUIStart()
    {
        spr_bg.Color = Color.Clear;
        gotUIMgr?.BallSelect(isSpecial);
    }
}
