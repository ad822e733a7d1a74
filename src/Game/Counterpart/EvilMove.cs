using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;
using Engine.Routines;
using Game.Audio;
using Game.Hazards;

namespace Game.Counterpart;

/// <summary>
/// The evil double: hidden until its arrival, then it runs with the raw horizontal axis by the player's
/// movement rule, so it shadows the player at the distance it was placed. It never turns and never jumps
/// by itself.
/// </summary>
public sealed class EvilMove : Component
{
    private static readonly PerRuntime<EvilMove?> CurrentInstance = new();

    /// <summary>The counterpart of the current scene.</summary>
    public static EvilMove? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    // A half turn about (-0.8736, 0.4866, 0): the running dust's authored rotation, as the player's.
    private static readonly Quaternion DustRotation = Quaternion.Normalize(new Quaternion(-161.6f, 90f, 0f, 0f));

    /// <summary>Run speed on the ground, units per second at full axis.</summary>
    public float Speed;

    /// <summary>The point at the feet where running dust is spawned.</summary>
    [Required]
    public Transform? Effect;

    /// <summary>True while the feet sensor reports ground.</summary>
    public bool isGrounded;

    /// <summary>Jumps since the last ground contact; a jump needs 0.</summary>
    public int JumpAllow;

    /// <summary>The raw horizontal axis as this physics step read it.</summary>
    [NotSceneData]
    public float XInput;

    /// <summary>The counterpart's own rigid body.</summary>
    [NotSceneData]
    public RigidBody? RB;

    private AnimationStateMachine? animator;
    private Transform? t;

    // Immutable waits, shared by every turn of the endless dust loop so it allocates nothing per step.
    private readonly WaitForSeconds dustPause = new(0.2f);
    private readonly WaitForPhysicsStep nextStep = new();

    protected override void OnCreate()
    {
        Instance = this;
        RB = GetComponent<RigidBody>();
        animator = GetComponent<AnimationStateMachine>();
        t = Transform;
        // Hidden and still until the spawner brings it in.
        SceneObject.SetActive(false);
    }

    // Routines end with the object's deactivation, so each arrival or re-activation starts the dust afresh.
    protected override void OnEnable() => StartRoutine(Smoke());

    protected override void PhysicsStep()
    {
        // Raw, not smoothed: the double starts and stops at once where the player ramps.
        XInput = Input.GetAxis("Horizontal");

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

    /// <summary>The player's jump rule; nothing in the game calls it, scene data may.</summary>
    public void Jump()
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

    private void Move(float dx)
    {
        var p = t!.Position;
        t.Position = new Vector3(p.X + dx, p.Y, p.Z);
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
