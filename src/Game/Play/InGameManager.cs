using System.Numerics;
using PocketPutt.Game.Data;
using PocketPutt.Game.InGameUI;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Play;

/// <summary>
/// Runs one attempt at a stage: builds the stage, sets the turn count, holds the shooting gate
/// and hands the end of the attempt to the result screen.
/// </summary>
public sealed class InGameManager : Component
{
    public const float GameStartDelay = 0.1f;

    public static InGameManager? Instance { get => EngineLocal<InGameManager>.Value; set => EngineLocal<InGameManager>.Value = value; }

    public bool isClearStageNow;

    /// <summary>Developer scene: a stage already stands in the scene and a clear saves nothing.</summary>
    public bool isDebugMode;

    public int i_BallCount;
    public bool isEnableToShooting;
    public bool isGameOver;

    public void StageLoad()
    {
        if (isDebugMode)
        {
            return;
        }

        // A stage from outside the shipped set (the daily stage, a player's own) plays instead.
        if (StagePlay.Current is { } request)
        {
            request.Build();
            return;
        }

        var registry = StagePrefabManager.Instance;
        if (registry is null || registry.stagePrefab.Length == 0)
        {
            Log.Write("InGameManager: no stage registry, nothing to play.");
            return;
        }

        // Without saved data there is no selection; the first stage is the safe choice.
        var index = GameDataManager.Instance?.i_selectedStage ?? 0;
        if (index < 0 || index >= registry.stagePrefab.Length)
        {
            Log.Write($"InGameManager: stage {index} is not in the registry of {registry.stagePrefab.Length}; nothing built.");
            return;
        }

        registry.stagePrefab[index].Instantiate(Vector3.Zero, 0f, null);
    }

    public void GameStart()
    {
        if (StageInfo.Instance is { } stage)
        {
            GameSet(stage.i_TurnCount);
        }

        isGameOver = false;
    }

    public void GameSet(int _ballCount)
    {
        i_BallCount = _ballCount;
        INGameUIManager.Instance?.BallDataSet(_ballCount);
    }

    public void TouchPadONOFF(bool _isON)
    {
        isEnableToShooting = _isON;
        if (_isON)
        {
            if (StagePlay.Current is { } request && Engine.CurrentOrNull is { } engine)
            {
                request.NoteGateOpen(engine.Time);
            }

            INGameUIManager.Instance?.ReadyUIAnim();
        }
    }

    public void StageClear()
    {
        // An attempt clears once: a hard shot can cross the hole's area, bounce off the wall
        // behind it and come back, and its second sink test must not show the result again.
        if (isClearStageNow)
        {
            return;
        }

        isClearStageNow = true;
        var ending = EndingUIManager.Instance;
        if (isDebugMode)
        {
            ending?.DebugStageClear();
        }
        else
        {
            // The celebration at the hole plays out before the result panel opens.
            GoalJudge.Instance?.Celebrate();
            ending?.EndingSetting(true, EndingUIManager.SinkBeat);
        }
    }

    public void LastBallChanceEnd() => isGameOver = true;

    protected override void OnEnable()
    {
        Instance = this;
        isClearStageNow = false;
        isEnableToShooting = false;
        StageLoad();
        Invoke(GameStart, GameStartDelay);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
