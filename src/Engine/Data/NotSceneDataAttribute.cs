namespace Engine.Data;

/// <summary>Keeps a public field out of the scene data: scene files cannot set it and copies do not carry it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSceneDataAttribute : Attribute
{
}
