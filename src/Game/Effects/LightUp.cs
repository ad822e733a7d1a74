using Engine;
using Engine.Data;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>Keeps its own sprite mirrored the same way as another sprite, every frame, even while the game is frozen.</summary>
public sealed class LightUp : Component
{
    /// <summary>The sprite whose horizontal flip is followed.</summary>
    [Required]
    public SpriteRenderer? MainSP;

    private SpriteRenderer? SelfSP;

    protected override void OnCreate() => SelfSP = GetComponent<SpriteRenderer>();

    protected override void Update() => SelfSP!.FlipX = MainSP!.FlipX;
}
