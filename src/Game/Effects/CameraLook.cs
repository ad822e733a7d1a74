using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Game.Player;

namespace Game.Effects;

/// <summary>
/// Shifts the view from the follow camera's offset as the scene gives it. The camera's animations set
/// "x" and "y", and the view eases toward each new shift over <see cref="Ease"/> seconds of game time, so
/// that a state that jumps from one value to another still moves the camera gently. A jump does not lift
/// the view: while the player is in the air above the ground it last stood on, the view stays at that
/// ground's height for up to <see cref="HoldHeight"/> of the rise, so the ground it will land on and what
/// lies before it stay in sight; higher than that (a pad's throw) the view follows the rise beyond it.
/// </summary>
public sealed class CameraLook : Component, IAnimatable
{
    /// <summary>Seconds to close about 99% of the way to a new shift.</summary>
    public float Ease = 1f;

    /// <summary>How much of a rise above the last ground the view does not follow; 0 follows every jump.</summary>
    public float HoldHeight = 3.5f;

    /// <summary>Seconds in which the view, about 99% of the way, catches up with a higher ground landed on.</summary>
    public float HoldRelease = 0.5f;

    private FollowCamera? follow;
    private Vector3 home;
    private Vector2 target;
    private Vector2 shift;
    private float ground = float.NaN;
    private float hold;
    // What is left of the hold of the ground before the last landing, eased out whether grounded or not.
    private float release;

    protected override void OnCreate()
    {
        follow = GetComponent<FollowCamera>();
        home = follow?.Offset ?? Vector3.Zero;
    }

    /// <summary>Sets the wanted shift: "x" ahead, "y" up, in world units.</summary>
    public void SetAnimatedFloat(string property, float value)
    {
        switch (property)
        {
            case "x": target.X = value; break;
            case "y": target.Y = value; break;
        }
    }

    protected override void Update()
    {
        if (follow is null)
            return;
        var dt = Time.FrameDeltaTime;
        shift = new Vector2(FollowCamera.Damp(shift.X, target.X, Ease, dt), FollowCamera.Damp(shift.Y, target.Y, Ease, dt));
        hold = Hold(dt);
        follow.Offset = home + new Vector3(shift.X, shift.Y - hold, 0f);
    }

    // The follow camera aims at the player's drawn height, so the hold is measured there too: the two cancel
    // exactly and the view stands still through the jump.
    private float Hold(float dt)
    {
        if (PlayerMovement.Instance is not { IsDestroyed: false } player || follow!.Follow != player.Transform)
            return 0f;
        var height = player.Transform.DrawPosition.Y;
        if (player.isGrounded || float.IsNaN(ground))
        {
            // Landed higher: the view rises to the new ground gently rather than at once, and goes on
            // rising so when the player is away again at once (up a flight of steps).
            ground = height;
            release = FollowCamera.Damp(hold, 0f, HoldRelease, dt);
            return release;
        }
        release = FollowCamera.Damp(release, 0f, HoldRelease, dt);
        return Math.Clamp(height - ground, 0f, HoldHeight) + release;
    }
}
