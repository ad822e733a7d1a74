using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Routines;

namespace Game.Hazards;

/// <summary>
/// A cannon that keeps its rhythm silently until a <see cref="CannonTrigger"/> (or <see cref="Change"/>)
/// arms it, then fires along its own facing once every <see cref="FireRate"/> seconds.
/// </summary>
public sealed class TriggerCannon : Component
{
    /// <summary>The firing direction: minus the object's x scale, set on creation.</summary>
    [NotSceneData]
    public Vector2 FireDir;

    /// <summary>Impulse factor of the cannon ball.</summary>
    public float BuletSpeed = 5f;

    /// <summary>Seconds between two firing decisions.</summary>
    public float FireRate = 3f;

    /// <summary>The gate: the cannon fires only while it is set. Set by triggers, never by scene data.</summary>
    [NotSceneData]
    public bool fire;

    /// <summary>The muzzle point: spawn position and rotation.</summary>
    [Required]
    public Transform? t;

    /// <summary>The cannon's own animation state machine.</summary>
    [NotSceneData]
    public AnimationStateMachine? animator;

    private WaitForSeconds? period;

    /// <summary>Arms (true) or disarms (false) the cannon, as a trigger zone does.</summary>
    public void Change(bool b) => fire = b;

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
            if (!fire)
                continue;
            CannonShot.FireFacing(t!, animator, FireDir, BuletSpeed, reach: null);
        }
    }
}
