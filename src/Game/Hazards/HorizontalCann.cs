using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Routines;

namespace Game.Hazards;

/// <summary>
/// A cannon that fires along a direction set in the scene data (up a shaft, down from a ceiling) every
/// <see cref="FireRate"/> seconds while the player is within <see cref="Distance"/> of the muzzle.
/// </summary>
public sealed class HorizontalCann : Component
{
    /// <summary>The firing direction, used as it is; its length scales the push.</summary>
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
        StartRoutine(Fire());
    }

    private IEnumerator Fire()
    {
        while (true)
        {
            yield return WaitForSeconds.Reuse(ref period, FireRate);
            if (!CannonShot.PlayerWithin(t!, Distance))
                continue;
            var n = CannonShot.Unit(FireDir);
            CannonShot.Fire(t!, animator, FireDir, BuletSpeed, Distance,
                smokeScale: new Vector2(1f, -n.Y), muzzleScale: new Vector2(1.5f, 1.5f * n.Y), ballScale: new Vector2(-1.2f, 1.2f));
        }
    }
}
