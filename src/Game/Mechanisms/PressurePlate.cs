using System.Collections;
using System.Numerics;
using Engine;
using Engine.Data;
using Engine.Physics;
using Engine.Routines;
using Game.Player;

namespace Game.Mechanisms;

/// <summary>
/// A plate that opens its doors while something on its layers presses it and closes them when it is
/// released; a permanent plate leaves them open. Each plate fills its own slot in its doors' locks.
/// </summary>
public sealed class PressurePlate : Component
{
    // The release watcher only cares while the player is near enough to see the door.
    private const float WatchDistance = 15f;

    /// <summary>A permanent plate: once pressed, its doors are not closed on release.</summary>
    public bool Perma;

    /// <summary>The doors this plate drives; the first one is also the plate's reference door.</summary>
    public OpeningDoor[] door = [];

    /// <summary>The collider whose contacts decide whether the plate is pressed.</summary>
    [Required]
    public BoxCollider? Bcollider;

    /// <summary>The layers that press the plate.</summary>
    public int layerMask;

    /// <summary>This plate's slot in the lock of each of its doors.</summary>
    public int MultipleEntriedID;

    private readonly WaitForSeconds oneSecond = new(1f);

    /// <summary>True while the plate's collider touches anything on its layers.</summary>
    public bool ISDown() => Bcollider!.IsTouchingLayers(layerMask);

    protected override void OnContactEnter(Collision collision)
    {
        if (!Perma)
            StartRoutine(Check());
        if (ISDown())
            OpenAll();
    }

    protected override void OnContactStay(Collision collision)
    {
        if (ISDown() && !door[0].shouldOpen)
            OpenAll();
    }

    protected override void OnContactExit(Collision collision)
    {
        var down = ISDown();
        if (!down && !Perma)
        {
            foreach (var d in door)
            {
                d.CloseSesame();
                SetSlot(d, false);
                d.shouldOpen = false;
            }
        }
        if (down && !Perma)
            StopAllRoutines();
        if (Perma && door[0].GetComponent<MultipleEntries>() is { } lockOfFirst)
        {
            door[0].CloseSesame();
            lockOfFirst.ChangeValues(MultipleEntriedID, true);
        }
    }

    private void OpenAll()
    {
        foreach (var d in door)
        {
            d.shouldOpen = true;
            SetSlot(d, true);
            d.OpenSesame();
        }
    }

    // A door without a lock, or a slot the lock does not have, is passed over: the plate goes on with the next step.
    private void SetSlot(OpeningDoor d, bool value)
    {
        var lockOfDoor = d.GetComponent<MultipleEntries>();
        if (lockOfDoor is null || MultipleEntriedID < 0 || MultipleEntriedID >= lockOfDoor.bools.Count)
            return;
        lockOfDoor.ChangeValues(MultipleEntriedID, value);
    }

    // Closes the doors once the plate is no longer pressed, in case no release event came to do it.
    private IEnumerator Check()
    {
        var player = PlayerMovement.Instance!.Transform;
        var self = Transform;
        while (true)
        {
            if (Vector2.Distance(self.Position2, player.Position2) < WatchDistance && !ISDown() && door[0].shouldOpen)
            {
                foreach (var d in door)
                {
                    d.CloseSesame();
                    d.shouldOpen = false;
                }
                yield break;
            }
            yield return oneSecond;
        }
    }
}
