using PocketPutt.Platform.Core;
using PocketPutt.Platform.Rendering;

namespace PocketPutt.Game.Course;

/// <summary>Switches a one-shot effect's object off once its particles are gone, ready to be played again.</summary>
public sealed class PtclOff : Component
{
    public ParticleEffect? particle;

    protected override void OnEnable() => particle = GetComponent<ParticleEffect>();

    protected override void Update()
    {
        if (particle is { HasStopped: true })
        {
            GameObject.SetActive(false);
        }
    }
}
