/*
 * Opens raylib's audio device and hands out voices for short effects and streams for music,
 * keeping hold of each so it can free them. TryOpen is the way in; SoundFor uploads a clip on
 * first use, CreateVoice wraps an alias of that upload, and OpenMusic streams from a file that
 * Update must be called to keep feeding. Voices and streams take themselves off the backend's
 * lists when disposed. Disposing the backend releases whatever is left, after which the handed-out
 * objects can still be called but no longer touch raylib.
 */
using Raylib_cs;

namespace PocketPutt.Platform.Audio;

/// <summary>
/// Real playback through raylib's audio device. Each clip is uploaded once; every voice is an
/// alias of that upload so the same effect can overlap itself on several channels.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by reference, so two clip objects with identical samples get two uploads. The entries
    /// own the samples that the aliases play from and live until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaylibVoice> _voices = [];
    private readonly List<RaylibMusic> _music = [];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public bool HasDevice => !_disposed;

    /// <summary>
    /// Opens the default output device. Returns null when there is none; raylib audio does not
    /// need a window, so this is safe to call before or without one.
    /// </summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            return null;
        }

        return new RaylibAudioBackend();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ObjectDisposedException.ThrowIf(_disposed, this);
        // SoundFor gives the shared upload, made now if this is the clip's first voice; the alias
        // adds its own playback state and volume without copying the samples.
        var voice = new RaylibVoice(this, clip, Raylib.LoadSoundAlias(SoundFor(clip)));
        _voices.Add(voice);
        return voice;
    }

    /// <summary>
    /// Returns null for a missing file or one raylib cannot turn into a valid stream, so callers
    /// need a path for having no music. A null path or a disposed backend throws instead.
    /// </summary>
    public IMusicStream? OpenMusic(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!File.Exists(path))
        {
            return null;
        }

        var music = Raylib.LoadMusicStream(path);
        if (!Raylib.IsMusicValid(music))
        {
            return null;
        }

        music.Looping = true;
        var stream = new RaylibMusic(this, path, music);
        _music.Add(stream);
        return stream;
    }

    // Effects mix on the audio thread on their own; music streams need their buffers refilled each frame.
    public void Update(float deltaSeconds)
    {
        foreach (var music in _music)
        {
            music.Refill();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Each Dispose removes its item from the list being walked, which would make a direct
        // foreach throw, hence the copy.
        foreach (var music in _music.ToArray())
        {
            music.Dispose();
        }

        // Aliases point into their source's samples, so they have to go first.
        foreach (var voice in _voices.ToArray())
        {
            voice.Dispose();
        }

        foreach (var sound in _sounds.Values)
        {
            Raylib.UnloadSound(sound);
        }

        _sounds.Clear();
        // The device closes only once the streams, aliases and sounds made on it are unloaded. The
        // flag set after it turns a second Dispose into a no-op.
        Raylib.CloseAudioDevice();
        _disposed = true;
    }

    /// <summary>
    /// Looks the clip up first and uploads it only on a miss. The result enters the dictionary
    /// after the validity check, so a clip that failed is tried again on the next request rather
    /// than served from the cache.
    /// </summary>
    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var sound))
        {
            return sound;
        }

        // raylib converts the samples into its own buffer, so pinning for the call is enough.
        fixed (byte* pcm = clip.Pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = (uint)clip.BitsPerSample,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            throw new InvalidOperationException($"Audio: raylib could not make a sound from clip '{clip.Name}'.");
        }

        _sounds.Add(clip, sound);
        return sound;
    }

    private sealed class RaylibMusic(RaylibAudioBackend owner, string path, Music music) : IMusicStream
    {
        private bool _released;
        private bool _started;
        private float _volume = 1f;

        public string Path { get; } = path;

        public bool IsPlaying => !_released && Raylib.IsMusicStreamPlaying(music);

        public float Volume
        {
            get => _volume;
            set
            {
                // The clamped value is what is kept, so setting 1.5 reads back as 1 and -0.2 as 0.
                _volume = Math.Clamp(value, 0f, 1f);
                if (!_released)
                {
                    Raylib.SetMusicVolume(music, _volume);
                }
            }
        }

        public float Position => _released ? 0f : Raylib.GetMusicTimePlayed(music);

        public float LengthSeconds => _released ? 0f : Raylib.GetMusicTimeLength(music);

        public void Play()
        {
            if (_released)
            {
                return;
            }

            // Only the first call starts the stream; later ones resume it, so playback goes on
            // from where Pause left it.
            if (_started)
            {
                Raylib.ResumeMusicStream(music);
                return;
            }

            _started = true;
            Raylib.SetMusicVolume(music, _volume);
            Raylib.PlayMusicStream(music);
        }

        public void Pause()
        {
            if (!_released)
            {
                Raylib.PauseMusicStream(music);
            }
        }

        public void Refill()
        {
            if (!_released)
            {
                Raylib.UpdateMusicStream(music);
            }
        }

        public void Dispose()
        {
            if (_released)
            {
                return;
            }

            _released = true;
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            // Off the list, the freed stream is no longer visited by Update or by the backend's
            // own Dispose.
            owner._music.Remove(this);
        }
    }

    private sealed class RaylibVoice(RaylibAudioBackend owner, AudioClip clip, Sound alias) : IAudioVoice
    {
        private bool _released;
        private float _volume = 1f;

        public AudioClip Clip { get; } = clip;

        public bool IsPlaying => !_released && Raylib.IsSoundPlaying(alias);

        public float Volume
        {
            get => _volume;
            set
            {
                _volume = value;
                if (!_released)
                {
                    Raylib.SetSoundVolume(alias, value);
                }
            }
        }

        public void Play()
        {
            if (_released)
            {
                return;
            }

            // Stopping first rewinds, so a replay always starts at the top.
            Raylib.StopSound(alias);
            Raylib.PlaySound(alias);
        }

        public void Stop()
        {
            if (!_released)
            {
                Raylib.StopSound(alias);
            }
        }

        public void Dispose()
        {
            if (_released)
            {
                return;
            }

            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            _released = true;
            owner._voices.Remove(this);
        }
    }
}
