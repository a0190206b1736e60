/*
 * Runs a loop that measures the flat distance from ball to hole, writes it to the label and
 * decides whether the pointer is visible, while the physics step turns and slides the arrow. The
 * two halves share only isSHow: ShowInfo and HideInfo set it and start the fades, and FixedUpdate
 * leaves the arrow alone while it is false. Enabling the component shows the pointer first and
 * then starts the loop, which ends for good on a small fixed-camera stage or once the stage is
 * cleared.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Scheduling;
using PocketPutt.Platform.Tweening;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Play;

/// <summary>
/// The pointer at the top of the screen: an arrow turned towards the hole, slid sideways with
/// the angle, and the distance in metres. Shown only while the ball is far from the hole.
/// </summary>
public sealed class ArrowShower : Component
{
    /// <summary>World units from the hole under which the pointer hides.</summary>
    public const float NearDistance = 7.5f;

    private static readonly WaitForSeconds Pause = new(0.15f);

    internal RectTransform? tr_arrow;
    internal Transform? tr_arrowRot;
    internal Label? tmp_distance;

    private float f_wide;
    private bool isSHow;

    public bool IsShown => isSHow;

    public IEnumerator ShowAndHide()
    {
        // StageInfo is looked up only after this wait; with none registered, the loop runs as for
        // a moving camera.
        yield return Pause;
        if (StageInfo.Instance is { isSmallStageCameraNotMove: true })
        {
            HideInfo();
            yield break;
        }

        while (true)
        {
            yield return Pause;
            var ball = BallShootManager.Instance?.ball;
            var hole = GoalJudge.Instance;
            if (ball is not null && hole is not null)
            {
                var a = ball.Transform.Position;
                var b = hole.Transform.Position;
                var d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
                if (tmp_distance is not null)
                {
                    // Formatted on the stack: a new string only when the reading changes.
                    Span<char> reading = stackalloc char[32];
                    // One world unit reads as ten metres, so 7.5 units gives 75m. The length test
                    // keeps a slot free for the m; if formatting fails, the old text stays.
                    if ((d * 10f).TryFormat(reading, out var n, "N0", CultureInfo.CurrentCulture) && n < reading.Length)
                    {
                        reading[n++] = 'm';
                        if (!reading[..n].SequenceEqual(tmp_distance.Text))
                        {
                            tmp_distance.Text = new string(reading[..n]);
                        }
                    }
                }

                if (d < NearDistance)
                {
                    HideInfo();
                }
                else
                {
                    ShowInfo();
                }
            }

            // Tested after the distance, so a clear far from the hole still hides what this pass
            // may have just shown.
            if (InGameManager.Instance is { isClearStageNow: true })
            {
                HideInfo();
                yield break;
            }

            yield return null;
        }
    }

    public void ShowInfo()
    {
        // The loop calls this on every far pass; without the guard each pass would start the fade
        // again.
        if (isSHow)
        {
            return;
        }

        isSHow = true;
        FadeTo(1f);
    }

    public void HideInfo()
    {
        if (!isSHow)
        {
            return;
        }

        isSHow = false;
        FadeTo(0f);
    }

    /// <summary>
    /// Degrees from straight up, counter-clockwise positive: a hole directly above gives 0, one to
    /// the right -90, one to the left 90.
    /// </summary>
    public float GetDegree(Vector3 _from, Vector3 _to) =>
        (MathF.Atan2(_to.Y - _from.Y, _to.X - _from.X) * 180f / MathF.PI) - 90f;

    protected override void OnEnable()
    {
        f_wide = Screen.Width;
        ShowInfo();
        StartCoroutine(ShowAndHide());
    }

    protected override void FixedUpdate()
    {
        var ball = BallShootManager.Instance?.ball;
        var hole = GoalJudge.Instance;
        // Once hidden, the arrow keeps its last angle and place while it fades out.
        if (!isSHow || ball is null || hole is null)
        {
            return;
        }

        var a = GetDegree(ball.Transform.Position, hole.Transform.Position);
        if (tr_arrowRot is not null)
        {
            tr_arrowRot.LocalRotation = a;
        }

        if (tr_arrow is not null)
        {
            // The slide is proportional to the angle: -45 moves it half of f_wide to the right, 45
            // the same to the left.
            tr_arrow.AnchoredPosition = new Vector2(a / -90f * f_wide, 0f);
        }
    }

    private void FadeTo(float alpha)
    {
        if (tr_arrowRot?.GameObject.GetComponent<Image>() is { } image)
        {
            Tweens.Fade(image, alpha, 0.4f);
        }

        if (tmp_distance is not null)
        {
            Tweens.Fade(tmp_distance, alpha, 0.4f);
        }
    }
}
