using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;

namespace Game.Player;

/// <summary>
/// The grappling gun in the character's hand: each physics step it finds the nearest grapple target within
/// reach and turns towards it; with no target in reach its own animation runs.
/// </summary>
public sealed class GrapplingGun : Component
{
    private static readonly PerRuntime<GrapplingGun?> CurrentInstance = new();

    /// <summary>The grappling gun of the current scene.</summary>
    public static GrapplingGun? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    /// <summary>The nearest target within reach, or null; updated each physics step.</summary>
    [NotSceneData]
    public SceneObject? CurrentGO;

    /// <summary>Every object tagged "Grappable" when the gun was created.</summary>
    [NotSceneData]
    public SceneObject[] Grappable = Array.Empty<SceneObject>();

    /// <summary>The gun's own rigid body; the gun turns through its rotation.</summary>
    [NotSceneData]
    public RigidBody? RB;

    /// <summary>The gun's own transform.</summary>
    [NotSceneData]
    public Transform? P;

    /// <summary>The gun's parent: the character.</summary>
    [NotSceneData]
    public Transform? ParentT;

    /// <summary>The gun's own animation state machine ("IsShooting", "ShootNow").</summary>
    [NotSceneData]
    public AnimationStateMachine? animator;

    private float MaxRange;
    private Routine? returning;
    // The return waits as long as the last frame took: one wait per frame length, not one per frame.
    private WaitForSeconds? frameWait;

    protected override void OnCreate()
    {
        Instance = this;
        RB = GetComponent<RigidBody>();
        animator = GetComponent<AnimationStateMachine>();
        var found = new List<SceneObject>();
        Runtime.FindObjectsWithTag("Grappable", found);
        Grappable = found.ToArray();
        P = Transform;
        ParentT = Transform.Parent;

        // The reach grows with the view: the camera's top-right corner as a world point, halved, plus a margin.
        var camera = Camera.MainOf(Runtime)!;
        var corner = camera.ScreenToWorldPoint(new Vector3(Device.ScreenWidth, 0f, 0f));
        MaxRange = MathF.Sqrt(corner.X / 2f * (corner.X / 2f) + corner.Y / 2f * (corner.Y / 2f)) + 5.7f;
        // Its bools start false, which is the conversation pose; a gun starts ready.
        animator?.SetBool("IsShooting", true);
    }

    /// <summary>How far from the character a target may be and still be chosen.</summary>
    public float Reach => MaxRange;

    protected override void Update() => P!.LocalPosition = new Vector3(-0.64f, -0.32f, 0f);

    protected override void PhysicsStep()
    {
        CurrentGO = GetTheClosest(Grappable);
        if (CurrentGO is null)
        {
            animator!.Enabled = true;
            return;
        }
        // Code turns the gun while a target is in reach.
        animator!.Enabled = false;
        var target = CurrentGO.Transform.Position;
        var gun = P!.Position;
        var angle = MathF.Atan2(target.Y - gun.Y, target.X - gun.X) * 57.29578f;
        if (target.X > gun.X && ParentT!.LocalScale.X > 0f)
        {
            RB!.Rotation = angle;
            StopAllRoutines();
        }
        else if (target.X < gun.X && ParentT!.LocalScale.X < 0f)
        {
            RB!.Rotation = angle - 180f;
            StopAllRoutines();
        }
        else if (RB!.Rotation != 0f && returning is not { IsRunning: true })
        {
            // One return at a time: a new one every step would each restart from where the last had got to,
            // and the gun would take several times as long to come back.
            returning = StartRoutine(Lerper(RB.Rotation));
        }
    }

    /// <summary>The nearest of the objects to the character, strictly within reach; the earlier of two at the same distance.</summary>
    public SceneObject? GetTheClosest(SceneObject[] gos)
    {
        var best = MaxRange;
        SceneObject? result = null;
        var p = ParentT!.Position2;
        for (var i = 0; i < gos.Length; i++)
        {
            var d = Vector2.Distance(p, gos[i].Transform.Position2);
            if (d < best)
            {
                result = gos[i];
                best = d;
            }
        }
        return result;
    }

    /// <summary>Sets the conversation pose ("IsShooting" false).</summary>
    public void StartConv() => animator!.SetBool("IsShooting", false);

    /// <summary>Leaves the conversation pose ("IsShooting" true).</summary>
    public void EndConv() => animator!.SetBool("IsShooting", true);

    // Turns the gun back to rotation 0 over about a sixth of a second.
    private IEnumerator Lerper(float rot)
    {
        var l = 0f;
        while (true)
        {
            RB!.Rotation = rot + (0f - rot) * Math.Clamp(l, 0f, 1f);
            l += Time.FrameDeltaTime * 6f;
            yield return WaitForSeconds.Reuse(ref frameWait, Time.FrameDeltaTime);
            if (!(l < 1f))
                yield break;
        }
    }
}
