using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Data;

/// <summary>
/// A stage played in the game scene from outside the shipped set, as the game scene and its
/// screens see it. The request itself builds a course, so it lives with the course code.
/// </summary>
public interface IStagePlayRequest
{
    /// <summary>The stage line on the result screen and the menu.</summary>
    string Title { get; }

    /// <summary>Coins a clear pays on the result screen; 0 pays nothing.</summary>
    int ClearCoins { get; }

    /// <summary>Builds the stage into the scene.</summary>
    void Build();

    /// <summary>Hands a clear to the owner of the request.</summary>
    void ReportClear(int shots, int par);

    /// <summary>The shooting gate opened at game time <paramref name="time"/>.</summary>
    void NoteGateOpen(float time);

    /// <summary>A shot was taken at game time <paramref name="time"/> with <paramref name="pull"/> (interface units).</summary>
    void NoteShot(Vector2 pull, float time);
}

public static class StagePlay
{
    /// <summary>The request the game scene plays next; null plays the selected shipped stage.</summary>
    public static IStagePlayRequest? Current { get => EngineLocal<IStagePlayRequest>.Value; set => EngineLocal<IStagePlayRequest>.Value = value; }
}
