/*
 * Tests how course objects written as JSON become game objects, and how broken ones are reported.
 * CourseWorld.Parse turns the text into data, and CourseObjectFactory then either validates that
 * data or builds it under a stage root. Broken input must give the same kind of error from both
 * routes and leave the stage empty. Good input must carry its numbers through to the components,
 * including under an inactive stage, where the components start up only once it is activated.
 */
using PocketPutt.Game.Course;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Course;

public sealed class CourseObjectFactoryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every row starts with its own
    /// world and an empty stage.
    /// </summary>
    private readonly CourseWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Each row holds the object's text, the property the error must point at, and a fragment of
    /// the expected message. Most rows break one thing only, so the reported place is unambiguous.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "jumper", "entry": [0, 0] }""", "exit", "needs exit")]
    [InlineData("""{ "type": "jumper", "entry": [0, 0], "exit": [1] }""", "exit", "two numbers")]
    [InlineData("""{ "type": "jumper", "entry": [0, 0], "exit": [4, 0], "entryRadius": 0 }""", "entryRadius", "above 0")]
    [InlineData("""{ "type": "mover", "shape": { "circle": { "center": [0, 0], "radius": 1 } }, "from": [0, 0], "f_moveSpeed": 1 }""", "to", "needs to")]
    [InlineData("""{ "type": "mover", "shape": { "circle": { "center": [0, 0], "radius": 1 } }, "to": [0, 0], "f_moveSpeed": 1 }""", "from", "needs from")]
    [InlineData("""{ "type": "mover", "shape": { "circle": { "center": [0, 0], "radius": 1 } }, "from": [2, 2], "to": [2, 2], "f_moveSpeed": 1 }""", "to", "must differ")]
    [InlineData("""{ "type": "mover", "shape": { "circle": { "center": [0, 0], "radius": 1 } }, "from": [0, 0], "to": [3, 0], "f_moveSpeed": 0 }""", "f_moveSpeed", "more than 0")]
    [InlineData("""{ "type": "mover", "shape": { "circle": { "center": [0, 0], "radius": 1 } }, "from": [0, 0], "to": [3, 0], "f_moveSpeed": 1, "bounciness": 1.5 }""", "bounciness", "from 0 to 1")]
    [InlineData("""{ "type": "pushPad", "position": [0, 0], "arrow": [0, 0], "f_power": 3 }""", "arrow", "must have a length")]
    [InlineData("""{ "type": "pushPad", "position": [0, 0], "arrow": [0, 1] }""", "f_power", "needs f_power")]
    [InlineData("""{ "type": "pushPad", "position": [0, 0], "arrow": [0, 1], "f_power": 2, "isRotate": "yes" }""", "isRotate", "true or false")]
    [InlineData("""{ "type": "coin", "positon": [0, 0] }""", "positon", "no property 'positon'")]
    [InlineData("""{ "type": "coin", "position": [0, "a"] }""", "position", "finite")]
    [InlineData("""{ "type": "ladder", "position": [0, 0] }""", "type", "unknown course object type 'ladder'")]
    [InlineData("""{ "type": "minus", "shape": { "polyline": [[0, 0], [1, 0]] } }""", "shape", "not a polyline")]
    [InlineData("""{ "type": "minus", "shape": { "circle": { "center": [0, 0], "radius": 1 }, "box": { "center": [0, 0], "size": [1, 1] } } }""", "shape", "exactly one")]
    [InlineData("""{ "type": "minus", "shape": { "box": { "center": [0, 0], "size": [1, 0] } } }""", "shape.box.size", "above 0")]
    [InlineData("""{ "type": "minus", "shape": { "polygon": [[0, 0], [2, 2], [2, 0], [0, 2]] } }""", "shape.polygon", "crosses itself")]
    [InlineData("""{ "type": "minus", "shape": { "polygon": [[0, 0], [1, 1], [2, 2]] } }""", "shape.polygon", "no area")]
    [InlineData("""{ "type": "spinner", "shape": { "circle": { "centre": [0, 0], "radius": 1 } }, "center": [0, 0] }""", "shape", "centre")]
    public void ABrokenObjectNamesTheFileThePlaceAndTheProblem(string json, string property, string problem)
    {
        // Parsing has to succeed even for a misspelt property such as "positon"; the complaint
        // must come from the factory, which knows the file and the index.
        var data = CourseWorld.Parse(json);

        // Validate checks without a stage while Build needs one. Running both on the same data
        // keeps a file that passes the check from failing later in the build, or the other way
        // round.
        var checkedOnly = Assert.Throws<StageLoadException>(() => CourseObjectFactory.Validate(data, "07.json", 4));
        var built = Assert.Throws<StageLoadException>(() => CourseObjectFactory.Build(data, _w.Stage, "07.json", 4));

        foreach (var ex in new[] { checkedOnly, built })
        {
            Assert.Equal("07.json", ex.File);
            // The place is a path into the file: index 4 with "shape.box.size" gives
            // "$.objects[4].shape.box.size". Only the start is compared, so an error may point
            // deeper, for instance at a single coordinate.
            Assert.StartsWith($"$.objects[4].{property}", ex.Place, StringComparison.Ordinal);
            Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        }

        // Nothing may be left under the stage after the failed build, not even a partly built
        // object.
        Assert.Equal(0, _w.Stage.ChildCount);
    }

    [Fact]
    public void TheFilesSettingsReachTheComponents()
    {
        // The values differ from one another and several are negative or fractional, so swapped or
        // dropped fields show up in the comparisons below.
        var pad = _w.Add("""{ "type": "pushPad", "position": [1, 2], "arrow": [0, -3], "f_power": 2.5, "isRotate": true, "f_rotSpeed": -30 }""")
            .GetComponentInChildren<BallForceMover>()!;
        var mover = _w.Add("""{ "type": "mover", "shape": { "box": { "center": [0, 5], "size": [2, 1], "angle": 30 } }, "from": [0, 5], "to": [4, 5], "f_moveSpeed": 1.5, "f_moveDelay": 0.25 }""")
            .GetComponent<ObjMover>()!;
        var spinner = _w.Add("""{ "type": "spinner", "shape": { "polygon": [[-2, -0.2], [2, -0.2], [2, 0.2], [-2, 0.2]] }, "center": [0, 9] }""")
            .GetComponentInChildren<Rotater>()!;
        var jumper = _w.Add("""{ "type": "jumper", "entry": [5, 5], "entryRadius": 0.9, "exit": [8, 1], "line": false }""")
            .GetComponentInChildren<JumperParent>()!;

        Assert.Equal((true, 2.5f, -30f), (pad.isRotate, pad.f_power, pad.f_rotSpeed));
        Assert.Equal(new System.Numerics.Vector2(1f, 2f), Xy(pad.Transform));
        // The pad keeps its arrow as two points, and the launch vector is the arrow point minus
        // the tail. For [0, -3] that gives 0 across and -3 down.
        Assert.Equal(0f, Xy(pad.tr_arrow!).X - Xy(pad.tr_tail!).X, 4);
        Assert.Equal(-3f, Xy(pad.tr_arrow!).Y - Xy(pad.tr_tail!).Y, 4);

        Assert.Equal((1.5f, 0.25f), (mover.f_moveSpeed, mover.f_moveDelay));
        // The first point holds "from" and the second "to"; swapping them would start the mover at
        // the wrong end.
        Assert.Equal((new System.Numerics.Vector2(0f, 5f), new System.Numerics.Vector2(4f, 5f)), (Xy(mover.tr_0!), Xy(mover.tr_1!)));
        // The spinner's text gives no speed, so 100 is the default.
        Assert.Equal(100f, spinner.f_rotSpeed);
        Assert.Equal(new System.Numerics.Vector2(8f, 1f), Xy(jumper.tr_jumpOut!));
        Assert.Equal(0.9f, jumper.circleCollider2D!.Radius);
        // With "line" set to false the line's parent still exists but has no children.
        Assert.Equal(0, jumper.tr_line!.ChildCount);
    }

    [Fact]
    public void ObjectsBuiltUnderASleepingStageWakeWithIt()
    {
        var stage = new GameObject("Stage");
        // The stage is switched off before the coin is built, so the coin's start-up code has not
        // run when the build returns.
        stage.SetActive(false);
        var coin = CourseObjectFactory.Build(CourseWorld.Parse("""{ "type": "coin", "position": [0, 0] }"""), stage.Transform, "01.json", 0)
            .GetComponentInChildren<CoinObj>(includeInactive: true)!;
        // The collider reference is filled in at start-up, so it is still null here. The search
        // above has to include inactive objects to find the coin at all.
        Assert.Null(coin.circleCollider);

        stage.SetActive(true);

        Assert.NotNull(coin.circleCollider);
        Assert.False(coin.tmp_coin!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Drops the depth, because course files place objects with two numbers.
    /// </summary>
    private static System.Numerics.Vector2 Xy(Transform t) => new(t.Position.X, t.Position.Y);
}
