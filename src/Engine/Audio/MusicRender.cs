using Engine.Audio.Synthesis;

namespace Engine.Audio;

/// <summary>
/// One score rendered on a worker thread, or read from the music cache there, so that start-up does not
/// wait for it. The worker never touches the game: the thread that runs the game takes the finished
/// samples (and logs what the worker met) through <see cref="Finish"/>.
/// </summary>
internal sealed class MusicRender
{
    private readonly CancellationTokenSource _cancel = new();
    private readonly Task<Outcome> _work;
    private readonly string _name;
    private readonly int _sampleCount;
    private readonly Log _log;

    /// <summary>Starts rendering a checked score; the cache file is read first and written after a render.</summary>
    public MusicRender(string name, MusicScore score, string scoreText, string cacheFile, Log log)
    {
        _name = name;
        _sampleCount = MusicSynth.FrameCount(score, AudioClip.SampleRate);
        _log = log;
        var cancel = _cancel.Token;
        _work = Task.Run(() => Produce(name, score, scoreText, cacheFile, cancel), cancel);
    }

    /// <summary>The number of samples the render makes.</summary>
    public int SampleCount => _sampleCount;

    /// <summary>True once <see cref="Finish"/> returns without waiting.</summary>
    public bool IsCompleted => _work.IsCompleted;

    /// <summary>Waits for the samples and logs what the worker met; a failed render is logged and gives silence.</summary>
    public float[] Finish()
    {
        Outcome outcome;
        try
        {
            outcome = _work.GetAwaiter().GetResult();
        }
        catch (OperationCanceledException)
        {
            return new float[_sampleCount];
        }
        catch (Exception e)
        {
            _log.Error($"Music '{_name}' could not be rendered: {e.GetType().Name}: {e.Message}");
            return new float[_sampleCount];
        }
        foreach (var (level, message) in outcome.Notes)
            _log.Write(level, message);
        return outcome.Samples;
    }

    /// <summary>Stops the worker and waits until it has let go of the cache file.</summary>
    public void Cancel()
    {
        _cancel.Cancel();
        try
        {
            _work.Wait();
        }
        catch (AggregateException)
        {
        }
    }

    private static Outcome Produce(string name, MusicScore score, string scoreText, string cacheFile, CancellationToken cancel)
    {
        var notes = new List<(LogLevel, string)>();
        var key = MusicCache.Key(scoreText, AudioClip.SampleRate);
        var cached = MusicCache.Read(cacheFile, key, MusicSynth.FrameCount(score, AudioClip.SampleRate), out var problem);
        if (cached is not null)
            return new Outcome(cached, notes);
        if (problem is not null)
            notes.Add((LogLevel.Warning, $"The music cache {cacheFile} is damaged ({problem}); rendering '{name}' again"));
        var samples = MusicSynth.Render(score, AudioClip.SampleRate, cancel);
        // A runtime that has ended may be removing its data directory; write nothing into it.
        cancel.ThrowIfCancellationRequested();
        try
        {
            MusicCache.Write(cacheFile, key, samples);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add((LogLevel.Info, $"The music cache {cacheFile} could not be written ({e.Message}); '{name}' is rendered again at the next start"));
        }
        return new Outcome(samples, notes);
    }

    private sealed record Outcome(float[] Samples, List<(LogLevel, string)> Notes);
}
