using System.Numerics;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Tests.Stages;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

/// <summary>
/// Where the intro leaves the camera on every shipped stage, in a portrait and a landscape
/// window: the ball in the view and clear of the HUD's top bar, the hole clear of the bar too,
/// and in the view as well wherever the two fit in one view; the ready banner covers neither.
/// </summary>
public static class SafeView
{
    public const int Groups = 4;

    // The drawn radii of the ball and of the hole with its rim, in world units.
    private const float BallRadius = 0.5f;
    private const float HoleRadius = 0.75f;

    public static readonly (int Width, int Height)[] Windows = [(540, 960), (1280, 720)];

    public static TheoryData<int> Group(int group) => [.. Enumerable.Range(0, ShippedStages.Files.Length).Where(i => i % Groups == group)];

    public static void BallAndHoleClearOfTheBar(int stage)
    {
        foreach (var (width, height) in Windows)
        {
            using var s = new GameSession(stage: stage);
            s.Host.Engine.ScreenWidth = width;
            s.Host.Engine.ScreenHeight = height;
            Assert.True(s.WaitForGate(15f), $"stage {stage} at {width}x{height}: the gate never opened");

            var cam = s.Field.Camera;
            var view = new Rect(0f, 0f, width, height);
            var bar = s.Hud.TopBar.ScreenRect;
            var where = $"stage {stage} at {width}x{height}, camera at {cam.Transform.Position}, bar {bar}";

            var ball = Circle(s, s.BallPosition, BallRadius);
            Assert.True(Inside(ball, view), $"{where}: the ball {ball} is not in the view");
            Assert.False(Overlaps(ball, bar), $"{where}: the ball {ball} is under the bar");

            var holeAt = GoalJudge.Instance!.Transform.Position;
            var hole = Circle(s, new Vector2(holeAt.X, holeAt.Y), HoleRadius);
            Assert.False(Overlaps(hole, bar), $"{where}: the hole {hole} is under the bar");

            // Both fit in the view below the bar: then both are shown.
            var span = Rect.FromMinMax(Vector2.Min(ball.Min, hole.Min), Vector2.Max(ball.Max, hole.Max));
            if (span.Width <= view.Width && span.Height <= bar.YMin)
            {
                Assert.True(Inside(hole, view), $"{where}: the hole {hole} is off the view, though it fits beside the ball {ball}");
            }

            // The ready banner, fully open, covers neither.
            s.Host.RunSeconds(0.35f);
            var banner = s.Hud.ReadyStrip.RectTransform.ScreenRect;
            ball = Circle(s, s.BallPosition, BallRadius);
            hole = Circle(s, new Vector2(holeAt.X, holeAt.Y), HoleRadius);
            Assert.False(Overlaps(ball, banner), $"{where}: the banner {banner} covers the ball {ball}");
            Assert.False(Overlaps(hole, banner), $"{where}: the banner {banner} covers the hole {hole}");
        }
    }

    private static Rect Circle(GameSession s, Vector2 world, float radius)
    {
        var cam = s.Field.Camera;
        var c = cam.WorldToScreenPoint(new Vector3(world, 0f));
        var r = radius * cam.PixelsPerWorldUnit;
        return new Rect(c.X - r, c.Y - r, 2f * r, 2f * r);
    }

    private static bool Inside(Rect inner, Rect outer) => outer.Contains(inner.Min) && outer.Contains(inner.Max);

    private static bool Overlaps(Rect a, Rect b) => a.Intersect(b) is { Width: > 0f, Height: > 0f };
}

public sealed class SafeViewA
{
    [Theory]
    [MemberData(nameof(SafeView.Group), 0, MemberType = typeof(SafeView))]
    public void AtTheEndOfTheIntroTheBallAndTheHoleAreClearOfTheTopBar(int stage) => SafeView.BallAndHoleClearOfTheBar(stage);
}

public sealed class SafeViewB
{
    [Theory]
    [MemberData(nameof(SafeView.Group), 1, MemberType = typeof(SafeView))]
    public void AtTheEndOfTheIntroTheBallAndTheHoleAreClearOfTheTopBar(int stage) => SafeView.BallAndHoleClearOfTheBar(stage);
}

public sealed class SafeViewC
{
    [Theory]
    [MemberData(nameof(SafeView.Group), 2, MemberType = typeof(SafeView))]
    public void AtTheEndOfTheIntroTheBallAndTheHoleAreClearOfTheTopBar(int stage) => SafeView.BallAndHoleClearOfTheBar(stage);
}

public sealed class SafeViewD
{
    [Theory]
    [MemberData(nameof(SafeView.Group), 3, MemberType = typeof(SafeView))]
    public void AtTheEndOfTheIntroTheBallAndTheHoleAreClearOfTheTopBar(int stage) => SafeView.BallAndHoleClearOfTheBar(stage);
}

public sealed class ReadyBannerTests
{
    [Fact]
    public void TheBannerMovesOffTheBallAndTheHoleToTheNextClearHeight()
    {
        using var s = new GameSession(TestStages.Registry(TestStages.Box(new(0, 0), new(4, 20), halfWidth: 30f, halfHeight: 30f, small: false, camMin: new(-20, -20), camMax: new(20, 20))));
        Assert.True(s.WaitForGate(10f));
        s.Host.RunSeconds(2f);
        var cam = s.Field.Camera;
        var strip = s.Hud.ReadyStrip.RectTransform;
        var slots = HudBuilder.ReadySlots;

        // The ball right where the banner plays first, the hole where it would play next.
        strip.AnchoredPosition = new Vector2(0f, slots[0]);
        var first = cam.ScreenToWorldPoint(strip.ScreenRect.Center);
        strip.AnchoredPosition = new Vector2(0f, slots[1]);
        var second = cam.ScreenToWorldPoint(strip.ScreenRect.Center);
        s.Ball.MoveTo(new Vector2(first.X, first.Y));
        GoalJudge.Instance!.Transform.Position = new Vector3(second.X + 1f, second.Y, 0f);

        s.Hud.Hud.ReadyUIAnim();
        s.Host.RunSeconds(0.35f);
        Assert.Equal(slots[2], strip.AnchoredPosition.Y);
        Assert.Equal(slots[2], s.Hud.ReadyText.RectTransform.AnchoredPosition.Y);
        Assert.Equal(1f, strip.Transform.LocalScale.X, 3);
    }
}
