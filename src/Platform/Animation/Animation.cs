using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Animation;

/// <summary>A node's single clip, played on demand with <see cref="Play"/> (or on start).</summary>
public sealed class Animation : Component
{
    private readonly ClipPlayer _player;

    public Animation()
    {
        _player = new ClipPlayer(this);
    }

    public AnimationClip? Clip { get; set; }

    /// <summary>Plays the clip when the component starts and each time it is enabled again.</summary>
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => _player.IsPlaying;

    public float NormalizedTime => _player.NormalizedTime;

    /// <summary>Plays the clip from the start, even if it is already playing.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            Log.Write($"Animation on '{Name}' has no clip to play.");
            return;
        }

        _player.Play(Clip, $"Animation on '{Name}'");
    }

    public void Stop() => _player.Stop();

    /// <summary>
    /// Puts the nodes in the clip's first pose now, without playing it: a screen built to play its
    /// clip on start looks, in its first frame, the way the clip begins.
    /// </summary>
    public void ShowFirstPose()
    {
        if (Clip is not null)
        {
            _player.Play(Clip, $"Animation on '{Name}'");
            _player.Stop();
        }
    }

    protected internal override void Start()
    {
        if (PlayAutomatically && !_player.IsPlaying)
        {
            Play();
        }
    }

    protected internal override void OnEnable()
    {
        if (IsStarted && PlayAutomatically)
        {
            Play();
        }
    }

    protected internal override void Update() => _player.Advance(Time.DeltaTime);
}
