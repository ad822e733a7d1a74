/*
 * Runs the same pile of tumbling crates in two fresh worlds and compares one hash of all final
 * positions and rotations. Any dependence on state outside the fixture would show as a difference.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class DeterminismTests
{
    private static ulong RunPile()
    {
        using var f = new PhysicsFixture();
        f.Box("Ground", new Vector2(0, -0.5f), new Vector2(30, 1));
        var bodies = new List<SceneObject>();
        for (var i = 0; i < 12; i++)
        {
            var o = f.Box("Crate" + i, new Vector2((i % 4) * 0.9f - 1.3f, 1 + i * 1.1f), new Vector2(0.8f, 0.8f), body: BodyType.Dynamic);
            var rb = o.GetComponent<RigidBody>()!;
            // The fixture freezes rotation; it is freed here so that spins and corner hits feed
            // into the result.
            rb.FreezeRotation = false;
            rb.AngularVelocity = i * 30f;
            bodies.Add(o);
        }
        f.Steps(300);
        var hash = 14695981039346656037UL;
        foreach (var o in bodies)
        {
            var p = o.Transform.Position;
            // Raw float bits are hashed, so even a last-bit difference changes the hash, with no
            // tolerance.
            foreach (var v in new[] { p.X, p.Y, o.Transform.RotationZ })
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        }
        return hash;
    }

    [Fact]
    public void The_same_scene_run_twice_ends_in_the_same_state()
    {
        Assert.Equal(RunPile(), RunPile());
    }
}
