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

    /// <summary>
    /// Opens a music file to stream (read a little at a time, not loaded whole), looping until
    /// stopped; null when the file cannot be opened. Without a device it keeps time in silence.
    /// </summary>
    IMusicStream? OpenMusic(string path);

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

/// <summary>A streamed, looping piece of music. Disposing it stops it and closes the file.</summary>
public interface IMusicStream : IDisposable
{
    /// <summary>The file it streams.</summary>
    string Path { get; }

    /// <summary>Starts from the top, or carries on where it stopped after <see cref="Pause"/>.</summary>
    void Play();

    void Pause();

    bool IsPlaying { get; }

    /// <summary>0 is silent, 1 is as recorded.</summary>
    float Volume { get; set; }

    /// <summary>Where it is in its loop, in seconds.</summary>
    float Position { get; }

    float LengthSeconds { get; }
}
