using System.Numerics;
using PocketPutt.Game.Boot;
using PocketPutt.Game.Course;
using PocketPutt.Game.Data;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Storage;
using PocketPutt.Platform.UI;

namespace PocketPutt.Game.Headless;

/// <summary>
/// The game scene, headless: the long-lived managers, then "Game" with the playfield and the
/// HUD, driven by pointer events on the same path the window uses. Shared by the tests, the
/// stage solver and the benchmarks, so a recorded solution replays exactly as it was found.
/// Each session owns its engine, its saved data (in a temporary folder) and its managers.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const string SceneName = "Game";

    private readonly string _dir;
    private readonly bool _ownsFolder;

    /// <param name="saveFolder">Where the saved data lives; a temporary folder, removed afterwards, by default.</param>
    /// <param name="request">A stage from outside the registry to play instead of <paramref name="stage"/>.</param>
    /// <param name="unsaved">
    /// No saved data at all (settings read as their defaults, nothing is kept): opening a store costs
    /// more than playing a shot, so the checker's many short replays go without one.
    /// </param>
    public GameSession(Template[]? stages = null, int stage = 0, int ball = 0, Action<BallPrefabsManager>? catalogue = null, bool debugMode = false, Action? buildDebugStage = null, string? saveFolder = null, StagePlayRequest? request = null, bool unsaved = false)
    {
        Log.EchoToConsole = false;
        _ownsFolder = saveFolder is null && !unsaved;
        _dir = saveFolder ?? (unsaved ? "" : Path.Combine(Path.GetTempPath(), "pocketputt-play", Guid.NewGuid().ToString("N")));
        Host = new HeadlessHost();
        if (!unsaved || saveFolder is not null)
        {
            Directory.CreateDirectory(_dir);
            Host.Engine.Store = SaveStore.Open(_ownsFolder ? Path.Combine(_dir, "save") : _dir);
        }
        EventSystem.Install(Host.Engine);

        var managers = GameManagers.BringUp(stages is null ? null : () => stages);
        Stages = managers.Stages;
        Data = managers.Data;
        Balls = managers.Balls;
        Sounds = managers.Sounds;
        catalogue?.Invoke(Balls);
        Data.i_selectedStage = stage;
        Data.i_selectedBall = ball;
        StagePlayRequest.Current = request;

        Host.Engine.Scenes.Register(SceneName, () =>
        {
            buildDebugStage?.Invoke();
            (Field, Hud) = GameScenes.BuildGame(debugMode);
        });
        Host.Engine.Scenes.LoadSceneNow(SceneName);
    }

    public HeadlessHost Host { get; }

    public StagePrefabManager Stages { get; }

    public GameDataManager Data { get; }

    public BallPrefabsManager Balls { get; }

    public SoundManager Sounds { get; }

    public Playfield Field { get; private set; } = null!;

    public HudWidgets Hud { get; private set; } = null!;

    public InGameManager Game => Field.InGameManager;

    public BallStatus Ball => Field.Ball;

    public Vector2 BallPosition => new(Ball.Transform.Position.X, Ball.Transform.Position.Y);

    /// <summary>Screen pixels per interface unit.</summary>
    public float CanvasScale => Field.Root.Canvas!.ScaleFactor;

    public Vector2 ScreenCentre => new(Host.Engine.ScreenWidth / 2f, Host.Engine.ScreenHeight / 2f);

    public bool GateOpen => Game.isEnableToShooting && !Game.isGameOver;

    public bool Finished => Game.isClearStageNow || Game.isGameOver;

    /// <summary>Waits for the gate; false when the attempt ended or the time ran out first.</summary>
    public bool WaitForGate(float maxSeconds = 30f) => Host.RunUntil(() => GateOpen || Finished, maxSeconds) && GateOpen;

    /// <summary>
    /// One aim: press at <paramref name="at"/> (screen pixels; the centre by default), drag to press + pull,
    /// release there. The pull is in interface units.
    /// </summary>
    public void Pull(Vector2 pull, Vector2? at = null, bool drag = true)
    {
        var press = at ?? ScreenCentre;
        var release = press + (pull * CanvasScale);
        Host.PointerDown(press);
        Host.Step();
        if (drag)
        {
            Host.PointerDrag(release);
            Host.Step();
        }

        Host.PointerUp(release);
        Host.Step();
    }

    /// <summary>Plays shots, each when the gate opens; returns true when the stage was cleared.</summary>
    public bool Play(IEnumerable<Vector2> pulls, float maxSecondsPerShot = 30f) =>
        Play(pulls.Select(p => new SolutionShot { Pull = [p.X, p.Y] }), maxSecondsPerShot);

    /// <summary>
    /// Plays recorded shots, each its delay in seconds after the gate opens, so a shot timed
    /// against a moving obstacle replays at the same moment; returns true when the stage was cleared.
    /// </summary>
    public bool Play(IEnumerable<SolutionShot> shots, float maxSecondsPerShot = 30f) => Play(shots, null, maxSecondsPerShot);

    /// <summary>
    /// Plays recorded shots as <see cref="Play(IEnumerable{SolutionShot}, float)"/> does, asking
    /// <paramref name="aim"/> (shot number, recorded pull) for the pull at the moment each is taken,
    /// so a caller can read where the ball lies and aim from there.
    /// </summary>
    public bool Play(IEnumerable<SolutionShot> shots, Func<int, Vector2, Vector2>? aim, float maxSecondsPerShot = 30f)
    {
        ArgumentNullException.ThrowIfNull(shots);
        var number = -1;
        foreach (var shot in shots)
        {
            number++;
            if (!WaitForGate(maxSecondsPerShot))
            {
                break;
            }

            if (shot.Delay > 0f)
            {
                Host.RunSeconds(shot.Delay);

                // A moving obstacle may have shoved the ball on and ended the attempt meanwhile.
                if (!GateOpen)
                {
                    break;
                }
            }

            var pull = StageLoader.ToVector(shot.Pull);
            Pull(aim is null ? pull : aim(number, pull));
        }

        Host.RunUntil(() => Finished || GateOpen, maxSecondsPerShot);
        Host.RunUntil(() => Finished, 1f);
        return Game.isClearStageNow;
    }

    public void Dispose()
    {
        var store = Host.Engine.Store;
        Host.Dispose();
        store?.Dispose();
        if (!_ownsFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
