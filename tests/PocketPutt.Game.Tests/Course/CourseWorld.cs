using System.Numerics;
using System.Text.Json;
using PocketPutt.Game.Course;
using PocketPutt.Game.Data;
using PocketPutt.Game.InGameUI;
using PocketPutt.Game.Play;
using PocketPutt.Game.Scenes;
using PocketPutt.Game.Services;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Hosting;
using PocketPutt.Platform.Physics;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Tests.Course;

/// <summary>
/// A small course in a headless host: saved data, the real HUD, the attempt (with no stage of its
/// own), a sound manager with spare channels, a ball built as the game builds it, and an empty
/// stage root to put course objects under. Nothing runs until the test steps the host.
/// </summary>
internal sealed class CourseWorld : IDisposable
{
    public const int Turns = 3;

    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    private readonly TestWorld _world = new();

    public CourseWorld(int shotsLeft = Turns)
    {
        TestWorld.SpawnStages(1);
        Data = TestWorld.Spawn(new GameDataManager { isHaveBall = new bool[40] });
        Sounds = TestWorld.Spawn(new SoundManager
        {
            effectChannel = [.. Enumerable.Range(0, 16).Select(_ => new AudioChannel(_world.Audio))],
        });
        Hud = HudBuilder.Build(GameArt.MakeCanvas("Canvas", 0));
        Game = TestWorld.Spawn(new InGameManager { isDebugMode = true });

        Ball = MakeBall("Ball", new Vector2(0f, -20f));
        Body = Ball.GetComponent<Rigidbody2D>()!;
        Shooter = TestWorld.Spawn(new BallShootManager { ball = Ball });
        Stage = new GameObject("Stage").Transform;

        Host.Step(12);
        Game.GameSet(Turns);
        Hud.Hud.i_BallCountDown = shotsLeft;
        Game.isEnableToShooting = true;
    }

    public HeadlessHost Host => _world.Host;

    public SaveStoreView Saved => new(_world);

    public GameDataManager Data { get; }

    public SoundManager Sounds { get; }

    public HudWidgets Hud { get; }

    public InGameManager Game { get; }

    public BallStatus Ball { get; }

    public Rigidbody2D Body { get; }

    public BallShootManager Shooter { get; }

    public Transform Stage { get; }

    public int ShotsLeft => Hud.Hud.i_BallCountDown;

    public string Counter => Hud.ShotCounter.Text;

    public Vector2 BallAt => new(Ball.Transform.Position.X, Ball.Transform.Position.Y);

    public static CourseObjectData Parse(string json) =>
        JsonSerializer.Deserialize<CourseObjectData>(json, Json) ?? throw new InvalidOperationException("no object");

    /// <summary>Builds one course object from its stage-file text.</summary>
    public GameObject Add(string json, int index = 0) => CourseObjectFactory.Build(Parse(json), Stage, "test.json", index);

    /// <summary>A plain wall box, as the stage builder makes them.</summary>
    public void Wall(Vector2 centre, Vector2 size)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(centre, 0f);
        wall.AddComponent(new BoxCollider2D { Size = size, Material = new PhysicsMaterial2D { Bounciness = 0.8f } });
    }

    /// <summary>
    /// A ball built like the game's, with the smoothing the game's ball draws with. Only the
    /// first one is published to <see cref="BallShootManager"/>.
    /// </summary>
    public static BallStatus MakeBall(string name, Vector2 at)
    {
        var ballObj = new GameObject(name) { Tag = "Ball" };
        ballObj.Transform.Position = new Vector3(at, 0f);
        ballObj.AddComponent(new Rigidbody2D
        {
            Mass = 1f,
            LinearDamping = 1f,
            GravityScale = 0f,
            IsBullet = true,
            SweepTriggers = true,
            FreezeRotation = true,
        });
        ballObj.AddComponent(new CircleCollider2D { Radius = 0.5f, Material = new PhysicsMaterial2D { Bounciness = 0.75f, Friction = 0f } });
        ballObj.AddComponent(new FixedStepInterpolator());

        // A look already in place, as in a developer scene, so no catalogue is needed.
        new GameObject("Look").Transform.SetParent(ballObj.Transform, worldPositionStays: false);
        return ballObj.AddComponent(new BallStatus { f_shootPower = 0.1f });
    }

    public void Place(Vector2 at)
    {
        Body.Position = at;
        Body.Velocity = Vector2.Zero;
    }

    /// <summary>A counted shot, as a release on the pad makes it, with the ball sent at <paramref name="velocity"/>.</summary>
    public void Shoot(Vector2 from, Vector2 velocity)
    {
        Place(from);
        Shooter.ShootingBall();
        Body.Velocity = velocity;
    }

    /// <summary>Runs until the move ends (the gate opens) and says how many times it opened.</summary>
    public int RunCountingMoveEnds(float seconds)
    {
        var ends = 0;
        Game.isEnableToShooting = false;
        for (var i = 0; i < (int)(seconds * 60f); i++)
        {
            Host.Step();
            if (Game.isEnableToShooting)
            {
                ends++;
                Game.isEnableToShooting = false;
            }
        }

        Game.isEnableToShooting = ends > 0;
        return ends;
    }

    /// <summary>Names of the clips on channels playing right now.</summary>
    public IEnumerable<string> Playing => Sounds.effectChannel.Where(c => c.IsPlaying).Select(c => c.Clip!.Name);

    public void Dispose()
    {
        _world.Dispose();
    }

    /// <summary>Reads the saved-data store as the game wrote it.</summary>
    internal readonly struct SaveStoreView(TestWorld world)
    {
        public int Coins => world.Store.GetInt("i_coin", -1);
    }
}
