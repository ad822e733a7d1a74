using System.Numerics;
using Engine;
using Engine.Data;

namespace Game.Hazards;

/// <summary>A saw that shuttles along x between two bounds around where it was placed, a fixed step per physics step.</summary>
public sealed class Saw : Component
{
    /// <summary>Distance from the saw's placed x to its left bound.</summary>
    public float StartFloat;

    /// <summary>Distance from the saw's placed x to its right bound.</summary>
    public float EndFloat = 5f;

    /// <summary>X displacement per physics step; its sign flips at the bounds.</summary>
    public float Speed;

    /// <summary>The moving saw.</summary>
    [Required]
    public Transform? SawObj;

    /// <summary>Left bound (world x), worked out on creation.</summary>
    [NotSceneData]
    public float Start;

    /// <summary>Right bound (world x), worked out on creation.</summary>
    [NotSceneData]
    public float Finish;

    protected override void OnCreate()
    {
        var p = SawObj!.Position;
        Start = p.X - StartFloat;
        Finish = p.X + EndFloat;
        SawObj.Position = new Vector3(Start, p.Y, 0f);
    }

    protected override void PhysicsStep()
    {
        var p = SawObj!.Position;
        // Tested before the move, so the saw passes a bound by up to one step before it turns.
        if (p.X >= Finish || p.X < Start)
            Speed = -Speed;
        SawObj.Position = new Vector3(p.X + Speed, p.Y, p.Z);
    }
}
