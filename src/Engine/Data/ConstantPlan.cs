namespace Engine.Data;

/// <summary>An immutable value (number, string, vector, shared asset) used as it is by every copy.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;

    public override void Apply(BuildContext context, SceneObject holder, Action<object?> assign) => assign(Value);

    public override object? Evaluate() => Value;
}
