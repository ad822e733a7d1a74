using System.Reflection;

namespace Game;

/// <summary>The game's code library, as hosts hand it to the runtime, and the reset of its shared instances.</summary>
public static class GameAssembly
{
    /// <summary>The assembly holding the game's components.</summary>
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>
    /// Clears every static "Instance" field of the game's components. One process runs one game, so only a
    /// host that starts several runs in one process (the tests) needs this between runs.
    /// </summary>
    public static void ResetInstances()
    {
        foreach (var type in Assembly.GetTypes())
        {
            var field = type.GetField("Instance", BindingFlags.Public | BindingFlags.Static);
            if (field is not null && !field.IsInitOnly && !field.FieldType.IsValueType)
                field.SetValue(null, null);
        }
    }
}
