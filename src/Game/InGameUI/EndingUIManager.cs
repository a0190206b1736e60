using PocketPutt.Platform.Core;

namespace PocketPutt.Game.InGameUI;

// PLACEHOLDER: the result screen's real implementation replaces this file.
public sealed class EndingUIManager : Component
{
    public static EndingUIManager? Instance { get; set; }

    public void EndingSetting(bool _isClear) => throw new NotImplementedException();

    public void DebugStageClear() => throw new NotImplementedException();
}
