using System.Reflection;

namespace Engine.Hosting;

/// <summary>What a game tells the host about itself: its names and the assemblies that hold its components.</summary>
public sealed class GameDefinition
{
    /// <summary>The game's name as players read it: the window title, the log's start line, the data folder on Windows and macOS.</summary>
    public required string Name { get; init; }

    /// <summary>The game's name in file names (lower case, no spaces): the executable, the log file, the data folder on Linux.</summary>
    public required string FileName { get; init; }

    /// <summary>Assemblies whose component types scene files may name.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>Attaches the game's own modules to a new runtime, after the engine's; none unless the game sets it.</summary>
    public Action<Runtime>? AttachModules { get; init; }

    /// <summary>A definition for runs of test content: the given component assemblies under a neutral name.</summary>
    internal static GameDefinition ForTests(IEnumerable<Assembly> componentAssemblies) =>
        new() { Name = "Test", FileName = "test", ComponentAssemblies = componentAssemblies.ToArray() };
}
