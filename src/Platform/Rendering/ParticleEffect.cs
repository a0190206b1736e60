using System.Numerics;
using PocketPutt.Platform.Core;

namespace PocketPutt.Platform.Rendering;

/// <summary>One live particle. Positions are world units: absolute in world space, else offsets from the effect.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation;

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity;

    public float Age;
    public float Lifetime;

    /// <summary>How far through its life the particle is, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A small sprite particle system: a burst of <see cref="Count"/> particles when it plays, a
/// steady stream at <see cref="EmissionRate"/> while it emits, and a fresh burst every
/// <see cref="Duration"/> when looping. Each particle flies in a straight line (bent by
/// <see cref="Gravity"/>), spins, resizes and fades to nothing over its life.
/// Settings may be changed right after <see cref="Play"/> in the same frame: emission happens in
/// the next update, so a preset applied after adding the component still shapes the first burst.
/// </summary>
public sealed class ParticleEffect : WorldDrawable
{
    // A runaway setting should cost a dropped particle, never unbounded memory.
    private const int MaxCapacity = 4096;

    private Particle[] _particles = new Particle[16];
    private int _live;
    private bool _emitting;
    private bool _awaitingFirstUpdate;
    private double _time;
    private double _nextStreamTime;
    private int _burst;
    private float _emissionRate;
    private float _duration = 1f;
    private float _lifetimeMin = 0.6f;
    private float _lifetimeMax = 1f;

