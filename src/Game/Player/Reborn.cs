using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Player;

/// <summary>
/// Brings back a used jump pad, its first child, after <see cref="RebornTime"/> seconds of game time; its own
/// particle system holds still while the pad is away and plays again from its return.
/// </summary>
public sealed class Reborn : Component
{
    /// <summary>Seconds of game time until the pad returns.</summary>
    public float RebornTime = 3.5f;

    private SceneObject? child;
    private ParticleSystem? p;
    private WaitForSeconds? returnWait;

    protected override void OnCreate()
    {
        child = Transform.GetChild(0).SceneObject;
        p = GetComponent<ParticleSystem>();
    }

    /// <summary>Starts the hide-and-return cycle; the pad hides itself.</summary>
    public void start()
    {
        p!.Pause();
        StartRoutine(Return());
    }

    private IEnumerator Return()
    {
        yield return WaitForSeconds.Reuse(ref returnWait, RebornTime);
        child!.SetActive(true);
        p!.Play();
    }
}
