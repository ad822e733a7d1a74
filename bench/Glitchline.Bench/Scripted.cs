using Engine;

namespace Glitchline.Bench;

/// <summary>A scripted object's typical light work: a frame update and a physics step that each read the clock and keep a sum.</summary>
public sealed class Scripted : Component
{
    private float _frameSum;
    private float _stepSum;

    /// <summary>What the updates added up, so the work is not optimised away.</summary>
    public float Sum => _frameSum + _stepSum;

    protected override void Update() => _frameSum += Time.DeltaTime;

    protected override void PhysicsStep() => _stepSum += Time.DeltaTime;
}
