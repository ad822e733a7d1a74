using System.Numerics;
using Engine;
using Engine.Audio;
using Game.Player;
using Game.State;

namespace Game.Audio;

/// <summary>
/// Persistent singleton through which every sound of the game plays: a table of named sounds, one audio
/// source each, with a random spread of volume and pitch and the player's volume settings applied per play.
/// </summary>
public sealed class AudioManager : Component
{
    private static readonly PerRuntime<AudioManager?> CurrentInstance = new();

    /// <summary>The registered instance.</summary>
    public static AudioManager? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    /// <summary>The sound table; for a name given twice the first entry wins.</summary>
    public Sound[] sounds = [];

    protected override void OnCreate()
    {
        if (PersistentSingleton.IsFirst(this, Instance))
            Instance = this;
        // A later copy still adds its sources, on an object that is going.

        foreach (var s in sounds)
        {
            CheckRanges(s);
            var source = SceneObject.AddComponent<AudioSource>();
            source.SoundName = s.name;
            source.Clip = s.clip;
            source.Loop = s.loop;
            source.OutputAudioMixerGroup = s.mixerGroup;
            s.source = source;
        }
    }

    /// <summary>Plays the named sound from the start with the sound-effect or music volume setting; logs a warning for an unknown name.</summary>
    public void Play(string sound)
    {
        var s = Find(sound);
        if (s is null)
        {
            Log.Warning("Sound: " + sound + " not found!");
            return;
        }
        var save = SavedData.Instance!;
        s.source!.Volume = Level(s, save.Sound);
        s.source.Pitch = s.pitch * (1f + Variance(s.pitchVariance));
        if (IsMusic(sound))
            s.source.Volume = Level(s, save.Music);
        s.source.Play();
    }

    /// <summary>Plays the named sound like <see cref="Play"/>, but only while the player is at most <paramref name="howMuch"/> units away in the x-y plane.</summary>
    public void DistancePlay(string sound, Vector3 selfpos, float howMuch)
    {
        var player = PlayerMovement.Instance!.Transform.Position;
        var d = Vector2.Distance(new Vector2(player.X, player.Y), new Vector2(selfpos.X, selfpos.Y));
        if (d > howMuch)
            return;
        var s = Find(sound);
        if (s is null)
        {
            Log.Warning("Sound: " + sound + " not found!");
            return;
        }
        // A distance play always uses the sound-effect setting, also for the music names.
        s.source!.Volume = Level(s, SavedData.Instance!.Sound);
        s.source.Pitch = s.pitch * (1f + Variance(s.pitchVariance));
        s.source.Play();
    }

    /// <summary>Stops the named sound; logs a warning for an unknown name.</summary>
    public void Stop(string sound)
    {
        var s = Find(sound);
        if (s is null)
        {
            Log.Warning("Sound: " + sound + " not found!");
            return;
        }
        s.source!.Stop();
    }

    /// <summary>The audio source of the named sound, or null when the table has no such name.</summary>
    public AudioSource? GetSource(string sound) => Find(sound)?.source;

    /// <summary>Applies the current volume settings to every source without touching pitch or playback (the sound switch calls it).</summary>
    public void UpdateSounds()
    {
        var save = SavedData.Instance!;
        foreach (var s in sounds)
        {
            // Only the master switch and, for music, the music setting are applied: a playing effect keeps
            // its base level until it is played again.
            s.source!.Volume = Level(s, 100f);
            if (IsMusic(s.name))
                s.source.Volume = Level(s, save.Music);
        }
    }

    private static bool IsMusic(string name) => name == "Song" || name == "MainMenuMusic";

    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s.name == name)
                return s;
        return null;
    }

    // One fresh draw of the spread per call, as each play asks for.
    private float Level(Sound s, float setting) =>
        s.volume * (1f + Variance(s.volumeVariance)) * SavedData.Instance!.MusicMultiplier * setting / 100f;

    private float Variance(float v) => Runtime.SoundRandom.Range(-v / 2f, v / 2f);

    private void CheckRanges(Sound s)
    {
        s.volume = InRange(s, nameof(Sound.volume), s.volume, 0f, 1f);
        s.volumeVariance = InRange(s, nameof(Sound.volumeVariance), s.volumeVariance, 0f, 1f);
        s.pitch = InRange(s, nameof(Sound.pitch), s.pitch, 0.1f, 3f);
        s.pitchVariance = InRange(s, nameof(Sound.pitchVariance), s.pitchVariance, 0f, 1f);
    }

    private float InRange(Sound s, string field, float value, float min, float max)
    {
        if (value >= min && value <= max)
            return value;
        var kept = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        Log.Warning(FormattableString.Invariant($"AudioManager on '{SceneObject.Path}': sound '{s.name}' has {field} {value}, outside {min} to {max}; using {kept}"));
        return kept;
    }
}
