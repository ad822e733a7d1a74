namespace Engine.Data;

/// <summary>Marks a type as a shared asset: copies of objects keep pointing at the one instance instead of copying it.</summary>
[AttributeUsage(AttributeTargets.Class)]
internal sealed class SharedAssetAttribute : Attribute
{
}
