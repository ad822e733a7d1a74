using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Game.Hazards;

/// <summary>
/// Shows what a <see cref="DirectionalCannon"/> watches: a beam from its muzzle to the first thing its ray
/// meets, and the bool "Sees" on the cannon's animation while that is the player.
/// </summary>
public sealed class SightLine : Component
{
    // How far the beam is drawn when the ray meets nothing (an unlimited ray would have no end to draw).
    private const float Longest = 40f;

    /// <summary>The cannon whose watch is shown.</summary>
    public DirectionalCannon? cannon;

    /// <summary>The beam drawn from the muzzle to what the ray meets.</summary>
    public LineRenderer? beam;

    private AnimationStateMachine? animator;

    protected override void OnStart() => animator = cannon!.GetComponent<AnimationStateMachine>();

    protected override void LateUpdate()
    {
        var c = cannon!;
        var from = c.t!.Position2;
        var reach = MathF.Min(c.Distance, Longest);
        var hit = Physics.Raycast(from, c.FireDir, reach, c.mask);
        var length = hit.Hit ? hit.Distance : reach;
        var dir = c.FireDir == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(c.FireDir);
        beam!.Start = new Vector3(from, 0f);
        beam.End = new Vector3(from + dir * length, 0f);
        var sees = hit.SceneObject?.CompareTag("Player") == true;
        animator?.SetBool("Sees", sees);
    }
}
