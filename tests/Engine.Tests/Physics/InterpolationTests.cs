/*
 * Checks that drawn positions move evenly although frames and physics steps differ in length.
 * Tests settle the scene with whole-step frames, then run 1/60 s frames and compare DrawPosition
 * from frame to frame, while Position keeps the value physics works with. A teleport must skip the
 * smoothing, for the body and for a camera that follows it.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;

namespace Engine.Tests.Physics;

public sealed class InterpolationTests : IDisposable
{
    /// <summary>
    /// Shorter than the 0.02 s step: 60 frames share 50 steps, so about one frame in six has none.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class Runner : Component
    {
        public float PerStep;
        protected internal override void PhysicsStep() => Transform.Position2 += new Vector2(PerStep, 0);
    }

    /// <summary>
    /// Runs the frames itself and returns how far the drawn x moved in each, so calling it advances
    /// the whole scene.
    /// </summary>
    private List<float> DrawnSteps(Transform t, int frames)
    {
        var steps = new List<float>();
        var last = t.DrawPosition.X;
        for (var i = 0; i < frames; i++)
        {
            _f.Runtime.RunFrame(Frame);
            var x = t.DrawPosition.X;
            steps.Add(x - last);
            last = x;
        }
        return steps;
    }

    [Fact]
    public void Bodies_moved_by_velocity_or_by_code_in_the_physics_step_are_drawn_at_an_even_pace_at_60_frames_a_second()
    {
        var flying = _f.Box("Flying", Vector2.Zero, Vector2.One, body: BodyType.Dynamic, gravityScale: 0f);
        flying.GetComponent<RigidBody>()!.Velocity = new Vector2(3, 0);
        var running = _f.Box("Running", new Vector2(0, 5), Vector2.One, body: BodyType.Dynamic, gravityScale: 0f);
        running.AddComponent<Runner>().PerStep = 0.1f;
        // A sprite on a child is carried the same way.
        var sprite = _f.Runtime.CreateObject("Sprite", running.Transform);
        _f.Steps(2);

        var flyingSteps = DrawnSteps(flying.Transform, 30);
        // Physics moves 0.06 a step and some frames have no step; the drawn body moves 3/60 every frame.
        Assert.All(flyingSteps.Skip(1), d => Assert.Equal(0.05f, d, 3));
        // The game logic still sees the physics position.
        var x = flying.Transform.Position.X;
        // Position must be a whole number of 0.06 steps; a smoothed value would fall between them.
        Assert.Equal(MathF.Round(x / 0.06f) * 0.06f, x, 3);

        var spriteSteps = DrawnSteps(sprite.Transform, 30);
        // 0.1 per step at 50 steps a second, spread over 60 frames, is 0.083 a frame.
        Assert.All(spriteSteps.Skip(1), d => Assert.Equal(0.1f * 50f / 60f, d, 3));
    }

    private sealed class Teleporter : Component
    {
        public Vector2? To;

        protected internal override void Update()
        {
            if (To is { } to)
                Transform.Position2 = to;
            // Cleared after use so that the jump happens once and the body then flies on.
            To = null;
        }
    }

    [Fact]
    public void A_body_put_somewhere_else_is_drawn_there_at_once_and_the_camera_does_not_slide()
    {
        var body = _f.Box("Body", Vector2.Zero, Vector2.One, body: BodyType.Dynamic, gravityScale: 0f);
        body.GetComponent<RigidBody>()!.Velocity = new Vector2(3, 0);
        var teleporter = body.AddComponent<Teleporter>();
        var camera = _f.Runtime.CreateObject("Camera").AddComponent<FollowCamera>();
        camera.Follow = body.Transform;
        // Without damping the camera has no lag of its own, so it must match the drawn body
        // exactly.
        camera.Damping = Vector2.Zero;
        _f.Steps(5);

        teleporter.To = new Vector2(100, 0);
        _f.Runtime.RunFrame(Frame);
        Assert.Equal(100f, body.Transform.DrawPosition.X, 4);
        Assert.Equal(100f, camera.Transform.Position.X, 4);
        var steps = DrawnSteps(body.Transform, 10);
        // An even pace is 0.05 a frame. A slide from the old place would show as a far larger
        // step, and a snap back as a negative one.
        Assert.All(steps, d => Assert.InRange(d, 0f, 0.07f));
        // The camera keeps to the drawn body, not to the physics position.
        Assert.Equal(body.Transform.DrawPosition.X, camera.Transform.Position.X, 4);
    }
}
