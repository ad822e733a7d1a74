using Engine.Audio;
using Engine.Data;

namespace Game.Audio;

/// <summary>One named sound of the audio manager's table: its clip, base level, pitch, spread and output group.</summary>
public sealed class Sound
{
    /// <summary>The name by which code asks for the sound.</summary>
    public string name = "";

    /// <summary>The sound data.</summary>
    public AudioClip? clip;

    /// <summary>Base volume, 0 to 1.</summary>
    public float volume = 0.75f;

    /// <summary>Relative spread of the volume per play, 0 to 1.</summary>
    public float volumeVariance = 0.1f;

    /// <summary>Base pitch factor, 0.1 to 3.</summary>
    public float pitch = 1f;

    /// <summary>Relative spread of the pitch per play, 0 to 1.</summary>
    public float pitchVariance = 0.1f;

    /// <summary>Whether the source loops the clip.</summary>
    public bool loop;

    /// <summary>The mixer group the sound plays through.</summary>
    public AudioMixerGroup? mixerGroup;

    /// <summary>The sound's own voice, made when the audio manager starts.</summary>
    [NotSceneData]
    public AudioSource? source;
}
