using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Game.Tests.Play;
using Xunit;

namespace PocketPutt.Game.Tests.Stages;

public sealed class StageRegistryTests
{
    private static readonly string[] Files = [.. StageLoader.StageFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Stages"))];

    public static TheoryData<int> StageIndices() => [.. Enumerable.Range(0, Files.Length)];

    [Fact]
    public void ShippedStagesLoadInFileOrderAndBuildTheirPieces()
    {
        using var s = new GameSession();
        Assert.Equal(20, s.Stages.stagePrefab.Length);
        for (var i = 0; i < s.Stages.stagePrefab.Length; i++)
        {
            var data = StageLoader.LoadFile(Files[i]);
            var proto = s.Stages.stagePrefab[i].Prototype;
            var info = proto.GetComponent<StageInfo>()!;
            Assert.Equal(data.TurnCount, info.i_TurnCount);
            Assert.Equal(data.Small, info.isSmallStageCameraNotMove);
            Assert.Equal(StageLoader.ToVector(data.Start), ToXY(info.tr_ballStarTPos!.Position));
            Assert.Equal(StageLoader.ToVector(data.Hole.Position), ToXY(proto.GetComponentInChildren<GoalJudge>(true)!.Transform.Position));
            Assert.Equal(data.Bunkers.Count, proto.GetComponentsInChildren<BunkerObj>(true).Count);
            Assert.Same(proto.GetComponent<CameraLocker>(), info.cameraLocker);
            Assert.Equal(i == 0, info.Tutorial is not null);
        }
    }

    [Theory]
    [InlineData("""{ "turnCount": 3, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] }, "wals": [] }""", "wals")]
    [InlineData("""{ "turnCount": 0, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] } }""", "$.turnCount")]
    [InlineData("""{ "turnCount": 2, "start": [0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] } }""", "$.start")]
    [InlineData("""{ "turnCount": 2, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] }, "bunkers": [ { "polygon": [[0,0],[2,2],[2,0],[0,2]] } ] }""", "$.bunkers[0].polygon")]
    [InlineData("""{ "turnCount": 2, "start": [0, 0], "camera": { "leftBottom": [0, 0], "rightTop": [0, 0] }, "hole": { "position": [0, 5] }, "objects": [ { "type": "teleporter" } ] }""", "$.objects[0].type")]
    public void ABrokenFileFailsAtLoadNamingTheFileAndThePlace(string json, string place)
    {
        var folder = Path.Combine(Path.GetTempPath(), "pocketputt-stages", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.Copy(Files[0], Path.Combine(folder, "stage00.json"));
            File.WriteAllText(Path.Combine(folder, "stage01.json"), json);
            var e = Assert.Throws<StageLoadException>(() => StageRegistry.LoadTemplates(folder));
            Assert.Equal("stage01.json", e.File);
            Assert.Contains(place, e.Message, StringComparison.Ordinal);
            Assert.False(string.IsNullOrWhiteSpace(e.Problem));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(StageIndices))]
    public void EveryStageShipsASolutionThatClearsItWithTheStartingBall(int index)
    {
        var data = StageLoader.LoadFile(Files[index]);
        var solution = StageLoader.LoadSolution(Files[index]);
        Assert.NotNull(solution);
        // Each pickup on the way grants one shot more than the stage starts with.
        Assert.InRange(solution.Shots.Count, 1, data.TurnCount + data.Objects.Count(o => o.Type == "plus"));

        using var s = new GameSession(stage: index, ball: 0);
        Assert.Equal(0, s.Balls.i_bonusBall[0]);
        Assert.True(s.Play(solution.Shots), $"stage {index} was not cleared; the ball rests at {s.BallPosition}");
        Assert.False(s.Game.isGameOver);
        Assert.True(s.Hud.Hud.i_BallCountDown >= 0);
    }

    private static Vector2 ToXY(Vector3 p) => new(p.X, p.Y);
}
