/*
 * Checks how physics settings are read from YAML text, how errors in them are reported, and how a
 * runtime picks them up from its content folder. The parser throws on a bad field, while the
 * physics module logs the same error and carries on with defaults. The parser tests need no
 * runtime; the runtime tests write a temporary folder first, because the settings are read from it
 * when the module is added.
 */
using System.Numerics;
using Engine.Data;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class SettingsTests
{
    [Fact]
    public void Settings_text_sets_gravity_step_query_flags_and_ignored_layer_pairs()
    {
        var s = PhysicsSettings.Parse("""
            gravity: [0, -20]
            step: 0.01
            queriesHitTriggers: false
            queriesStartInColliders: false
            ignore:
              - [5, 8]
              - [31, 0]
            """, "settings/physics.yaml");
        Assert.Equal(new Vector2(0, -20), s.Gravity);
        Assert.Equal(0.01f, s.Step);
        Assert.False(s.QueriesHitTriggers || s.QueriesStartInColliders);
        // The file lists the pair as [5, 8] and the question is put as (8, 5): an ignored pair
        // holds in both orders.
        Assert.False(s.Collides(8, 5));
        Assert.False(s.Collides(0, 31));
        Assert.True(s.Collides(5, 5));
        Assert.True(s.Collides(5, 9));
    }

    [Theory]
    [InlineData("gravity: [0]", "gravity", 1)]
    [InlineData("step: 0", "step", 1)]
    [InlineData("step: fast", "step", 1)]
    [InlineData("queriesHitTriggers: maybe", "queriesHitTriggers", 1)]
    [InlineData("ignore:\n  - [5, 32]", "ignore[0][1]", 2)]
    [InlineData("ignore:\n  - 5", "ignore[0]", 2)]
    [InlineData("step: 0.02\ngravityy: [0, 1]", "gravityy", 2)]
    public void A_broken_setting_names_the_file_the_field_and_the_line(string text, string field, int line)
    {
        var e = Assert.Throws<SceneDataException>(() => PhysicsSettings.Parse(text, "settings/physics.yaml"));
        Assert.Equal((field, line), (e.Field, e.Line));
        Assert.StartsWith("settings/physics.yaml:" + line, e.Message);
    }

    [Fact]
    public void The_runtime_reads_the_content_folders_settings_and_logs_a_broken_file()
    {
        using (var good = new TempContent(EngineContent.Setup).Write("settings/physics.yaml", "step: 0.025\nignore: [[1, 2]]\n"))
        using (var runtime = new Runtime(new RuntimeOptions { ContentDirectory = good.Root, EchoLog = false, LogToFile = false }))
        {
            runtime.AddModule(new PhysicsModule());
            // The step has to reach the runtime's clock as well as the physics settings.
            Assert.Equal(0.025f, runtime.Time.FixedDeltaTime);
            Assert.False(PhysicsWorld.Of(runtime).Settings.Collides(2, 1));
        }
        using var bad = new TempContent(EngineContent.Setup).Write("settings/physics.yaml", "gravity: down\n");
        using var broken = new Runtime(new RuntimeOptions { ContentDirectory = bad.Root, EchoLog = false, LogToFile = false });
        broken.AddModule(new PhysicsModule());
        Assert.Contains(broken.Log.Entries, e => e.Message.Contains("settings/physics.yaml:1") && e.Message.Contains("'gravity'"));
        // The broken file does not stop the module from loading: gravity falls back to its
        // default.
        Assert.Equal(new Vector2(0, -9.81f), PhysicsWorld.Of(broken).Settings.Gravity);
    }

    [Fact]
    public void The_games_own_settings_file_parses()
    {
        var settings = PhysicsSettings.Parse(File.ReadAllText(SourceContent.File(PhysicsSettings.FilePath)), PhysicsSettings.FilePath);
        Assert.Equal(0.02f, settings.Step);
    }
}
