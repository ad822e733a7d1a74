using System.Reflection;

namespace Engine.Data;

/// <summary>A checked description of one component: its type and the values of the fields the file sets.</summary>
public sealed class ComponentDef
{
    /// <summary>Describes a component of a type.</summary>
    public ComponentDef(Type type) => Type = type;

    /// <summary>The component type.</summary>
    public Type Type { get; }

    /// <summary>The line that names the component in its file, or 0 when it was not written in one.</summary>
    internal int Line { get; set; }

    /// <summary>The fields the scene data sets, in file order; a later value for a field replaces an earlier one.</summary>
    internal List<FieldAssignment> Fields { get; } = new();

    /// <summary>Sets or replaces the value of a member.</summary>
    internal void Assign(FieldAssignment assignment)
    {
        for (var i = 0; i < Fields.Count; i++)
            if (Fields[i].Member == assignment.Member)
            {
                Fields[i] = assignment;
                return;
            }
        Fields.Add(assignment);
    }

    /// <summary>The assignment of a member, or null.</summary>
    public FieldAssignment? Find(MemberInfo member)
    {
        foreach (var f in Fields)
            if (f.Member == member)
                return f;
        return null;
    }

    internal ComponentDef Copy()
    {
        var copy = new ComponentDef(Type) { Line = Line };
        copy.Fields.AddRange(Fields);
        return copy;
    }
}
