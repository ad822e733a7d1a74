using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;
using Engine.Routines;

namespace Game.Hazards;

/// <summary>
/// A spike that thrusts out and pulls back on a fixed rhythm: "WentOut" rises, 0.65 seconds later its
/// collider turns deadly for <see cref="ContinuousDelay"/> seconds, then it rests in for half as long.
/// </summary>
public sealed class LongSpike : Component
{
    // How long the thrust animation takes to reach out before the spike can hurt.
    private const float LeadTime = 0.65f;

    /// <summary>Seconds before the first thrust.</summary>
    public float firstDelay;

    /// <summary>Seconds the spike stays out; it then stays in for half as long.</summary>
    public float ContinuousDelay;

    /// <summary>Drives the thrust through its bool parameter "WentOut".</summary>
    public AnimationStateMachine? animator;

    /// <summary>The spike's own polygon collider, switched on only while the spike is out.</summary>
    [NotSceneData]
    public PolygonCollider? coll;

    /// <summary>Set when the object has no polygon collider: the rhythm then runs on the animation alone.</summary>
    [NotSceneData]
    public bool nullexception;

    protected override void OnCreate()
    {
        coll = GetComponent<PolygonCollider>();
        if (coll is null)
            nullexception = true;
        else
            coll.Enabled = false;
    }

    protected override void OnStart() => StartRoutine(Timer());

    private IEnumerator Timer()
    {
        yield return new WaitForSeconds(firstDelay);
        var lead = new WaitForSeconds(LeadTime);
        var outTime = new WaitForSeconds(ContinuousDelay);
        var inTime = new WaitForSeconds(ContinuousDelay * 0.5f);
        while (true)
        {
            animator!.SetBool("WentOut", true);
            yield return lead;
            if (!nullexception)
                coll!.Enabled = true;
            yield return outTime;
            animator.SetBool("WentOut", false);
            if (!nullexception)
                coll!.Enabled = false;
            yield return inTime;
        }
    }
}
