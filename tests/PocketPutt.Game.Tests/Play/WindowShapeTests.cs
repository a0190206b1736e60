/*
 * Runs shipped stages in narrow, tall, wide and large windows and checks that the camera view, the
 * menu's fade, the curtain and the touch area fit each one. Sized sets the window on a new session
 * and steps once before handing it over, and the tests then compare screen rectangles or world
 * extents with the window.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Scenes;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Play;

/// <summary>The game in windows of every shape: the view, the dimmers and the play area reach the window.</summary>
public sealed class WindowShapeTests
{
    public static TheoryData<int, int> Sizes => new()
    {
        { 360, 640 },
        { 400, 800 },
        { 1280, 720 },
        { 3840, 2160 },
    };

    private static GameSession Sized(int stage, int width, int height)
    {
        var s = new GameSession(stage: stage);
        s.Host.Engine.ScreenWidth = width;
        s.Host.Engine.ScreenHeight = height;
        // One frame lets the camera and canvas respond to the new size before anything is
        // measured.
        s.Host.Step();
        return s;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheViewShowsAtLeastThePortraitViewAndTheWholeWidthOfANarrowCourse(int width, int height)
    {
        // Stage 2's side walls fell off a 400x800 window when the view kept only its height.
        using var s = Sized(2, width, height);
        Assert.True(s.WaitForGate(15f));
        var cam = s.Field.Camera;
        var fit = cam.GetComponent<ViewFit>()!;
        // The small allowance absorbs float rounding where the view is exactly the design size.
        Assert.True(cam.OrthographicSize * 2f >= (PlayfieldBuilder.CameraSize * 2f) - 1e-3f, $"view {cam.OrthographicSize * 2f} high");
        Assert.True(cam.VisibleWidth >= fit.DesignWidth - 1e-3f, $"view {cam.VisibleWidth} wide");

        // The course's walls, side to side, are all on screen.
        var course = Game.Play.StageInfo.Instance!;
        var c = cam.Transform.Position;
        // Each wall must lie between the camera's centre and its own edge of the view, half the
        // visible width away.
        Assert.InRange(course.CourseMin.X, c.X - (cam.VisibleWidth / 2f), c.X);
        Assert.InRange(course.CourseMax.X, c.X, c.X + (cam.VisibleWidth / 2f));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void DimmersCoverTheWindowPopupsStayInsideAndAPressAnywhereAims(int width, int height)
    {
        using var s = Sized(0, width, height);
        Assert.True(s.WaitForGate(2f));
        var window = new Rect(0, 0, width, height);

        // A press in the band beside the canvas's column still takes the aim.
        var press = new Vector2(width * 0.02f, height * 0.5f);
        var shots = s.Hud.Hud.i_BallCountDown;
        // At 1280 wide the press lands 25.6 pixels from the left edge.
        s.Pull(new Vector2(0f, -200f), at: press);
        Assert.Equal(shots - 1, s.Hud.Hud.i_BallCountDown);

        s.Hud.Menu.PopupOpen();
        // The popup needs time to open before its rectangle is final.
        s.Host.RunSeconds(0.4f);
        var fade = s.Hud.Menu.img_fade.RectTransform.ScreenRect;
        Assert.Equal(window, fade, new RectNear(0.5f));
        var panel = s.Hud.Menu.rt_popup.ScreenRect;
        Assert.True(window.Contains(panel.Min) && window.Contains(panel.Max), $"the menu {panel} leaves the window {window}");
        Assert.Equal(window, s.Hud.Curtain.RectTransform.ScreenRect, new RectNear(0.5f));
    }

    /// <summary>
    /// Compares rectangles side by side within a tolerance, because scaling the canvas to the
    /// window can leave fractions of a pixel.
    /// </summary>
    private sealed class RectNear(float tolerance) : IEqualityComparer<Rect>
    {
        public bool Equals(Rect a, Rect b) =>
            MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance &&
            MathF.Abs(a.Width - b.Width) <= tolerance && MathF.Abs(a.Height - b.Height) <= tolerance;

        /// <summary>
        /// Rectangles that count as equal must share a hash code, and with a tolerance only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Rect obj) => 0;
    }
}
