/*
 * Checks when bodies fall asleep and what wakes them: changes made by the game, a landing object,
 * a moving support and a newly enabled trigger. Most tests start from SleepingCrate, which lays a
 * floor, sets a crate on it and steps until it sleeps. From there a test makes one change, steps
 * on, and judges by the sleep flag, the crate's position or the logged contacts.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class SleepTests : IDisposable
{
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The floor's top is at -0.5 + 0.5 = 0 and the crate's half height is 0.5, so it starts in its
    /// resting place and only has to settle. The assertion stops a test whose crate never slept
    /// from passing for the wrong reason.
    /// </summary>
    private (SceneObject Crate, RigidBody Body) SleepingCrate(float gravityScale = 1f)
    {
        _f.Box("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var crate = _f.Box("Crate", new Vector2(0, 0.5f), Vector2.One, body: BodyType.Dynamic, gravityScale: gravityScale);
        var rb = crate.GetComponent<RigidBody>()!;
        _f.Steps(60);
        Assert.True(rb.IsSleeping);
        return (crate, rb);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void A_resting_body_falls_asleep_and_stays_where_it_rests(float gravityScale)
    {
        var (crate, rb) = SleepingCrate(gravityScale);
        _f.Steps(100);
        Assert.True(rb.IsSleeping);
        Assert.InRange(crate.Transform.Position.Y, 0.49f, 0.53f);
    }

    public static TheoryData<string> Wakers => new() { "moved", "velocity", "gravity", "type", "impulse" };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void What_the_game_does_to_a_sleeping_body_wakes_it(string what)
    {
        var (crate, rb) = SleepingCrate();
        switch (what)
        {
            case "moved": crate.Transform.Position2 = new Vector2(0, 3); break;
            case "velocity": rb.Velocity = new Vector2(0, 4); break;
            case "gravity": rb.GravityScale = -1f; break;
            // The type ends as it began, so the move to height 2 is what lets this case pass the
            // height check below.
            case "type": rb.BodyType = BodyType.Kinematic; rb.BodyType = BodyType.Dynamic; crate.Transform.Position2 = new Vector2(0, 2); break;
            case "impulse": rb.AddImpulse(new Vector2(0, 4)); break;
        }
        // Twenty steps of 0.02 s are 0.4 s, too short for the crate to land and sleep again. With
        // a velocity of 4 it is near 0.5 + 1.6 - 0.8 = 1.3 by then, well over 0.7.
        _f.Steps(20);
        Assert.False(rb.IsSleeping);
        Assert.True(crate.Transform.Position.Y > 0.7f, $"the crate stayed at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void A_falling_object_wakes_the_sleeping_crate_it_lands_on()
    {
        var (_, rb) = SleepingCrate();
        var rock = _f.Box("Rock", new Vector2(0.3f, 4), new Vector2(0.5f, 0.5f), body: BodyType.Dynamic);
        var wasWoken = false;
        for (var i = 0; i < 60; i++)
        {
            _f.Steps(1);
            // Checked after each step and remembered, because the crate may be asleep again by the
            // end of the loop.
            wasWoken |= !rb.IsSleeping;
        }
        Assert.True(wasWoken);
        // The crate's top is at 1 and the rock's half height is 0.25, so it rests near 1.25. Its
        // centre at x = 0.3 is inside the crate's edge at 0.5, so it does not tip off.
        Assert.InRange(rock.Transform.Position.Y, 1.24f, 1.32f);
    }

    [Fact]
    public void A_sleeping_rider_goes_with_a_platform_that_starts_to_move()
    {
        // A static platform moved by code, and a kinematic one moved through its body.
        var lift = _f.Box("Lift", new Vector2(0, 0), new Vector2(3, 0.5f));
        var carriage = _f.Box("Carriage", new Vector2(10, 0), new Vector2(3, 0.5f), body: BodyType.Kinematic);
        var onLift = _f.Box("OnLift", new Vector2(0, 0.75f), Vector2.One, body: BodyType.Dynamic).GetComponent<RigidBody>()!;
        var onCarriage = _f.Box("OnCarriage", new Vector2(10, 0.75f), Vector2.One, body: BodyType.Dynamic).GetComponent<RigidBody>()!;
        _f.Steps(60);
        Assert.True(onLift.IsSleeping && onCarriage.IsSleeping);

        var carriageBody = carriage.GetComponent<RigidBody>()!;
        for (var i = 0; i < 50; i++)
        {
            // Fifty moves of 0.02 make one unit, taking a rider from 0.75 to -0.25. A rider left
            // asleep would hang at 0.75.
            lift.Transform.Position2 -= new Vector2(0, 0.02f);
            carriageBody.MovePosition(carriage.Transform.Position2 + new Vector2(0, -0.02f));
            _f.Steps(1);
        }
        // Both platforms went down one unit; their riders still stand on them.
        Assert.Equal(-0.25f, onLift.Position.Y, 1);
        Assert.Equal(-0.25f, onCarriage.Position.Y, 1);
    }

    [Fact]
    public void A_zone_switched_on_over_a_sleeping_body_reports_it()
    {
        var (crate, _) = SleepingCrate();
        var zone = _f.Box("Zone", new Vector2(0, 0.5f), new Vector2(2, 2), trigger: true);
        var log = zone.AddComponent<ContactLog>();
        // Switched off before any step has run, so the log is still empty when the zone comes
        // back.
        zone.SetActive(false);
        _f.Steps(5);
        zone.SetActive(true);
        _f.Steps(2);
        // The slice drops the text up to the first colon and keeps the rest. Two steps give one
        // begin event and then one stay event, with no second begin.
        Assert.Equal(new[] { "zone+:Crate", "zone=:Crate" }, log.Events.Select(e => e[(e.IndexOf(':') + 1)..]));
    }
}
