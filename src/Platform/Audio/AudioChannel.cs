namespace PocketPutt.Platform.Audio;

/// <summary>
/// Something that plays one clip at a time, like a speaker on a game object. Each channel owns
/// its own voice, so two channels with the same clip sound independently.
/// </summary>
public sealed class AudioChannel : IDisposable
{
    private readonly IAudioBackend _backend;
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1f;

    public AudioChannel(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        _backend = backend;
    }

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip))
            {
                return;
            }

            // Swapping clips cuts the old one off, as a speaker can only play one thing.
            _voice?.Dispose();
            _voice = null;
            _clip = value;
        }
    }

    /// <summary>Clamped to 0..1; applies to the current and any later clip.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice is not null)
            {
                _voice.Volume = _volume;
            }
        }
    }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    /// <summary>Plays the clip from the start; does nothing when no clip is set.</summary>
    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        if (_voice is null)
        {
            _voice = _backend.CreateVoice(_clip);
            _voice.Volume = _volume;
        }

        _voice.Play();
    }

    public void Stop() => _voice?.Stop();

    public void Dispose()
    {
        _voice?.Dispose();
        _voice = null;
        _clip = null;
    }
}
