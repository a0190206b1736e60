using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
using PocketPutt.Platform.Networks;
using PocketPutt.Platform.Resources;

namespace PocketPutt.Game.Services;

/// <summary>
/// Plays the short sound effects by name on a small pool of channels. Lives for the whole run.
/// </summary>
public sealed class SoundManager : Component
{
    public const string EffectFolder = "Sounds/SFX/";
    public const string EffectOnKey = "EffectOn";

    /// <summary>The effects slider's last value above 0 (0 to 100); "EffectOn" false is the slider at 0.</summary>
    public const string EffectVolumeKey = "EffectVolume";

    /// <summary>The music slider (0 to 100); 0 is no music.</summary>
    public const string MusicVolumeKey = "MusicVolume";

    /// <summary>Where the music loops live, beside the effects: one streamed file per key.</summary>
    public const string MusicFolder = "Sounds/Music/";

    /// <summary>How loud music stays under a test ad or a sink's payoff, against its slider.</summary>
    public const float DuckLevel = 0.2f;

    public const int DefaultEffectVolume = 100;
    public const int DefaultMusicVolume = 60;

    /// <summary>The channel pool, set by the scene; earlier channels are used first.</summary>
    public List<AudioChannel> effectChannel = [];

    public Dictionary<string, AudioClip> effectDic = new(StringComparer.Ordinal);

    public bool isEffectOn;

    /// <summary>The effects volume the slider last had above 0, kept while effects are off.</summary>
    public int i_effectVolume = DefaultEffectVolume;

    public int i_musicVolume = DefaultMusicVolume;

    /// <summary>Every music key: the home screen, play, and the capsule machine.</summary>
    public static readonly string[] MusicKeys = ["home", "stage", "capsule"];

    /// <summary>The loop streaming now, if any, and its key.</summary>
    public IMusicStream? musicStream;
    public string? str_musicKey;

    private float _duck = 1f;
    private float _duckUntil = float.NegativeInfinity;

    // Effects whose files are there but could not be read: they stay silent without a log line each time.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    public static SoundManager? Instance { get => EngineLocal<SoundManager>.Value; set => EngineLocal<SoundManager>.Value = value; }

    /// <summary>What the effects slider shows: its volume while effects are on, 0 while they are off.</summary>
    public int EffectSliderValue => isEffectOn ? i_effectVolume : 0;

    /// <summary>
    /// A slider's 0 to 100 as a gain. Loudness follows the square, so the slider's middle sounds
    /// about half as loud rather than nearly full.
    /// </summary>
    public static float Gain(int _percent)
    {
        var t = Math.Clamp(_percent, 0, 100) / 100f;
        return t * t;
    }

    /// <summary>
    /// The effects slider moved: 0 switches effects off and keeps the last volume for when they
    /// come back; anything else switches them on at that volume. Saved at once.
    /// </summary>
    public void SetEffectVolume(int _percent)
    {
        var value = Math.Clamp(_percent, 0, 100);
        isEffectOn = value > 0;
        if (value > 0)
        {
            i_effectVolume = value;
            Prefs.SetInt(EffectVolumeKey, value);
        }

        DataSave();
        ApplyEffectVolume();
    }

    public void SetMusicVolume(int _percent)
    {
        i_musicVolume = Math.Clamp(_percent, 0, 100);
        Prefs.SetInt(MusicVolumeKey, i_musicVolume);
        ApplyMusicVolume();
    }

    /// <summary>What the music plays at now: the slider's gain, lowered while something ducks it.</summary>
    public float MusicGain => Gain(i_musicVolume) * _duck;

    /// <summary>
    /// Streams the loop <paramref name="_key"/> (one of <see cref="MusicKeys"/>), replacing the one
    /// playing; the same key again carries on. False for an unknown key or a file that would not open.
    /// </summary>
    public bool PlayMusic(string _key)
    {
        if (_key == str_musicKey && musicStream is not null)
        {
            return true;
        }

        StopMusic();
        if (Array.IndexOf(MusicKeys, _key) < 0)
        {
            Log.Write("Sound Manager can not find music : " + _key);
            return false;
        }

        // Only the known keys make a path, so no name from elsewhere reaches the file system.
        var path = Path.Combine(Engine.Current.AssetsRoot, "Resources", "Sounds", "Music", _key + ".wav");
        musicStream = Engine.Current.Audio.OpenMusic(path);
        if (musicStream is null)
        {
            Log.Write("Sound Manager: music '" + _key + "' could not be opened");
            return false;
        }

        str_musicKey = _key;
        ApplyMusicVolume();
        if (i_musicVolume > 0)
        {
            musicStream.Play();
        }

        return true;
    }

