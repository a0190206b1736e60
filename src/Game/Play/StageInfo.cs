using System.Numerics;
using PocketPutt.Game.Course;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Play;

/// <summary>What a stage declares about itself; sits on the root of every stage template.</summary>
public sealed class StageInfo : Component
{
    public static StageInfo? Instance { get => EngineLocal<StageInfo>.Value; set => EngineLocal<StageInfo>.Value = value; }

    /// <summary>Set only in the first stage's template.</summary>
    internal TutorialStage? tutorial;

    public bool isSmallStageCameraNotMove;
    public Transform? tr_ballStarTPos;
    public CameraLocker? cameraLocker;
    public int i_TurnCount;

    /// <summary>The shots a good clear takes: three stars at or under it.</summary>
    public int i_par;

    /// <summary>The corners of the box around the course's turf and walls.</summary>
    public Vector2 CourseMin { get; set; } = new(float.MinValue);

    public Vector2 CourseMax { get; set; } = new(float.MaxValue);

    /// <summary>The tutorial hint, for readers outside the stage (tests, tools).</summary>
    public TutorialStage? Tutorial => tutorial;

    public void TutorialEnd() => tutorial?.AnimEnd();

    public void TutorialStart() => tutorial?.AnimStart();

    protected override void OnEnable()
    {
        Instance = this;

        // The marker only says where the ball starts; it is never seen in play.
        tr_ballStarTPos?.GameObject.SetActive(false);
        if (GameDataManager.Instance is { i_selectedStage: 0 } && tutorial is not null)
        {
            tutorial.AnimStart();
        }
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
