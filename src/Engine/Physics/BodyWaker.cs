using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// Wakes what rests against something the game changed: a sleeping body does not look for new contacts,
/// so a collider added, moved or refiltered beside it would otherwise go unfelt.
/// </summary>
internal sealed class BodyWaker
{
    private readonly World _world;
    private readonly QueryReportFixtureDelegate _wakeCallback;

    public BodyWaker(World world)
    {
        _world = world;
        _wakeCallback = WakeFixture;
    }

    // An awake body meets what it overlaps by itself; a static or sleeping one has to wake its neighbours.
    public static bool NeedsWaking(BodyHost host) => host.Body.BodyType == ABodyType.Static || !host.Body.Awake;

    /// <summary>Wakes the bodies that touch or overlap a collider, so a change to it is felt by what rests there.</summary>
    public void WakeAround(Collider c)
    {
        foreach (var f in c.Fixtures)
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                f.GetAABB(out var box, child);
                _world.QueryAABB(_wakeCallback, ref box);
            }
    }

    /// <summary>Wakes a body the game moved and everything near it.</summary>
    public void WakeAround(BodyHost host)
    {
        if (host.Body.BodyType != ABodyType.Static && (host.Rigid?.Active ?? true))
            host.Body.Awake = true;
        foreach (var c in host.Colliders)
            if (c.Active)
                WakeAround(c);
    }

    private static bool WakeFixture(Fixture fixture)
    {
        var body = fixture.Body;
        if (body.BodyType != ABodyType.Static && body.Enabled && !body.Awake)
            body.Awake = true;
        return true;
    }
}
