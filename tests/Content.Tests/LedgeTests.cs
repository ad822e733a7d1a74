using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Game.Player;

namespace Content.Tests;

/// <summary>The shared level template's player at the edge of a ledge.</summary>
public sealed class LedgeTests
{
    private const float LedgeRight = -28f;

    // Level 1 with a ledge of its own, far from the level's terrain, and the player standing on it.
    private static (HeadlessHost Host, BoxCollider Body) OnLedge()
    {
        var host = GameRun.Host(new HostOptions { Scene = 2 });
        host.FrameStep = 0.02f;
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var ledge = host.Runtime.CreateObject("Ledge");
        ledge.Layer = 8;
        ledge.Transform.Position2 = new Vector2(LedgeRight - 3f, 20f);
        ledge.AddComponent<BoxCollider>().Size = new Vector2(6f, 1f);
        var player = PlayerMovement.Instance!;
        player.Transform.Position2 = new Vector2(LedgeRight - 1.5f, 21.2f);
        host.RunSeconds(1f);
        Assert.True(player.isGrounded);
        return (host, player.GetComponent<BoxCollider>()!);
    }

    private static bool TouchesLedge(BoxCollider body) => body.IsTouchingLayers(1 << 8);

    [Fact]
    public void A_jump_on_the_last_frame_the_body_touches_the_ledge_is_taken()
    {
        // Walk slowly off the ledge; note the last frame on which the body still touches it.
        int lastTouching;
        {
            var (host, body) = OnLedge();
            using var _ = host;
            host.Runtime.Input.SetAxis("Horizontal", 0.25f);
            lastTouching = -1;
            var notGrounded = new List<float>();
            for (var frame = 0; frame < 400 && (lastTouching < 0 || frame < lastTouching + 20); frame++)
            {
                host.Step();
                if (!TouchesLedge(body))
                    continue;
                lastTouching = frame;
                if (!PlayerMovement.Instance!.isGrounded)
                    notGrounded.Add(body.Transform.Position.X - LedgeRight);
            }
            Assert.True(lastTouching > 0, "the player never reached the edge");
            // Every frame on which the body touches the ledge, the feet see it too.
            Assert.Empty(notGrounded);
        }
        {
            // The same walk, with jump pressed so that the movement sees it on that last frame (the input is
            // latched a frame before the movement reads it): the player goes up instead of falling.
            var (host, body) = OnLedge();
            using var _ = host;
            host.Runtime.Input.SetAxis("Horizontal", 0.25f);
            for (var frame = 0; frame < lastTouching - 1; frame++)
                host.Step();
            host.Runtime.Input.SetButton("Jump", true);
            host.RunFrames(2);
            host.Runtime.Input.SetButton("Jump", false);
            host.RunFrames(5);
            Assert.True(body.AttachedBody!.Velocity.Y > 1f, $"no jump: vertical velocity {body.AttachedBody.Velocity.Y}");
        }
    }
}
