/*
 * Breaks a valid stage with one editor command at a time and checks that the live check names the
 * right fault in the right place. LiveChecker is given a revision and the stage text, works in the
 * background, and publishes a result in Latest, so tests call WaitIdle before reading it. The
 * revision ties a result to the edit it describes. Two tests also call the check directly, through
 * LiveChecker.Compute and StageCheckGeometry.Check, without the queue.
 */
using System.Numerics;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Headless;
using Xunit;
using static PocketPutt.Game.Tests.Editor.EditorFixtures;

namespace PocketPutt.Game.Tests.Editor;

public sealed class LiveCheckTests
{
    private static readonly ElementRef Wall0 = new(ElementKind.Wall, 0);

    // Each edit breaks the small stage one way; the live check names the fault at the right spot.
    public static TheoryData<string, StageFaultKind, float, float> Breaks => new()
    {
        { "start in a wall", StageFaultKind.StartInWall, 4.5f, -6f },
        { "hole in a wall", StageFaultKind.HoleInWall, -4.5f, 6f },
        { "coin in a wall", StageFaultKind.ObjectInWall, -4.5f, -3f },
        { "mover sweeping into a wall", StageFaultKind.ObjectInWall, -2f, 0.5f },
        { "coin off the green", StageFaultKind.OutsideCourse, -6f, -3f },
        { "coin in water", StageFaultKind.InWater, 3f, 7.5f },
        { "green crossing itself", StageFaultKind.TurfCrossesItself, 3f, 9f },
        { "hole out of view", StageFaultKind.HoleOutOfView, 0f, 11.5f },
        { "broken value", StageFaultKind.LoadError, 0f, 6f },
    };

    /// <summary>
    /// The x and y are where the fault should be drawn; the load error and the crossing green are
    /// checked by element instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void EachLayoutCheckFiresOnAStageBrokenByAnEdit(string edit, StageFaultKind kind, float x, float y)
    {
        var ed = Full();
        var coin = Obj(ed, "coin");
        switch (edit)
        {
            case "start in a wall":
                ed.SetStart(new Vector2(4.5f, -6f));
                break;
            case "hole in a wall":
                ed.SetHole(new Vector2(-4.5f, 6f));
                break;
            case "coin in a wall":
                ed.Select(coin);
                // MoveSelection takes an offset: the coin at (-3, -3) moves by -1.5 to (-4.5, -3),
                // onto the left wall.
                ed.MoveSelection(new Vector2(-1.5f, 0f));
                break;
            case "mover sweeping into a wall":
                // SetField returns null when it accepts the text. The fault is expected at the
                // mover's own position (-2, 0.5), not where its path meets the wall.
                Assert.Null(ed.SetField(Obj(ed, "mover"), "to", "8, 0.5"));
                break;
            case "coin off the green":
                ed.Select(coin);
                ed.MoveSelection(new Vector2(-3f, 0f));
                break;
            case "coin in water":
                ed.Select(coin);
                // The first point is where the drag starts and the second where it ends, so the
                // coin lands on the centre of the fixture's water.
                ed.MoveSelectionTo(new Vector2(-3f, -3f), new Vector2(3f, 7.5f));
                break;
            case "green crossing itself":
                // The top-right corner dragged below the bottom edge's level makes the outline a bow tie.
                ed.MoveCorner(new CornerRef(new ElementRef(ElementKind.Turf, 0), 2), new Vector2(-3f, -12f));
                break;
            case "hole out of view":
                ed.SetHole(new Vector2(0f, 11.5f));
                break;
            case "broken value":
                // Values the panel refuses can still arrive by a drag: a hole dragged far away.
                ed.SetHole(new Vector2(0f, 60f));
                break;
        }

        var checker = new LiveChecker();
        checker.Request(ed.Revision, ed.Text);
        checker.WaitIdle(TimeSpan.FromSeconds(10));
        var result = checker.Latest;
        Assert.NotNull(result);
        Assert.Equal(ed.Revision, result.Revision);
        // Exactly one fault of this kind is required, but the same edit may raise other kinds
        // beside it.
        var fault = Assert.Single(result.Faults, f => f.Kind == kind);
        if (kind != StageFaultKind.LoadError && kind != StageFaultKind.TurfCrossesItself)
        {
            Assert.True(Vector2.Distance(new Vector2(x, y), fault.At) < 0.01f, $"{fault.Message} drawn at {fault.At}");
        }
        else
        {
            Assert.NotNull(fault.Element);
        }

        // Undone, the stage is clean again.
        ed.Undo();
        // One Undo must be enough, so each case may make only one undoable edit; selecting the
        // coin first does not count as one. Compute checks the text directly, with no wait.
        Assert.Empty(LiveChecker.Compute(ed.Text));
    }

    [Fact]
    public void TheGreenCrossingItselfIsACheckerFaultToo()
    {
        // A green given as a polyline is not refused by the loader, so the layout check must catch it.
        var data = Game.Stages.StageLoader.Parse("""
            { "turnCount": 2, "start": [0, -2], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 2] },
              "turf": [ { "polyline": [[-4, -4], [4, 4], [4, -4], [-4, 4]] } ] }
            """, "bow.json");
        // The first and third segments are the two diagonals of a square centred on the origin, so
        // they cross at [0, 0].
        var fault = Assert.Single(StageCheckGeometry.Check(data), f => f.Kind == StageFaultKind.TurfCrossesItself);
        Assert.Contains("at [0, 0]", fault.Detail, StringComparison.Ordinal);
    }

    [Fact]
    public void ChecksRequestedWhileOneRunsEndOnTheNewest()
    {
        var ed = Full();
        var checker = new LiveChecker();
        for (var i = 0; i < 20; i++)
        {
            // Even passes put the start in the wall and odd ones put it back. The last pass is 19,
            // so the newest text is clean, and a result left over from an even pass would show a
            // fault.
            ed.SetStart(new Vector2(i % 2 == 0 ? 4.5f : 0f, -6f));
            checker.Request(ed.Revision, ed.Text);
        }

        checker.WaitIdle(TimeSpan.FromSeconds(10));
        // Requests may be overtaken while a check runs, so only the final revision is compared,
        // not a result for each request.
        Assert.Equal(ed.Revision, checker.Latest!.Revision);
        Assert.Empty(checker.Latest.Faults);
        Assert.False(ed.Stage.Walls.Count == 0);
        _ = Wall0;
    }
}
