/*
 * Covers the way from a test play to a verified stage that pays coins. A shipped solution is
 * played in the game and the shots recorded there must clear the stage again in the checker.
 * StageVerifier, working in the background, must reach the same result as StageCheck on the same
 * files. The last test follows the payment records, which are kept by a hash of the stage and its
 * solution.
 */
using PocketPutt.Game.Course;
using PocketPutt.Game.Editor;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using Xunit;
using static PocketPutt.Game.Tests.Editor.EditorFixtures;

namespace PocketPutt.Game.Tests.Editor;

public sealed class TestPlayAndVerifyTests
{
    // A still stage and one whose shot is timed against a mover.
    [Theory]
    [InlineData("stage12.json")]
    [InlineData("stage25.json")]
    public void ARecordedTestPlayReplaysToAClear(string file)
    {
        var path = Path.Combine(ShippedStagesFolder, file);
        var data = StageLoader.LoadFile(path);
        var played = StageLoader.LoadSolution(path)!.Shots;
        // Set by the request's callback, so it stays null if the play never reaches a clear.
        StagePlayClear? clear = null;
        var request = new StagePlayRequest(data, "custom:test", "Test", 0, c => clear = c) { ReturnScene = "Editor" };
        using (var session = new GameSession(request: request))
        {
            Assert.True(session.Play(played));
        }

        Assert.NotNull(clear);
        var recorded = new StageSolution { Shots = [.. request.RecordedShots] };
        Assert.Equal(played.Count, recorded.Shots.Count);
        for (var i = 0; i < played.Count; i++)
        {
            // The recorded pull may differ from the played one by up to 0.5, the delay by only
            // 0.001, since a shot timed against a mover depends on its moment.
            Assert.Equal(played[i].Pull[0], recorded.Shots[i].Pull[0], 0.5f);
            Assert.Equal(played[i].Pull[1], recorded.Shots[i].Pull[1], 0.5f);
            Assert.Equal(played[i].Delay, recorded.Shots[i].Delay, 0.001f);
        }

        // Written as a solution file and read back the way the checker reads one, it clears again.
        var entry = StageEntry.FromJson(file, StageWriter.Write(data), StageWriter.Write(recorded));
        // Replays the recorded shots, not the shipped ones, so the small differences allowed above
        // are shown not to spoil the clear.
        Assert.True(StageCheck.Clears([StageRegistry.ToTemplate(entry.Data!, 0, file)], 0, entry.Solution!.Shots));
    }

    // The checker on four threads for some seconds: over a minute of machine time.
    [Fact]
    [Trait("Category", "Slow")]
    public async Task VerifyOnAWorkerThreadGivesTheCheckerToolsVerdictOnTheSameFile()
    {
        var root = TempFolder();
        try
        {
            var folder = new PlayerStages(Path.Combine(root, PlayerStages.FolderName));
            var name = folder.Import(Path.Combine(ShippedStagesFolder, "stage16.json"));
            var path = folder.PathOf(name);
            // Both checks get this same object; with different options their results could not be
            // compared.
            var options = new StageCheckOptions { RandomShots = 60, JitterRuns = 2, RandomSinkExempt = 0, Threads = 4 };

            var verifier = new StageVerifier(Path.GetFileName(path), File.ReadAllText(path), File.ReadAllText(PlayerStages.SolutionPathOf(path)), options);
            var ours = await verifier.Task.WaitAsync(TimeSpan.FromMinutes(3));
            Assert.Equal(1f, verifier.Progress);

            // The tool's way: every stage file of the folder, loaded from disk, checked with the same options.
            var tool = StageCheck.Run(StageEntry.LoadFolder(folder.Folder), null, options)[0];
            Assert.Equal(tool.Passed, ours.Passed);
            Assert.Equal(tool.Faults, ours.Faults);
            Assert.Equal(tool.Shots, ours.Shots);
            Assert.Equal(tool.RandomSinkShare, ours.RandomSinkShare);
            Assert.Equal(tool.JitterCleared, ours.JitterCleared);
            // Two results can also agree because nothing was measured or both failed; this rules
            // that out.
            Assert.True(ours.Measured && ours.SolutionClears);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void OnlyAVerifiedStagePaysAndOnlyOncePerContent()
    {
        using var world = new TestWorld();
        var stage = StageEditor.NewStage("Pay");
        var solution = new StageSolution { Shots = [new SolutionShot { Pull = [0f, -500f] }] };
        var hash = PlayerStageRecords.Hash(stage, solution);
        // The same hash is cleared three times: 3 shots before verification pay nothing, 2 shots
        // after it pay the coins, and 1 shot pays nothing more.
        Assert.Equal(0, PlayerStageRecords.RecordClear(hash, 3));
        PlayerStageRecords.MarkVerified(hash);
        Assert.Equal(PlayerStageRecords.VerifiedClearCoins, PlayerStageRecords.RecordClear(hash, 2));
        Assert.Equal(0, PlayerStageRecords.RecordClear(hash, 1));
        // The best still improves on a clear that pays nothing: 1 is the lowest of 3, 2 and 1.
        Assert.Equal(1, PlayerStageRecords.Best(hash));

        // An edit is new content: unverified again.
        stage.TurnCount = 4;
        // The turn count goes into the hash, so the changed stage gets a new one that has never
        // been marked.
        Assert.False(PlayerStageRecords.IsVerified(PlayerStageRecords.Hash(stage, solution)));
    }
}
