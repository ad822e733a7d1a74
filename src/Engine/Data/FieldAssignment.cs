using System.Reflection;

namespace Engine.Data;

/// <summary>One field's value in scene data: the member and the checked plan that produces its value.</summary>
public sealed class FieldAssignment
{
    internal FieldAssignment(SceneDataMember member, ValuePlan value, int line = 0)
    {
        Target = member;
        Value = value;
        Line = line;
    }

    /// <summary>The field or property set.</summary>
    public MemberInfo Member => Target.Member;

    /// <summary>The line of the value in its file, or 0 when it was not written in one.</summary>
    internal int Line { get; }

    internal SceneDataMember Target { get; }

    internal ValuePlan Value { get; }
}
