/*
 * Feeds damaged YAML to the content loaders and checks how each failure is reported. Loaders
 * called directly must throw a SceneDataException with the right file and line, while settings
 * files must leave the game running and log a single error. Each case writes its file into a fresh
 * temporary content folder, then starts a runtime or a whole host on it.
 */
using Engine.Animation;
using Engine.Data;
using Engine.Rendering;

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

    /// <summary>
    /// Kept apart from the loaders because a failure here is logged, not thrown, so it has to be
    /// looked for in the log of a running game.
    /// </summary>
    private static readonly string[] SettingsFiles = ["settings/physics.yaml", "settings/rendering.yaml", "audio/mixer.yaml"];

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void Every_loader_names_the_file_and_line_of_broken_yaml(string text, int line)
    {
        foreach (var (loader, file, load) in Loaders)
        {
            // A new folder and runtime for each loader, so only one file is broken at a time. They
            // are disposed in reverse order: the runtime goes before the folder it reads from.
            using var content = new TempContent(EngineContent.Setup).Write(file, text);
            using var runtime = new Runtime(new RuntimeOptions { ContentDirectory = content.Root, EchoLog = false, LogToFile = false });
            Engine.Hosting.EngineModules.AttachAll(runtime);
            var e = Assert.Throws<SceneDataException>(() => load(runtime));
            Assert.True((e.File, e.Line) == (file, line), $"{loader}: {e.Message}");
        }
    }

    [Theory]
    [MemberData(nameof(BrokenTexts))]
    public void Broken_settings_are_logged_once_with_file_and_line_and_the_game_runs(string text, int line)
    {
        foreach (var file in SettingsFiles)
            AssertLoggedOnce(file, text, $"{file}:{line}");
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_an_error_with_their_line_not_a_replacement_character()
    {
        foreach (var (loader, file, load) in Loaders)
        {
            using var content = new TempContent(EngineContent.Setup);
            var full = Path.Combine(content.Root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, [.. "name: Ok\nthing: B"u8, 0xFF, .. "ad\n"u8]);
            using var runtime = new Runtime(new RuntimeOptions { ContentDirectory = content.Root, EchoLog = false, LogToFile = false });
            Engine.Hosting.EngineModules.AttachAll(runtime);
            var e = Assert.Throws<SceneDataException>(() => load(runtime));
            Assert.True((e.File, e.Line) == (file, 2) && e.Problem.Contains("not UTF-8"), $"{loader}: {e.Message}");
        }
    }

    // A value or key thousands of characters long, as a slip of the keyboard or a hostile file makes it.
    [Theory]
    [InlineData("- Canvas: { SortingOrder: LONG }", "expected a whole number, got '99999")]
    [InlineData("- Canvas: { RenderMode: LONG }", "is not one of")]
    [InlineData("- Canvas: { LONG: 1 }", "has no scene-data field '99999")]
    [InlineData("- UIText: { Color: LONG }", "expected a colour")]
    [InlineData("- Canvas: { MatchWidthOrHeight: LONG }", "out of range")]
    public void A_huge_value_or_key_is_shown_shortened_in_the_message(string component, string fragment)
    {
        // LONG becomes 100,000 nines, standing as a value in some cases and as a key in another.
        var text = "name: S\nobjects:\n  - name: A\n    components:\n      " + component.Replace("LONG", new string('9', 100_000)) + "\n";
        using var content = new TempContent(EngineContent.Setup).Write("scenes/broken.yaml", text);
        using var runtime = new Runtime(new RuntimeOptions { ContentDirectory = content.Root, EchoLog = false, LogToFile = false });
        Engine.Hosting.EngineModules.AttachAll(runtime);
        var e = Assert.Throws<SceneDataException>(() => runtime.SceneManager.GetDefinition("scenes/broken.yaml"));
        // The limit leaves room for the file, the field and a shortened value. The failure text is
        // cut as well, so a failing test does not print the whole value.
        Assert.True(e.Message.Length < 600, e.Message[..Math.Min(e.Message.Length, 600)]);
        Assert.Contains(fragment, e.Message);
        // The message gives the full length, so the reader can see that the value was shortened.
        Assert.Contains("(100000 characters)", e.Message);
    }

    [Fact]
    public void An_unknown_rendering_setting_is_one_error_however_long_the_game_runs()
    {
        // This text is valid YAML with a field the settings do not know, so it fails at a later
        // step than the broken texts do.
        var log = AssertLoggedOnce("settings/rendering.yaml", "bogus: 1\n", "settings/rendering.yaml:1, field 'bogus'");
        Assert.Contains("unknown field 'bogus'", log);
    }

    // Runs 300 frames of a scene whose camera and particles read the settings every frame.
    private static string AssertLoggedOnce(string file, string text, string where)
    {
        // The broken file is written before the host starts, so the settings are already bad on
        // the first read.
        using var content = TempContent.WithScenes(EngineContent.Setup, """
            name: Lit
            objects:
              - name: Camera
                components: [Camera]
              - name: Sparks
                components: [ParticleSystem]
            """).Write(file, text);
        using var host = content.Start();
        // Many frames are needed to catch an error that is logged again on each read; one frame
        // could not show it.
        host.RunFrames(300);
        var errors = host.Runtime.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        // Exactly one error is allowed in the whole log, so an unrelated error fails the test too,
        // and the message then lists them all.
        Assert.True(errors.Count == 1 && errors[0].Contains(where), file + ":\n" + string.Join("\n", errors));
        return errors[0];
    }
}
