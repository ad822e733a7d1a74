namespace Engine.Data;

/// <summary>A record value (a plain data class such as a sound entry): each copy gets a fresh instance.</summary>
internal sealed class RecordPlan(Type type, List<FieldAssignment> fields) : ValuePlan
{
    public override void Apply(BuildContext context, SceneObject holder, Action<object?> assign)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var f in fields)
        {
            var member = f.Member;
            if (f.Value is ConstantPlan k)
                SceneDataMembers.Set(member, record, k.Value);
            else
                f.Value.Apply(context, holder, v => SceneDataMembers.Set(member, record, v));
        }
        // A struct record is boxed: hand over the box after all fields have been set in it.
        if (type.IsValueType)
            context.Defer(() => assign(record));
        else
            assign(record);
    }
}
