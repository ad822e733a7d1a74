/*
 * Turns item plans into a new array or list on each call. Apply stores constants directly and lets
 * the other items deliver their values through callbacks, which may run after the collection has
 * been handed over. Evaluate needs no holder and fills the collection at once.
 */
using System.Collections;

namespace Engine.Data;

/// <summary>A list or array value: each copy gets a fresh collection built from the item plans.</summary>
internal sealed class ListPlan(Type collectionType, Type itemType, List<ValuePlan> items, int[] lines) : ValuePlan
{
    public override void Apply(BuildContext context, SceneObject holder, Action<object?> assign)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(itemType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i] is ConstantPlan k)
                {
                    array.SetValue(k.Value, i);
                    continue;
                }
                // The callback may run after the loop has moved on, so it captures its own index
                // rather than the shared loop variable.
                var index = i;
                items[i].Apply(context, holder, v => array.SetValue(v, index));
            }
            assign(array);
            return;
        }
        var list = (IList)Activator.CreateInstance(collectionType, items.Count)!;
        // A list of a value type cannot take null, so its open places hold the type's default
        // instead.
        var placeholder = itemType.IsValueType ? Activator.CreateInstance(itemType) : null;
        // Every place is filled first, so that a late callback can write by index without shifting
        // its neighbours.
        for (var i = 0; i < items.Count; i++)
            list.Add(items[i] is ConstantPlan k ? k.Value : placeholder);
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is ConstantPlan)
                continue;
            var index = i;
            items[i].Apply(context, holder, v => list[index] = v);
        }
        assign(list);
    }

    public override object? Evaluate()
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(itemType, items.Count);
            for (var i = 0; i < items.Count; i++)
                array.SetValue(items[i].Evaluate(), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType, items.Count)!;
        foreach (var item in items)
            list.Add(item.Evaluate());
        return list;
    }

    public override int LineAt(ReadOnlySpan<char> path)
    {
        // The shortest valid path is "[0]". For "[2].volume" the index is 2 and ".volume" is
        // passed on to that item.
        if (path.Length < 3 || path[0] != '[')
            return 0;
        var close = path.IndexOf(']');
        if (close < 0 || !int.TryParse(path[1..close], out var i) || i < 0 || i >= items.Count)
            return 0;
        return Deeper(items[i], lines[i], path[(close + 1)..]);
    }
}
