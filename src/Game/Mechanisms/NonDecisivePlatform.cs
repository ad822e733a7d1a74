using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Routines;
using Game.Audio;
using Game.Hazards;

namespace Game.Mechanisms;

/// <summary>
/// A crumbling platform: the player's first landing sets it shaking, and <see cref="stayTime"/> seconds
/// later it breaks up with a pooled effect and the "Disappear" sound.
/// </summary>
public sealed class NonDecisivePlatform : Component
{
    private const int BreakUp = 4;

    /// <summary>Seconds from the player's landing to the platform's removal.</summary>
    public float stayTime = 3.5f;

    private readonly WaitForPhysicsStep nextStep = new();

    protected override void OnContactEnter(Collision collision)
    {
        if (collision.SceneObject.CompareTag("Player"))
            StartRoutine(Fall());
    }

    private IEnumerator Fall()
    {
        var self = Transform;
        var rest = self.Position;
        Invoke(nameof(CompleteFall), stayTime);
        while (true)
        {
            var rx = Random.Range(-0.1f, 0.1f);
            var ry = Random.Range(-0.004f, 0.004f);
            var p = self.Position;
            self.Position = new Vector3(p.X + rx, p.Y + ry, p.Z);
            yield return nextStep;
            self.Position = rest;
        }
    }

    /// <summary>Breaks the platform up: the pooled effect at its place, the "Disappear" sound, and it is gone.</summary>
    public void CompleteFall()
    {
        var t = Transform;
        ObjectPooler.Instance!.SpawnFromPool(BreakUp, t.Position2, t.Rotation);
        AudioManager.Instance!.Play("Disappear");
        PlayerRide.LetGo(SceneObject);
        Destroy(SceneObject);
    }
}
