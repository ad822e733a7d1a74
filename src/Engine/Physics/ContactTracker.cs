using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

/// <summary>
/// Follows which colliders touch from one step to the next and sends the zone and contact callbacks:
/// exits first, then enters, then stays, each in the order the pairs first touched. Only pairs with a
/// collider whose object has a component that overrides a zone or contact callback are looked at, so a
/// pile of crates that nothing listens to costs nothing here.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Runtime _runtime;
    // Room for the pairs of a busy level up front, so the first steps of play do not grow these.
    private const int ExpectedPairs = 64;

    private readonly Dictionary<long, ContactPair> _pairMap = new(ExpectedPairs);
    private readonly List<ContactPair> _pairs = new(ExpectedPairs);
    private readonly List<ContactPair> _ended = new(ExpectedPairs);
    private readonly Stack<ContactPair> _free = new(ExpectedPairs);
    private int _stamp;

    public ContactTracker(Runtime runtime)
    {
        _runtime = runtime;
        for (var i = 0; i < ExpectedPairs; i++)
            _free.Push(new ContactPair());
    }

    /// <summary>True when removed colliders left pairs whose exits are still to be sent.</summary>
    public bool HasEnded => _ended.Count > 0;

    public void Collect(List<Collider> listening)
    {
        _stamp++;
        for (var i = 0; i < listening.Count; i++)
        {
            var host = listening[i].Host;
            // Each body's contacts are walked once per step, however many of its colliders listen.
            if (host is null || host.CollectStamp == _stamp)
                continue;
            host.CollectStamp = _stamp;
            for (var edge = host.Body.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching)
                    continue;
                if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b || a == b)
                    continue;
                if ((a.ListenSlot < 0 && b.ListenSlot < 0) || !a.Active || !b.Active)
                    continue;
                var swapped = b.Id < a.Id;
                var first = swapped ? b : a;
                var second = swapped ? a : b;
                var key = ((long)first.Id << 32) | (uint)second.Id;
                if (!_pairMap.TryGetValue(key, out var pair))
                {
                    pair = _free.Count > 0 ? _free.Pop() : new ContactPair();
                    pair.Reset(first, second, key);
                    _pairMap.Add(key, pair);
                    _pairs.Add(pair);
                }
                if (pair.Stamp == _stamp)
                    continue;
                pair.Stamp = _stamp;
                if (!pair.IsZone)
                    Describe(pair, contact, swapped);
            }
        }
    }

    private static void Describe(ContactPair pair, Contact contact, bool swapped)
    {
        contact.GetWorldManifold(out var normal, out var points);
        var count = Math.Min(contact.Manifold.PointCount, 2);
        var n = ShapeMath.FromAether(normal);
        if (swapped)
            n = -n;
        var p1 = count > 0 ? ShapeMath.FromAether(points[0]) : default;
        var p2 = count > 1 ? ShapeMath.FromAether(points[1]) : p1;
        var va = ShapeMath.FromAether(pair.A.Host!.Body.GetLinearVelocityFromWorldPoint(ShapeMath.ToAether(p1)));
        var vb = ShapeMath.FromAether(pair.B.Host!.Body.GetLinearVelocityFromWorldPoint(ShapeMath.ToAether(p1)));
        pair.ForA!.Update(n, count, p1, p2, vb - va);
        pair.ForB!.Update(-n, count, p1, p2, va - vb);
    }

    public void Dispatch()
    {
        // Exits first, so that an object stepping from one zone into another ends up inside the new one.
        var kept = 0;
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Stamp == _stamp)
            {
                _pairs[kept++] = pair;
                continue;
            }
            _pairMap.Remove(pair.Key);
            if (pair.Entered)
                Send(pair, ContactPhase.Exit);
            Release(pair);
        }
        _pairs.RemoveRange(kept, _pairs.Count - kept);
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Entered)
                continue;
            pair.Entered = true;
            pair.EnteredStamp = _stamp;
            Send(pair, ContactPhase.Enter);
        }
        for (var i = 0; i < _pairs.Count; i++)
        {
            var pair = _pairs[i];
            if (pair.Entered && pair.EnteredStamp != _stamp)
                Send(pair, ContactPhase.Stay);
        }
    }

    public void EndPairsOf(Collider c)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (!pair.Involves(c))
                continue;
            _pairs.RemoveAt(i);
            _pairMap.Remove(pair.Key);
            if (pair.Entered)
                _ended.Add(pair);
            else
                Release(pair);
        }
    }

    public void DispatchEnded()
    {
        while (_ended.Count > 0)
        {
            var pair = _ended[0];
            _ended.RemoveAt(0);
            pair.ForA?.Update(pair.ForA.Normal, 0, pair.ForA.Point, pair.ForA.Point, pair.ForA.RelativeVelocity);
            pair.ForB?.Update(pair.ForB.Normal, 0, pair.ForB.Point, pair.ForB.Point, pair.ForB.RelativeVelocity);
            Send(pair, ContactPhase.Exit);
            Release(pair);
        }
    }

    private void Release(ContactPair pair)
    {
        pair.Clear();
        _free.Push(pair);
    }

    private void Send(ContactPair pair, ContactPhase phase)
    {
        var a = pair.A.SceneObject;
        var b = pair.B.SceneObject;
        if (pair.IsZone)
        {
            if (!a.IsDestroyed)
                _runtime.DispatchZone(a, pair.B, phase);
            if (!b.IsDestroyed)
                _runtime.DispatchZone(b, pair.A, phase);
        }
        else
        {
            if (!a.IsDestroyed)
                _runtime.DispatchContact(a, pair.ForA!, phase);
            if (!b.IsDestroyed)
                _runtime.DispatchContact(b, pair.ForB!, phase);
        }
    }
}
