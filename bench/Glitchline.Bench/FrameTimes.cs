namespace Glitchline.Bench;

/// <summary>The duration of every frame of a level's measured playthroughs, in microseconds, and which frames allocated.</summary>
public sealed class FrameTimes
{
    private readonly List<double> _frames = new();
    private double[]? _sorted;
    private int _playthroughs;

    /// <summary>Frames in one playthrough (the last one recorded).</summary>
    public int FramesPerPlaythrough { get; private set; }

    /// <summary>How many frames of the last playthrough allocated anything.</summary>
    public int AllocatingFrames { get; private set; }

    /// <summary>
    /// Adds one playthrough's frame durations in stopwatch ticks and the bytes each frame allocated; the
    /// first playthrough, which runs code the JIT has not yet optimised, is left out of the durations.
    /// </summary>
    public void Add(ReadOnlySpan<long> ticks, ReadOnlySpan<long> bytes)
    {
        lock (_frames)
        {
            FramesPerPlaythrough = ticks.Length;
            AllocatingFrames = 0;
            foreach (var b in bytes)
                if (b > 0)
                    AllocatingFrames++;
            if (++_playthroughs == 1)
                return;
            foreach (var t in ticks)
                _frames.Add(t * 1e6 / System.Diagnostics.Stopwatch.Frequency);
            _sorted = null;
        }
    }

    /// <summary>The duration that a share of the frames (0 to 1) do not exceed, in microseconds; NaN with no frames.</summary>
    public double Percentile(double share)
    {
        lock (_frames)
        {
            if (_frames.Count == 0)
                return double.NaN;
            if (_sorted is null)
            {
                _sorted = _frames.ToArray();
                Array.Sort(_sorted);
            }
            var rank = (int)Math.Ceiling(share * _sorted.Length) - 1;
            return _sorted[Math.Clamp(rank, 0, _sorted.Length - 1)];
        }
    }
}
