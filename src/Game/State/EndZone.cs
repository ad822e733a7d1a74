using Engine;
using Engine.Physics;

namespace Game.State;

/// <summary>What every end zone does when something enters it: the level's way out, taken once.</summary>
internal static class EndZone
{
    private static readonly PerRuntime<Component?> TakenZone = new();

    /// <summary>True once the player has taken the active scene's way out and the next scene is on its way.</summary>
    public static bool Taken => TakenZone.Value is { IsDestroyed: false };

    /// <summary>
    /// On the player's first entry: marks the zone used, schedules its <paramref name="delayed"/> load one
    /// second of game time later and plays the scene's transition. Any other entry is ignored.
    /// </summary>
    public static void Enter(Component zone, Collider other, ref bool isUsed, string delayed)
    {
        if (!other.SceneObject.CompareTag("Player") || isUsed)
            return;
        isUsed = true;
        TakenZone.Value = zone;
        zone.Invoke(delayed, 1f);
        Transition.StartCurrent();
    }
}
