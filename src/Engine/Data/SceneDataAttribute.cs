namespace Engine.Data;

/// <summary>Marks a private field (or a property) as scene data, so scene files may set it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneDataAttribute : Attribute
{
}
