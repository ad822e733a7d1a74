using Engine;

namespace Game.Tests.Hazards;

/// <summary>Counts how often its object is switched on, to tell a restarted pool copy from a moved one.</summary>
public sealed class EnableCounter : Component
{
    public int Enables;

    protected override void OnEnable() => Enables++;
}
