using System.Reflection;

namespace Engine.Routines;

/// <summary>
/// Delayed calls: a named method of a component called after a delay of game time. A call still runs when
/// its component's object has been deactivated, and is dropped when the component is destroyed.
/// </summary>
internal sealed class DelayedCallScheduler
{
    private static readonly Dictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<DelayedCall> _calls = new();
    // Calls that have run or been cancelled, kept for the next ones: a gun's cool-down or a pooled copy's
    // lifetime schedules a call every few frames.
    private readonly Stack<DelayedCall> _spare = new();
    private readonly GameTime _time;
    private readonly Log _log;
    private long _sequence;

    internal DelayedCallScheduler(GameTime time, Log log)
    {
        _time = time;
        _log = log;
    }

    private sealed class DelayedCall
    {
        public Component Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public long Due;
        public long Sequence;
        public bool Cancelled;
    }

    internal void Schedule(Component owner, string methodName, float delay)
    {
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            _log.Error($"Delayed call: {owner.GetType().Name} has no method '{methodName}' without parameters.");
            return;
        }
        var call = _spare.Count > 0 ? _spare.Pop() : new DelayedCall();
        call.Owner = owner;
        call.Name = methodName;
        call.Method = method;
        call.Due = _time.Ticks + GameTime.FromSeconds(delay);
        call.Sequence = _sequence++;
        call.Cancelled = false;
        _calls.Add(call);
    }

    internal void Cancel(Component owner, string? methodName)
    {
        foreach (var c in _calls)
            if (c.Owner == owner && (methodName is null || c.Name == methodName))
                c.Cancelled = true;
    }

    internal bool IsPending(Component owner, string? methodName)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Owner == owner && (methodName is null || c.Name == methodName))
                return true;
        return false;
    }

    /// <summary>Runs the calls that are due, earliest first, then in the order they were scheduled.</summary>
    internal void RunDue()
    {
        if (_calls.Count == 0)
            return;
        _calls.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        var now = _time.Ticks;
        var count = _calls.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _calls[i];
            if (c.Due > now)
                break;
            if (c.Cancelled)
                continue;
            c.Cancelled = true;
            if (c.Owner.IsDestroyed)
                continue;
            try
            {
                c.Method.Invoke(c.Owner, null);
            }
            catch (TargetInvocationException e)
            {
                _log.Error($"Delayed call {c.Owner.GetType().Name}.{c.Name} on '{c.Owner.SceneObject.Path}' failed: {e.InnerException ?? e}");
            }
        }
        // Calls scheduled by the ones that ran are kept, in their order.
        var kept = 0;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Owner.IsDestroyed)
            {
                c.Owner = null!;
                c.Method = null!;
                _spare.Push(c);
            }
            else
            {
                _calls[kept++] = c;
            }
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (Methods)
        {
            if (!Methods.TryGetValue((type, name), out var method))
            {
                for (var t = type; t is not null && method is null; t = t.BaseType)
                    method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                Methods[(type, name)] = method;
            }
            return method;
        }
    }
}
