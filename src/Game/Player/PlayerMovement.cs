using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Game.Audio;
using Game.Effects;
using Game.Hazards;

namespace Game.Player;

/// <summary>
/// Runs and jumps the player's character: horizontal motion moves the transform by the smoothed input,
/// vertical motion is left to the rigid body. Also the handle through which the rest of the game finds
/// the player.
/// </summary>
public sealed class PlayerMovement : Component
{
    private static readonly PerRuntime<PlayerMovement?> CurrentInstance = new();

    /// <summary>The player of the current scene; each scene's player overwrites it.</summary>
    public static PlayerMovement? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    // A half turn about (-0.8736, 0.4866, 0): the running dust's authored rotation.
    private static readonly Quaternion DustRotation = Quaternion.Normalize(new Quaternion(-161.6f, 90f, 0f, 0f));

    /// <summary>Running speed on the ground, units per second at full input.</summary>
    public float Speed;

    /// <summary>How the character faces left: 0 flips the sprite, any other value mirrors the transform's scale.</summary>
    public int PlayerIndex;

    /// <summary>Point at the feet where running dust is spawned.</summary>
    public Transform? Effect;

    /// <summary>True while the feet sensor reports ground.</summary>
    public bool isGrounded;

    /// <summary>Jumps made since the last ground contact; a jump needs 0.</summary>
    public int JumpAllow;

    /// <summary>False once the player has been killed or while a showdown camera runs.</summary>
    [NotSceneData]
    public bool isAlive = true;

    /// <summary>The smoothed input as this physics step read it.</summary>
    [NotSceneData]
    public float XInput;

    /// <summary>The character's own rigid body.</summary>
    [NotSceneData]
    public RigidBody? RB;

    private AnimationStateMachine? animator;
    private SpriteRenderer? sp;
    // Only levels with the grappling gun give the character one; without it the character never grapples.
    private GrapplingPoint? Gp;
    private Transform? t;
    private Vector3 localScale;

    // Immutable waits, shared by every turn of the endless dust loop so it allocates nothing per step.
    private readonly WaitForSeconds dustPause = new(0.2f);
    private readonly WaitForPhysicsStep nextStep = new();

    protected override void OnCreate()
    {
        Instance = this;
        isAlive = true;
        RB = GetComponent<RigidBody>();
        animator = GetComponent<AnimationStateMachine>();
        sp = GetComponent<SpriteRenderer>();
        Gp = GetComponent<GrapplingPoint>();
        t = Transform;
        localScale = t.LocalScale;
        StartRoutine(Smoke());
    }

    protected override void Update()
    {
        if (isGrounded && InputHandler.JumpKey && !IsGrappling)
            Jump();
    }

    private void Jump()
    {
        if (JumpAllow != 0)
            return;
        RB!.GravityScale = 1.5f;
        RB.AddForce(new Vector2(XInput * Speed * Time.FrameDeltaTime, 12f), ForceMode.Impulse);
        AudioManager.Instance!.Play("Jump");
        JumpAllow++;
        animator!.SetBool("WalkBool", false);
        animator.SetBool("JumpBool", true);
    }

    protected override void PhysicsStep()
    {
        XInput = InputHandler.XInput;
        // On the rope the character swings as the physics moves it: no facing, running or falling here.
        if (IsGrappling)
            return;

        if (XInput > 0f)
        {
            if (PlayerIndex == 0)
                sp!.FlipX = false;
            else
                t!.LocalScale = localScale;
        }
        else if (XInput < 0f)
        {
            if (PlayerIndex == 0)
                sp!.FlipX = true;
            else
                t!.LocalScale = new Vector3(-localScale.X, localScale.Y, 0f);
        }

        if (XInput == 0f)
        {
            animator!.SetBool("WalkBool", false);
        }
        else if (isGrounded)
        {
            Move(XInput * Time.FixedDeltaTime * Speed);
            animator!.SetBool("WalkBool", true);
        }
        else
        {
            Move(XInput * Time.FixedDeltaTime * 7f);
            animator!.SetBool("WalkBool", false);
        }

        if (RB!.Velocity.Y < 0f)
        {
            animator!.SetBool("FallBool", true);
            animator.SetBool("JumpBool", false);
            RB.GravityScale = 3f;
        }
    }

    private bool IsGrappling => Gp is { isGrappling: true };

    private void Move(float dx)
    {
        var p = t!.Position;
        t.Position = new Vector3(p.X + dx, p.Y, p.Z);
    }

    /// <summary>A jump pad's launch: jump animation, a soft camera shake, jump gravity and the impulse.</summary>
    public void JumpBoost(Vector2 boost)
    {
        animator!.SetBool("WalkBool", false);
        animator.SetBool("JumpBool", true);
        CameraShake.Instance!.SoftShaker(0.5f, 6f);
        RB!.GravityScale = 1.5f;
        RB.AddForce(boost, ForceMode.Impulse);
    }

    private IEnumerator Smoke()
    {
        while (true)
        {
            if (XInput != 0f && isGrounded)
            {
                var e = Effect!.Position;
                var puff = ObjectPooler.Instance!.SpawnFromPool(1, new Vector2(e.X, e.Y), DustRotation);
                if (XInput < 0f)
                    puff.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
                yield return dustPause;
            }
            else
            {
                yield return nextStep;
            }
        }
    }
}
