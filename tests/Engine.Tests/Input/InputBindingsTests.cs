using Engine.Input;

namespace Engine.Tests.Input;

public class InputBindingsTests
{
    [Fact]
    public void DefaultsBindTheGamesKeysAndPad()
    {
        var b = new InputBindings();
        Assert.Equal(new[] { "Left", "A" }, b.LeftKeys);
        Assert.Equal(new[] { "Right", "D" }, b.RightKeys);
        Assert.Equal(new[] { "Space", "W", "Up" }, b.JumpKeys);
        Assert.Equal(new[] { "J", "X", "LeftControl" }, b.FireKeys);
        Assert.Equal(new[] { "Escape" }, b.EscapeKeys);
        Assert.Equal(new[] { "LeftStickX" }, b.HorizontalAxes);
        Assert.Equal(new[] { "DPadLeft" }, b.LeftButtons);
        Assert.Equal(new[] { "DPadRight" }, b.RightButtons);
        Assert.Equal(new[] { "South" }, b.JumpButtons);
        Assert.Equal(new[] { "West" }, b.FireButtons);
        Assert.Equal(new[] { "RightTrigger" }, b.FireAxes);
        Assert.Equal(new[] { "Start" }, b.EscapeButtons);
    }

    [Fact]
    public void WrittenBindingsReadBackTheSame()
    {
        var b = new InputBindings { DeadZone = 0.35f, ShowOnScreenControls = true };
        b.JumpKeys.Clear();
        b.JumpKeys.Add("K");
        b.FireAxes.Clear();
        b.EscapeButtons.Add("Select");

        var back = InputBindings.Parse(b.ToYaml());

        Assert.Equal(b.ToYaml(), back.ToYaml());
        Assert.Equal(new[] { "K" }, back.JumpKeys);
        Assert.Empty(back.FireAxes);
        Assert.Equal(0.35f, back.DeadZone);
        Assert.True(back.ShowOnScreenControls);
    }

    [Fact]
    public void AHandEditedFileChangesOnlyWhatItNames()
    {
        var b = InputBindings.Parse("""
            # my keys
            keyboard:
              jump: K
              fire: []
            gamepad:
              jump: [South, North]
            """);
        Assert.Equal(new[] { "K" }, b.JumpKeys);
        Assert.Empty(b.FireKeys);
        Assert.Equal(new[] { "South", "North" }, b.JumpButtons);
        Assert.Equal(new[] { "Left", "A" }, b.LeftKeys);
        Assert.Equal(new[] { "West" }, b.FireButtons);
        Assert.Equal(new InputBindings().ToYaml(), InputBindings.Parse("").ToYaml());
    }

    [Theory]
    [InlineData("keyboard: [Space", "not valid YAML")]
    [InlineData("mouse:\n  jump: Left", "unknown section 'mouse'")]
    [InlineData("keyboard:\n  duck: S", "unknown keyboard control 'duck'")]
    [InlineData("gamepad:\n  jump: Cross", "unknown name 'Cross'")]
    [InlineData("gamepad:\n  horizontal: South", "gamepad.horizontal: unknown name 'South'")]
    [InlineData("gamepad:\n  deadZone: 1.5", "deadZone must be a number")]
    [InlineData("keyboard:\n  jump: { key: Space }", "keyboard.jump must be a name or a list")]
    [InlineData("keyboard: Space", "'keyboard' must be a mapping")]
    [InlineData("- Space", "expected the sections")]
    [InlineData("onScreenControls: sometimes", "onScreenControls is true or false")]
    public void ADamagedFileIsRefusedWithItsProblem(string text, string problem)
    {
        var e = Assert.Throws<FormatException>(() => InputBindings.Parse(text));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void LoadWritesTheDefaultsWhenTheFileIsMissing()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glitchline-bindings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var log = new Log { EchoToStandardError = false };
            var b = InputBindings.Load(dir, log);
            var path = Path.Combine(dir, InputBindings.FileName);
            Assert.Equal(new InputBindings().ToYaml(), b.ToYaml());
            Assert.Equal(b.ToYaml(), File.ReadAllText(path));
            Assert.False(log.Contains(LogLevel.Warning, ""));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void LoadReportsADamagedFileUsesTheDefaultsAndLeavesTheFileAlone()
    {
        var dir = Path.Combine(Path.GetTempPath(), "glitchline-bindings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, InputBindings.FileName);
            const string damaged = "keyboard:\n  jump: [K\n";
            File.WriteAllText(path, damaged);
            using var log = new Log { EchoToStandardError = false };

            var b = InputBindings.Load(dir, log);

            Assert.Equal(new[] { "Space", "W", "Up" }, b.JumpKeys);
            Assert.True(log.Contains(LogLevel.Warning, path));
            Assert.True(log.Contains(LogLevel.Warning, "not valid YAML"));
            Assert.Equal(damaged, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
