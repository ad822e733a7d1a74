namespace Engine.Data;

/// <summary>A record value (a plain data class such as a sound entry): each copy gets a fresh instance.</summary>
internal sealed class RecordPlan(Type type, List<FieldAssignment> fields, string file, string field, int line) : ValuePlan
{
    public override void Apply(BuildContext context, SceneObject holder, Action<object?> assign)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var f in fields)
        {
            var member = f.Target;
            if (f.Value is ConstantPlan k)
                member.Set(record, k.Value);
            else
                f.Value.Apply(context, holder, v => member.Set(record, v));
        }
        Check(record, holder.Path);
        // A struct record is boxed: hand over the box after all fields have been set in it.
        if (type.IsValueType)
            context.Defer(() => assign(record));
        else
            assign(record);
    }

    public override object? Evaluate()
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var f in fields)
            f.Target.Set(record, f.Value.Evaluate());
        Check(record, null);
        return record;
    }

    public override int LineAt(ReadOnlySpan<char> path)
    {
        var name = Split(path, out var rest);
        foreach (var f in fields)
            if (name.SequenceEqual(f.Target.Name))
                return Deeper(f.Value, f.Line, rest);
        return 0;
    }

    private void Check(object record, string? objectPath)
    {
        if (record is IDataCheck checkable)
            checkable.Check(new DataCheck(file, objectPath, field, line, f => LineAt(f)));
    }
}
