/*
 * Loads the game's real audio manager template with its sound, music and mixer files, and checks
 * the entry behind each listed name. Music must loop, use the Music group and last at least a
 * minute; effects must not loop, use the Sound group and stay short.
 */
using Game.Audio;

namespace Game.Tests.Audio;

public sealed class SoundTableTests
{
    private static readonly string[] Effects = ["Jump", "Impact", "ImpactBig", "Fall", "Glitched", "Grapple", "Charge", "Disappear", "GunShot", "Dialoge", "Typing"];
    private static readonly string[] Music = ["MainMenuMusic", "Song"];

    [Fact]
    public void The_game_template_holds_every_sound_the_code_asks_for_with_a_clean_clip()
    {
        using var content = GameContent.WithScenes("""
            objects:
              - name: GameState
                components: [SavedData]
              - template: templates/audio_manager
            """);
        // The template refers to files in these folders, so they must be copied before the host
        // starts.
        foreach (var folder in new[] { "sounds", "music", "audio", "templates" })
            content.CopyFromGame(folder);
        using var host = content.Start();

        var audio = AudioManager.Instance!;
        foreach (var name in Effects.Concat(Music))
        {
            var source = audio.GetSource(name);
            Assert.True(source?.Clip is not null, name);
            var isMusic = Music.Contains(name);
            Assert.Equal(isMusic, source!.Loop);
            Assert.Equal(isMusic ? "Music" : "Sound", source.OutputAudioMixerGroup?.Name);
            var peak = source.Clip!.Samples.Max(MathF.Abs);
            // The lower bound rejects a clip that is nearly silent, the upper one a clip that
            // reaches full scale.
            Assert.InRange(peak, 0.2f, 0.98f);
            if (isMusic)
                Assert.True(source.Clip.Length >= 60f, $"{name} lasts {source.Clip.Length} s");
            else
                Assert.InRange(source.Clip.Length, 0.02f, 1.5f);
        }
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Message.Contains("AudioManager"));
    }
}
