using Engine.Animation;
using Engine.Data;
using Engine.Rendering;
using Engine.Tests.Core;

namespace Engine.Tests.Data;

/// <summary>Every loader of YAML content turns every failure of the YAML reader into an error naming its file and line.</summary>
public sealed class YamlFailureTests
{
    // Each breaks the YAML reader in another way; the first used to escape as an InvalidOperationException.
    public static readonly TheoryData<string, int> BrokenTexts = new()
    {
        { "a: [1, 2\nb: 3\n", 1 },
        { "a: 1\nb: {c: 1\n", 3 },
        { "a: 1\nb: \"open\n", 2 },
        { "a: 1\na: 2\n", 2 },
        { "a: *nowhere\n", 1 },
        { "a:\n  - b\n c: 1\n", 3 },
        { "a: " + new string('[', 500) + "\n", 1 },
    };

    // Every loader and the file it reads: scenes, templates, the scene list, the settings, assets, pixel art.
    private static readonly (string Loader, string File, Action<Runtime> Load)[] Loaders =
    [
        ("scene", "scenes/broken.yaml", r => r.SceneManager.GetDefinition("scenes/broken.yaml")),
        ("template", "templates/broken.yaml", r => _ = r.Assets.Load<Template>("templates/broken").Root),
        ("scene list", "scenes.yaml", r => SceneListFile.Read(r.Content, "scenes.yaml")),
        ("animation", "animations/broken.yaml", r => r.Assets.Load<AnimationController>("animations/broken")),
        ("material", "materials/broken.yaml", r => r.Assets.Load<Material>("materials/broken")),
        ("sprite", "art/broken.yaml", r => r.Assets.Load<Sprite>("art/broken")),
    ];

    private static readonly string[] SettingsFiles = ["settings/physics.yaml", "settings/rendering.yaml", "audio/mixer.yaml"];

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void Every_loader_names_the_file_and_line_of_broken_yaml(string text, int line)
    {
        foreach (var (loader, file, load) in Loaders)
        {
            using var content = new TempContent((file, text));
            using var runtime = new Runtime(new RuntimeOptions { ContentDirectory = content.Root, EchoLog = false, LogToFile = false });
            var e = Assert.Throws<SceneDataException>(() => load(runtime));
            Assert.True((e.File, e.Line) == (file, line), $"{loader}: {e.Message}");
        }
    }

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void Broken_settings_are_logged_with_file_and_line_and_the_runtime_starts(string text, int line)
    {
        foreach (var file in SettingsFiles)
        {
            using var content = new TempContent((file, text));
            using var runtime = new Runtime(new RuntimeOptions { ContentDirectory = content.Root, EchoLog = false, LogToFile = false });
            var errors = runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
            Assert.True(errors.Count == 1 && errors[0].Message.Contains($"{file}:{line}"), file + ": " + string.Join("\n", errors.Select(e => e.Message)));
        }
    }
}
