namespace Engine.Audio;

/// <summary>
/// Plays one clip at a time with a volume, a pitch and an output group. Playback counts real time, not
/// game time, so a sound goes on while the game is frozen (time scale 0); the pitch scales its speed.
/// A backend reads <see cref="IsPlaying"/>, <see cref="PlayCount"/> and <see cref="EffectiveVolume"/> to
/// output what the sources play.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private int _playFrame = -1;

    /// <summary>The clip to play.</summary>
    public AudioClip? Clip;

    /// <summary>Whether the clip starts again from the beginning when it ends.</summary>
    public bool Loop;

    /// <summary>Whether the source plays its clip each time it becomes active and enabled.</summary>
    public bool PlayOnAwake;

    /// <summary>The mixer group whose gain scales the source, or null for none.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup;

    /// <summary>The name the trace records for a play; the clip's name when null.</summary>
    [Engine.Data.NotSceneData]
    public string? SoundName;

    /// <summary>The source's own volume, 0 to 1.</summary>
    [Engine.Data.SceneData]
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The speed factor of playback (2 plays an octave higher and twice as fast); kept between 0 and 3.</summary>
    [Engine.Data.SceneData]
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>True from <see cref="Play"/> until the clip ends (never, when looping) or <see cref="Stop"/>.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Where playback is in the clip, in seconds.</summary>
    public float PlaybackPosition { get; private set; }

    /// <summary>How many times <see cref="Play"/> has started the clip; a backend restarts its voice when it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>The volume actually heard: the source's volume times its output group's gain.</summary>
    public float EffectiveVolume => _volume * (OutputAudioMixerGroup?.Gain ?? 1f);

    /// <summary>Plays the clip from the start (restarting it if it is playing) and records the play in the trace.</summary>
    public void Play()
    {
        PlaybackPosition = 0f;
        PlayCount++;
        _playFrame = Time.FrameCount;
        IsPlaying = Clip is not null && IsActiveAndEnabled;
        if (Clip is null)
            return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{SceneObject.Path}' cannot play '{Clip.Name}' while it is inactive or disabled");
            return;
        }
        Runtime.Trace?.Sound(SoundName ?? Clip.Name, _volume, _pitch);
    }

    /// <summary>Stops playback; the next <see cref="Play"/> starts from the beginning.</summary>
    public void Stop()
    {
        IsPlaying = false;
        PlaybackPosition = 0f;
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc />
    protected internal override void Update()
    {
        // The frame that started the clip does not move it on: a play heard from its first sample.
        if (!IsPlaying || Clip is null || Time.FrameCount == _playFrame)
            return;
        Advance(Time.UnscaledDeltaTime);
    }

    private void Advance(float realSeconds)
    {
        var length = Clip!.Length;
        var position = PlaybackPosition + realSeconds * _pitch;
        if (position >= length)
        {
            if (!Loop || length <= 0f)
            {
                Stop();
                return;
            }
            position %= length;
        }
        PlaybackPosition = position;
    }
}
