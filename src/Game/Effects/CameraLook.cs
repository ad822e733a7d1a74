using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// Lets the camera's animations shift the view: "x" and "y" are added to the follow camera's offset as the
/// scene gives it. The view eases toward each new shift over <see cref="Ease"/> seconds of game time, so
/// that a state that jumps from one value to another still moves the camera gently.
/// </summary>
public sealed class CameraLook : Component, IAnimatable
{
    /// <summary>Seconds to close about 99% of the way to a new shift.</summary>
    public float Ease = 1f;

    private FollowCamera? follow;
    private Vector3 home;
    private Vector2 target;
    private Vector2 shift;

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
        follow.Offset = home + new Vector3(shift, 0f);
    }
}
