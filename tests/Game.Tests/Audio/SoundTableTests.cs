using Engine.Audio;
using Game.Audio;

namespace Game.Tests.Audio;

public sealed class SoundTableTests
{
    private static readonly string[] Effects = ["Jump", "Impact", "ImpactBig", "Fall", "Glitched", "Grapple", "Charge", "Disappear", "GunShot", "Dialoge", "Typing"];
    private static readonly string[] Music = ["MainMenuMusic", "Song"];

    private static string GameContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes.yaml")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_game_template_holds_every_sound_the_code_asks_for_with_a_clean_clip()
    {
        using var content = GameContent.WithScenes("""
            objects:
              - name: GameState
                components: [SavedData]
              - template: templates/audio_manager
            """);
        var root = GameContentRoot();
        foreach (var folder in new[] { "sounds", "music", "audio", "templates" })
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder)))
                content.Write(folder + "/" + Path.GetFileName(file), File.ReadAllText(file));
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
            Assert.InRange(peak, 0.2f, 0.98f);
            if (isMusic)
                Assert.True(source.Clip.Length >= 60f, $"{name} lasts {source.Clip.Length} s");
            else
                Assert.InRange(source.Clip.Length, 0.02f, 1.5f);
        }
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Message.Contains("AudioManager"));
    }
}
