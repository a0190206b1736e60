using PocketPutt.Game.Stages;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Play;

/// <summary>What a clear of a requested stage reports: the request's key, the shots it took and the stars they earn.</summary>
public readonly record struct StagePlayClear(string Key, int Shots, int Par, int Stars);

/// <summary>
/// A stage played in the game scene that is not one of the shipped stages (the daily stage, a
/// player's own). While one is set, the game scene builds it instead of the selected stage, and
/// the result screen hands its clear to <see cref="OnClear"/>: the shipped progress (furthest
/// stage, best scores, first-clear reward) is left alone. Retry plays the same request again;
/// next and home end it.
/// </summary>
public sealed class StagePlayRequest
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
    public static StagePlayRequest? Current { get => EngineLocal<StagePlayRequest>.Value; set => EngineLocal<StagePlayRequest>.Value = value; }

    public StageData Stage { get; }

    public string Key { get; }

    public string Title { get; }

    public int ClearCoins { get; }

    public Action<StagePlayClear>? OnClear { get; }

    /// <summary>Builds the stage into the scene.</summary>
    public void Build() => _template.Instantiate(System.Numerics.Vector3.Zero, 0f, null);

    /// <summary>Hands a clear to the owner of the request.</summary>
    public void ReportClear(int shots, int par) => OnClear?.Invoke(new StagePlayClear(Key, shots, par, Data.GameDataManager.Stars(shots, par)));
}
