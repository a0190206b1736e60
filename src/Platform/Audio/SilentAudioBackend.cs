namespace PocketPutt.Platform.Audio;

/// <summary>
/// Plays nothing but keeps real timing, so game logic that waits for a sound to end
/// behaves the same with or without a sound card.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<SilentVoice> _voices = [];
    private readonly List<SilentMusic> _music = [];
    private bool _disposed;

    public bool HasDevice => false;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var voice = new SilentVoice(this, clip);
        _voices.Add(voice);
        return voice;
    }

    public IMusicStream? OpenMusic(string path)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);

        // The file's length from its header, so the silent loop keeps the real one's time.
        AudioClip clip;
        try
        {
            clip = AudioClip.LoadWav(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or NotSupportedException)
        {
            return null;
        }

        var music = new SilentMusic(this, path, clip.LengthSeconds);
        _music.Add(music);
        return music;
    }

    public void Update(float deltaSeconds)
    {
        // A paused or hitching host may hand in zero or junk; time never runs backwards.
        if (!(deltaSeconds > 0) || float.IsInfinity(deltaSeconds))
        {
            return;
        }

        foreach (var music in _music)
        {
            music.Advance(deltaSeconds);
        }

        foreach (var voice in _voices)
        {
            voice.Advance(deltaSeconds);
        }
    }

    public void Dispose()
    {
        _disposed = true;
        foreach (var voice in _voices)
        {
            voice.Stop();
        }

        _voices.Clear();
        _music.Clear();
    }

    private sealed class SilentMusic(SilentAudioBackend owner, string path, float length) : IMusicStream
    {
        private double _position;

        public string Path { get; } = path;

        public bool IsPlaying { get; private set; }

        public float Volume { get; set; } = 1f;

        public float Position => (float)_position;

        public float LengthSeconds { get; } = length;

        public void Play() => IsPlaying = true;

        public void Pause() => IsPlaying = false;

        public void Advance(double seconds)
        {
            if (IsPlaying && LengthSeconds > 0f)
            {
                _position = (_position + seconds) % LengthSeconds;
            }
        }

        public void Dispose()
        {
            IsPlaying = false;
            owner._music.Remove(this);
        }
    }

    private sealed class SilentVoice(SilentAudioBackend owner, AudioClip clip) : IAudioVoice
    {
        // Seconds as double so thousands of small frame steps still land on the clip length.
        private double _elapsed;

        public AudioClip Clip { get; } = clip;

        public bool IsPlaying { get; private set; }

        public float Volume { get; set; } = 1f;

        public void Play()
        {
            _elapsed = 0;
            IsPlaying = Clip.SampleCount > 0;
        }

        public void Stop() => IsPlaying = false;

        public void Advance(double seconds)
        {
            if (!IsPlaying)
            {
                return;
            }

            _elapsed += seconds;
            if (_elapsed >= (double)Clip.SampleCount / Clip.SampleRate)
            {
                IsPlaying = false;
            }
        }

        public void Dispose()
        {
            IsPlaying = false;
            owner._voices.Remove(this);
        }
    }
}
