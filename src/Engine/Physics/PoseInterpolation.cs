using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The poses the backend draws: an object carried by a body that moved in the last step is shown between
/// that body's pose after the step before and after the last one, by the part of a step that the frame's
/// time has run past the last step. Physics steps at 50 Hz and frames come at 60, so without this every
/// sixth frame would show no motion.
/// </summary>
internal static class PoseInterpolation
{
    public static Vector3 DrawPose(Transform t, out float degrees)
    {
        var position = t.Position;
        degrees = t.RotationZ;
        BodyHost? host = null;
        for (var a = t; a is not null; a = a.Parent)
            if (a.Watch?.Host is { } h)
            {
                host = h;
                break;
            }
        if (host is not { Interpolating: true, SnapDraw: false } || PhysicsWorld.Find(t.SceneObject.Runtime) is not { } world)
            return position;
        var back = 1f - world.DrawFraction;
        if (back <= 0f)
            return position;
        var turn = Wrap(host.DrawToRadians - host.DrawFromRadians) * -back;
        var shift = (host.DrawFrom - host.DrawTo) * back;
        var relative = new Vector2(position.X, position.Y) - host.DrawTo;
        if (turn != 0f)
        {
            relative = Vector2.Transform(relative, Matrix3x2.CreateRotation(turn));
            degrees += turn / ShapeMath.DegreesToRadians;
        }
        var drawn = host.DrawTo + shift + relative;
        return new Vector3(drawn, position.Z);
    }

    private static float Wrap(float radians)
    {
        while (radians > MathF.PI)
            radians -= MathF.Tau;
        while (radians < -MathF.PI)
            radians += MathF.Tau;
        return radians;
    }
}
