namespace Engine.Data.Tiled;

/// <summary>One member of a class in a Tiled project: a property name, its Tiled type and its default as Tiled writes it.</summary>
/// <param name="Name">The property's name (for the game's objects, "Component.Field" or "Child/Component.Field").</param>
/// <param name="Type">The Tiled type: string, int, float, bool, color, file or object.</param>
/// <param name="Value">The default, as the text Tiled would write for it ("3", "true", "[0, 1]", "0" for no object).</param>
public sealed record TiledClassMember(string Name, string Type, string Value);
