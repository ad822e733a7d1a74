using System.Numerics;
using Engine.Rendering;
using Game.Player;

namespace Game.Tests.Effects;

public sealed class CameraLookTests : IDisposable
{
    private const string Scene = """
        name: Look
        objects:
          - name: Player
            components:
              - RigidBody: { GravityScale: 0 }
              - SpriteRenderer
              - AnimationStateMachine
              - PlayerMovement
          - name: Camera
            components:
              - FollowCamera: { Follow: "@/Player", Damping: [0, 0] }
              - CameraLook
        """;

    private readonly TempContent _content = GameContent.WithScenes(Scene);

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_jump_straight_after_landing_on_higher_ground_does_not_jerk_the_view()
    {
        using var host = _content.Start();
        var player = PlayerMovement.Instance!;
        var follow = host.Runtime.FindObject("Camera")!.GetComponent<FollowCamera>()!;
        void At(float y, bool grounded)
        {
            player.Transform.Position = new Vector3(0f, y, 0f);
            player.isGrounded = grounded;
            host.Step();
        }

        At(0f, true);
        var rest = follow.Offset.Y;
        // Up onto a step two units higher: the view is held at the old ground through the jump.
        for (var y = 0.25f; y <= 2f; y += 0.25f)
            At(y, false);
        Assert.Equal(rest - 2f, follow.Offset.Y, 0.01f);
        // Landed, and away again on the next frame: the view goes on rising gently instead of leaping up.
        At(2f, true);
        var landed = follow.Offset.Y;
        At(2.1f, false);
        Assert.InRange(follow.Offset.Y - landed, 0f, 0.3f);
        // Given time, the view settles back to where it stands on the player.
        for (var i = 0; i < 120; i++)
            At(2f, true);
        Assert.Equal(rest, follow.Offset.Y, 0.01f);
    }
}
