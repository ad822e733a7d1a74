namespace Engine.Data.Tiled;

/// <summary>A class of a Tiled project offered as an object type: for the game, a template path and the fields a designer sets on it.</summary>
/// <param name="Name">The class name, which is the template a map object of this class copies ("templates/cannon").</param>
/// <param name="Color">The colour Tiled draws such objects in ("#AARRGGBB").</param>
/// <param name="Members">The properties offered, in order.</param>
public sealed record TiledClass(string Name, string Color, IReadOnlyList<TiledClassMember> Members);
