using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Audio;
using Game.Hazards;

namespace Game.Player;

/// <summary>
/// Something the player's bullets wear down: each hit shows one more crack, and the last one switches the
/// object off with a glitch sound and flips <see cref="Target"/> (a firewall goes down, a bridge appears).
/// </summary>
public sealed class Breakable : Component
{
    /// <summary>How many bullet hits it takes.</summary>
    public int Hits = 3;

    /// <summary>An object switched to the other state when this one breaks, or null.</summary>
    public SceneObject? Target;

    /// <summary>The pool index of the effect shown where it breaks.</summary>
    public int BreakPool = 6;

    private int taken;
    private SpriteRenderer? sprite;

    protected override void OnCreate() => sprite = GetComponent<SpriteRenderer>();

    // Switched on again (a pooled copy, or a block brought back), it stands whole.
    protected override void OnEnable()
    {
        taken = 0;
        if (sprite is not null)
            sprite.Frame = 0;
    }

    /// <summary>Counts one bullet hit; the last one breaks it.</summary>
    public void Hit()
    {
        if (taken >= Hits)
            return;
        taken++;
        if (sprite?.Sprite is { } s)
            sprite.Frame = Math.Min(taken, s.FrameCount - 1);
        if (taken < Hits)
        {
            AudioManager.Instance!.Play("BulletHit");
            return;
        }
        AudioManager.Instance!.Play("Glitched");
        var at = Transform.Position;
        ObjectPooler.Instance!.SpawnFromPool(BreakPool, new Vector2(at.X, at.Y), Quaternion.Identity);
        Target?.SetActive(!Target.ActiveSelf);
        SceneObject.SetActive(false);
    }
}
