using Engine.Data;

namespace Engine;

/// <summary>
/// Copies of one template kept under one parent for use again: <see cref="Take"/> switches on a copy that
/// has been switched off (a copy switches itself off when it is done) and makes a new one only while every
/// copy is in use. An effect shown again and again, a muzzle flash with each shot, so allocates only until
/// the stock covers the most copies in use at once.
/// </summary>
public sealed class CopyStock(Runtime runtime, Template template, Transform? parent)
{
    private readonly List<SceneObject> _copies = new();

    /// <summary>The copies made so far and not destroyed since.</summary>
    public int Count => _copies.Count;

    /// <summary>
    /// Makes copies switched off until the stock holds <paramref name="count"/>, their template read and their
    /// components created now (as <see cref="Runtime.InstantiateInactive"/> does), so that the first
    /// <see cref="Take"/> in play reads no file. Call it while the scene loads.
    /// </summary>
    public void Prepare(int count)
    {
        while (_copies.Count < count)
        {
            var copy = runtime.InstantiateInactive(template);
            copy.Transform.SetParent(parent, keepWorldPosition: false);
            _copies.Add(copy);
        }
    }

    /// <summary>A copy switched on: a switched-off one from the stock, or a new one made under the parent.</summary>
    public SceneObject Take()
    {
        for (var i = 0; i < _copies.Count;)
        {
            var copy = _copies[i];
            if (copy.IsDestroyed)
            {
                _copies.RemoveAt(i);
                continue;
            }
            if (!copy.ActiveSelf)
            {
                copy.SetActive(true);
                return copy;
            }
            i++;
        }
        var made = runtime.Instantiate(template, parent);
        _copies.Add(made);
        return made;
    }
}
