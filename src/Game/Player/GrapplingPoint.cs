using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Effects;
using Game.Story;

namespace Game.Player;

/// <summary>
/// Fires and releases the character's rope: while fire is held and the gun has a target, a ray from the
/// muzzle towards the target attaches a distance joint hanging from the target and shows the rope between
/// muzzle and target; letting go, or losing every target in reach, lets go of it.
/// </summary>
public sealed class GrapplingPoint : Component
{
    /// <summary>The gun that supplies the target.</summary>
    [Required]
    public GrapplingGun? grapplingGunScript;

    /// <summary>The layers the rope's ray may hit, one bit per layer.</summary>
    public int GrappableLayers;

    /// <summary>The muzzle.</summary>
    [Required]
    public Transform? GunPoint;

    /// <summary>The rope: point 0 at the target, point 1 at the muzzle.</summary>
    [Required]
    public LineRenderer? LR;

    /// <summary>True while the rope is attached; the movement then leaves the character to the physics.</summary>
    [NotSceneData]
    public bool isGrappling;

    /// <summary>The rope's joint, added to the character at creation and off until the rope attaches.</summary>
    [NotSceneData]
    public DistanceJoint? DJ;

    private float FireCode;
    private SceneObject? nearObject;

    protected override void OnCreate()
    {
        DJ = SceneObject.AddComponent<DistanceJoint>();
        DJ.Enabled = false;
        DJ.EnableCollision = true;
    }

    protected override void Update()
    {
        nearObject = grapplingGunScript!.CurrentGO;
        if (nearObject is not null)
        {
            FireCode = Input.GetAxis("Fire");
            if (FireCode > 0f)
            {
                StartGrapple();
                return;
            }
        }
        EndGrapple();
    }

    private void StartGrapple()
    {
        var g = GunPoint!.Position;
        if (isGrappling)
        {
            LR!.SetPosition(1, g);
            return;
        }
        var t = nearObject!.Transform.Position;
        var dir = Vector2.Normalize(new Vector2(t.X - g.X, t.Y - g.Y));
        // Any collider on the rope's layers will do, even a wall before the target: the rope still hangs from the target.
        var hit = Physics.Raycast(new Vector2(g.X, g.Y), dir, float.PositiveInfinity, GrappableLayers);
        if (!hit.Hit)
            return;
        DialogeManager.CloseIfOpen();
        CameraShake.Instance!.SoftShaker(0.5f, 4.5f);
        AudioManager.Instance!.Play("Grapple");
        DJ!.ConnectedAnchor = new Vector2(t.X, t.Y);
        LR!.SetPosition(0, t);
        LR.SetPosition(1, g);
        // Enabling takes the distance the character has now: the rope keeps it while the character swings.
        DJ.Enabled = true;
        LR.Enabled = true;
        isGrappling = true;
    }

    private void EndGrapple()
    {
        DJ!.Enabled = false;
        LR!.Enabled = false;
        isGrappling = false;
    }
}
