/*
 * Checks easing values and the life of a tween: delay, landing, completion, killing and loss of
 * its target. Tweens are started through the static Tweens methods and move only when the test's
 * own headless host is stepped. Tests run a little past the nominal end, so that landing does not
 * hang on a single frame.
 */
using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Tweening;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// OutQuad at 0.5 is 1 - 0.5 * 0.5 = 0.75. OutBack at 0.5 is 1 - 2.70158 * 0.125 + 1.70158 *
    /// 0.25 = 1.0877, so values above 1 are expected between the ends.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.8f, 1.0464506f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    public void EasingCurves(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBackOvershootsThenSettles()
    {
        var peak = Enumerable.Range(0, 101).Select(i => Easing.Evaluate(Ease.OutBack, i / 100f)).Max();
        // The curve peaks at about 1.1 near t = 0.58, and samples 0.01 apart come close enough to
        // see it.
        Assert.InRange(peak, 1.09f, 1.11f);
    }

    [Fact]
    public void MoveReachesTargetAfterDelayAndCompletesOnce()
    {
        var t = new GameObject("m").Transform;
        var completions = 0;
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completions++);

        _host.RunSeconds(0.5f);
        Assert.Equal(0f, t.Position.X, 3);
        _host.RunSeconds(0.5f);
        // One second in, the 0.5 s delay leaves half of the move done, about 5. A frame is worth
        // 10 / 60 = 0.17, so the range allows some three frames either way.
        Assert.InRange(t.Position.X, 4.5f, 5.5f);
        _host.RunSeconds(0.6f);
        Assert.Equal(10f, t.Position.X, 4);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void KillStopsWithoutCompleting()
    {
        var t = new GameObject("k").Transform;
        var completed = false;
        Tweens.Scale(t, 2f, 1f).OnComplete(() => completed = true);
        Tweens.MoveLocalY(t, 5f, 1f);
        _host.RunSeconds(0.5f);
        var midScale = t.LocalScale.X;

        // Kill returns how many tweens it ended on this target: the scale and the local move.
        Assert.Equal(2, Tweens.Kill(t));
        _host.RunSeconds(1f);
        Assert.False(completed);
        Assert.Equal(midScale, t.LocalScale.X);
        // Shows the scale was caught in mid-flight; had it not started or already landed, staying
        // equal would prove nothing.
        Assert.InRange(midScale, 1.01f, 1.99f);
    }

    [Fact]
    public void ZeroDurationLandsAtOnce()
    {
        var target = new Tinted();
        var completed = false;
        Tweens.Fade(target, 0.25f, 0f).OnComplete(() => completed = true);
        // The value is set within the Fade call. OnComplete is attached only after Fade returns,
        // so completion is checked after a step.
        Assert.Equal(0.25f, target.Color.A);
        _host.Step();
        Assert.True(completed);
    }

    [Fact]
    public void ColourAndScaleXTweensUseTheirStartValues()
    {
        // Tinted starts out white, so without this a tween to white would have nothing to change.
        var target = new Tinted { Color = Color.Black };
        Tweens.Color(target, Color.White, 1f).SetEase(Ease.Linear);
        var t = new GameObject("s").Transform;
        t.LocalScale = new Vector3(1, 3, 1);
        Tweens.ScaleX(t, 0f, 1f);
        _host.RunSeconds(1.05f);
        Assert.Equal(Color.White, target.Color);
        // Only X is driven; Y and Z keep their starting 3 and 1.
        Assert.Equal(new Vector3(0, 3, 1), t.LocalScale);
    }

    [Fact]
    public void TweensOfDestroyedObjectsAreDropped()
    {
        var go = new GameObject("gone");
        var completed = false;
        Tweens.Move(go.Transform, Vector3.One, 0.2f).OnComplete(() => completed = true);
        GameObject.Destroy(go);
        _host.RunSeconds(0.5f);
        Assert.False(completed);
        Assert.Equal(0, _host.Engine.Tweens.Count);
    }

    private sealed class Tinted : IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }
}
