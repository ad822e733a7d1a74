namespace Engine.Data;

/// <summary>
/// Marks a scene-data field the component cannot work without (a reference, an asset, a record): a scene
/// or copy whose data leaves it unset or null fails to load, naming the file, object and field.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequiredAttribute : Attribute
{
}
