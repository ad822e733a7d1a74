using System.Numerics;
using Engine;
using Engine.Data;

namespace Game.Effects;

/// <summary>
/// Mirrors its object whenever another transform is mirrored (local scale x below 0). On a child of that
/// transform the two flips cancel, so the child keeps its orientation on screen.
/// </summary>
public sealed class Scaler : Component
{
    private Vector3 selfScale;

    /// <summary>The transform whose horizontal flip is followed.</summary>
    [Required]
    public Transform? t;

    private Transform? s;

    protected override void OnCreate()
    {
        s = Transform;
        selfScale = s.LocalScale;
    }

    protected override void Update()
    {
        if (t!.LocalScale.X < 0f)
            s!.LocalScale = new Vector3(-selfScale.X, selfScale.Y, selfScale.Z);
        else
            s!.LocalScale = selfScale;
    }
}
