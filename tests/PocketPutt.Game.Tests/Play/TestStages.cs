/*
 * Builds stage data in code and turns it into the templates a GameSession takes as its registry,
 * so a test knows the course's exact shape and distances.
 */
using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Tests.Play;

/// <summary>Small stages made in code, for tests that need a course of a known shape.</summary>
internal static class TestStages
{
    /// <summary>An open walled box centred on the origin.</summary>
    public static StageData Box(Vector2 start, Vector2 hole, float halfWidth = 6f, float halfHeight = 11f, int turns = 3, bool small = true,
        Vector2? camMin = null, Vector2? camMax = null, params ShapeData[] bunkers)
    {
        // Four corners from the bottom left, anticlockwise; Loop joins the last to the first, so
        // the corner is not repeated.
        float[][] outline = [[-halfWidth, -halfHeight], [halfWidth, -halfHeight], [halfWidth, halfHeight], [-halfWidth, halfHeight]];
        // Without camMin and camMax both camera corners are (0, 0).
        return new StageData
        {
            Name = "Test Box",
            TurnCount = turns,
            Small = small,
            Start = [start.X, start.Y],
            Camera = new CameraBoundsData
            {
                LeftBottom = [camMin?.X ?? 0f, camMin?.Y ?? 0f],
                RightTop = [camMax?.X ?? 0f, camMax?.Y ?? 0f],
            },
            Hole = new HoleData { Position = [hole.X, hole.Y], Radius = 1.05f },
            Walls = [new WallData { Polyline = [.. outline], Loop = true, Bounciness = 0.75f }],
            Bunkers = [.. bunkers],
        };
    }

    public static ShapeData Circle(Vector2 centre, float radius) => new() { Circle = new CircleData { Center = [centre.X, centre.Y], Radius = radius } };

    /// <summary>
    /// Select also hands ToTemplate each stage's position, so the first stage gets index 0.
    /// </summary>
    public static Template[] Registry(params StageData[] stages) => [.. stages.Select(StageRegistry.ToTemplate)];
}
