using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Play;

// PLACEHOLDER: the stage attempt's real implementation replaces this file.
public sealed class InGameManager : Component
{
    public static InGameManager? Instance { get; set; }

    public bool isClearStageNow;
    public bool isDebugMode;
    public int i_BallCount;
    public bool isEnableToShooting;
    public bool isGameOver;
}
