/*
 * Tests the automatic walk through the stages and the parsing of the switch that sets its pace.
 * The scene builders log each arrival with its stage and engine time, so order and timing are both
 * read from one list.
 */
using PocketPutt.Game.Boot;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;
using Xunit;

namespace PocketPutt.Game.Tests.Boot;

public sealed class StageWalkTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void FromHomeEveryStageIsShownInTurnForItsTimeThenHomeAgain()
    {
        TestWorld.SpawnStages(3);
        var data = TestWorld.Spawn(new GameDataManager());
        // The data manager and the walk both have to outlive the scene changes: the Game builder
        // reads the selected stage from one, and the other drives the loads.
        GameObject.DontDestroyOnLoad(data.GameObject);
        var shown = new List<(string Scene, int Stage, float At)>();
        var scenes = _world.Engine.Scenes;
        scenes.Register("Home", () => shown.Add(("Home", -1, _world.Engine.Time)));
        scenes.Register("Game", () => shown.Add(("Game", data.i_selectedStage, _world.Engine.Time)));
        var walk = new GameObject("StageWalk");
        GameObject.DontDestroyOnLoad(walk);
        walk.AddComponent(new StageWalk { f_secondsEach = 0.5f });

        scenes.LoadSceneNow("Home");
        // With 0.5 s each, the arrivals fall near 0, 0.5, 1, 1.5 and 2 s. The last second would
        // reveal an unwanted further move.
        _world.Host.RunSeconds(3f);

        Assert.Equal(["Home", "Game 0", "Game 1", "Game 2", "Home"], shown.Select(s => s.Stage < 0 ? s.Scene : $"{s.Scene} {s.Stage}"));
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.InRange(pair.Second.At - pair.First.At, 0.49f, 0.55f));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(" ", null)]
    [InlineData("1.5", 1.5f)]
    public void TheSwitchGivesTheSecondsEachStageIsShown(string? text, float? seconds) =>
        Assert.Equal(seconds, StageWalk.Seconds(text));

    [Theory]
    [InlineData("0")]
    [InlineData("-2")]
    [InlineData("soon")]
    [InlineData("Infinity")]
    public void ASwitchThatIsNoPositiveTimeIsRefused(string text) =>
        Assert.Throws<FormatException>(() => StageWalk.Seconds(text));
}
