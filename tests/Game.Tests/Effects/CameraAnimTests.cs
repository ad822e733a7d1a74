/*
 * Checks how CameraAnim passes the player's movement on to the animator. The test sets the static
 * PlayerMovement.Instance to a hand-made player whose RB is the scene's Body, steps the host, and
 * reads the parameters back from the state machine on the camera. The first step writes them; the
 * later ones must leave X and Y as they were.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Player;

namespace Game.Tests.Effects;

public sealed class CameraAnimTests : IDisposable
{
    private const string Scene = """
        name: Cam
        objects:
          - name: Camera
            components: [AnimationStateMachine, CameraAnim]
          - name: Body
            components: [RigidBody]
        """;

    private readonly TempContent _content = GameContent.WithScenes(Scene);

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Walking_on_the_ground_drives_the_parameters_and_anything_else_only_clears_the_bool()
    {
        using var host = _content.Start();
        var body = host.Runtime.FindObject("Body")!.GetComponent<RigidBody>()!;
        // Without gravity the velocity set here is still 3 when the camera reads it during the
        // step.
        body.GravityScale = 0f;
        body.Velocity = new Vector2(0f, 3f);
        // Only the fields the camera reads matter, so the player stands in without its own object.
        var player = new PlayerMovement { isGrounded = true, XInput = 0.5f, RB = body };
        PlayerMovement.Instance = player;
        var animator = host.Runtime.FindObject("Camera")!.GetComponent<AnimationStateMachine>()!;

        host.Step();
        Assert.True(animator.GetBool("XInput"));
        Assert.Equal(0.5f, animator.GetFloat("X"));
        Assert.Equal(3f, animator.GetFloat("Y"), 3);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Info, "true"));

        // One case is airborne with input, the other grounded without. The new velocity of -7
        // would appear in Y if either case still wrote the floats.
        foreach (var (grounded, input) in new[] { (false, 1f), (true, 0f) })
        {
            player.isGrounded = grounded;
            player.XInput = input;
            body.Velocity = new Vector2(0f, -7f);
            host.Step();
            Assert.False(animator.GetBool("XInput"));
            Assert.Equal(0.5f, animator.GetFloat("X"));
            Assert.Equal(3f, animator.GetFloat("Y"), 3);
        }
    }
}
