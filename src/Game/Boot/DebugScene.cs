using PocketPutt.Platform.Core;

namespace PocketPutt.Game.Boot;

/// <summary>A marker for developer scenes; it does nothing by design.</summary>
public sealed class DebugScene : Component
{
    protected override void Start()
    {
    }

    protected override void Update()
    {
    }
}
