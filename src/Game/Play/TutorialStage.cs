/*
 * Plays the hint by state name on an assigned Animator, and does nothing while that field is null.
 */
using PocketPutt.Platform.Animation;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Play;

/// <summary>The animated press-and-pull hint of the first stage.</summary>
public sealed class TutorialStage : Component
{
    public const string HintState = "TutoHandle";
    public const string RestState = "Defalut";

    internal Animator? animator;

    public Animator? Animator => animator;

    public void AnimStart() => animator?.Play(HintState);

    public void AnimEnd()
    {
        if (animator is null)
        {
            return;
        }

        // The rest state is requested while the object is still active; only then is the object
        // hidden.
        animator.Play(RestState);
        animator.GameObject.SetActive(false);
    }
}
