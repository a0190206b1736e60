using PocketPutt.Game.Headless;
using PocketPutt.Game.Stages;

namespace PocketPutt.Game.Editor;

/// <summary>
/// The full stage checker on a worker thread, each replay on an engine of its own as the checker
/// tool runs it, so the editor stays live; progress and the verdict are read from the main loop.
/// A player's stage gets no random-sink allowance (the shipped first stages do).
/// </summary>
public sealed class StageVerifier
{
    private volatile int _done;
    private volatile int _total = 1;

    public StageVerifier(string fileName, string stageText, string? solutionText, StageCheckOptions? options = null)
    {
        StageText = stageText;
        SolutionText = solutionText;
        var chosen = options ?? PlayerOptions();
        Task = System.Threading.Tasks.Task.Run(() =>
        {
            var entry = StageEntry.FromJson(fileName, stageText, solutionText);
            var results = StageCheck.Run([entry], [0], chosen, (done, total) =>
            {
                _total = Math.Max(1, total);
                _done = done;
            });
            return results[0];
        });
    }

    /// <summary>The checker's options for a player's stage: the shipped bars, no random-sink allowance, a core left for the game.</summary>
    public static StageCheckOptions PlayerOptions() => new() { RandomSinkExempt = 0, Threads = Math.Max(1, Environment.ProcessorCount - 1) };

    public string StageText { get; }

    public string? SolutionText { get; }

    public Task<StageCheckResult> Task { get; }

    /// <summary>0 to 1; replays are counted as the checker learns of them, so it may step back a little.</summary>
    public float Progress => Task.IsCompleted ? 1f : Math.Clamp(_done / (float)_total, 0f, 0.99f);

    public StageCheckResult? Result => Task.IsCompletedSuccessfully ? Task.Result : null;

    public string? Failure => Task.IsFaulted ? Task.Exception?.GetBaseException().Message : null;
}
