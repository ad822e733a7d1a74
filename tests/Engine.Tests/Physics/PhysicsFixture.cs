using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A bare runtime with its physics world, and quick ways to place bodies and colliders.</summary>
public sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture(PhysicsSettings? settings = null)
    {
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentDirectory = Path.Combine(Path.GetTempPath(), "glitchline-no-content"),
            EchoLog = false,
            LogToFile = false,
            Seed = 1,
        });
        Runtime.AddModule(new PhysicsModule(settings));
    }

    public Runtime Runtime { get; }

    public PhysicsWorld World => PhysicsWorld.Of(Runtime);

    /// <summary>An object with a box collider, optionally with a rigid body of the given type.</summary>
    public SceneObject Box(string name, Vector2 position, Vector2 size, int layer = 0, bool trigger = false,
        BodyType? body = null, float gravityScale = 1f, Transform? parent = null)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Layer = layer;
        o.Transform.Position2 = position;
        if (body is { } type)
        {
            var rb = o.AddComponent<RigidBody>();
            rb.BodyType = type;
            rb.GravityScale = gravityScale;
            rb.FreezeRotation = true;
        }
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>Runs whole frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            Runtime.RunFrame(0.02f);
    }

    public void Dispose() => Runtime.Dispose();
}
