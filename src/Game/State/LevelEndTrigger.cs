using Engine;
using Engine.Physics;

namespace Game.State;

/// <summary>The end zone of a level: the player's touch plays the transition and, one second of game time later, loads the next level.</summary>
public sealed class LevelEndTrigger : Component
{
    private bool isUsed;

    protected override void OnZoneEnter(Collider other) => EndZone.Enter(this, other, ref isUsed, nameof(Delay));

    private void Delay() => Scenes.Instance!.ChangeLevel();
}
