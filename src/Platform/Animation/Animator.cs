using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Animation;

/// <summary>
/// Named states, each playing one clip on this object and the nodes under it. <see cref="Play"/>
/// always restarts the state from 0. Time advances in Update by the frame's delta time
/// times <see cref="Speed"/>; a non-looping state holds its last pose when it ends.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly ClipPlayer _player;

    public Animator()
    {
        _player = new ClipPlayer(this);
    }

    /// <summary>Played when the animator starts and each time it is enabled again.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentState { get; private set; }

    public bool IsPlaying => _player.IsPlaying;

    /// <summary>Time in the state over its length; non-looping states stop at 1.</summary>
    public float NormalizedTime => _player.NormalizedTime;

    public float Speed { get; set; } = 1f;

    public IReadOnlyCollection<string> StateNames => _states.Keys;

    public Animator AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _states[name] = clip;
        return this;
    }

    public bool HasState(string name) => _states.ContainsKey(name);

    /// <summary>The clip a state plays, or null when there is no such state.</summary>
    public AnimationClip? ClipOf(string stateName) => _states.GetValueOrDefault(stateName);

    public void Play(string stateName)
    {
        if (!_states.TryGetValue(stateName, out var clip))
        {
            Log.Write($"Animator on '{Name}' has no state '{stateName}'; nothing played.");
            return;
        }

        // Bound before the state changes, so a clip with a stray path leaves playback as it was.
        var bindings = _player.Bind(clip, $"Animator on '{Name}'");
        CurrentState = stateName;
        _player.Play(clip, bindings);
    }

    public void Stop() => _player.Stop();

    protected internal override void Start()
    {
        if (CurrentState is null && DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    protected internal override void OnEnable()
    {
        if (IsStarted && DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    protected internal override void Update() => _player.Advance(Time.DeltaTime * Speed);
}
