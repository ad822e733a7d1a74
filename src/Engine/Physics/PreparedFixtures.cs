using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// The fixtures made for a collider of a copy created inactive, and where they were placed on the body it
/// was expected to join; kept apart from the collider, which most colliders never need.
/// </summary>
internal sealed class PreparedFixtures(List<Fixture> fixtures, Matrix3x2 toBody)
{
    public List<Fixture> Fixtures { get; } = fixtures;
    public Matrix3x2 ToBody { get; } = toBody;
}
