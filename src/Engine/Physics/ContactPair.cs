namespace Engine.Physics;

/// <summary>
/// Two colliders that touched in a physics step, tracked across steps to tell enter, stay and exit apart.
/// Pairs are reused once their exit has been sent, with their two reports, so touching allocates nothing.
/// </summary>
internal sealed class ContactPair
{
    private readonly Collision _forA = new(null!, null!, default, default, default);
    private readonly Collision _forB = new(null!, null!, default, default, default);

    public Collider A { get; private set; } = null!;
    public Collider B { get; private set; } = null!;
    public long Key { get; private set; }
    public bool IsZone { get; private set; }
    public Collision? ForA => IsZone ? null : _forA;
    public Collision? ForB => IsZone ? null : _forB;
    public int Stamp;
    public bool Entered;
    public int EnteredStamp;

    public void Reset(Collider a, Collider b, long key)
    {
        A = a;
        B = b;
        Key = key;
        IsZone = a.IsTrigger || b.IsTrigger;
        Stamp = 0;
        Entered = false;
        EnteredStamp = 0;
        _forA.Reset(a, b);
        _forB.Reset(b, a);
    }

    public bool Involves(Collider c) => A == c || B == c;

    /// <summary>Lets the colliders go, so a pair kept for reuse holds no destroyed objects alive.</summary>
    public void Clear()
    {
        A = null!;
        B = null!;
        _forA.Reset(null!, null!);
        _forB.Reset(null!, null!);
    }
}
