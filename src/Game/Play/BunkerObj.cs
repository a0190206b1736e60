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
        if (other.GetComponent<BallStatus>() is { } ball)
        {
            ball.IntheBunker();
            ball.isIntheBunker = true;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Ball") && other.GetComponent<BallStatus>() is { } ball)
        {
            ball.isIntheBunker = false;
        }
    }
}
