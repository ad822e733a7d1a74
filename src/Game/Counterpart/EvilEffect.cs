using System.Collections;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Routines;
using Game.Effects;

namespace Game.Counterpart;

/// <summary>
/// The unsteady lights of the counterpart's levels: once a second of game time there are 3 chances in 101
/// of a burst of 4 to 10 quick off-on cycles of a light and its companion object (a calm dimming while the
/// player reduces flashing). Bursts may overlap.
/// </summary>
public sealed class EvilEffect : Component
{
    /// <summary>The light that flickers.</summary>
    [Required]
    public Light2D? light2d;

    /// <summary>An object hidden and shown together with the light.</summary>
    [Required]
    public SceneObject? LightMap;

    // Immutable, so the endless deciding loop allocates nothing per pass.
    private readonly WaitForSeconds oneSecond = new(1f);

    // One per light, made at the first burst.
    private LightBurst? burst;

    protected override void OnCreate() => StartRoutine(Decide());

    private IEnumerator Decide()
    {
        while (true)
        {
            var roll = Random.Range(0, 100);
            if (roll >= 30 && roll <= 32)
                StartRoutine(Flicker());
            yield return oneSecond;
        }
    }

    private IEnumerator Flicker() => (burst ??= new LightBurst(LightMap!, light2d!)).Run(this);
}
