using Engine;

namespace Game.Mechanisms;

/// <summary>Puts its door's animation into "DoorGoOutside 0" as the level starts, then removes itself.</summary>
public sealed class DoorModifier : Component
{
    protected override void OnCreate()
    {
        Animator!.Play("DoorGoOutside 0");
        Destroy(this);
    }
}
