using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Headless;

/// <summary>What a soak found on one stage.</summary>
public sealed class StageSoakResult
{
    public int Stage { get; init; }

    public int Attempts { get; set; }

    public int Shots { get; set; }

    public int Cleared { get; set; }

    /// <summary>Frames on which the ball lay outside the course's box (it should be none).</summary>
    public int FramesOutside { get; set; }

    /// <summary>Moves the ball guard ended by bringing the ball back (left the course or never rested).</summary>
    public int Returned { get; set; }

    /// <summary>The longest wait for a move to end, in game seconds.</summary>
    public float LongestMove { get; set; }

    /// <summary>Moves that did not end within the soak's limit (it should be none).</summary>
    public int Unfinished { get; set; }

    public List<string> Errors { get; } = [];
}

/// <summary>
/// Random shots across the stages, from a tap to far past full power, played in the headless
/// game: nothing may throw, the ball must stay on the course, and every move must end in bounded
/// time. One soak runs on one thread with its own engines; run several for more shots.
/// </summary>
public sealed class ShotSoak : IDisposable
{
    /// <summary>No move may take longer than this to end (the ball guard's limit, plus slack).</summary>
    public const float MoveLimitSeconds = BallStatus.MaxMoveSeconds + 5f;

    /// <summary>The longest pull tried: well past the pad's full power.</summary>
    public const float MaxPull = 2500f;

    private readonly Template[] _templates;
    private readonly Random _random;

    // One saved-data folder for every attempt, as a player has: the data carries over between
    // attempts, and the SQLite driver, which keeps a little for each file path it has opened for the
    // life of the process, is not handed a new path per attempt.
    private readonly string _saveFolder = Path.Combine(Path.GetTempPath(), "pocketputt-soak", Guid.NewGuid().ToString("N"));

    /// <summary>Loads the stages once, so every attempt reuses their baked art.</summary>
    public ShotSoak(string? stagesFolder, int seed)
    {
        _templates = StageRegistry.LoadTemplates(stagesFolder);
        _random = new Random(seed);
        Directory.CreateDirectory(_saveFolder);
    }

    public int StageCount => _templates.Length;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_saveFolder, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    /// <summary>Plays attempts on <paramref name="stage"/> until <paramref name="shots"/> shots were taken.</summary>
    public StageSoakResult Run(int stage, int shots, Action<int>? onShot = null)
    {
        var result = new StageSoakResult { Stage = stage };
        while (result.Shots < shots)
        {
            try
            {
                PlayAttempt(stage, shots, result, onShot);
            }
            catch (Exception e)
            {
                result.Errors.Add($"stage {stage}, shot {result.Shots}: {e.GetType().Name}: {e.Message}");
                result.Shots++;
            }
        }

        return result;
    }

    private void PlayAttempt(int stage, int shots, StageSoakResult result, Action<int>? onShot)
    {
        using var session = new GameSession(_templates, stage, saveFolder: _saveFolder);
        var lines = new List<string>();
        using var listening = Log.Listen(lines.Add);
        result.Attempts++;
        var info = StageInfo.Instance!;
        var min = info.CourseMin - new Vector2(BallStatus.CourseMargin);
        var max = info.CourseMax + new Vector2(BallStatus.CourseMargin);
        while (result.Shots < shots && session.WaitForGate(10f))
        {
            var angle = _random.NextSingle() * MathF.Tau;
            var length = MaxPull * MathF.Pow(_random.NextSingle(), 2f);
            session.Pull(length * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
            result.Shots++;
            onShot?.Invoke(result.Shots);

            var frames = 0;
            var limit = (int)(MoveLimitSeconds * 60f);
            while (!session.GateOpen && !session.Finished && frames < limit)
            {
                session.Host.Step();
                frames++;
                var p = session.BallPosition;
                if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y)
                {
                    result.FramesOutside++;
                }
            }

            result.LongestMove = MathF.Max(result.LongestMove, frames / 60f);
            if (frames >= limit)
            {
                result.Unfinished++;
                break;
            }

            if (session.Finished)
            {
                break;
            }
        }

        session.Host.RunUntil(() => session.Finished, 2f);
        if (session.Game.isClearStageNow)
        {
            result.Cleared++;
        }

        result.Returned += lines.Count(l => l.Contains("left the course or never came to rest", StringComparison.Ordinal));
    }
}
