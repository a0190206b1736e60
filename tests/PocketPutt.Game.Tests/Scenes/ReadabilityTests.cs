/*
 * Judges marks by contrast of lightness, not hue, using the ratio (lighter + 0.05) / (darker +
 * 0.05), which runs from 1 for equal colours to 21 for black on white. Over blends a see-through
 * colour first, and Luminance feeds Contrast. The last test instead drives the home screen and
 * watches the scroll cue.
 */
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Home;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.UI;
using Xunit;

namespace PocketPutt.Game.Tests.Scenes;

/// <summary>Marks that must read without relying on hue: empty stars, sand, lists that go on.</summary>
public sealed class ReadabilityTests
{
    public static TheoryData<string, Color> Tiles() => new()
    {
        { "open", GameArt.Turquoise },
        { "selected", GameArt.Orange },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void AnEmptyStarStandsOutFromEveryTileItSitsOn(string tile, Color colour)
    {
        // The star's alpha decides how much of the tile shows through, so contrast is measured on
        // the blended colour the player sees.
        var star = Over(HomeScene.StarOff, colour);
        Assert.True(Contrast(star, colour) >= 3f, $"an empty star on the {tile} tile has {Contrast(star, colour):0.00}:1");
    }

    [Fact]
    public void SandHasARimAndGrainsThatReadWithoutColour()
    {
        Assert.True(Contrast(StageArt.SandRim, StageArt.Turf) >= 1.5f, $"rim on turf {Contrast(StageArt.SandRim, StageArt.Turf):0.00}:1");
        Assert.True(Contrast(StageArt.SandRim, StageArt.Sand) >= 1.8f, $"rim on sand {Contrast(StageArt.SandRim, StageArt.Sand):0.00}:1");
        Assert.True(Contrast(StageArt.SandGrain, StageArt.Sand) >= 1.4f, $"grains on sand {Contrast(StageArt.SandGrain, StageArt.Sand):0.00}:1");
    }

    [Fact]
    public void TheStageListShowsItsCueUntilItsEnd()
    {
        using var home = new HomeWorld();
        home.Enter();
        home.Run(0.8f);
        var scroll = home.StageSelect.tr_btnParent.Parent!.GameObject.GetComponent<ScrollRect>()!;
        var cue = scroll.Transform.Find(HomeScene.ScrollCueName)!.GameObject;
        Assert.True(cue.ActiveSelf, "thirty stages overflow the view, but no cue shows");

        // Position 0 is the end of the list and 1 its start. The short run after each change gives
        // the cue time to follow.
        scroll.VerticalNormalizedPosition = 0f;
        home.Run(0.1f);
        Assert.False(cue.ActiveSelf);
        scroll.VerticalNormalizedPosition = 1f;
        home.Run(0.1f);
        Assert.True(cue.ActiveSelf);
    }

    /// <summary>
    /// Each channel is weighted by the top colour's alpha: white at 0.5 over black gives 0.5. The
    /// colour underneath is taken as opaque.
    /// </summary>
    private static Color Over(Color top, Color under) => new(
        (top.R * top.A) + (under.R * (1f - top.A)),
        (top.G * top.A) + (under.G * (1f - top.A)),
        (top.B * top.A) + (under.B * (1f - top.A)));

    /// <summary>
    /// The order of the arguments does not matter. The added 0.05 also keeps black from causing a
    /// division by zero.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c)
    {
        // Undoes the sRGB curve before weighting, with a straight line for very dark values. A
        // channel of 0.5 becomes about 0.21.
        static float Channel(float v) => v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return (0.2126f * Channel(c.R)) + (0.7152f * Channel(c.G)) + (0.0722f * Channel(c.B));
    }
}
