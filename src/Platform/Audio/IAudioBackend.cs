namespace PocketPutt.Platform.Audio;

/// <summary>
/// Where sounds actually go. Channels talk to voices; the host calls <see cref="Update"/> once a frame.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when sounds are only timed, not heard.</summary>
    bool HasDevice { get; }

    /// <summary>Makes an independent voice for a clip; several voices may share one clip.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    void Update(float deltaSeconds);
}

/// <summary>One playable instance of a clip. Disposing it stops it and frees what the backend holds for it.</summary>
public interface IAudioVoice : IDisposable
{
    AudioClip Clip { get; }

    /// <summary>Starts from the beginning, restarting if already playing.</summary>
    void Play();

    void Stop();

    bool IsPlaying { get; }

    /// <summary>0 is silent, 1 is the clip as recorded.</summary>
    float Volume { get; set; }
}
