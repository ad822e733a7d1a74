using System.Numerics;
using Engine;
using Engine.Data;

namespace Game.Hazards;

/// <summary>
/// A set of blocks that travel together around a loop of points, all blocks turning their corners in the
/// same frame; each leg takes 1 / <see cref="Speed"/> seconds.
/// </summary>
public sealed class HugeSpikeSquare : Component
{
    /// <summary>The moving blocks.</summary>
    public Blocks[] blocks = [];

    /// <summary>The points of the loop, in travel order; read every frame, so moving points drag the loop along.</summary>
    public Transform[] goToPoints = [];

    /// <summary>Legs per second.</summary>
    public float Speed;

    /// <summary>How many of the points the loop uses (the first ones).</summary>
    public int GoToCount = 4;

    /// <summary>Progress of the current leg, 0 to just over 1.</summary>
    [NotSceneData]
    public float Lerping;

    protected override void OnCreate()
    {
        foreach (var b in blocks)
            b.Count = b.StartPos;
    }

    protected override void Update()
    {
        Lerping += Time.FrameDeltaTime * Speed;
        var f = Math.Clamp(Lerping, 0f, 1f);
        foreach (var b in blocks)
        {
            var from = goToPoints[b.Count].Position;
            var to = goToPoints[Next(b.Count)].Position;
            b.Block!.Position = new Vector3(from.X + (to.X - from.X) * f, from.Y + (to.Y - from.Y) * f, 0f);
        }
        if (Lerping <= 1f)
            return;
        // The overshoot of this frame is dropped: every leg starts again from 0.
        Lerping = 0f;
        foreach (var b in blocks)
            b.Count = Next(b.Count);
    }

    private int Next(int count) => count < GoToCount - 1 ? count + 1 : 0;
}
