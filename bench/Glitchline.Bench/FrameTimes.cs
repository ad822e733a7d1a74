using System.Diagnostics;

namespace Glitchline.Bench;

/// <summary>
/// What each frame of a level's measured playthroughs cost: its duration and the bytes it allocated. The
/// last frame of a playthrough loads the next scene, so it is kept apart from the frames of play.
/// </summary>
public sealed class FrameTimes
{
    private readonly List<double> _play = new();
    private readonly List<double> _last = new();
    private double[]? _sorted;
    private int _playthroughs;

    /// <summary>Frames in one playthrough, the last one included (of the latest playthrough recorded).</summary>
    public int FramesPerPlaythrough { get; private set; }

    /// <summary>How many frames of play (the last frame left out) of the latest playthrough allocated anything.</summary>
    public int AllocatingFrames { get; private set; }

    /// <summary>The bytes the frames of play of the latest playthrough allocated, per frame.</summary>
    public double BytesPerFrame { get; private set; }

    /// <summary>
    /// Adds one playthrough's frame durations in stopwatch ticks and the bytes each frame allocated. The
    /// first playthrough, which runs code the JIT has not yet optimised, is left out of the durations.
    /// </summary>
    public void Add(ReadOnlySpan<long> ticks, ReadOnlySpan<long> bytes)
    {
        lock (_play)
        {
            FramesPerPlaythrough = ticks.Length;
            var play = bytes[..^1];
            AllocatingFrames = 0;
            long total = 0;
            foreach (var b in play)
            {
                total += b;
                if (b > 0)
                    AllocatingFrames++;
            }
            BytesPerFrame = play.Length == 0 ? 0 : (double)total / play.Length;
            if (++_playthroughs == 1)
                return;
            foreach (var t in ticks[..^1])
                _play.Add(Microseconds(t));
            _last.Add(Microseconds(ticks[^1]));
            _sorted = null;
        }
    }

    /// <summary>The duration that a share (0 to 1) of the frames of play do not exceed, in microseconds; NaN with none.</summary>
    public double Percentile(double share)
    {
        lock (_play)
        {
            if (_play.Count == 0)
                return double.NaN;
            if (_sorted is null)
            {
                _sorted = _play.ToArray();
                Array.Sort(_sorted);
            }
            var rank = (int)Math.Ceiling(share * _sorted.Length) - 1;
            return _sorted[Math.Clamp(rank, 0, _sorted.Length - 1)];
        }
    }

    /// <summary>The median duration of the last frame, which loads the next scene, in microseconds; NaN with none.</summary>
    public double LastFrameMedian()
    {
        lock (_play)
        {
            if (_last.Count == 0)
                return double.NaN;
            var sorted = _last.ToArray();
            Array.Sort(sorted);
            return sorted[(sorted.Length - 1) / 2];
        }
    }

    private static double Microseconds(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
