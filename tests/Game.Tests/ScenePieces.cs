namespace Game.Tests;

/// <summary>
/// Objects and files that many test scenes are made of, written once. An object piece is a run of entries of
/// a scene's object list, to put after "objects:".
/// </summary>
internal static class ScenePieces
{
    /// <summary>The game's lasting state: the save data and the scene changer.</summary>
    public const string GameState = """
          - name: GameState
            components: [SavedData, Scenes]

        """;

    /// <summary>The glitch material with the float the glitch sets.</summary>
    public const string GlitchMaterial = "floats:\n  Vector1_F0A8B561: 0\n";

    /// <summary>A mixer of one group whose level is the game's exposed sound level.</summary>
    public const string Mixer = "groups:\n  Master: {}\nexposed:\n  MyExposedParam: Master\n";

    /// <summary>The screen glitch, its effect object and the camera whose shake the hazards use.</summary>
    public const string GlitchAndCamera = """
          - name: Glitch
            components:
              - Glitch: { GlitchMaterial: materials/glitch, Effect: "@/GlitchEffect", Offset: 1, GlitchSpeed: 2, Frequency: 3 }
          - name: GlitchEffect
            active: false
          - name: Camera
            components: [FollowCamera, CameraShake]

        """;

    /// <summary>A first scene with the game state and an audio manager of the named sounds.</summary>
    public static string Menu(params string[] sounds) => "name: Menu\nobjects:\n" + GameState + Audio(sounds);

    /// <summary>The audio manager with each named sound on the test beep (sounds/test#Beep).</summary>
    public static string Audio(params string[] sounds)
    {
        var yaml = new System.Text.StringBuilder("  - name: Audio\n    components:\n      - AudioManager:\n          sounds:\n");
        foreach (var sound in sounds)
            yaml.Append("            - { name: ").Append(sound).Append(", clip: sounds/test#Beep }\n");
        return yaml.ToString();
    }

    /// <summary>The death screen on its own objects, telling the quotes given (a YAML list of quotes).</summary>
    public static string DeathScreen(string quotes) => $$"""
          - name: Death
            components:
              - AnimationStateMachine
              - Dead:
                  BlackScreen: "@/Screen"
                  animator: "@/Death:AnimationStateMachine"
                  Deathtext: "@/DeathText:UIText"
                  QuoteText: "@/QuoteText:UIText"
                  group: audio/mixer
                  Quotes: {{quotes}}
          - name: Screen
            active: false
          - name: DeathText
            components: [UIText]
          - name: QuoteText
            components: [UIText]

        """;
}
