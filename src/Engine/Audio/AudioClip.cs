using Engine.Data;

namespace Engine.Audio;

/// <summary>A sound as mono float samples at 44100 Hz, shared by every source that plays it.</summary>
[SharedAsset]
public sealed class AudioClip
{
    /// <summary>The sample rate of every clip.</summary>
    public const int SampleRate = 44100;

    /// <summary>Makes a clip from mono samples at <see cref="SampleRate"/>.</summary>
    public AudioClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
    }

    /// <summary>The clip's name (the recipe's name, or the score file's name).</summary>
    public string Name { get; }

    /// <summary>The mono samples, each in -1..1.</summary>
    public float[] Samples { get; }

    /// <summary>The number of samples.</summary>
    public int SampleCount => Samples.Length;

    /// <summary>The length in seconds.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <inheritdoc />
    public override string ToString() => Name;
}
