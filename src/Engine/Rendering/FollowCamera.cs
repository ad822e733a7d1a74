using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Moves its object (usually the one with the <see cref="Camera"/>) after a target in LateUpdate: the
/// first frame with a target puts it there at once, later frames close the gap with damping, so a new
/// target is reached smoothly; without a target it stays put. The noise channel's shake is added on top
/// and never builds up. Damping counts game time, so a frozen game holds the camera. It follows the
/// target's drawn pose (<see cref="Transform.DrawPosition"/>), so a body that moves at the physics rate
/// is followed as smoothly as it is drawn.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>The transform followed; may be changed at any time, null stops following.</summary>
    public Transform? Follow;

    /// <summary>Added to the target's position; z usually keeps the camera in front of the world.</summary>
    public Vector3 Offset;

    /// <summary>Seconds to close about 99% of the gap per axis; 0 follows exactly.</summary>
    public Vector2 Damping = new(0.3f, 0.3f);

    /// <summary>The shake added to the view.</summary>
    public NoiseChannel Noise = new();

    private Vector3 _base;
    private Vector3 _lastShake;
    private bool _placed;
    private bool _rolled;

    /// <summary>The noise channel that shakes the view.</summary>
    public NoiseChannel GetNoiseChannel() => Noise;

    /// <summary>The camera position without the shake.</summary>
    internal Vector3 BasePosition => _placed ? _base : Transform.Position;

    /// <summary>Puts the camera at its target now, without damping.</summary>
    internal void SnapToTarget()
    {
        if (Follow is null || Follow.SceneObject.IsDestroyed)
            return;
        _base = Follow.DrawPosition + Offset;
        _placed = true;
        Apply();
    }

    /// <inheritdoc/>
    protected internal override void LateUpdate()
    {
        var dt = Time.FrameDeltaTime;
        if (Follow is null || Follow.SceneObject.IsDestroyed)
        {
            // No target: the camera stays where it is (or where something else put it).
            _base = Transform.Position - _lastShake;
        }
        else if (!_placed)
        {
            _base = Follow.DrawPosition + Offset;
            _placed = true;
        }
        else
        {
            var target = Follow.DrawPosition + Offset;
            _base = new Vector3(
                Damp(_base.X, target.X, Damping.X, dt),
                Damp(_base.Y, target.Y, Damping.Y, dt),
                target.Z);
        }
        Noise?.Advance(dt);
        Apply();
    }

    private void Apply()
    {
        // The player's shake setting scales what every shake writes, whoever wrote the gain.
        var shake = (Noise?.Offset() ?? Vector3.Zero) * Runtime.Comfort.ShakeScale;
        _lastShake = new Vector3(shake.X, shake.Y, 0f);
        Transform.Position = _base + _lastShake;
        // The roll is written only while there is one, so a still camera keeps any rotation given to it.
        if (shake.Z != 0f || _rolled)
        {
            Transform.Rotation = Transform.FromZDegrees(shake.Z);
            _rolled = shake.Z != 0f;
        }
    }

    /// <summary>One damped step from a value toward a target: the fraction closed is 1 − e^(−4.6 dt / damping).</summary>
    public static float Damp(float current, float target, float damping, float deltaTime)
    {
        if (damping <= 0f)
            return target;
        // e^-4.6 is 1%: after `damping` seconds 99% of the gap is closed, whatever the frame rate.
        return target + (current - target) * MathF.Exp(-4.6f * deltaTime / damping);
    }
}
