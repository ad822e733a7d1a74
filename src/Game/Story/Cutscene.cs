using Engine;
using Game.Effects;

namespace Game.Story;

/// <summary>The one shock moment of a story scene: after a delay, or at once on a touch or click, the camera shakes and the screen glitches.</summary>
public sealed class Cutscene : Component
{
    /// <summary>Seconds from the scene's start until the shock.</summary>
    public float Delay;

    protected override void OnCreate() => Invoke(nameof(Boom), Delay);

    protected override void Update()
    {
        if (!Input.Pointer.WentDown)
            return;
        CancelInvoke(nameof(Boom));
        Boom();
        Destroy(SceneObject);
    }

    private void Boom()
    {
        CameraShake.Instance!.SoftShaker(2.5f, 15f);
        Glitch.Instance!.PlayGlitch(2.5f);
        Destroy(SceneObject);
    }
}
