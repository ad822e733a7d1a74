using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Glitchline.Bench;

/// <summary>
/// Pooled bodies the way the game's pools hold them: N small dynamic bodies made once over a level of
/// static colliders, nine in ten of them inactive and the rest resting on the ground. One activation round
/// takes a body out of the pool, lets it fly for one frame and puts it back (the frame is part of it, as
/// in the game: the world steps between a spawn and a return); a frame is the steady-state cost of the
/// pool. The round's own cost is ActivationRound minus Frame; it should not grow with N, and a frame
/// should grow at most linearly.
/// </summary>
[MemoryDiagnoser]
public class PoolBenchmarks
{
    private const float Step = 0.02f;
    private Runtime _runtime = null!;
    private readonly List<SceneObject> _pool = new();
    private int _next;

    /// <summary>Number of pooled bodies.</summary>
    [Params(100, 1000, 10000)]
    public int N;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = FallingBoxes.NewRuntime();
        // A level's worth of static ground: one collider per tile-row segment.
        for (var i = 0; i < 200; i++)
        {
            var ground = _runtime.CreateObject("Ground");
            ground.Transform.Position2 = new Vector2(i * 4f, -0.5f);
            ground.AddComponent<BoxCollider>().Size = new Vector2(4f, 1f);
        }
        for (var i = 0; i < N; i++)
        {
            var ball = _runtime.CreateObject("Ball");
            ball.Transform.Position2 = new Vector2(i % 800 * 1f, 2f + i / 800 * 1f);
            var rb = ball.AddComponent<RigidBody>();
            rb.GravityScale = 0f;
            ball.AddComponent<BoxCollider>().Size = new Vector2(0.3f);
            // A tenth of the pool is out; the rest waits inactive.
            if (i % 10 != 0)
                ball.SetActive(false);
            else
                rb.Velocity = new Vector2(0f, 0.5f);
            _pool.Add(ball);
        }
        _runtime.RunFrame(Step);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void ActivationRound()
    {
        // An inactive body: every index not divisible by 10.
        _next = _next % (N - 1) + 1;
        if (_next % 10 == 0)
            _next++;
        var ball = _pool[_next];
        ball.Transform.Position2 = new Vector2(_next % 800 * 1f, 5f);
        ball.SetActive(true);
        ball.GetComponent<RigidBody>()!.Velocity = new Vector2(3f, 0f);
        _runtime.RunFrame(Step);
        ball.SetActive(false);
    }

    [Benchmark]
    public void Frame() => _runtime.RunFrame(Step);
}
