namespace Engine.Physics;

/// <summary>Two colliders that touched in a physics step, tracked across steps to tell enter, stay and exit apart.</summary>
internal sealed class ContactPair
{
    public ContactPair(Collider a, Collider b, long key)
    {
        A = a;
        B = b;
        Key = key;
        IsZone = a.IsTrigger || b.IsTrigger;
        if (!IsZone)
        {
            ForA = new Collision(a, b, default, default, default);
            ForB = new Collision(b, a, default, default, default);
        }
    }

    public Collider A { get; }
    public Collider B { get; }
    public long Key { get; }
    public bool IsZone { get; }
    public Collision? ForA { get; }
    public Collision? ForB { get; }
    public int Stamp;
    public bool Entered;
    public int EnteredStamp;

    public bool Involves(Collider c) => A == c || B == c;
}
