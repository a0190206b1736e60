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

    /// <summary>The channel pool, set by the scene; earlier channels are used first.</summary>
    public List<AudioChannel> effectChannel = [];

    public Dictionary<string, AudioClip> effectDic = new(StringComparer.Ordinal);

    public bool isEffectOn;

    // Effects whose files are there but could not be read: they stay silent without a log line each time.
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    public static SoundManager? Instance { get => EngineLocal<SoundManager>.Value; set => EngineLocal<SoundManager>.Value = value; }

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
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
        {
            Instance = null;
        }
    }
}
