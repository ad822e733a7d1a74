namespace Game.Comfort;

/// <summary>How many characters a typed text shows per step at the player's text speed.</summary>
public static class TypingSpeed
{
    /// <summary>Characters per step at a speed: 1, 2 or 4, or the whole text at once.</summary>
    public static int CharactersPerStep(TextSpeed speed) => speed switch
    {
        TextSpeed.Fast => 2,
        TextSpeed.Faster => 4,
        TextSpeed.Instant => int.MaxValue,
        _ => 1,
    };

    /// <summary>Characters per step at the player's own setting.</summary>
    public static int Current => CharactersPerStep(PlayerComfort.Instance.Settings.textSpeed);
}
