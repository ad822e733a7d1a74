using Engine.Data;

namespace Engine.Audio;

/// <summary>
/// A sound as mono float samples at 44100 Hz, shared by every source that plays it. Music is rendered on a
/// worker thread: its length is known at once, its samples a moment later.
/// </summary>
[SharedAsset]
public sealed class AudioClip
{
    /// <summary>The sample rate of every clip.</summary>
    public const int SampleRate = 44100;

    private float[]? _samples;
    private MusicRender? _render;

    /// <summary>Makes a clip from mono samples at <see cref="SampleRate"/>.</summary>
    public AudioClip(string name, float[] samples)
    {
        Name = name;
        _samples = samples;
        SampleCount = samples.Length;
    }

    internal AudioClip(string name, int sampleCount, MusicRender render)
    {
        Name = name;
        SampleCount = sampleCount;
        _render = render;
    }

    /// <summary>The clip's name (the recipe's name, or the score file's name).</summary>
    public string Name { get; }

    /// <summary>The mono samples, each in -1..1; for music still being rendered this waits until it is done.</summary>
    public float[] Samples => _samples ?? TakeRendered();

    /// <summary>
    /// True once <see cref="Samples"/> can be read without waiting. A backend that must not stall leaves a
    /// clip that is not ready silent and starts it once it is.
    /// </summary>
    public bool IsReady => _samples is not null || (_render!.IsCompleted && TakeRendered() is not null);

    /// <summary>The number of samples, known before they are rendered.</summary>
    public int SampleCount { get; }

    /// <summary>The length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <inheritdoc />
    public override string ToString() => Name;

    // The render hands its samples over here, on the thread that runs the game.
    private float[] TakeRendered()
    {
        _samples = _render!.Finish();
        _render = null;
        return _samples;
    }
}
