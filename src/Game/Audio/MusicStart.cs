using Engine;
using Game.State;

namespace Game.Audio;

/// <summary>The shared step of the two music starters: start one track once and leave it running across scene loads.</summary>
internal static class MusicStart
{
    public static void Begin(Component starter, string marker, string stop, string play)
    {
        var save = SavedData.Instance!;
        var audio = AudioManager.Instance!;
        // The marker alone would be stale after a run that ended without an orderly quit, so the track must
        // also still be playing to count as running.
        if (save.IsMusicOn == marker && audio.GetSource(play)?.IsPlaying == true)
        {
            starter.Destroy(starter.SceneObject);
            return;
        }
        audio.Stop(stop);
        audio.Play(play);
        save.ChangeMusic(marker);
    }
}
