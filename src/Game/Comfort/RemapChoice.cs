namespace Game.Comfort;

/// <summary>One line of the controls page: the binding it changes and what the player reads.</summary>
public sealed class RemapChoice
{
    /// <summary>The binding's name in the input settings ("jump").</summary>
    public string Binding = "";

    /// <summary>What the line says ("JUMP").</summary>
    public string Label = "";

    /// <summary>Bindings of one group share no key: a key bound here leaves the others of its group.</summary>
    public int Group;
}
