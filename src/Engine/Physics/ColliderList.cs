namespace Engine.Physics;

/// <summary>
/// The colliders of a body or an object, in the order they joined: the first held inline, the rest in an
/// array made only when a second one joins. Nearly every body and object has one collider, so most need no
/// list object and no array of their own. Held as a field and changed in place; never copied.
/// </summary>
internal struct ColliderList
{
    private Collider? _first;
    private Collider?[]? _rest;
    private int _count;

    public readonly int Count => _count;

    public readonly Collider this[int index] => index == 0 && _count > 0 ? _first! : _rest![index - 1]!;

    /// <summary>How many colliders fit without making room; setting it makes room for that many.</summary>
    public int Capacity
    {
        readonly get => 1 + (_rest?.Length ?? 0);
        set
        {
            if (value - 1 > (_rest?.Length ?? 0))
                Array.Resize(ref _rest, value - 1);
        }
    }

    public void Add(Collider c)
    {
        if (_count > 0)
        {
            var need = _count;
            if (_rest is null || _rest.Length < need)
                Array.Resize(ref _rest, Math.Max(need, 2 * (_rest?.Length ?? 1)));
            _rest[_count - 1] = c;
        }
        else
        {
            _first = c;
        }
        _count++;
    }

    /// <summary>Takes a collider out, keeping the order of the others; false when it was not there.</summary>
    public bool Remove(Collider c)
    {
        var index = -1;
        for (var i = 0; i < _count; i++)
            if (this[i] == c)
            {
                index = i;
                break;
            }
        if (index < 0)
            return false;
        for (var i = index; i < _count - 1; i++)
            Set(i, this[i + 1]);
        Set(_count - 1, null);
        _count--;
        return true;
    }

    /// <summary>Adds the colliders to a list, so that they can be gone through while this one changes.</summary>
    public readonly void CopyTo(List<Collider> list)
    {
        for (var i = 0; i < _count; i++)
            list.Add(this[i]);
    }

    private void Set(int index, Collider? c)
    {
        if (index == 0)
            _first = c;
        else
            _rest![index - 1] = c;
    }

    public readonly Enumerator GetEnumerator() => new(this);

    /// <summary>Goes through the colliders as they were when it was made.</summary>
    public struct Enumerator
    {
        private readonly ColliderList _list;
        private int _index;

        public Enumerator(ColliderList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly Collider Current => _list[_index];

        public bool MoveNext() => ++_index < _list._count;
    }
}
