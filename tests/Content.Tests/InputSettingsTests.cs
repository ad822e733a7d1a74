using Engine.Input;

namespace Content.Tests;

public sealed class InputSettingsTests
{
    // What the game wrote into a player's data directory before the bindings moved into the content.
    private const string EarlierPlayerFile = """
        # Glitchline input bindings. Change them here; a control left out keeps its default.
        keyboard:
          left: [Left, A]
          right: [Right, D]
          jump: [Space, W, Up]
          fire: [J, X, LeftControl]
          escape: [Escape]
        gamepad:
          horizontal: [LeftStickX]
          left: [DPadLeft]
          right: [DPadRight]
          jump: [South]
          fire: [West]
          fireAxis: [RightTrigger]
          escape: [Start]
          deadZone: 0.2
        onScreenControls: false
        """;

    private static InputBindings Game() =>
        InputBindings.ParseDefaults(File.ReadAllText(SourceContent.File(InputBindings.DefaultsPath)), InputBindings.DefaultsPath);

    [Fact]
    public void A_players_file_from_before_still_loads_and_means_the_same()
    {
        var game = Game();
        Assert.Equal(game.ToYaml(), game.WithPlayerFile(EarlierPlayerFile, "input.yaml").ToYaml());
    }

    [Fact]
    public void The_game_binds_every_control_the_game_and_the_menus_read()
    {
        var game = Game();
        foreach (var control in new[] { "Horizontal", "Fire", "Jump", "Escape", "NavigateX", "NavigateY", "Submit", "Cancel" })
            Assert.Contains(game.Bindings, b => b.Control == control && (b.Keyboard.Count > 0 || b.Gamepad.Count > 0));
        // Start pauses; it never steps back in a menu, where it could end up quitting the game.
        Assert.DoesNotContain(game.Bindings, b => b.Control == "Cancel" && b.Gamepad.Contains("Start"));
    }
}
