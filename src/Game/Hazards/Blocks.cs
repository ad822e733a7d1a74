using Engine;
using Engine.Data;

namespace Game.Hazards;

/// <summary>One block of a <see cref="HugeSpikeSquare"/> loop.</summary>
public sealed class Blocks
{
    /// <summary>The block moved.</summary>
    public Transform? Block;

    /// <summary>The point of the loop at which the block starts.</summary>
    public int StartPos;

    /// <summary>The point the block is leaving in the current leg; set by code only.</summary>
    [NotSceneData]
    public int Count;
}
