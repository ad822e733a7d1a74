using System.Reflection;

namespace Engine.Data;

/// <summary>One field or property that scene data may set, with what the binder checks about it.</summary>
internal sealed class SceneDataMember
{
    public SceneDataMember(MemberInfo member)
    {
        Member = member;
        Name = member.Name;
        Type = member switch
        {
            FieldInfo f => f.FieldType,
            PropertyInfo p => p.PropertyType,
            _ => throw new ArgumentException("not a field or property", nameof(member)),
        };
        Required = member.GetCustomAttribute<RequiredAttribute>() is not null;
        OneOrMany = member.GetCustomAttribute<OneOrManyAttribute>() is not null;
    }

    public MemberInfo Member { get; }

    public string Name { get; }

    /// <summary>The value type.</summary>
    public Type Type { get; }

    /// <summary>The scene data must give it a value (see <see cref="RequiredAttribute"/>).</summary>
    public bool Required { get; }

    /// <summary>A list that may also be written as its single item (see <see cref="OneOrManyAttribute"/>).</summary>
    public bool OneOrMany { get; }

    public void Set(object target, object? value)
    {
        if (Member is FieldInfo f)
            f.SetValue(target, value);
        else
            ((PropertyInfo)Member).SetValue(target, value);
    }

    public object? Get(object target) =>
        Member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)Member).GetValue(target);
}
