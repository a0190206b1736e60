/*
 * Checks the capsule machine in three stages: which capsule a draw picks, how the pile empties and
 * refills, and how the opening animation turns a draw into a result. The choice tests build a bare
 * machine in a TestWorld with zero gravity, so the heights they set stay put. The other classes go
 * through CapsuleWorld, which opens the capsule screen and turns taps and simulated seconds into
 * draws. A draw takes time, so state is read at chosen moments: right after the tap, after the
 * capsule's travel, and after the result has appeared.
 */
using System.Numerics;
using PocketPutt.Game.Capsule;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Game.Tests.Capsule;

/// <summary>Which capsule a draw takes, on a small machine whose capsules stand where they are put.</summary>
public sealed class MachineChoiceTests
{
    /// <summary>
    /// Each row gives the capsule heights in child order and the index expected to be drawn, or -1
    /// for no draw. The limit is exclusive: 99 and 150 draw nothing, while 98.9 beside 99 is taken.
    /// In 2, 1, 1 the two lowest tie and index 1 wins.
    /// </summary>
    public static TheoryData<float[], int> Piles => new()
    {
        { [1f, 1f, 3f], 0 },
        { [2f, 1f, 1f], 1 },
        { [5f, -2f, -2f, -3f], 3 },
        { [99f, 150f], -1 },
        { [99f, 98.9f], 1 },
        { [], -1 },
    };

    [Theory]
    [MemberData(nameof(Piles))]
    public void TheLowestCapsuleBelow99IsDrawnAndTheEarliestWinsATie(float[] heights, int expected)
    {
        using var world = new TestWorld();
        var pile = new GameObject("Pile");
        for (var i = 0; i < heights.Length; i++)
        {
            var capsule = new GameObject("C" + i);
            capsule.Transform.SetParent(pile.Transform, worldPositionStays: false);
            // The index doubles as the x position, so capsules of equal height still have
            // different places to compare later.
            capsule.Transform.LocalPosition = new Vector3(i, heights[i], 0f);
            // The initializer runs before the outer call, so the renderer is already on the
            // capsule when the GotchaBall that refers to it is added.
            capsule.AddComponent(new GotchaBall { spr_ballColor = capsule.AddComponent<SpriteRenderer>() });
        }

        var exit = new GameObject("Exit");
        // The exit lies below all the heights in the rows, so a capsule found there must have been
        // moved by the draw.
        exit.Transform.Position = new Vector3(0f, -10f, 0f);
        var machine = new GameObject("Machine").AddComponent(new GotchaMachine
        {
            tr_ballPa = pile.Transform,
            sp_normal = CapsuleArt.Normal,
            sp_unique = CapsuleArt.Special,
            go_ball = CapsuleScene.CapsuleTemplate(),
            tr_ballEndPoint = exit.Transform,
            v2_gravity = Vector2.Zero,
        });
        // The step lets the machine collect the pile. Capsules at 99 or higher are counted too, so
        // a refused draw comes from the choice and not from an empty list.
        world.Host.Step();
        Assert.Equal(heights.Length, machine.list_ball.Count);

        var drew = machine.BallGetAnimStart();
        world.Host.RunSeconds(1f);

        Assert.Equal(expected >= 0, drew);
        for (var i = 0; i < heights.Length; i++)
        {
            // Looking up by child index works because the drawn capsule is only deactivated and
            // stays under the pile.
            var moved = pile.Transform.GetChild(i);
            if (i == expected)
            {
                Assert.False(moved.GameObject.ActiveSelf);
                Assert.Equal(new Vector3(0f, -10f, 0f), moved.Position);
            }
            else
            {
                Assert.True(moved.GameObject.ActiveSelf);
                Assert.Equal(new Vector3(i, heights[i], 0f), moved.Position);
            }
        }

        Assert.Equal(heights.Length - (drew ? 1 : 0), machine.list_ball.Count);
    }
}

