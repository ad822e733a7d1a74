/*
 * Checks how input settings are built from two YAML texts: the content's defaults, which declare
 * the controls and bind keys to them, and the player's file, which is laid over those defaults.
 * Some tests work on the text alone, through ParseDefaults and WithPlayerFile. The others start a
 * Runtime on a temporary content folder and look at its settings, its log and the player file in
 * its data folder. xUnit builds a new instance for each test case, so no case sees a file another
 * one wrote.
 */
using Engine.Data;
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputBindingsTests : IDisposable
{
    // A small game: one axis fed by keys and a stick, one button.
    private const string Defaults = """
        controls: { Move: axis, Hop: button }
        deadZone: 0.25
        bindings:
          back:  { control: Move, value: -1, keyboard: [Left, A], gamepad: [DPadLeft] }
          ahead: { control: Move, keyboard: Right, gamepad: DPadRight }
          stick: { control: Move, axes: true, gamepad: [LeftStickX] }
          hop:   { control: Hop, keyboard: [Space, W], gamepad: [South] }
        """;

    /// <summary>
    /// Only the path is made here, not the folder: the test of a missing player file needs the
    /// runtime to start without one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "glitchline-bindings-" + Guid.NewGuid().ToString("N"));
    private readonly TempContent _content = new TempContent(EngineContent.Setup).Write(InputBindings.DefaultsPath, Defaults);

    public void Dispose()
    {
        _content.Dispose();
        // Directory.Delete throws on a missing folder, and the tests that work on text alone never
        // create this one.
        if (Directory.Exists(_data))
            Directory.Delete(_data, true);
    }

    /// <summary>
    /// Parses afresh on each call, so a test can edit or overlay one result and compare it with an
    /// untouched one.
    /// </summary>
    private static InputBindings Game() => InputBindings.ParseDefaults(Defaults, InputBindings.DefaultsPath);

    private string PlayerFile => Path.Combine(_data, InputBindings.FileName);

    private Runtime StartRuntime() =>
        new(new RuntimeOptions { ContentDirectory = _content.Root, DataDirectory = _data, EchoLog = false, LogToFile = false });

    [Fact]
    public void The_content_declares_the_controls_and_the_runtime_starts_them_at_rest()
    {
        using var runtime = StartRuntime();
        Assert.Equal(("Move", "Hop"), (string.Join(",", runtime.Input.AxisNames), string.Join(",", runtime.Input.ButtonNames)));
        // Jump is a control of the shared test content but not of this one, so the names must come
        // from the content's own file.
        Assert.False(runtime.Input.HasButton("Jump"));
        var ahead = runtime.Settings.Input.Find("ahead")!;
        // "ahead" gives no value and writes its key and button as bare words: the value becomes 1
        // and each word a list of one.
        Assert.Equal(("Move", 1f, "Right", "DPadRight"), (ahead.Control, ahead.Value, string.Join(",", ahead.Keyboard), string.Join(",", ahead.Gamepad)));
        Assert.Equal(0.25f, runtime.Settings.Input.DeadZone);
    }

    [Fact]
    public void A_hand_edited_file_changes_only_what_it_names_and_a_written_file_reads_back_the_same()
    {
        // The player's file has a section per device, with binding names inside. A list replaces
        // the default list whole, and an empty one leaves the binding without keys; "back" is not
        // named, so it keeps Left and A.
        var b = Game().WithPlayerFile("""
            # my keys
            keyboard:
              hop: K
              ahead: []
            gamepad:
              hop: [South, North]
              deadZone: 0.4
            onScreenControls: true
            """, "input.yaml");
        Assert.Equal(new[] { "K" }, b.Find("hop")!.Keyboard);
        Assert.Empty(b.Find("ahead")!.Keyboard);
        Assert.Equal(new[] { "South", "North" }, b.Find("hop")!.Gamepad);
        Assert.Equal(new[] { "Left", "A" }, b.Find("back")!.Keyboard);
        Assert.Equal((0.4f, true), (b.DeadZone, b.ShowOnScreenControls));
        Assert.Equal(new[] { "Left", "A" }, Game().Find("back")!.Keyboard);

        // Comparing texts covers all that is written. The empty list of "ahead" has to be written
        // out too: if it were left out, reading back over the defaults would bring Right back and
        // the texts would differ.
        Assert.Equal(b.ToYaml(), Game().WithPlayerFile(b.ToYaml(), "input.yaml").ToYaml());
        Assert.Equal(Game().ToYaml(), Game().WithPlayerFile("", "input.yaml").ToYaml());
    }

    [Theory]
    [InlineData("keyboard: [Space", "", 2, "starts on line 1")]
    [InlineData("mouse:\n  hop: Left", "mouse", 1, "unknown field 'mouse'")]
    [InlineData("keyboard:\n  duck: S", "keyboard.duck", 2, "unknown control 'duck'")]
    [InlineData("keyboard:\n  stick: S", "keyboard.stick", 2, "unknown control 'stick'")]
    [InlineData("gamepad:\n  hop: [South, Cross]", "gamepad.hop[1]", 2, "unknown gamepad button 'Cross'")]
    [InlineData("gamepad:\n  stick: South", "gamepad.stick[0]", 2, "unknown gamepad axis 'South'")]
    [InlineData("gamepad:\n  deadZone: 1.5", "deadZone", 2, "from 0 to below 1")]
    [InlineData("gamepad:\n  deadZone: nan", "deadZone", 2, "NaN")]
    [InlineData("keyboard:\n  hop: { key: Space }", "keyboard.hop", 2, "expected a list")]
    [InlineData("keyboard: Space", "keyboard", 1, "expected a mapping")]
    [InlineData("- Space", "", 1, "expected the sections")]
    [InlineData("onScreenControls: sometimes", "onScreenControls", 1, "expected true or false")]
    public void A_damaged_player_file_is_refused_with_its_line_and_field(string text, string field, int line, string problem)
    {
        var e = Assert.Throws<SceneDataException>(() => Game().WithPlayerFile(text, "input.yaml"));
        // A fault of the whole text has no field; null is turned into "" because the rows write it
        // that way.
        Assert.Equal(("input.yaml", line, field), (e.File, e.Line, e.Field ?? ""));
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// The rows cover a control that is not declared, axes on a button, a binding without a
    /// control, an unknown kind of control and a negative dead zone.
    /// </summary>
    [Theory]
    [InlineData("controls: { Move: axis }\nbindings:\n  hop: { control: Hop }\n", "bindings.hop.control", 3)]
    [InlineData("controls: { Hop: button }\nbindings:\n  hop: { control: Hop, axes: true }\n", "bindings.hop.axes", 3)]
    [InlineData("controls: { Hop: button }\nbindings:\n  hop: { keyboard: Space }\n", "bindings.hop", 3)]
    [InlineData("controls: { Hop: push }\n", "controls.Hop", 1)]
    [InlineData("deadZone: -0.1\n", "deadZone", 1)]
    public void Broken_defaults_name_their_line_and_field(string text, string field, int line)
    {
        var e = Assert.Throws<SceneDataException>(() => InputBindings.ParseDefaults(text, InputBindings.DefaultsPath));
        Assert.Equal((InputBindings.DefaultsPath, line, field), (e.File, e.Line, e.Field));
    }

    [Fact]
    public void A_missing_player_file_is_written_with_the_defaults()
    {
        using var runtime = StartRuntime();
        // The data folder did not exist before the start, so the runtime has to create it as well
        // as the file.
        Assert.Equal(Game().ToYaml(), File.ReadAllText(PlayerFile));
        Assert.DoesNotContain(runtime.Log.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void A_damaged_player_file_is_logged_with_its_line_left_alone_and_the_defaults_used()
    {
        // The list is never closed, so the text fails as YAML before any binding is looked at.
        const string damaged = "keyboard:\n  hop: [K\n";
        Directory.CreateDirectory(_data);
        File.WriteAllText(PlayerFile, damaged);

        using var runtime = StartRuntime();

        Assert.Equal(new[] { "Space", "W" }, runtime.Settings.Input.Find("hop")!.Keyboard);
        var error = Assert.Single(runtime.Log.Entries, e => e.Level == LogLevel.Error);
        // The colon after the path is where the line number follows.
        Assert.Contains(PlayerFile + ":", error.Message);
        // The file must not be overwritten with the defaults, or one typing slip would cost
        // players all their own keys.
        Assert.Equal(damaged, File.ReadAllText(PlayerFile));
    }
}
