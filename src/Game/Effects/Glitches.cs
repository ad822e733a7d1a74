using System.Collections;
using Engine;
using Engine.Data;
using Engine.Routines;

namespace Game.Effects;

/// <summary>Fires short random glitches through the scene's <see cref="Glitch"/>, with a cool-down after each.</summary>
public sealed class Glitches : Component
{
    /// <summary>Whether a random glitch may fire now; false during a cool-down.</summary>
    [NotSceneData]
    public bool dewIt;

    private readonly WaitForSeconds checkPause = new(1f);

    protected override void OnStart()
    {
        Invoke(nameof(Restart), 3f);
        StartRoutine(Glitcher());
    }

    /// <summary>Fires one glitch of 0.2 to 0.6 real seconds now and starts a 4-second cool-down.</summary>
    public void Glitcherr()
    {
        Glitch.Instance!.PlayGlitch(Random.Range(0.2f, 0.6f));
        dewIt = false;
        Invoke(nameof(Restart), 4f);
    }

    /// <summary>Ends the cool-down.</summary>
    public void Restart() => dewIt = true;

    private IEnumerator Glitcher()
    {
        while (true)
        {
            if (dewIt)
            {
                var roll = Random.Range(0, 100);
                if (roll >= 31 && roll <= 45)
                    Glitcherr();
            }
            yield return checkPause;
        }
    }
}
