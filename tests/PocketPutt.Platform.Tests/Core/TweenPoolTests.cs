using System.Numerics;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Tweening;
using Xunit;

namespace PocketPutt.Platform.Tests.Core;

/// <summary>Ended tweens are reused; reuse must never put one tween in two places at once.</summary>
public sealed class TweenPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ALegStartedFromTheLastOnesCompletionRunsItsFullLengthOnReusedTweens()
    {
        // A mover's way: each leg's completion kills what is left on the node (here a slow pulse
        // listed after the leg) and starts the next. Were the new leg handed a tween the pass has
        // still to step, it would be stepped in the frame it began and land a frame early.
        var node = new GameObject("mover").Transform;
        var other = new GameObject("other").Transform;
        var landed = new List<int>();
        void Leg(float x)
        {
            Tweens.Kill(node);
            Tweens.Move(node, new Vector3(x, 0, 0), 0.5f).SetEase(Ease.Linear).OnComplete(() =>
            {
                landed.Add(_host.Engine.FrameCount);
                Leg(x > 0f ? -1f : 1f);
            });
            Tweens.Scale(node, 2f, 10f);
        }

        Leg(1f);
        Tweens.Scale(other, 3f, 5f).SetEase(Ease.Linear);
        for (var frame = 0; frame < 240; frame++)
        {
            _host.Step();
            Assert.Equal(3, _host.Engine.Tweens.Count);
        }

        // A 0.5 s leg is 30 frames of stepping, and the next one is first stepped on the frame after a landing.
        Assert.Equal([30, 60, 90, 120, 150, 180, 210, 240], landed);
        Assert.Equal(2.6f, other.LocalScale.X, 3);
        Assert.True(_host.Engine.Tweens.Pooled <= 2, "ended legs should be reused, not piled up");
    }

    [Fact]
    public void TweensStartedTogetherAfterOthersEndedAreDistinctAndAllLand()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        var first = Tweens.Move(a, Vector3.One, 0.1f);
        var second = Tweens.Move(b, Vector3.One, 0.1f);
        _host.RunSeconds(0.2f);
        Assert.Equal(2, _host.Engine.Tweens.Pooled);

        var reused = new[] { Tweens.Move(a, new Vector3(5, 0, 0), 0.2f), Tweens.Move(b, new Vector3(6, 0, 0), 0.2f), Tweens.Move(c, new Vector3(7, 0, 0), 0.2f) };
        Assert.Equal(3, reused.Distinct(ReferenceEqualityComparer.Instance).Count());
        Assert.Contains(reused, t => ReferenceEquals(t, first) || ReferenceEquals(t, second));
        _host.RunSeconds(0.3f);

        Assert.Equal([5f, 6f, 7f], new[] { a.Position.X, b.Position.X, c.Position.X });
        Assert.Equal(0, _host.Engine.Tweens.Count);
    }
}
