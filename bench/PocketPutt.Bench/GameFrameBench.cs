using System.Numerics;
using BenchmarkDotNet.Attributes;
using PocketPutt.Game.Course;
using PocketPutt.Game.Headless;
using PocketPutt.Game.Play;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Bench;

/// <summary>
/// Whole headless frames of a stage in play (game logic, physics, interface), each collecting its
/// draw list and making the window's draw-or-keep decision, as a window frame does short of the GL
/// drawing. Stage 39 is the busiest shipped stage (twenty course objects: eight coins, six bumpers,
/// two jumpers, a spinner, a mover, a pad and a pickup), 16 the busiest of the early ones (a pad, six
/// bumpers, four coins), 24 a pad, a jumper and coins, 25 a mover; "every-kind" is stage 16 with a
/// spinner, a mover, a turning pad and a jumper added, so each kind of course object runs at once.
/// <para>
/// At rest the ball waits for a shot while the objects move, spin and glint. Rolling, it is pushed
/// hard every few seconds and bounces among walls and bumpers; the hole is switched off so it rolls
/// on for ever. Aether's own time-of-impact pass copies the two shapes' vertices into new arrays for
/// each wall or bumper near a moving ball, and the mover's every leg is a new tween, so those two
/// show up as bytes here; see <see cref="PhysicsStepBench"/> and the report in bench/README.md.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class GameFrameBench
{
    // Added to stage 16: one of each kind it lacks, clear of the ball's start and of each other.
    private const string ExtraObjects = """
        { "type": "spinner", "shape": { "box": { "center": [3, -10], "size": [3, 0.4], "angle": 0 } }, "center": [3, -10], "f_rotSpeed": 90 },
        { "type": "mover", "shape": { "box": { "center": [1.5, -7.5], "size": [1.5, 0.4], "angle": 0 } }, "from": [1.5, -7.5], "to": [4.5, -7.5], "f_moveSpeed": 1.2, "f_moveDelay": 0.3 },
        { "type": "pushPad", "position": [4, -14], "arrow": [0, 1.2], "f_power": 10, "isRotate": true },
        { "type": "jumper", "entry": [-4.5, -10], "exit": [-4.5, 2] },
        """;

    private readonly ShownFrame _shown = new();
    private GameSession? _session;
    private int _frames;

    [Params("stage16", "stage24", "stage25", "stage39", "every-kind")]
    public string Stage { get; set; } = "stage16";

    [Params(false, true)]
    public bool Rolling { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = Stage == "every-kind"
            ? new GameSession(stages: [EveryKind()])
            : new GameSession(stage: int.Parse(Stage["stage".Length..], System.Globalization.CultureInfo.InvariantCulture));
        _session.Host.CollectDrawList = true;
        if (!_session.WaitForGate())
        {
            throw new InvalidOperationException($"{Stage} never became ready to shoot.");
        }

        if (Rolling)
        {
            // No hole to sink into, so the stage never ends under the measurement.
            GoalJudge.Instance!.GetComponent<CircleCollider2D>()!.Enabled = false;
            Push();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        var s = _session!;
        Console.WriteLine($"// GameFrameBench {Stage} rolling={Rolling}: {_frames} frames, {_shown.Drawn} drawn, {_shown.Kept} kept, cleared={s.Game.isClearStageNow}, over={s.Game.isGameOver}");
        s.Dispose();
    }

    [Benchmark]
    public bool Frame()
    {
        // Keep the ball moving: every few seconds of play, give it a fresh push.
        if (++_frames % 240 == 0 && Rolling)
        {
            Push();
        }

        var host = _session!.Host;
        host.Step();
        return _shown.NeedsDrawing(host.DrawList, host.Engine.ScreenWidth, host.Engine.ScreenHeight);
    }

    private void Push() => _session!.Field.BallBody.Velocity = new Vector2(14f, 18f);

    private static Template EveryKind()
    {
        var path = Path.Combine(StageLoader.StagesFolder, "stage16.json");
        var json = File.ReadAllText(path);
        var at = json.IndexOf("\"objects\"", StringComparison.Ordinal);
        at = json.IndexOf('[', at) + 1;
        var data = StageLoader.Parse(json.Insert(at, ExtraObjects), "every-kind.json");
        StageRegistry.CheckCourseObjects(data, "every-kind.json");
        return StageRegistry.ToTemplate(data, 16, "every-kind.json");
    }
}
