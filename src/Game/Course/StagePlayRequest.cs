using PocketPutt.Game.Data;
using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Course;

/// <summary>What a clear of a requested stage reports: the request's key, the shots it took and the stars they earn.</summary>
public readonly record struct StagePlayClear(string Key, int Shots, int Par, int Stars);

/// <summary>
/// A stage played in the game scene that is not one of the shipped stages (the daily stage, a
/// player's own). While one is set, the game scene builds it instead of the selected stage, and
/// the result screen hands its clear to <see cref="OnClear"/>: the shipped progress (furthest
/// stage, best scores, first-clear reward) is left alone. Retry plays the same request again;
/// next and home end it.
/// </summary>
public sealed class StagePlayRequest : IStagePlayRequest
{
    private readonly Template _template;

    /// <param name="key">Names the stage to whoever keeps its record, e.g. "daily:2026-12-25" or "custom:name".</param>
    /// <param name="title">The stage line on the result screen and the menu.</param>
    /// <param name="clearCoins">Coins a clear pays on the result screen; 0 pays nothing.</param>
    public StagePlayRequest(StageData stage, string key, string title, int clearCoins, Action<StagePlayClear>? onClear)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentOutOfRangeException.ThrowIfNegative(clearCoins);
        Stage = stage;
        Key = key;
        Title = title;
        ClearCoins = clearCoins;
        OnClear = onClear;

        // Checked now, so a broken stage fails where it was asked for, not halfway into the scene.
        StageRegistry.CheckCourseObjects(stage, key);
        _template = StageRegistry.ToTemplate(stage, 0, key);
    }

    /// <summary>The request the game scene plays next; null plays the selected shipped stage.</summary>
    public static StagePlayRequest? Current { get => StagePlay.Current as StagePlayRequest; set => StagePlay.Current = value; }

    public StageData Stage { get; }

    public string Key { get; }

    public string Title { get; }

    /// <summary>Coins this clear pays; the owner may change it from <see cref="OnClear"/>, which runs before it is read.</summary>
    public int ClearCoins { get; set; }

    /// <summary>The scene that next, home and the menu's home go to; Home unless the owner says otherwise (the editor).</summary>
    public string ReturnScene { get; init; } = "Home";

    /// <summary>The shots of the attempt under way, as a solution file holds them: each pull and its wait after the gate opened.</summary>
    public List<SolutionShot> RecordedShots { get; } = [];

    private float _gateOpenedAt;

    /// <summary>The shooting gate opened at game time <paramref name="time"/>.</summary>
    public void NoteGateOpen(float time) => _gateOpenedAt = time;

    /// <summary>
    /// A shot was taken at game time <paramref name="time"/> with <paramref name="pull"/> (interface units).
    /// A replay presses, drags and lets go a frame apart once its wait is over, and the release
    /// lands three frames after the wait: the wait is the time since the gate opened less those.
    /// </summary>
    public void NoteShot(System.Numerics.Vector2 pull, float time)
    {
        // On a stage where nothing moves the wait changes nothing, so none is kept.
        var wait = StageMotion.Period(Stage) > 0f ? MathF.Max(0f, time - _gateOpenedAt - (3f * Platform.Hosting.HeadlessHost.FrameSeconds)) : 0f;
        RecordedShots.Add(new SolutionShot { Pull = [MathF.Round(pull.X, 2) + 0f, MathF.Round(pull.Y, 2) + 0f], Delay = MathF.Round(wait, 3) });
    }

    public Action<StagePlayClear>? OnClear { get; }

    /// <summary>Builds the stage into the scene.</summary>
    public void Build()
    {
        RecordedShots.Clear();
        _template.Instantiate(System.Numerics.Vector3.Zero, 0f, null);
    }

    /// <summary>Hands a clear to the owner of the request.</summary>
    public void ReportClear(int shots, int par) => OnClear?.Invoke(new StagePlayClear(Key, shots, par, GameDataManager.Stars(shots, par)));
}
