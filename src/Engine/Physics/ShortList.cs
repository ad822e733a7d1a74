namespace Engine.Physics;

/// <summary>
/// A list for what nearly always holds one item (a body's colliders, an object's colliders, a collider's
/// fixtures), in the order they were added: the first held inline, the rest in an array made only when a
/// second one comes, so most need no list object and no array of their own. Held as a field and changed
/// in place; a copy is only for reading.
/// </summary>
internal struct ShortList<T> : IEnumerable<T> where T : class
{
    private T? _first;
    private T?[]? _rest;
    private int _count;

    public readonly int Count => _count;

    public readonly T this[int index] => index == 0 && _count > 0 ? _first! : _rest![index - 1]!;

    /// <summary>How many items fit without making room; setting it makes room for that many.</summary>
    public int Capacity
    {
        readonly get => 1 + (_rest?.Length ?? 0);
        set
        {
            if (value - 1 > (_rest?.Length ?? 0))
                Array.Resize(ref _rest, value - 1);
        }
    }

    public void Add(T c)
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

    /// <summary>Takes an item out, keeping the order of the others; false when it was not there.</summary>
    public bool Remove(T c)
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

    /// <summary>Adds the items to a list, so that they can be gone through while this one changes.</summary>
    public readonly void CopyTo(List<T> list)
    {
        for (var i = 0; i < _count; i++)
            list.Add(this[i]);
    }

    private void Set(int index, T? c)
    {
        if (index == 0)
            _first = c;
        else
            _rest![index - 1] = c;
    }

    /// <summary>Empties the list, keeping the room it has.</summary>
    public void Clear()
    {
        _first = null;
        if (_rest is not null)
            Array.Clear(_rest);
        _count = 0;
    }

    public readonly Enumerator GetEnumerator() => new(this);

    readonly IEnumerator<T> IEnumerable<T>.GetEnumerator()
    {
        for (var i = 0; i < _count; i++)
            yield return this[i];
    }

    readonly System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => ((IEnumerable<T>)this).GetEnumerator();

    /// <summary>Goes through the items as they were when it was made, without allocating.</summary>
    public struct Enumerator
    {
        private readonly ShortList<T> _list;
        private int _index;

        public Enumerator(ShortList<T> list)
        {
            _list = list;
            _index = -1;
        }

        public readonly T Current => _list[_index];

        public bool MoveNext() => ++_index < _list._count;
    }
}
