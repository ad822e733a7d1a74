using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Routines;

namespace Game.Hazards;

/// <summary>
/// A fixed cannon that fires along its own facing (away from its x scale) every <see cref="FireRate"/>
/// seconds while the player is within <see cref="Distance"/> of the muzzle.
/// </summary>
public sealed class Cannon : Component
{
    /// <summary>The firing direction: minus the object's x scale, set on creation.</summary>
    [NotSceneData]
    public Vector2 FireDir;

    /// <summary>Impulse factor of the cannon ball.</summary>
    public float BuletSpeed = 5f;

    /// <summary>Seconds between two firing decisions.</summary>
    public float FireRate = 3f;

    /// <summary>Reach: the cannon fires, and is heard, only while the player is at most this far from the muzzle.</summary>
    public float Distance = 35f;

    /// <summary>The muzzle point: spawn position and rotation, and the origin of the distance.</summary>
    [Required]
    public Transform? t;

    /// <summary>The cannon's own animation state machine.</summary>
    [NotSceneData]
    public AnimationStateMachine? animator;

    private WaitForSeconds? period;

    protected override void OnCreate()
    {
        animator = GetComponent<AnimationStateMachine>();
        FireDir = CannonShot.Facing(Transform);
        StartRoutine(Fire());
    }

    private IEnumerator Fire()
    {
        while (true)
        {
            yield return WaitForSeconds.Reuse(ref period, FireRate);
            if (!CannonShot.PlayerWithin(t!, Distance))
                continue;
            CannonShot.FireFacing(t!, animator, FireDir, BuletSpeed, Distance);
        }
    }
}
