using System.Reflection;
using Engine.Hosting;

namespace Game;

/// <summary>The game as hosts hand it to the runtime: its names and its code library.</summary>
public static class GameAssembly
{
    /// <summary>The assembly holding the game's components.</summary>
    public static Assembly Assembly => typeof(GameAssembly).Assembly;

    /// <summary>The game's names and components. Its shared instances live per runtime, so every run starts without them.</summary>
    public static GameDefinition Definition { get; } = new()
    {
        Name = "Glitchline",
        FileName = "glitchline",
        ComponentAssemblies = [Assembly],
        AttachModules = static runtime => runtime.AddModule(new Comfort.ComfortModule()),
    };
}
