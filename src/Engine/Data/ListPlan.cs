using System.Collections;

namespace Engine.Data;

/// <summary>A list or array value: each copy gets a fresh collection built from the item plans.</summary>
internal sealed class ListPlan(Type collectionType, Type itemType, List<ValuePlan> items) : ValuePlan
{
    public override void Apply(BuildContext context, SceneObject holder, Action<object?> assign)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstance(itemType, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                var index = i;
                items[i].Apply(context, holder, v => array.SetValue(v, index));
            }
            assign(array);
            return;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        var placeholder = itemType.IsValueType ? Activator.CreateInstance(itemType) : null;
        for (var i = 0; i < items.Count; i++)
            list.Add(placeholder);
        for (var i = 0; i < items.Count; i++)
        {
            var index = i;
            items[i].Apply(context, holder, v => list[index] = v);
        }
        assign(list);
    }
}
