using System.Globalization;
using PocketPutt.Game.Data;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Boot;

/// <summary>
/// For measuring a whole session's memory: once Home has shown, every stage is shown in turn for
/// <see cref="f_secondsEach"/> seconds (built, drawn and running, the ball waiting for a shot),
/// then Home again, where the game is left as a player who went through them all leaves it.
/// Switched on by <see cref="Variable"/> (the seconds each stage is shown).
/// </summary>
public sealed class StageWalk : Component
{
    public const string Variable = "POCKETPUTT_SMOKE_STAGES";

    public float f_secondsEach = 2f;

    private int _stage = -1;
    private float _shown;
    private bool _done;

    /// <summary>A walk when <see cref="Variable"/> holds a positive number of seconds; null when it is not set.</summary>
    public static StageWalk? FromEnvironment()
    {
        if (Seconds(Environment.GetEnvironmentVariable(Variable)) is not { } seconds)
        {
            return null;
        }

        var obj = new GameObject("StageWalk");
        GameObject.DontDestroyOnLoad(obj);
        return obj.AddComponent(new StageWalk { f_secondsEach = seconds });
    }

    /// <summary>The switch's seconds; null when unset, and anything but a positive number is refused.</summary>
    public static float? Seconds(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0f && float.IsFinite(seconds)
            ? seconds
            : throw new FormatException($"{Variable}='{text}' is not a positive number of seconds.");
    }

    protected override void Update()
    {
        if (_done || GameDataManager.Instance is not { } data || StagePrefabManager.Instance is not { } stages)
        {
            return;
        }

        // Home first, as the player sees it, for as long as each stage will be.
        var scenes = SceneManager.Current;
        if (_stage < 0 && scenes.ActiveScene.Name != "Home")
        {
            return;
        }

        _shown += Time.DeltaTime;
        if (_shown < f_secondsEach)
        {
            return;
        }

        _shown = 0f;
        _stage++;
        if (_stage < stages.stagePrefab.Length)
        {
            data.i_selectedStage = _stage;
            Log.Write($"Stage walk: stage {_stage}");
            scenes.LoadScene("Game");
            return;
        }

        _done = true;
        Log.Write($"Stage walk: all {stages.stagePrefab.Length} stages shown, back home");
        scenes.LoadScene("Home");
    }
}
