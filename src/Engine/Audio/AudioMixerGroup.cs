using Engine.Data;

namespace Engine.Audio;

/// <summary>A group of a mixer: sources sent to it are scaled by its volume and the volumes of its parents.</summary>
[SharedAsset]
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, float volumeDb)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        DefaultVolumeDb = volumeDb;
        VolumeDb = volumeDb;
    }

    /// <summary>The mixer the group belongs to.</summary>
    internal AudioMixer Mixer { get; }

    /// <summary>The group's name, unique in its mixer.</summary>
    public string Name { get; }

    /// <summary>The group this one feeds, or null for the master group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>The volume the mixer file gives the group, in decibels.</summary>
    internal float DefaultVolumeDb { get; }

    /// <summary>The group's own volume now, in decibels (an exposed parameter may change it).</summary>
    public float VolumeDb { get; internal set; }

    /// <summary>The linear gain of everything sent to this group: its own volume times those of its parents.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var g = this; g is not null; g = g.Parent)
                gain *= AudioMixer.DecibelsToGain(g.VolumeDb);
            return gain;
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
