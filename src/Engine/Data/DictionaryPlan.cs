/*
 * Builds a new dictionary on each call from a mapping's entries, either for a live object through
 * Apply or on its own through Evaluate, and traces a field path back to the line of its entry.
 */
using System.Collections;

namespace Engine.Data;

/// <summary>A mapping of names to values in file order (an <see cref="OrderedDictionary{TKey,TValue}"/> with string keys).</summary>
internal sealed class DictionaryPlan(Type type, List<(string Key, ValuePlan Value, int Line)> entries) : ValuePlan
{
    public override void Apply(BuildContext context, SceneObject holder, Action<object?> assign)
    {
        var map = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (key, value, _) in entries)
            value.Apply(context, holder, v => map[key] = v);
        // The map may be handed over unfinished: an entry that defers its value writes into this
        // same instance later.
        assign(map);
    }

    public override object? Evaluate()
    {
        var map = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var (key, value, _) in entries)
            map[key] = value.Evaluate();
        return map;
    }

    public override int LineAt(ReadOnlySpan<char> path)
    {
        var name = Split(path, out var rest);
        foreach (var (key, value, line) in entries)
            if (name.SequenceEqual(key))
                return Deeper(value, line, rest);
        return 0;
    }
}
