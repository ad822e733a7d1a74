namespace Engine.Animation;

/// <summary>What a state plays: frames of a sprite at a frame rate and curves on properties, once or looping.</summary>
public sealed class AnimationClip
{
    /// <summary>Makes a clip; with no length given it lasts as long as its frames or its longest curve.</summary>
    public AnimationClip(string? sprite, int[] frames, float frameRate, bool loop, IReadOnlyList<AnimationCurve> curves, float? length = null)
    {
        Sprite = sprite;
        Frames = frames;
        FrameRate = frameRate;
        Loop = loop;
        Curves = curves;
        var natural = frames.Length > 0 && frameRate > 0f ? frames.Length / frameRate : 0f;
        foreach (var c in curves)
            natural = MathF.Max(natural, c.Duration);
        Length = length ?? natural;
    }

    /// <summary>The sprite asset whose frames the clip shows, or null.</summary>
    public string? Sprite { get; }

    /// <summary>The sprite's frame indices in playing order.</summary>
    public int[] Frames { get; }

    /// <summary>Frames shown per second.</summary>
    internal float FrameRate { get; }

    /// <summary>Whether the clip starts again when it ends; a clip played once holds its last values.</summary>
    public bool Loop { get; }

    /// <summary>The property curves.</summary>
    internal IReadOnlyList<AnimationCurve> Curves { get; }

    /// <summary>The clip's length in seconds.</summary>
    public float Length { get; }

    /// <summary>The time within the clip for a time since the clip started: wrapped when looping, held at the end otherwise.</summary>
    internal float LocalTime(float timeInState)
    {
        if (Length <= 0f)
            return 0f;
        if (!Loop)
            return MathF.Min(timeInState, Length);
        var t = timeInState % Length;
        return t < 0f ? t + Length : t;
    }

    /// <summary>The sprite frame shown at a time since the clip started, or -1 for a clip without frames.</summary>
    internal int FrameAt(float timeInState)
    {
        if (Frames.Length == 0)
            return -1;
        if (FrameRate <= 0f)
            return Frames[0];
        // A small epsilon so that 0.25 s at 8 frames per second is frame 2, not 1.9999.
        var step = (long)MathF.Floor(timeInState * FrameRate + 1e-4f);
        if (step < 0)
            step = 0;
        var index = Loop ? (int)(step % Frames.Length) : (int)Math.Min(step, Frames.Length - 1);
        return Frames[index];
    }
}
