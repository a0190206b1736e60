/*
 * Tests StageEditor without a screen, by calling its commands on the stage that the Full fixture
 * builds. The main test takes an edit from a table, then undoes and redoes it, comparing the file
 * text at each end. Others cover merged drags, snapping, limits on deletion, hit testing and the
 * property fields. SetField returns null when it accepts a value and the reason when it refuses,
 * and the tests rely on that in both directions.
 */
using System.Numerics;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Stages;
using Xunit;
using static PocketPutt.Game.Tests.Editor.EditorFixtures;

namespace PocketPutt.Game.Tests.Editor;

public sealed class StageEditorTests
{
    /// <summary>
    /// A reference is a kind and an index, not the element itself, so it is only good as long as no
    /// edit shifts the indexes.
    /// </summary>
    private static readonly ElementRef Turf0 = new(ElementKind.Turf, 0);
    private static readonly ElementRef Wall0 = new(ElementKind.Wall, 0);

    // Every kind of edit, each as one command.
    public static TheoryData<string> Edits => [.. EditTable.Keys];

    /// <summary>
    /// The theory passes only the key, because xUnit can turn a string into a named test case but
    /// not a delegate. A new edit added here is tested without further changes. An entry may use
    /// several commands, and entries with SetField assert null so that a refused value fails at
    /// once.
    /// </summary>
    private static readonly Dictionary<string, Action<StageEditor>> EditTable = new()
    {
        ["add turf corner"] = ed => ed.AddCornerNear(Turf0, new Vector2(4.5f, 0f)),
        ["move turf corner"] = ed => ed.MoveCorner(new CornerRef(Turf0, 2), new Vector2(5f, 9.5f)),
        ["delete turf corner"] = ed => ed.DeleteCorner(new CornerRef(Turf0, 1)),
        ["add turf"] = ed => ed.AddTurf(new Vector2(0f, 12f), new Vector2(4f, 4f)),
        ["add wall line"] = ed => ed.AddWallLine(new Vector2(-2f, 1f), new Vector2(2f, 1f)),
        ["add angled wall box"] = ed => ed.AddWallBox(new Vector2(0f, 1f), new Vector2(3f, 0.5f), 45f),
        ["add bunker"] = ed => ed.AddBunker(new Vector2(0f, 2f), new Vector2(2f, 1f)),
        ["move start"] = ed => ed.SetStart(new Vector2(1f, -7f)),
        ["move hole"] = ed => ed.SetHole(new Vector2(-1f, 7f)),
        ["add coin"] = ed => ed.AddObject("coin", new Vector2(0f, 0f)),
        ["add mover"] = ed => ed.AddObject("mover", new Vector2(0f, 0f)),
        ["move a selection"] = ed => { ed.Select(Obj(ed, "coin")); ed.Select(Wall0, add: true); ed.MoveSelection(new Vector2(0.5f, 0.5f)); },
        ["rotate a box wall"] = ed => { ed.Select(new ElementRef(ElementKind.Wall, 1)); ed.RotateSelection(15f); },
        ["rotate a push pad"] = ed => { ed.Select(Obj(ed, "pushPad")); ed.RotateSelection(90f); },
        ["resize a slope"] = ed => { ed.Select(Obj(ed, "slope")); ed.ScaleSelection(1.5f); },
        ["resize a bunker"] = ed => { ed.Select(new ElementRef(ElementKind.Bunker, 0)); ed.ScaleSelection(0.5f); },
        ["copy and paste"] = ed => { ed.Select(Obj(ed, "spinner")); ed.Copy(); ed.Paste(); },
        ["duplicate"] = ed => { ed.Select(Obj(ed, "jumper")); ed.Duplicate(); },
        ["delete"] = ed => { ed.Select(Obj(ed, "water")); ed.Select(Wall0, add: true); ed.DeleteSelection(); },
        ["set turn count"] = ed => Assert.Null(ed.SetField(ElementRef.StageItself, "turnCount", "5")),
        ["set par"] = ed => Assert.Null(ed.SetField(ElementRef.StageItself, "par", "3")),
        ["set name"] = ed => Assert.Null(ed.SetField(ElementRef.StageItself, "name", "Renamed")),
        ["set push pad strength"] = ed => Assert.Null(ed.SetField(Obj(ed, "pushPad"), "f_power", "7.5")),
        ["set push pad direction"] = ed => Assert.Null(ed.SetField(Obj(ed, "pushPad"), "arrow", "2, 2")),
        ["make a turning pad"] = ed => Assert.Null(ed.SetField(Obj(ed, "pushPad"), "isRotate", "yes")),
        ["set jumper landing"] = ed => Assert.Null(ed.SetField(Obj(ed, "jumper"), "exit", "-3, 2")),
        ["set mover path"] = ed => Assert.Null(ed.SetField(Obj(ed, "mover"), "to", "0, 0.5")),
        ["set mover speed"] = ed => Assert.Null(ed.SetField(Obj(ed, "mover"), "f_moveSpeed", "2")),
        ["set spinner speed"] = ed => Assert.Null(ed.SetField(Obj(ed, "spinner"), "f_rotSpeed", "-120")),
        ["set slope fall"] = ed => Assert.Null(ed.SetField(Obj(ed, "slope"), "fall", "1, 0")),
        ["set a shape's size"] = ed => Assert.Null(ed.SetField(Obj(ed, "water"), "shape.box.size", "2, 1")),
        ["set wall bounciness"] = ed => Assert.Null(ed.SetField(Wall0, "bounciness", "0.5")),
        ["fit the camera"] = ed => { ed.AddTurf(new Vector2(0f, 20f), new Vector2(9f, 20f)); ed.FitCamera(); },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void DoUndoRedoGivesBackTheIdenticalFile(string edit)
    {
        // A new stage for each edit, so an entry can count on the fixture's indexes whatever the
        // others delete.
        var ed = Full();
        var before = ed.Text;
        EditTable[edit](ed);
        var after = ed.Text;
        // Without this an edit that did nothing would pass, since undo and redo would have nothing
        // to restore.
        Assert.NotEqual(before, after);
        // Text must match a fresh write of the stage, or the undo checks below would compare text
        // that lags behind the data.
        Assert.Equal(StageWriter.Write(ed.Stage), after);

        // One entry can take several commands: "fit the camera" first adds a turf, then fits. So
        // undo runs until the text matches, and Undo returning false ends the loop if it never
        // does.
        while (ed.Text != before && ed.Undo())
        {
        }

        Assert.Equal(before, ed.Text);
        Assert.Equal(before, StageWriter.Write(ed.Stage));
        // Redo goes to the end of the history, which is where the edit left off, however many
        // commands it took.
        while (ed.Redo())
        {
        }

        Assert.Equal(after, ed.Text);
        Assert.Equal(after, StageWriter.Write(ed.Stage));
    }

    [Fact]
    public void OneDragIsOneCommandAndANewEditClearsRedo()
    {
        var ed = Full();
        var before = ed.Text;
        var coin = Obj(ed, "coin");
        ed.Select(coin);
        for (var i = 0; i < 10; i++)
        {
            // The shared key "drag" is what joins the ten moves into one command.
            ed.MoveSelection(new Vector2(0.1f, 0f), "drag");
        }

        // Closes the run of merged moves, as letting go of the mouse would.
        ed.EndMerge();
        // Ten steps of 0.1 take the coin from x -3 to exactly -2, so the small steps neither get
        // lost to the grid nor add up a rounding error.
        Assert.Equal(new Vector2(-2f, -3f), ObjectProps.Point(ed.Stage.Objects[coin.Index], "position"));
        Assert.True(ed.Undo());
        Assert.Equal(before, ed.Text);
        // A single undo used up the whole history, which proves the ten moves were one command.
        Assert.False(ed.CanUndo);

        // Redo and undo again leave one command waiting to be redone, so the new edit has
        // something to clear.
        Assert.True(ed.Redo());
        Assert.True(ed.Undo());
        ed.SetStart(new Vector2(0f, -5f));
        Assert.False(ed.CanRedo);
    }

    [Fact]
    public void SnapPutsPointsOnTheGridAndCanBeTurnedOff()
    {
        var ed = Full();
        ed.SetStart(new Vector2(0.26f, -6.9f));
        // With a grid of half units, 0.26 is just past the middle at 0.25 and goes up to 0.5,
        // while -6.9 goes to -7.
        Assert.Equal([0.5f, -7f], ed.Stage.Start);
        ed.Snap = false;
        ed.SetStart(new Vector2(0.26f, -6.9f));
        Assert.Equal([0.26f, -6.9f], ed.Stage.Start);
    }

    [Fact]
    public void CornersKeepTheirMinimumAndStartAndHoleCannotBeDeleted()
    {
        var ed = Full();
        // The fixture's turf has four corners. The first deletion leaves three, the fewest that
        // make an area, so the second is refused.
        Assert.True(ed.DeleteCorner(new CornerRef(Turf0, 0)));
        Assert.False(ed.DeleteCorner(new CornerRef(Turf0, 0)));
        Assert.Equal(3, ed.Stage.Turf[0].Polygon!.Count);

        ed.Select(ElementRef.Start);
        ed.Select(ElementRef.Hole, add: true);
        // With only the start and the hole selected there is nothing to delete or copy, and both
        // calls report that with false.
        Assert.False(ed.DeleteSelection());
        Assert.False(ed.Copy());
    }

    [Fact]
    public void HitTestFindsTheTopmostElementAndCorners()
    {
        var ed = Full();
        Assert.Equal(ElementRef.Start, ed.HitTest(new Vector2(0.2f, -6f), 0.1f));
        // The coin is picked here, while the same turf answers at the bare point below.
        Assert.Equal(Obj(ed, "coin"), ed.HitTest(new Vector2(-3f, -3f), 0.1f));
        Assert.Equal(Turf0, ed.HitTest(new Vector2(1f, 1f), 0.1f));
        Assert.Null(ed.HitTest(new Vector2(30f, 30f), 0.1f));
        ed.Select(Turf0);
        // The point is a little off the corner, within the reach of 0.3 given as the second
        // argument.
        Assert.Equal(new CornerRef(Turf0, 2), ed.HitCorner(new Vector2(4.4f, 8.9f), 0.3f));
    }

    // Property edits go through the loader's own checks: its complaint comes back and nothing changes.
    [Theory]
    [InlineData("stage", "turnCount", "0", "turn count must be from 1")]
    [InlineData("stage", "turnCount", "three", "not a whole number")]
    [InlineData("stage", "par", "9", "par must be from 1 to the turn count")]
    [InlineData("hole", "radius", "-1", "radius must be above 0")]
    [InlineData("hole", "position", "0, 40", "outside what the camera can show")]
    [InlineData("pushPad", "f_power", "0", "launch power must be above 0")]
    [InlineData("pushPad", "arrow", "0, 0", "arrow must have a length")]
    [InlineData("mover", "f_moveSpeed", "-2", "more than 0 seconds")]
    [InlineData("mover", "to", "-2, 0.5", "end points must differ")]
    [InlineData("slope", "f_strength", "25", "at most 20")]
    [InlineData("jumper", "entryRadius", "0", "radius must be above 0")]
    [InlineData("wall", "bounciness", "2", "from 0 to 1")]
    [InlineData("water", "shape.box.size", "0, 1", "width and height must be above 0")]
    [InlineData("coin", "position", "1, x", "not a point")]
    [InlineData("coin", "type", "plus", "cannot change")]
    public void ABadValueIsRefusedWithTheLoadersReason(string element, string field, string value, string reason)
    {
        var ed = Full();
        // Names with a fixed reference come first; anything else is taken as an object type and
        // looked up in the fixture.
        var target = element switch
        {
            "stage" => ElementRef.StageItself,
            "hole" => ElementRef.Hole,
            "wall" => Wall0,
            _ => Obj(ed, element),
        };
        var before = ed.Text;
        var error = ed.SetField(target, field, value);
        Assert.NotNull(error);
        // Only part of the message is compared, so the loader's wording around it may change.
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.Equal(before, ed.Text);
        // A refused value must not leave an empty step in the history, or the next undo would seem
        // to do nothing.
        Assert.False(ed.CanUndo);
    }

    [Fact]
    public void FieldsListEveryPropertyOfAnObject()
    {
        var ed = Full();
        var names = ed.Fields(Obj(ed, "mover")).Select(f => f.Name).ToList();
        // The order is part of the check. Nested values get dotted names, the same form SetField
        // takes, as in "shape.box.size".
        Assert.Equal(["type", "from", "to", "f_moveSpeed", "f_moveDelay", "bounciness", "shape.box.center", "shape.box.size", "shape.box.angle"], names);
        // Points are shown as "x, y", the form in which SetField reads them back.
        Assert.Equal("-2, 0.5", ed.Fields(Obj(ed, "mover")).Single(f => f.Name == "from").Value);
    }

    [Fact]
    public void TheFixtureAndANewStageLoadAndPassTheLayoutChecks()
    {
        var ed = Full();
        Assert.Null(StageEditor.LoadProblem(ed.Stage));
        // The other tests lean on this: if the fixture itself had a problem, a refusal could come
        // from there and not from the edit under test.
        Assert.Empty(LiveChecker.Compute(ed.Text));
        Assert.Empty(LiveChecker.Compute(StageWriter.Write(StageEditor.NewStage("n"))));
    }
}
