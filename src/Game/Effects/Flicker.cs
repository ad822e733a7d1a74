using System.Collections;
using Engine;
using Engine.Data;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Effects;

/// <summary>
/// Makes a light and its glow object flicker now and then: once a second of game time there are 3 chances
/// in 101 of a burst of 4 to 10 quick off-on cycles. Bursts may overlap. While the player reduces flashing a
/// burst is a calm one instead: the light dims to half and comes back over the burst's length, the glow stays.
/// </summary>
public sealed class Flicker : Component
{
    /// <summary>The glow object that goes out with the light; the pause menu hides it while paused.</summary>
    [Required]
    public SceneObject? Effect;

    /// <summary>The light that flickers.</summary>
    [Required]
    public Light2D? PLight;

    // Immutable, so the endless deciding loop allocates nothing per pass.
    private readonly WaitForSeconds oneSecond = new(1f);

    // One per light, made at the first burst.
    private LightBurst? burst;

    protected override void OnCreate() => StartRoutine(DecideToFlicker());

    /// <summary>Starts one flicker burst now, alongside any burst already running.</summary>
    public void F() => StartRoutine(Flickering());

    private IEnumerator DecideToFlicker()
    {
        while (true)
        {
            var roll = Random.Range(0, 100);
            if (roll >= 30 && roll <= 32)
                StartRoutine(Flickering());
            yield return oneSecond;
        }
    }

    private IEnumerator Flickering() => (burst ??= new LightBurst(Effect!, PLight!)).Run(this);
}
