using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Routines;

namespace Game.Hazards;

/// <summary>
/// A cannon that watches its line of fire: it casts a ray along its facing at the start and at the end of
/// every period and fires when the player was first on the line at the start, or the line was empty then
/// and the player is first on it at the end.
/// </summary>
public sealed class DirectionalCannon : Component
{
    /// <summary>The layers the watching ray can hit: the player's and whatever should block the view.</summary>
    public int mask;

    /// <summary>The firing and watching direction: minus the object's x scale, set on creation.</summary>
    [NotSceneData]
    public Vector2 FireDir;

    /// <summary>Impulse factor of the cannon ball.</summary>
    public float BuletSpeed = 5f;

    /// <summary>Seconds between the two rays of one watch, and so between two firing decisions.</summary>
    public float FireRate = 3f;

    /// <summary>Length of the watching ray; -1 means no limit.</summary>
    public float Distance = 35f;

    /// <summary>The muzzle point: ray origin, spawn position and rotation.</summary>
    [Required]
    public Transform? t;

    /// <summary>The cannon's own animation state machine.</summary>
    [NotSceneData]
    public AnimationStateMachine? animator;

    private WaitForSeconds? period;

    protected override void OnCreate()
    {
        animator = GetComponent<AnimationStateMachine>();
        if (Distance == -1f)
            Distance = float.PositiveInfinity;
        FireDir = CannonShot.Facing(Transform);
        if (GetComponent<FireDelayer>() is null)
            StartCo();
    }

    /// <summary>Starts one more watching routine; each one watches and fires on its own.</summary>
    public void StartCo() => StartRoutine(Fire());

    private IEnumerator Fire()
    {
        while (true)
        {
            var first = Look();
            yield return WaitForSeconds.Reuse(ref period, FireRate);
            var second = Look();
            // Something else first on the line at the start blocks the shot whatever the end shows.
            var shoot = first is { } seen ? seen.CompareTag("Player") : second?.CompareTag("Player") == true;
            if (!shoot)
                continue;
            CannonShot.FireFacing(t!, animator, FireDir, BuletSpeed, reach: null);
        }
    }

    private SceneObject? Look() => Physics.Raycast(t!.Position2, FireDir, Distance, mask).SceneObject;
}
