
namespace Engine;

/// <summary>
/// The three clocks of the runtime: real time, game time (real time scaled by the global time scale) and
/// the fixed physics step. The time scale is global and outlives scene loads.
/// </summary>
/// <remarks>
/// The clocks count whole ticks of 1/705 600 000 s, in which 1/60 s, 1/50 s, 0.02 s and every duration
/// written with a few decimals are exact, so a wait due at a round time ends on the frame that reaches it
/// however long the run has lasted, with no tolerance. The float properties are views for game code.
/// </remarks>
public sealed class GameTime
{
    /// <summary>Ticks in one second.</summary>
    internal const long TicksPerSecond = 705_600_000;

    /// <summary>The most real time one frame may add to game time, so a stall does not fling objects across the level.</summary>
    internal const float MaximumDelta = 1f / 3f;

    private const long MaximumDeltaTicks = TicksPerSecond / 3;

    private float _timeScale = 1f;
    private float _speed = 1f;
    private long _fixedStepTicks = TicksPerSecond / 50;
    private long _accumulator;

    /// <summary>Raised when the time scale changes, with the new value.</summary>
    internal event Action<float>? TimeScaleChanged;

    /// <summary>Game time since the run started, in ticks; stands still while the time scale is 0.</summary>
    public long Ticks { get; private set; }

    /// <summary>Real time since the run started, in ticks, as the host measured it.</summary>
    internal long UnscaledTicks { get; private set; }

    /// <summary>Seconds of game time since the run started; stands still while the time scale is 0.</summary>
    public float Time => (float)TimeAsDouble;

    /// <summary>Seconds of game time since the run started, at full precision.</summary>
    public double TimeAsDouble => ToSeconds(Ticks);

    /// <summary>Real seconds since the run started, not affected by the time scale.</summary>
    public float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Real seconds since the run started, at full precision.</summary>
    internal double UnscaledTimeAsDouble => ToSeconds(UnscaledTicks);

    /// <summary>The scaled duration of this frame, or the physics step while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>The scaled duration of this frame (its real duration capped at <see cref="MaximumDelta"/>, times the time scale and the game speed).</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>The real duration of this frame, as the host measured it.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time that one physics step covers.</summary>
    public float FixedDeltaTime
    {
        get => (float)ToSeconds(_fixedStepTicks);
        set => _fixedStepTicks = FromSeconds(value);
    }

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    internal float FixedTime => (float)ToSeconds(FixedTicks);

    /// <summary>Game time at the start of the current (or last) physics step, in ticks.</summary>
    internal long FixedTicks { get; private set; }

    /// <summary>True while the physics step callbacks and simulation run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames completed since the run started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Physics steps completed since the run started.</summary>
    internal long PhysicsStepCount { get; private set; }

    /// <summary>The frame rate the backend aims for; 60 unless the game sets another.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The factor from real to game time: 1 normal, 0 frozen.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            var v = MathF.Max(0f, value);
            if (v == _timeScale)
                return;
            _timeScale = v;
            TimeScaleChanged?.Invoke(v);
        }
    }

    /// <summary>
    /// The player's game speed (an assist setting): a factor on game time on top of <see cref="TimeScale"/>,
    /// which stays the game's own, so a freeze (0) and its end (1) work the same at any speed. Real time is
    /// not affected. Kept above 0 and at most 1.
    /// </summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.05f, 1f);
    }

    /// <summary>Converts ticks to seconds.</summary>
    internal static double ToSeconds(long ticks) => (double)ticks / TicksPerSecond;

    /// <summary>
    /// Converts a duration in seconds to ticks. Of the ticks that a float stands for (every real number that
    /// rounds to it), the one that is the roundest fraction of a second is taken: 0.3f is 0.3 s and 1f/60f
    /// is 1/60 s, which is what the code that wrote them meant.
    /// </summary>
    internal static long FromSeconds(float seconds)
    {
        if (float.IsNaN(seconds) || seconds <= 0f)
            return 0;
        if (seconds >= MaximumSeconds)
            return FromSeconds((double)MaximumSeconds);
        var lo = ((double)seconds + MathF.BitDecrement(seconds)) / 2 * TicksPerSecond;
        var hi = ((double)seconds + MathF.BitIncrement(seconds)) / 2 * TicksPerSecond;
        foreach (var d in Divisors)
        {
            var multiple = Math.Floor(hi / d) * d;
            if (multiple >= lo && multiple > 0)
                return (long)multiple;
        }
        return Math.Max(1, (long)Math.Round(seconds * (double)TicksPerSecond));
    }

    /// <summary>Converts a duration in seconds to the nearest whole tick (0 for NaN; far durations are held at about 400 years).</summary>
    internal static long FromSeconds(double seconds)
    {
        if (double.IsNaN(seconds))
            return 0;
        return (long)Math.Round(Math.Clamp(seconds, -MaximumSeconds, MaximumSeconds) * TicksPerSecond);
    }

    // Far beyond any run, and still safe to add to a clock.
    private const float MaximumSeconds = 1e10f;

    // The divisors of a second in ticks, largest first: the roundest fractions of a second.
    private static readonly long[] Divisors = DivisorsOf(TicksPerSecond);

    private static long[] DivisorsOf(long n)
    {
        var found = new List<long>();
        for (long d = 1; d * d <= n; d++)
        {
            if (n % d != 0)
                continue;
            found.Add(d);
            if (d * d != n)
                found.Add(n / d);
        }
        found.Sort((a, b) => b.CompareTo(a));
        return found.ToArray();
    }

    internal void BeginFrame(long realTicks)
    {
        var real = Math.Max(0L, realTicks);
        UnscaledTicks += real;
        UnscaledDeltaTime = (float)ToSeconds(real);
        var factor = (double)_timeScale * _speed;
        var scaled = factor == 1.0 ? Math.Min(real, MaximumDeltaTicks) : (long)Math.Round(Math.Min(real, MaximumDeltaTicks) * factor);
        FrameDeltaTime = (float)ToSeconds(scaled);
        Ticks += scaled;
        _accumulator += scaled;
    }

    internal bool TryBeginPhysicsStep()
    {
        if (_fixedStepTicks <= 0 || _accumulator < _fixedStepTicks)
            return false;
        _accumulator -= _fixedStepTicks;
        FixedTicks += _fixedStepTicks;
        InPhysicsStep = true;
        return true;
    }

    internal void EndPhysicsStep()
    {
        InPhysicsStep = false;
        PhysicsStepCount++;
    }

    internal void EndFrame() => FrameCount++;

    /// <summary>Drops the part of a fixed step that has gathered: a new scene's physics starts its steps afresh.</summary>
    internal void RestartFixedSteps() => _accumulator = 0;
}
