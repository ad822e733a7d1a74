using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>One voice's waveform state, advanced a sample at a time by a phase increment (frequency / sample rate).</summary>
internal struct Oscillator
{
    private const int SineTableSize = 2048;

    // Noise changes value this many times per period, so a higher note gives brighter noise.
    private const int NoiseStepsPerPeriod = 16;

    // One extra entry so the interpolation never needs to wrap.
    private static readonly float[] SineTable = BuildSineTable();

    private readonly WaveShape _shape;
    private readonly float _duty;
    private double _phase;
    private uint _noiseState;
    private int _noiseStep;
    private float _noiseValue;

    public Oscillator(WaveShape shape, float duty, int seed)
    {
        _shape = shape;
        _duty = duty;
        _phase = 0;
        // Xorshift must not start at zero; mixing the seed also spreads nearby seeds apart.
        _noiseState = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        if (_noiseState == 0)
            _noiseState = 0x9E3779B9u;
        _noiseStep = 0;
        _noiseValue = 0;
        _noiseValue = NextNoise();
    }

    /// <summary>Returns the current sample and advances by <paramref name="increment"/> periods.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double increment)
    {
        var p = _phase;
        float value;
        switch (_shape)
        {
            case WaveShape.Square:
                value = p < _duty ? 1f : -1f;
                break;
            case WaveShape.Sawtooth:
                value = (float)(2.0 * p - 1.0);
                break;
            case WaveShape.Triangle:
                value = (float)(p < 0.5 ? 4.0 * p - 1.0 : 3.0 - 4.0 * p);
                break;
            case WaveShape.Sine:
                value = Sine(p);
                break;
            default:
                var step = (int)(p * NoiseStepsPerPeriod);
                if (step != _noiseStep)
                {
                    _noiseStep = step;
                    _noiseValue = NextNoise();
                }
                value = _noiseValue;
                break;
        }

        p += increment;
        if (p >= 1.0)
        {
            p -= Math.Floor(p);
            // A whole number of periods skipped still means fresh noise.
            if (_shape == WaveShape.Noise && (int)(p * NoiseStepsPerPeriod) == _noiseStep)
                _noiseStep = -1;
        }
        _phase = p;
        return value;
    }

    /// <summary>Sine of a phase given in periods (0..1), from a table with linear interpolation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Sine(double phase)
    {
        var x = phase * SineTableSize;
        var i = (int)x;
        var frac = (float)(x - i);
        i &= SineTableSize - 1;
        var a = SineTable[i];
        return a + (SineTable[i + 1] - a) * frac;
    }

    private float NextNoise()
    {
        var s = _noiseState;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _noiseState = s;
        return (s >> 8) * (2f / (1 << 24)) - 1f;
    }

    private static float[] BuildSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (var i = 0; i <= SineTableSize; i++)
            table[i] = (float)Math.Sin(2.0 * Math.PI * i / SineTableSize);
        return table;
    }
}