/// <summary>The real machine on the home screen's capsule screen: the pile, the draws and the refill.</summary>
public sealed class MachinePileTests
{
    [Fact]
    public void EveryStartingCapsuleIsDrawnOnceThenOneMoreRefillsTenThatThePhysicsSpreadsOut()
    {
        using var w = new CapsuleWorld(100_000).Open();
        // A copy is needed because the machine's own list shrinks with each draw; it also keeps
        // the starting order for the comparison at the end.
        var start = w.Machine.list_ball.ToList();
        Assert.Equal(CapsuleScene.StartCapsules, start.Count);

        var drawn = new List<GotchaBall>();
        for (var k = 0; k < CapsuleScene.StartCapsules; k++)
        {
            // The lowest capsule is worked out before the tap, while the pile is still untouched.
            // OrderBy is stable, so a tie goes to the earlier capsule, the same rule the machine
            // follows.
            var lowest = w.Machine.list_ball.OrderBy(b => b.Transform.Position.Y).First();
            w.Tap(w.Ui.btn_GET_main);
            // The index is read straight after the tap, because the capsule leaves the list once
            // the draw has finished and the index would then point elsewhere.
            var taken = w.Machine.list_ball[w.Machine.i_selectedBallIndex];
            Assert.Same(lowest, taken);

            // On its way out the capsule neither collides nor falls.
            Assert.False(taken.GetComponent<CircleCollider2D>()!.Enabled);
            Assert.Equal(0f, taken.GetComponent<Rigidbody2D>()!.GravityScale);
            w.Home.Run(CapsuleWorld.DrawSeconds);
            Assert.False(taken.GameObject.ActiveSelf);
            Assert.DoesNotContain(taken, w.Machine.list_ball);
            drawn.Add(taken);
            // The press after the last draw is held back, since that is the one that refills the
            // machine and it is checked separately below.
            if (k < CapsuleScene.StartCapsules - 1)
            {
                w.Tap(w.Ui.btn_onemore);
                w.Home.Run(1f);
            }
        }

        // Sorting the drawn capsules by their starting index gives back the starting list only if
        // none was drawn twice and none was left out.
        Assert.Equal(start, drawn.OrderBy(start.IndexOf));
        Assert.Empty(w.Machine.list_ball);
        // An empty machine refuses a draw instead of refilling itself; the refill comes from the
        // one-more button.
        Assert.False(w.Machine.BallGetAnimStart());

        w.Tap(w.Ui.btn_onemore);
        var refill = w.Machine.list_ball.ToList();
        Assert.Equal(GotchaMachine.RefillCount, refill.Count);

        // One frame after the press: all ten still on the one spot, only just starting to fall.
        Assert.All(refill, b => Assert.Equal(refill[0].Transform.Position, b.Transform.Position));
        Assert.True(Vector3.Distance(w.Machine.tr_ballPa.Position, refill[0].Transform.Position) < 0.05f);
        Assert.All(drawn, b => Assert.DoesNotContain(b, refill));

        w.Home.Run(4f);
        var radius = CapsuleArt.PileRadius;
        foreach (var b in refill)
        {
            var p = b.Transform.Position;
            Assert.InRange(p.Y, -0.55f, 3f);
            Assert.InRange(p.X, -2.1f, 2.1f);
            foreach (var other in refill.Where(o => o != b))
            {
                // Two circles just touching have centres two radii apart, so 1.8 radii tolerates
                // the slight overlap a physics solver leaves but not capsules still stacked on
                // each other.
                Assert.True(Vector3.Distance(p, other.Transform.Position) > radius * 1.8f, $"two capsules still overlap at {p}");
            }
        }

        var lowestNew = refill.OrderBy(b => b.Transform.Position.Y).First();
        w.Draw();
        Assert.False(lowestNew.GameObject.ActiveSelf);
        Assert.Equal(GotchaMachine.RefillCount - 1, w.Machine.list_ball.Count);
    }
}

