using System.Numerics;
using Engine;
using Game.Hazards;

namespace Game.Tests.Hazards;

/// <summary>A spawner that notes whether it got past its spawn, as a cannon would go on to push its ball.</summary>
public sealed class SpawnOnUpdate : Component
{
    public int Index;
    public bool WentOn;

    protected override void Update()
    {
        ObjectPooler.Instance!.SpawnFromPool(Index, Vector2.Zero, Quaternion.Identity);
        WentOn = true;
    }
}
