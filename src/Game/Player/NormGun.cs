using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Effects;
using Game.Hazards;
using Game.Story;

namespace Game.Player;

/// <summary>
/// The character's plain gun: while fire is held it shoots a pooled bullet straight ahead at most once per
/// <see cref="FireRate"/> seconds, with a muzzle flash, a shot sound and a small camera shake.
/// </summary>
public sealed class NormGun : Component
{
    /// <summary>The impulse each shot gives its bolt, along the way the gun faces.</summary>
    public const float BoltPush = 25f;

    private static readonly PerRuntime<NormGun?> CurrentInstance = new();

    /// <summary>The gun of the current scene.</summary>
    public static NormGun? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    // A half turn about z: a bullet fired to the left.
    private static readonly Quaternion LeftRotation = Quaternion.Normalize(new Quaternion(0f, 0f, 180f, 0f));

    /// <summary>The muzzle flash, shown at the muzzle with each shot (from a stock of copies that switch themselves off).</summary>
    [Required]
    public Template? FireEffect;

    /// <summary>The character's sprite; the scale of its object gives the facing.</summary>
    [Required]
    public SpriteRenderer? SP;

    /// <summary>The muzzle.</summary>
    [Required]
    public Transform? FirePoint;

    /// <summary>Seconds of game time between shots.</summary>
    public float FireRate = 0.3f;

    /// <summary>The gun's animation state machine ("IsShooting", "ShootNow").</summary>
    public AnimationStateMachine? animator;

    private Transform? t;
    private CopyStock? flashes;
    private float FireCode;
    private bool isReady = true;

    protected override void OnCreate()
    {
        Instance = this;
        animator = GetComponent<AnimationStateMachine>();
        t = SP!.Transform;
        // One flash covers a gun that fires slower than a flash lasts; made with the level, not at the first shot.
        flashes = new CopyStock(Runtime, FireEffect!, FirePoint);
        flashes.Prepare(1);
        // Its bools start false, which is the conversation pose; a gun starts ready.
        animator?.SetBool("IsShooting", true);
    }

    protected override void Update()
    {
        FireCode = Input.GetAxis("Fire");
        if (FireCode > 0f)
            Fire();
    }

    private void Fire()
    {
        if (!isReady)
            return;
        Shoot();
        DialogeManager.CloseIfOpen();
        isReady = false;
        Invoke(nameof(GetReady), FireRate);
    }

    private void GetReady() => isReady = true;

    private void Shoot()
    {
        Vector2 direction;
        Quaternion rotation;
        if (t!.LocalScale.X < 0f)
        {
            direction = new Vector2(-1f, 0f);
            rotation = LeftRotation;
        }
        else
        {
            direction = new Vector2(1f, 0f);
            rotation = Quaternion.Identity;
        }
        var muzzle = FirePoint!.Position;
        var bullet = ObjectPooler.Instance!.SpawnFromPool(5, new Vector2(muzzle.X, muzzle.Y), rotation);
        // A copy of the flash at the muzzle: one that has gone out since, or a new one.
        var flash = flashes!.Take();
        flash.Transform.LocalPosition = Vector3.Zero;
        AudioManager.Instance!.Play("GunShot");
        CameraShake.Instance!.SoftShaker(0.3f, 7f);
        // On top of whatever the bullet still has: a copy taken again while flying keeps its velocity.
        bullet.GetComponent<RigidBody>()!.AddForce(direction * BoltPush, ForceMode.Impulse);
    }

    /// <summary>Sets the conversation pose ("IsShooting" false).</summary>
    public void StartConv() => animator!.SetBool("IsShooting", false);

    /// <summary>Leaves the conversation pose ("IsShooting" true).</summary>
    public void EndConv() => animator!.SetBool("IsShooting", true);
}
