using Engine;
using Engine.Data;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Effects;
using Game.Player;

namespace Game.Hazards;

/// <summary>
/// An object that hangs still until the player passes its release line, then drops under gravity and
/// lands with a shake and a heavy thud on the first thing of layer 8 it hits.
/// </summary>
public sealed class FallingSpooks : Component
{
    private const int LandingLayer = 8;

    /// <summary>1 puts the release line half the sprite's width left of the object, -1 half its width right.</summary>
    public int Sign = 1;

    /// <summary>Half the sprite's world width times <see cref="Sign"/>.</summary>
    [NotSceneData]
    public float border;

    /// <summary>The object's own transform.</summary>
    [NotSceneData]
    public Transform? self;

    /// <summary>The player's transform.</summary>
    [NotSceneData]
    public Transform? player;

    private RigidBody? body;

    // Held static from creation: the first physics step comes before the first frame update and would
    // otherwise let it sag.
    protected override void OnCreate()
    {
        body = GetComponent<RigidBody>()!;
        body.BodyType = BodyType.Static;
    }

    protected override void OnStart()
    {
        border = GetComponent<SpriteRenderer>()!.Bounds.Extents.X * Sign;
        self = Transform;
        player = PlayerMovement.Instance!.Transform;
        body!.BodyType = BodyType.Static;
    }

    protected override void Update()
    {
        if (player!.Position.X >= self!.Position.X - border && body!.BodyType != BodyType.Dynamic)
            body.BodyType = BodyType.Dynamic;
    }

    protected override void OnContactEnter(Collision collision)
    {
        if (collision.Layer != LandingLayer)
            return;
        CameraShake.Instance!.SoftShaker(0.5f, 12f);
        AudioManager.Instance!.Play("ImpactBig");
        Destroy(this);
    }
}