/// <summary>The opening animation: its events and the look it gives a normal and a special capsule.</summary>
public sealed class OpeningTests
{
    [Theory]
    [InlineData(0, "hit")]
    [InlineData(1, "coincollect")]
    [InlineData(2, "ballopen")]
    [InlineData(3, "success")]
    [InlineData(4, null)]
    [InlineData(-1, null)]
    public void EachSoundIndexPlaysItsEffectAndOthersNothing(int index, string? key)
    {
        // No coins are needed, because the sound method is called directly and nothing is drawn.
        using var w = new CapsuleWorld(0).Open();
        w.Home.Run(1f);
        w.Opening.SoundPlayer(index);
        w.Home.World.Host.Step();
        // The opening button's own sound may still be playing; only the capsule's sounds count here.
        Assert.Equal(key is null ? [] : [key], w.Home.Playing().Where(GotchaAnimator.SoundKeys.Contains));
    }

    [Fact]
    public void TheClipSendsEveryEventAndHandsOverToTheResultOnceAndLast()
    {
        using var w = new CapsuleWorld(0);
        var clip = w.Opening.animator.ClipOf(GotchaAnimator.PlayState)!;
        // The events are sorted by time, so the last element is the last one to fire, whatever
        // order the clip stores them in.
        var events = clip.Events.OrderBy(e => e.Time).ToList();
        Assert.Equal(nameof(GotchaAnimator.GetUIStart), events[^1].FunctionName);
        Assert.Single(events, e => e.FunctionName == nameof(GotchaAnimator.GetUIStart));
        Assert.Contains(events, e => e.FunctionName == nameof(GotchaAnimator.BGFadeStart));
        Assert.Equal([0, 1, 2, 3], events.Where(e => e.FunctionName == nameof(GotchaAnimator.SoundPlayer)).Select(e => e.IntValue));
        Assert.True(events[^1].Time <= clip.Length);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheOpenedCapsuleLooksLikeTheDrawnOneOnItsOwnBackgroundAndTheResultFollows(bool special)
    {
        using var w = new CapsuleWorld(1000).Open();
        // All capsules get the same kind, so the kind of the drawn one is known whichever lies
        // lowest.
        foreach (var b in w.Machine.list_ball)
        {
            b.SettingStart(special);
        }

        var tilted = w.Machine.list_ball.OrderBy(b => b.Transform.Position.Y).First();
        w.Tap(w.Ui.btn_GET_main);
        // The ball is already decided by the press, before the capsule has travelled or opened.
        var ball = w.Ui.i_drawnBall;
        // The two ranges overlap from 20 to 29, so a ball number there does not tell which kind of
        // capsule it came from.
        Assert.InRange(ball, special ? 20 : 1, special ? 39 : 29);
        // The small margin past the travel time reaches the moment when the opening has taken over
        // the capsule's sprite and tilt.
        w.Home.Run(GotchaMachine.TravelSeconds + 0.05f);
        var tilt = w.Opening.tr_rot.Rotation;
        Assert.Equal(special ? CapsuleArt.Special : CapsuleArt.Normal, w.Opening.spr_ballColor.Sprite);
        Assert.False(tilted.GameObject.ActiveSelf);
        Assert.Equal(tilted.Transform.Rotation, tilt, 3);

        // Half a second on, the background has its colour but the result is not up yet, and the
        // back button stays locked.
        w.Home.Run(0.5f);
        Assert.Equal(special ? w.Opening.color_unique : w.Opening.color_normal, w.Opening.spr_bg.Color, ResultTests.ColourClose);
        Assert.False(w.Ui.img_ball.GameObject.ActiveSelf);
        Assert.False(w.Ui.btn_GET_main.GameObject.ActiveSelf);
        Assert.False(w.Ui.btn_back.Interactable);

        w.Home.Run(1.5f);
        Assert.True(w.Ui.img_ball.GameObject.ActiveSelf);
        Assert.Equal(Color.Clear, w.Opening.spr_bg.Color);
        Assert.Equal(w.Home.Catalogue.str_Name[ball], w.Ui.tmp_name.Text);
    }
}