    /// <summary>The image each particle draws; null draws a small white dot.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Particles in each burst.</summary>
    public int Count
    {
        get => _burst;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _burst = value;
        }
    }

    /// <summary>Particles per second, for the whole <see cref="Duration"/> or for ever while looping.</summary>
    public float EmissionRate
    {
        get => _emissionRate;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _emissionRate = value;
        }
    }

    /// <summary>Seconds one play emits for; when looping, the gap between bursts (0: burst only once).</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _duration = value;
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Shortest particle life in seconds.</summary>
    public float LifetimeMin
    {
        get => _lifetimeMin;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _lifetimeMin = value;
        }
    }

    /// <summary>Longest particle life in seconds.</summary>
    public float LifetimeMax
    {
        get => _lifetimeMax;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _lifetimeMax = value;
        }
    }

    /// <summary>Launch speed range in world units per second.</summary>
    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 2f;

    /// <summary>The aim of the emission in the object's frame; it turns with the object.</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    /// <summary>Full width in degrees of the cone particles leave in, centred on <see cref="Direction"/>; 360 is all round.</summary>
    public float SpreadDegrees { get; set; } = 360f;

    /// <summary>Acceleration in world units per second squared; zero leaves particles on straight lines.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Spin range in degrees per second.</summary>
    public float RotationSpeedMin { get; set; }

    public float RotationSpeedMax { get; set; }

    /// <summary>Start each particle at a random angle instead of upright.</summary>
    public bool RandomStartRotation { get; set; }

    /// <summary>Size of the sprite's longer side at birth, in world units.</summary>
    public float StartSize { get; set; } = 0.2f;

    /// <summary>Size of the sprite's longer side at death, in world units.</summary>
    public float EndSize { get; set; } = 0.05f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>The colour particles turn towards over their life; null keeps <see cref="StartColor"/>. Alpha fades to 0 either way.</summary>
    public Color? EndColor { get; set; }

    /// <summary>True leaves particles where they were emitted when the object moves; false carries them along.</summary>
    public bool WorldSpace { get; set; } = true;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _live;

    /// <summary>True while any particle is alive.</summary>
    public bool IsAlive => _live > 0;

    /// <summary>Not emitting and nothing left on screen: a one-shot is done, a loop only after <see cref="Stop"/>.</summary>
    public bool HasStopped => !_emitting && _live == 0;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _live);

    /// <summary>Starts (or restarts) emitting; particles already alive carry on.</summary>
    public void Play()
    {
        _emitting = true;
        _awaitingFirstUpdate = true;
        _time = 0;
        _nextStreamTime = 0;
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop()
    {
        _emitting = false;
        _awaitingFirstUpdate = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _live = 0;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Stop();
        Clear();
    }

    protected internal override void Update() => Advance(Time.DeltaTime);

    /// <summary>Ages, moves and emits particles by <paramref name="dt"/> seconds.</summary>
    internal void Advance(float dt)
    {
        if (dt < 0f)
        {
            return;
        }

        Simulate(dt);
        if (_emitting)
        {
            Emit(dt);
        }
    }

    public override void Collect(DrawList list, in WorldView view)
    {
        if (_live == 0)
        {
            return;
        }

        var sprite = Sprite ?? ParticlePresets.DotSprite;
        var longest = Math.Max(sprite.Width, sprite.Height);
        var aspect = new Vector2(sprite.Width / (float)longest, sprite.Height / (float)longest);
        var x0 = -sprite.Pivot.X;
        var x1 = 1f - sprite.Pivot.X;
        var y0 = -sprite.Pivot.Y;
        var y1 = 1f - sprite.Pivot.Y;
        var origin = WorldSpace ? Vector2.Zero : Origin();
        var start = StartColor;
        var end = EndColor ?? StartColor;

        for (var i = 0; i < _live; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.NormalizedAge;
            var tint = Color.Lerp(start, end, t);
            tint = tint.WithAlpha(tint.A * (1f - t));
            var size = aspect * (StartSize + ((EndSize - StartSize) * t));
            var centre = origin + p.Position;
            var m = Matrix3x2.CreateScale(size) * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f);
            m.M31 = centre.X;
            m.M32 = centre.Y;
            m *= view.WorldToScreen;

            list.AddQuad(
                sprite,
                Vector2.Transform(new Vector2(x0, y1), m),
                Vector2.Transform(new Vector2(x1, y1), m),
                Vector2.Transform(new Vector2(x1, y0), m),
                Vector2.Transform(new Vector2(x0, y0), m),
                tint);
        }
    }

    private void Simulate(float dt)
    {
        // Compacting in place keeps the oldest-first order, so overlapping particles don't swap on screen.
        var g = Gravity;
        var kept = 0;
        for (var i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }

            Integrate(ref p, g, dt);
            if (kept != i)
            {
                _particles[kept] = p;
            }

            kept++;
        }

        _live = kept;
    }

    private void Emit(float dt)
    {
        if (_awaitingFirstUpdate)
        {
            // The play clock starts at this update, so the first burst is born here at age zero.
            _awaitingFirstUpdate = false;
            EnsureCapacity();
            Burst(0f);
            EmitStream(0.0);
        }
        else
        {
            var t0 = _time;
            _time += dt;
            if (Loop && _duration > 0f)
            {
                for (var k = Math.Floor(t0 / _duration) + 1; k * _duration <= _time; k++)
                {
                    EnsureCapacity();
                    Burst((float)(_time - (k * _duration)));
                }
            }

            EmitStream(_time);
        }

        // A plain burst is over once it has fired; only a stream keeps a one-shot emitting.
        if (!Loop && (_time >= _duration || _emissionRate <= 0f))
        {
            _emitting = false;
        }
    }

    private void Burst(float age)
    {
        for (var i = 0; i < _burst; i++)
        {
            Spawn(age);
        }
    }

    /// <summary>Spawns every stream particle due up to <paramref name="now"/>, each aged by how long ago it was due.</summary>
    private void EmitStream(double now)
    {
        if (_emissionRate <= 0f)
        {
            return;
        }

        var gap = 1.0 / _emissionRate;
        var end = Loop ? now : Math.Min(now, _duration - 1e-9);
        while (_nextStreamTime <= end)
        {
            if (_live == _particles.Length && !EnsureCapacity())
            {
                // Full: skip what was due rather than spin through it one by one.
                _nextStreamTime += (Math.Floor((end - _nextStreamTime) / gap) + 1) * gap;
                return;
            }

            Spawn((float)(now - _nextStreamTime));
            _nextStreamTime += gap;
        }
    }

    private void Spawn(float age)
    {
        var rng = Engine.Current.Random;
        var lifetime = rng.Range(_lifetimeMin, _lifetimeMax);
        var speed = rng.Range(SpeedMin, SpeedMax);
        var half = SpreadDegrees / 2f;
        var offset = rng.Range(-half, half);
        var spin = rng.Range(RotationSpeedMin, RotationSpeedMax);
        var rotation = RandomStartRotation ? rng.Range(0f, 360f) : 0f;
        if (age >= lifetime || _live == _particles.Length)
        {
            return;
        }

        var aim = Direction == Vector2.Zero ? Vector2.UnitY : Direction;
        var angle = MathF.Atan2(aim.Y, aim.X) + ((Transform.Rotation + offset) * MathF.PI / 180f);
        ref var p = ref _particles[_live++];
        p = new Particle
        {
            Position = WorldSpace ? Origin() : Vector2.Zero,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Rotation = rotation,
            AngularVelocity = spin,
            Age = age,
            Lifetime = lifetime,
        };
        Integrate(ref p, Gravity, age);
    }

    private static void Integrate(ref Particle p, Vector2 g, float dt)
    {
        p.Position += (p.Velocity * dt) + (g * (0.5f * dt * dt));
        p.Velocity += g * dt;
        p.Rotation += p.AngularVelocity * dt;
    }

    private Vector2 Origin()
    {
        var m = RenderMatrix();
        return new Vector2(m.M31, m.M32);
    }

    /// <summary>Grows storage to fit the current settings; returns whether there is room for one more.</summary>
    private bool EnsureCapacity()
    {
        var bursts = _burst == 0 ? 0 : Loop && _duration > 0f ? (int)MathF.Ceiling(_lifetimeMax / _duration) + 1 : 1;
        var streamed = _emissionRate > 0f ? Math.Min(MaxCapacity, MathF.Ceiling(_emissionRate * _lifetimeMax) + 2) : 0;
        var need = (int)Math.Min(MaxCapacity, ((long)_burst * bursts) + (long)streamed);
        if (need > _particles.Length)
        {
            Array.Resize(ref _particles, need);
        }

        return _live < _particles.Length;
    }
}
