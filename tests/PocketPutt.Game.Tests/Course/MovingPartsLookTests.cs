/*
 * Builds a mover or spinner from JSON, finds the fill sprite under its body node and compares one
 * pixel with CourseArt.MoverFill. The cases cover box, circle and polygon outlines.
 */
using PocketPutt.Game.Course;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;
using Xunit;

namespace PocketPutt.Game.Tests.Course;

/// <summary>Walls that move or spin read apart from the fixed walls: they are filled in their own colour.</summary>
public sealed class MovingPartsLookTests : IDisposable
{
    private readonly CourseWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("""{ "type": "mover", "shape": { "box": { "center": [0, 5], "size": [2, 1] } }, "from": [0, 5], "to": [4, 5], "f_moveSpeed": 1.5 }""", "Mover")]
    [InlineData("""{ "type": "mover", "shape": { "circle": { "center": [0, 5], "radius": 0.8 } }, "from": [0, 5], "to": [4, 5], "f_moveSpeed": 1.5 }""", "Mover")]
    [InlineData("""{ "type": "spinner", "shape": { "polygon": [[-2, -0.2], [2, -0.2], [2, 0.2], [-2, 0.2]] }, "center": [0, 9] }""", "Spinner")]
    public void MoversAndSpinnersAreFilledInTheMovingColourNotTheWallsCream(string json, string body)
    {
        var fill = _w.Add(json).Transform.Find(body)!.Find("Wall")!.GameObject.GetComponent<SpriteRenderer>()!;
        var sprite = fill.Sprite!;
        // The sprite's X and Y are its offset inside the image, so they are added before stepping
        // half its size to the middle, away from any edge pixels. Alpha is not compared.
        var (r, g, b, _) = sprite.Image.GetPixel(sprite.X + (sprite.Width / 2), sprite.Y + (sprite.Height / 2));
        Assert.Equal(CourseArt.MoverFill, Color.FromBytes(r, g, b));
    }
}
