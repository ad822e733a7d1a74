using System.Reflection;

namespace Engine.Data;

/// <summary>One field's value in scene data: the member and the checked plan that produces its value.</summary>
public sealed class FieldAssignment
{
    internal FieldAssignment(MemberInfo member, ValuePlan value)
    {
        Member = member;
        Value = value;
    }

    /// <summary>The field or property set.</summary>
    public MemberInfo Member { get; }

    internal ValuePlan Value { get; }
}
