namespace Engine.Data;

/// <summary>Lets scene data write a list field as its single item (<c>keys: Space</c> for <c>keys: [Space]</c>).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class OneOrManyAttribute : Attribute
{
}
