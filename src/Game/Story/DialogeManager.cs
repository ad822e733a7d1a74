using System.Collections;
using Engine;
using Game.Player;

namespace Game.Story;

/// <summary>
/// The scene's dialogue box. So far only what the player's guns meet is here: firing or landing a grapple
/// closes the box (<see cref="Close"/>), which puts the gun back into its normal pose. The lines, the
/// bubble and the face come with the story.
/// </summary>
public sealed class DialogeManager : Component
{
    private static readonly PerRuntime<DialogeManager?> CurrentInstance = new();

    /// <summary>The dialogue manager of the current scene.</summary>
    public static DialogeManager? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    protected override void OnCreate() => Instance = this;

    /// <summary>Closes the box now, on the manager's own routine.</summary>
    public void Close() => StartRoutine(ShutUp());

    /// <summary>
    /// What a shot or a grapple calls: closes the box of the current scene, if the scene has one. The manager
    /// of a scene already left is gone with it and is not asked.
    /// </summary>
    public static void CloseIfOpen()
    {
        if (Instance is { IsDestroyed: false } box)
            box.Close();
    }

    private IEnumerator ShutUp()
    {
        // The plain gun wins over the grappling gun when a scene has both.
        if (NormGun.Instance is { IsDestroyed: false } gun)
        {
            gun.animator!.SetTrigger("ShootNow");
            gun.EndConv();
        }
        else if (GrapplingGun.Instance is { IsDestroyed: false } grapple)
        {
            grapple.animator!.SetTrigger("ShootNow");
            grapple.EndConv();
        }
        yield break;
    }
}
