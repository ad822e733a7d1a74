using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Routines;

namespace Game.Audio;

/// <summary>The game's sound level: the mixer's "MyExposedParam" in decibels, 0 normal and -80 silent, and its fade.</summary>
public static class SoundLevel
{
    /// <summary>The mixer parameter that holds the sound level.</summary>
    public const string Parameter = "MyExposedParam";

    /// <summary>
    /// A timed routine that fades the level from <paramref name="start"/> to <paramref name="end"/>: it starts a
    /// tenth of the way along, goes on by <paramref name="power"/> of the way about once a frame of real time,
    /// and ends exactly at <paramref name="end"/> once it has reached or passed it.
    /// </summary>
    public static IEnumerator LerpIt(AudioMixer group, GameTime time, float start, float end, float power)
    {
        var l = 0.1f;
        WaitForRealSeconds? frame = null;
        while (true)
        {
            var v = start + (end - start) * Math.Clamp(l, 0f, 1f);
            group.SetFloat(Parameter, v);
            l += power;
            if ((end < 0f && v <= end) || (end >= 0f && v >= end))
            {
                group.SetFloat(Parameter, end);
                yield break;
            }
            yield return WaitForRealSeconds.Reuse(ref frame, time.UnscaledDeltaTime);
        }
    }
}
