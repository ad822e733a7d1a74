using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Emits and moves small square particles: a rate per second and timed bursts while playing, or
/// <see cref="Emit"/> by code. Each lives <see cref="Lifetime"/> seconds, leaves in a cone around
/// <see cref="Direction"/> at a speed between the two bounds, falls by <see cref="Gravity"/>, and goes
/// from its start to its end size and colour. Particles sit in a fixed pool of <see cref="MaxParticles"/>:
/// nothing is allocated while it runs. The graphics quality scales how many are emitted.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    /// <summary>Seconds one particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>Slowest start speed in units per second.</summary>
    public float StartSpeedMin = 1f;

    /// <summary>Fastest start speed in units per second.</summary>
    public float StartSpeedMax = 2f;

    /// <summary>Direction of emission in degrees (0 right, 90 up), in the object's rotation.</summary>
    public float Direction = 90f;

    /// <summary>Width of the emission cone in degrees; 360 emits all around.</summary>
    public float Spread = 360f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity;

    /// <summary>Side of a particle in world units at birth.</summary>
    public float StartSize = 0.2f;

    /// <summary>Side of a particle in world units at death.</summary>
    public float EndSize;

    /// <summary>Colour at birth (times <see cref="Renderer.Color"/>).</summary>
    public Color StartColor = Color.White;

    /// <summary>Colour at death (times <see cref="Renderer.Color"/>).</summary>
    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime = 10f;

    /// <summary>Bursts at times after play.</summary>
    public List<ParticleBurst> Bursts = new();

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>When true the cycle repeats; otherwise the system stops emitting after <see cref="Duration"/>.</summary>
    public bool Looping = true;

    /// <summary>Starts playing when the object is first enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>World: particles stay put when the object moves; Local: they move with it.</summary>
    public SimulationSpace SimulationSpace = SimulationSpace.Local;

    /// <summary>The most particles alive at once; emission beyond it is dropped.</summary>
    public int MaxParticles = 200;

    /// <summary>Counts game time when false, real time when true (effects that play while the game is frozen).</summary>
    public bool UseUnscaledTime;

    /// <summary>Seed of the system's own random numbers (0: picked from its creation order); it never draws from the game's random source.</summary>
    public int Seed;

    private uint _random;
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _cycleTime;
    private float _rateCarry;
    private bool _playing;
    private bool _paused;
    private bool _awoken;

    /// <summary>True while emitting or while particles are alive, and not paused.</summary>
    public bool IsPlaying => (_playing || _count > 0) && !_paused;

    /// <summary>True while paused: particles hold still.</summary>
    public bool IsPaused => _paused;

    /// <summary>True while the system emits by rate and bursts.</summary>
    public bool IsEmitting => _playing && !_paused;

    /// <summary>How many particles are alive.</summary>
    internal int ParticleCount => _count;

    /// <summary>The live particles, the first <see cref="ParticleCount"/> entries valid.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting from the beginning of the cycle (or resumes a paused system).</summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            return;
        }
        if (!_playing)
        {
            _playing = true;
            _cycleTime = 0f;
            _rateCarry = 0f;
            // Bursts at time 0 fire on play, not a frame later.
            FireBursts(-1f, 0f);
        }
    }

    /// <summary>Freezes emission and the live particles until <see cref="Play"/>.</summary>
    public void Pause() => _paused = true;

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too, otherwise they finish their lives.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _paused = false;
        if (clear)
            _count = 0;
    }

    /// <summary>Removes every live particle without stopping emission.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether playing or not; the graphics quality scales the count.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var n = Scaled(count);
        for (var i = 0; i < n && _count < _particles.Length; i++)
            Spawn();
    }

    // A pool's copies are created long before they are first handed out: their particles are made then.
    /// <inheritdoc/>
    protected internal override void OnCreate() => EnsurePool();

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        EnsurePool();
        if (PlayOnAwake && !_awoken)
        {
            _awoken = true;
            Play();
        }
    }

    /// <inheritdoc/>
    protected internal override void Update() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime);

    /// <summary>Advances the system by a time step: ages and moves particles, then emits by rate and bursts.</summary>
    internal void Simulate(float deltaTime)
    {
        if (_paused || deltaTime <= 0f)
            return;
        EnsurePool();
        Age(deltaTime);
        if (!_playing)
            return;
        var before = _cycleTime;
        _cycleTime += deltaTime;
        _rateCarry += RateOverTime * deltaTime * Quality;
        var fromRate = (int)_rateCarry;
        _rateCarry -= fromRate;
        for (var i = 0; i < fromRate && _count < _particles.Length; i++)
            Spawn();
        FireBursts(before, MathF.Min(_cycleTime, Duration));
        if (_cycleTime >= Duration)
        {
            if (!Looping)
            {
                _playing = false;
                return;
            }
            // The rest of the step belongs to the next cycle, so bursts there are not lost.
            while (_cycleTime >= Duration && Duration > 0f)
            {
                _cycleTime -= Duration;
                FireBursts(-1f, _cycleTime);
            }
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -Gravity * dt, 0f);
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter and no gap is left.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void FireBursts(float after, float upTo)
    {
        for (var b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            if (burst.Time > after && burst.Time <= upTo)
            {
                var n = Scaled(burst.Count);
                for (var i = 0; i < n && _count < _particles.Length; i++)
                    Spawn();
            }
        }
    }

    private void Spawn()
    {
        var rotation = Transform.RotationZ;
        var angle = (Direction + rotation + (NextRandom() - 0.5f) * Spread) * MathF.PI / 180f;
        var speed = StartSpeedMin + (StartSpeedMax - StartSpeedMin) * NextRandom();
        var velocity = new Vector3(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed, 0f);
        _particles[_count++] = new Particle
        {
            Position = SimulationSpace == SimulationSpace.World ? Transform.Position : Vector3.Zero,
            Velocity = velocity,
            Lifetime = Lifetime,
        };
    }

    /// <summary>The world position of a live particle.</summary>
    public Vector3 WorldPositionOf(in Particle particle) =>
        SimulationSpace == SimulationSpace.World ? particle.Position : Transform.Position + particle.Position;

    /// <summary>The side of a particle in world units at its age.</summary>
    public float SizeOf(in Particle particle) => StartSize + (EndSize - StartSize) * particle.NormalizedAge;

    /// <summary>The colour of a particle at its age, tinted by the renderer colour.</summary>
    public Color ColorOf(in Particle particle)
    {
        var c = Color.Lerp(StartColor, EndColor, particle.NormalizedAge);
        return new Color(c.R * Color.R, c.G * Color.G, c.B * Color.B, c.A * Color.A);
    }

    /// <summary>The world box around the live particles (the object's position when there are none).</summary>
    public override Bounds Bounds
    {
        get
        {
            if (_count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (var i = 0; i < _count; i++)
            {
                var p = WorldPositionOf(_particles[i]);
                var h = MathF.Max(SizeOf(_particles[i]), 0f) * 0.5f;
                min = Vector3.Min(min, p - new Vector3(h, h, 0f));
                max = Vector3.Max(max, p + new Vector3(h, h, 0f));
            }
            return Bounds.FromMinMax(min, max);
        }
    }

    private float NextRandom()
    {
        if (_random == 0)
            _random = Seed != 0 ? (uint)Seed : (uint)(CreationOrder * 2654435761L + 1);
        // xorshift32: cheap, allocation-free, and the same particles for the same seed.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }

    private float Quality => RenderSettings.Of(Runtime).Quality.Current.Particles;

    private int Scaled(int count)
    {
        if (count <= 0)
            return 0;
        var q = Quality;
        return q >= 1f ? count : (int)MathF.Ceiling(count * q);
    }

    private void EnsurePool()
    {
        var size = Math.Max(0, MaxParticles);
        if (_particles.Length == size)
            return;
        // Only when MaxParticles changes: a new pool, keeping what fits.
        var pool = new Particle[size];
        _count = Math.Min(_count, size);
        Array.Copy(_particles, pool, _count);
        _particles = pool;
    }
}
