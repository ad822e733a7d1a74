using System.Numerics;
using Engine;
using Engine.Physics;
using nkast.Aether.Physics2D.Dynamics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = Engine.Physics.BodyType;

namespace Glitchline.Bench;

/// <summary>The falling-boxes scene, built the same way in the runtime and in a bare physics world.</summary>
public static class FallingBoxes
{
    /// <summary>Edge length of every box.</summary>
    public const float Size = 0.8f;

    /// <summary>Where box i starts: rows of boxes one unit apart, the rows staggered, above a floor at y = 0.</summary>
    public static Vector2 Start(int i, int count)
    {
        var columns = (int)MathF.Ceiling(MathF.Sqrt(2f * count));
        var row = i / columns;
        var column = i % columns;
        return new Vector2((column - columns / 2f) * 1f + (row % 2) * 0.25f, 1f + row * 1f);
    }

    /// <summary>Half the floor's width: a margin beyond the widest row.</summary>
    public static float FloorHalfWidth(int count) => MathF.Ceiling(MathF.Sqrt(2f * count)) / 2f + 5f;

    /// <summary>A runtime with nothing but its physics world.</summary>
    public static Runtime NewRuntime()
    {
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentDirectory = Path.Combine(Path.GetTempPath(), "glitchline-bench-no-content"),
            EchoLog = false,
            LogToFile = false,
            Seed = 1,
        });
        runtime.AddModule(new Engine.Physics.PhysicsModule());
        return runtime;
    }

    /// <summary>Adds the floor and the boxes to a runtime.</summary>
    public static void Build(Runtime runtime, int count)
    {
        var floor = runtime.CreateObject("Floor");
        floor.Transform.Position2 = new Vector2(0f, -0.5f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(2f * FloorHalfWidth(count), 1f);
        for (var i = 0; i < count; i++)
        {
            var box = runtime.CreateObject("Box");
            box.Transform.Position2 = Start(i, count);
            box.AddComponent<RigidBody>().BodyType = BodyType.Dynamic;
            box.AddComponent<BoxCollider>().Size = new Vector2(Size);
        }
    }

    /// <summary>
    /// Builds and steps a 100-box scene on both sides for a while, so that the JIT has optimised the code
    /// of both before anything is measured (a few short iterations end before it has).
    /// </summary>
    public static void WarmUp(TimeSpan duration)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < duration)
        {
            using (var runtime = NewRuntime())
            {
                Build(runtime, 100);
                for (var i = 0; i < 50; i++)
                    runtime.RunFrame(0.02f);
            }
            var world = BuildBare(100);
            for (var i = 0; i < 50; i++)
                world.Step(0.02f);
        }
    }

    /// <summary>The same scene in a bare world; the boxes' density gives them the runtime's mass of 1.</summary>
    public static World BuildBare(int count)
    {
        var world = new World(new AVector2(0f, -9.81f));
        var floor = world.CreateBody(new AVector2(0f, -0.5f), 0f, ABodyType.Static);
        floor.CreateRectangle(2f * FloorHalfWidth(count), 1f, 1f, AVector2.Zero);
        for (var i = 0; i < count; i++)
        {
            var p = Start(i, count);
            var body = world.CreateBody(new AVector2(p.X, p.Y), 0f, ABodyType.Dynamic);
            body.CreateRectangle(Size, Size, 1f / (Size * Size), AVector2.Zero);
        }
        return world;
    }
}
