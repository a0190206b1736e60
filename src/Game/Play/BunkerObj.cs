using PocketPutt.Game.Services;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Physics;

namespace PocketPutt.Game.Play;

/// <summary>A sand area: brakes a moving ball harder every frame and weakens the next shot from inside it.</summary>
public sealed class BunkerObj : Component
{
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Ball"))
        {
            return;
        }

        SoundManager.Instance?.PlayEffect("baditem");
        var shooter = BallShootManager.Instance;
        shooter?.InTheBunker();
        if (shooter?.ball is { } ball)
        {
            ball.isIntheBunker = true;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Ball") && BallShootManager.Instance?.ball is { } ball)
        {
            ball.isIntheBunker = false;
        }
    }
}
