using System.Numerics;
using Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Tests.Physics;

public sealed class MassTests
{
    private static string State(nkast.Aether.Physics2D.Dynamics.Body body) =>
        string.Join(",", new[] { body.LinearVelocity.X, body.LinearVelocity.Y, body.AngularVelocity, body.Mass, body.Inertia, body.LocalCenter.X, body.LocalCenter.Y }
            .Select(f => BitConverter.SingleToInt32Bits(f)));

    // Taking the mass data a body has just worked out must leave it as working it out once more would,
    // down to the sign of a zero in its velocity, which replays see.
    [Theory]
    // As text: the test runner takes -0 and 0 for the same case.
    [InlineData("0", "0", "0")]
    [InlineData("-0", "-0", "0")]
    [InlineData("-0", "-0", "-0")]
    [InlineData("-0", "0", "2")]
    [InlineData("0", "-0", "-2")]
    [InlineData("1.5", "-0", "2")]
    public void A_body_that_has_just_worked_out_its_mass_data_gets_the_same_mass_either_way(string velocityX, string velocityY, string turn)
    {
        var vx = float.Parse(velocityX, System.Globalization.CultureInfo.InvariantCulture);
        var vy = float.Parse(velocityY, System.Globalization.CultureInfo.InvariantCulture);
        var w = float.Parse(turn, System.Globalization.CultureInfo.InvariantCulture);
        using var physics = new PhysicsFixture();
        var o = physics.Runtime.CreateObject("box");
        o.Transform.Position2 = new Vector2(2f, 3f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 3f;
        o.AddComponent<BoxCollider>().Offset = new Vector2(0.25f, -0.5f);
        physics.World.Bodies.BuildPending();
        var body = rb.Host!.Body;

        string After(bool computed)
        {
            body.ResetMassData();
            body.LinearVelocity = new AVector2(vx, vy);
            body.AngularVelocity = w;
            FixtureBuilder.ApplyMass(rb.Host!, computed);
            return State(body);
        }

        Assert.Equal(After(computed: false), After(computed: true));
    }
}
