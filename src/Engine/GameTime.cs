namespace Engine;

/// <summary>
/// The three clocks of the runtime: real time, game time (real time scaled by the global time scale) and
/// the fixed physics step. The time scale is global and outlives scene loads.
/// </summary>
public sealed class GameTime
{
    /// <summary>The most real time one frame may add, so a stall does not fling objects across the level.</summary>
    public const float MaximumDelta = 1f / 3f;

    private float _timeScale = 1f;

    /// <summary>Raised when the time scale changes, with the new value.</summary>
    public event Action<float>? TimeScaleChanged;

    /// <summary>Seconds of game time since the run started; stands still while the time scale is 0.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since the run started, not affected by the time scale.</summary>
    public float UnscaledTime { get; private set; }

    /// <summary>The scaled duration of this frame, or the physics step while a physics step runs.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>The scaled duration of this frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>The real duration of this frame (capped at <see cref="MaximumDelta"/>).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time that one physics step covers.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the start of the current (or last) physics step.</summary>
    public float FixedTime { get; private set; }

    /// <summary>True while the physics step callbacks and simulation run.</summary>
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Frames completed since the run started.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Physics steps completed since the run started.</summary>
    public long PhysicsStepCount { get; private set; }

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

    private float _accumulator;

    internal void BeginFrame(float realDelta)
    {
        var dt = Math.Clamp(realDelta, 0f, MaximumDelta);
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        FrameDeltaTime = dt * _timeScale;
        Time += FrameDeltaTime;
        _accumulator += FrameDeltaTime;
    }

    internal bool TryBeginPhysicsStep()
    {
        // A small tolerance keeps 1/60 s frames from drifting a step late through rounding.
        if (FixedDeltaTime <= 0f || _accumulator + 1e-6f < FixedDeltaTime)
            return false;
        _accumulator -= FixedDeltaTime;
        FixedTime += FixedDeltaTime;
        InPhysicsStep = true;
        return true;
    }

    internal void EndPhysicsStep()
    {
        InPhysicsStep = false;
        PhysicsStepCount++;
    }

    internal void EndFrame() => FrameCount++;
}