    public void StopMusic()
    {
        musicStream?.Dispose();
        musicStream = null;
        str_musicKey = null;
    }

    /// <summary>Lowers the music for <paramref name="_seconds"/>, under a payoff the player should hear.</summary>
    public void DuckFor(float _seconds) => _duckUntil = MathF.Max(_duckUntil, Time.TimeSinceStart + _seconds);

    /// <summary>Whether something asks the music to step back now: a test ad, or a payoff.</summary>
    public bool IsDucked => TestAdOverlay.Current is not null || Time.TimeSinceStart < _duckUntil;

    protected override void Update()
    {
        if (musicStream is null)
        {
            return;
        }

        // Down quickly, back up gently, so neither end of a duck jumps.
        var target = IsDucked ? DuckLevel : 1f;
        var rate = target < _duck ? 6f : 1.5f;
        _duck = target < _duck ? MathF.Max(target, _duck - (rate * Time.UnscaledDeltaTime)) : MathF.Min(target, _duck + (rate * Time.UnscaledDeltaTime));
        ApplyMusicVolume();
    }

    private void ApplyMusicVolume()
    {
        if (musicStream is null)
        {
            return;
        }

        musicStream.Volume = MusicGain;
        if (i_musicVolume == 0 && musicStream.IsPlaying)
        {
            musicStream.Pause();
        }
        else if (i_musicVolume > 0 && !musicStream.IsPlaying)
        {
            musicStream.Play();
        }
    }

    /// <summary>
    /// Plays effect <paramref name="_keyName"/> on the first idle channel. False when effects are off
    /// or the name is unknown; true otherwise, even when every channel is busy and it is dropped.
    /// </summary>
    public bool PlayEffect(string _keyName)
    {
        if (!isEffectOn)
        {
            return false;
        }

        if (!effectDic.TryGetValue(_keyName, out var clip))
        {
            if (_unreadable.Contains(_keyName))
            {
                // Its file could not be read; the load already said so once.
                return false;
            }

            Log.Write("Sound Manager can not find : " + _keyName);
            return false;
        }

        foreach (var channel in effectChannel)
        {
            if (channel.IsPlaying)
            {
                continue;
            }

            channel.Clip = clip;
            channel.Volume = Gain(i_effectVolume);
            channel.Play();
            return true;
        }

        // Dropping a click is better than cutting off a sound already playing.
        return true;
    }

    public void DataSave() => Prefs.SetBool(EffectOnKey, isEffectOn);

    /// <summary>Keeps the player's choice on disk but goes quiet while the game is paused.</summary>
    public void PauseSound()
    {
        DataSave();
        isEffectOn = false;
    }

    public void ResumeSound() => isEffectOn = Prefs.GetBool(EffectOnKey, true);

    public void OnIsEffectChange(bool _value)
    {
        if (_value)
        {
            return;
        }

        foreach (var channel in effectChannel)
        {
            channel.Stop();
            channel.Clip = null;
        }
    }

    protected override void Awake()
    {
        Instance ??= this;
        effectDic = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        _unreadable.Clear();
        foreach (var clip in ResourceLoader.LoadAllClips(EffectFolder, _unreadable))
        {
            if (!effectDic.TryAdd(clip.Name, clip))
            {
                Log.Write($"Sound Manager: two effects are named '{clip.Name}'; keeping the first");
            }
        }

        isEffectOn = Prefs.GetBool(EffectOnKey, true);

        // A volume of 0 is never kept: off is "EffectOn", so switching on always has something to come back to.
        i_effectVolume = Prefs.GetInt(EffectVolumeKey, DefaultEffectVolume) is var v and > 0 and <= 100 ? v : DefaultEffectVolume;
        i_musicVolume = Math.Clamp(Prefs.GetInt(MusicVolumeKey, DefaultMusicVolume), 0, 100);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    private void ApplyEffectVolume()
    {
        // Effects already playing follow the slider; switching off lets them play out.
        if (!isEffectOn)
        {
            return;
        }

        foreach (var channel in effectChannel)
        {
            channel.Volume = Gain(i_effectVolume);
        }
    }

    protected override void OnDestroy()
    {
        StopMusic();
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
