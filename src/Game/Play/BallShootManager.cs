using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.InGameUI;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Play;

/// <summary>Publishes the ball to everything that acts on it and turns a release on the pad into a counted shot.</summary>
public sealed class BallShootManager : Component
{
    public static BallShootManager? Instance { get => EngineLocal<BallShootManager>.Value; set => EngineLocal<BallShootManager>.Value = value; }

    public BallStatus? ball;

    public void ShootingBall()
    {
        // A stage played on request (the editor's test play) keeps its shots as a solution.
        if (StagePlay.Current is { } request && Engine.CurrentOrNull is { } engine)
        {
            request.NoteShot(TouchPad.Instance?.CONTROLNORMALVECTOR ?? Vector2.Zero, engine.Time);
        }

        ball?.MoveStart();
        INGameUIManager.Instance?.ShootAndCount();
        if (GameDataManager.Instance is { i_selectedStage: 0 })
        {
            StageInfo.Instance?.TutorialEnd();
        }
    }

    public void InTheBunker() => ball?.IntheBunker();

    public void BallForceMoverTouch(Vector2 _dir, float _power) => ball?.MoveForce(_dir, _power);

    public void BallStop() => ball?.StopBall();

    protected override void OnEnable() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
