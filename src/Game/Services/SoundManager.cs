using PocketPutt.Platform.Audio;
using PocketPutt.Platform.Core;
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

    public const int DefaultEffectVolume = 100;
    public const int DefaultMusicVolume = 60;

    /// <summary>The channel pool, set by the scene; earlier channels are used first.</summary>
    public List<AudioChannel> effectChannel = [];

    public Dictionary<string, AudioClip> effectDic = new(StringComparer.Ordinal);

    public bool isEffectOn;

    /// <summary>The effects volume the slider last had above 0, kept while effects are off.</summary>
    public int i_effectVolume = DefaultEffectVolume;

    public int i_musicVolume = DefaultMusicVolume;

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
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
