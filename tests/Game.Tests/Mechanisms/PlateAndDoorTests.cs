/*
 * Builds small scenes from YAML text and checks how pressure plates, locks, a door modifier and a
 * sliding leaf act over simulated time. Most tests join PlateAt and Door strings, put a body on a
 * plate with Stand, take it off with Leave, and read the outcome from the door animator's IsOpen
 * flag or the lock's list of slots. Object names tie the pieces together: plates point at
 * "@/Door", and a locked door points back at "@/PlateA", "@/PlateB" and so on. Scenes that start
 * the player at x 40 with gravity need a floor there, which Door supplies and the leaf test adds
 * itself.
 */
using System.Numerics;
using Engine.Animation;
using Game.Mechanisms;
using Game.Player;
using Game.Tests.Hazards;

namespace Game.Tests.Mechanisms;

public sealed class PlateAndDoorTests
{
    // Plates are floors one unit below a standing player; "far" is a floor of its own 40 units away.
    private static readonly Vector3 Far = new(40, 0, 0);

    /// <summary>
    /// The doors text is pasted raw between the brackets, so it must carry its own quotes. The
    /// blank line at the end gives the piece a closing line break, so the next one can be appended
    /// directly. With the collider 2 wide and 1 high, the plate spans x - 1 to x + 1 and its top
    /// lies at -0.5.
    /// </summary>
    private static string PlateAt(string name, float x, bool perma, int id, string doors = "\"@/Door\"") => $$"""
          - name: {{name}}
            position: [{{x}}, -1]
            components:
              - BoxCollider: { Size: [2, 1] }
              - PressurePlate: { Perma: {{(perma ? "true" : "false")}}, door: [{{doors}}], Bcollider: "@:BoxCollider", layerMask: -1, MultipleEntriedID: {{id}} }

        """;

    /// <summary>
    /// With lockPlates 2 the lock lists "@/PlateA" and "@/PlateB" in that order. A plate's id is
    /// its index in that list, so PlateA must be given id 0 and PlateB id 1. With 0 there is no
    /// MultipleEntries component, and Slots cannot be used on that scene.
    /// </summary>
    private static string Door(int lockPlates = 0)
    {
        var plates = string.Join(", ", Enumerable.Range(0, lockPlates).Select(i => $"\"@/Plate{(char)('A' + i)}\""));
        var lockFields = lockPlates > 0 ? $$"""
                  - MultipleEntries: { plates: [{{plates}}] }
                  - OpeningDoor: { Lock: "@:MultipleEntries" }
            """ : """
                  - OpeningDoor
            """;
        // The lockFields hole sits at the left edge because its text already carries its own
        // indentation; indenting the hole as well would misplace the first inserted line and break
        // the YAML.
        return $$"""
              - name: Door
                position: [0, 30]
                components:
                  - AnimationStateMachine
            {{lockFields}}
              - name: FarFloor
                position: [40, -1]
                components:
                  - BoxCollider: { Size: [4, 1] }

            """;
    }

    /// <summary>
    /// Gravity acts on the crate as soon as the scene runs, so a test should move it onto its plate
    /// with Stand rather than rely on its parking height.
    /// </summary>
    private const string Crate = """
          - name: Crate
            position: [0, 60]
            components:
              - RigidBody: { GravityScale: 1, FreezeRotation: true }
              - BoxCollider: { Size: [0.8, 0.8] }

        """;

    /// <summary>
    /// The player starts over FarFloor, off both plate positions, so a plate is not pressed before
    /// the test asks for it.
    /// </summary>
    private static KillScene Scene(string objects) => new(objects, playerX: 40f, playerGravity: 1f);

    private static bool IsOpen(KillScene scene) => scene.Find("Door").GetComponent<AnimationStateMachine>()!.GetBool("IsOpen");

    private static List<bool> Slots(KillScene scene) => scene.Find("Door").GetComponent<MultipleEntries>()!.bools;

    /// <summary>
    /// Sets a body down on a plate's surface at -0.5: the crate is 0.8 high, so its centre belongs
    /// at -0.5 + 0.4 = -0.1, while the player's belongs at 0. The 0.3 s gives the physics time to
    /// report the contact.
    /// </summary>
    private static void Stand(KillScene scene, string what, float x)
    {
        var o = scene.Find(what);
        o.Transform.Position = new Vector3(x, what == "Crate" ? -0.1f : 0f, 0f);
        scene.Host.RunSeconds(0.3f);
    }

    /// <summary>
    /// The player lands on the far floor and can be used again; anything else goes to a place with
    /// no floor under it.
    /// </summary>
    private static void Leave(KillScene scene, string what = "Player")
    {
        scene.Find(what).Transform.Position = what == "Player" ? Far : new Vector3(80, 60, 0);
        scene.Host.RunSeconds(0.3f);
    }

    [Fact]
    public void A_plate_opens_its_door_while_pressed_and_closes_it_when_released()
    {
        using var scene = Scene(PlateAt("PlateA", 0, perma: false, id: 0) + Door());
        Assert.False(IsOpen(scene));

        Stand(scene, "Player", 0);
        Assert.True(IsOpen(scene));
        Leave(scene);
        Assert.False(IsOpen(scene));
        Assert.False(scene.Find("Door").GetComponent<OpeningDoor>()!.shouldOpen);
    }

    /// <summary>
    /// The player fills slot 0 and the crate slot 1. Two bodies are needed because non-permanent
    /// plates lose their slot on release.
    /// </summary>
    [Fact]
    public void A_lock_of_two_plates_opens_only_while_both_are_pressed_and_a_release_clears_that_slot()
    {
        using var scene = Scene(PlateAt("PlateA", 0, false, 0) + PlateAt("PlateB", 10, false, 1) + Door(lockPlates: 2) + Crate);
        var door = scene.Find("Door").GetComponent<OpeningDoor>()!;

        Stand(scene, "Player", 0);
        Assert.Equal([true, false], Slots(scene));
        Assert.False(IsOpen(scene));
        // Asked for, though the lock keeps it shut: so the plate's stay test does nothing more.
        Assert.True(door.shouldOpen);

        Stand(scene, "Crate", 10);
        Assert.Equal([true, true], Slots(scene));
        Assert.True(IsOpen(scene));

        Leave(scene);
        Assert.False(IsOpen(scene));
        Assert.Equal([false, true], Slots(scene));
    }

    [Fact]
    public void A_permanent_plate_without_a_lock_leaves_its_door_open_and_sets_no_watcher()
    {
        using var scene = Scene(PlateAt("PlateA", 0, perma: true, id: 0) + Door());
        Stand(scene, "Player", 0);
        Assert.True(IsOpen(scene));

        // Near enough for a release watcher to close the door, had one been started.
        scene.Find("Player").Transform.Position = new Vector3(5, 30, 0);
        scene.Host.RunSeconds(3f);
        Assert.True(IsOpen(scene));
    }

    /// <summary>
    /// One player can satisfy both plates in turn, since a permanent slot stays true after its
    /// release. The door still shuts on each release, so the last step presses PlateA again: both
    /// slots are already set and that press alone reopens it.
    /// </summary>
    [Fact]
    public void Permanent_plates_on_a_lock_keep_their_slots_but_each_release_shuts_the_door_until_the_next_press()
    {
        using var scene = Scene(PlateAt("PlateA", 0, true, 0) + PlateAt("PlateB", 10, true, 1) + Door(lockPlates: 2));

        Stand(scene, "Player", 0);
        Leave(scene);
        Assert.Equal([true, false], Slots(scene));
        Assert.False(IsOpen(scene));

        Stand(scene, "Player", 10);
        Assert.True(IsOpen(scene));
        Leave(scene);
        Assert.False(IsOpen(scene));
        Assert.Equal([true, true], Slots(scene));

        Stand(scene, "Player", 0);
        Assert.True(IsOpen(scene));
    }

    /// <summary>
    /// Crate and player stand on opposite halves of the plate, which spans -1 to 1. Moving the
    /// player to x 5 ends one contact while the crate keeps the other.
    /// </summary>
    [Fact]
    public void A_plate_released_while_something_else_still_presses_it_keeps_the_door_open()
    {
        using var scene = Scene(PlateAt("PlateA", 0, false, 0) + Door() + Crate);
        Stand(scene, "Crate", 0.6f);
        Stand(scene, "Player", -0.5f);
        Assert.True(IsOpen(scene));

        scene.Find("Player").Transform.Position = new Vector3(5, 30, 0);
        scene.Host.RunSeconds(3f);
        Assert.True(IsOpen(scene));
    }

    /// <summary>
    /// The limit is exclusive: 14.9 shuts the door and exactly 15 does not.
    /// </summary>
    [Theory]
    [InlineData(14.9f, true)]
    [InlineData(15f, false)]
    public void The_release_watcher_shuts_a_door_left_open_once_nothing_presses_and_the_player_is_near(float distance, bool shuts)
    {
        using var scene = Scene(PlateAt("PlateA", 0, false, 0) + Door());
        var door = scene.Find("Door").GetComponent<OpeningDoor>()!;
        // Open, as if by a press whose release no contact reported.
        door.shouldOpen = true;
        door.OpenSesame();
        // Without gravity the player stays at the plate's own height, so the distance is purely
        // horizontal and does not drift during the run.
        PlayerMovement.Instance!.RB!.GravityScale = 0f;
        scene.Find("Player").Transform.Position = new Vector3(distance, -1, 0);
        scene.Touch("PlateA", "Rock");

        // The door must have shut by 1.05 s; the further 3 s show that the outcome is final in
        // both rows.
        scene.Host.RunSeconds(1.05f);
        Assert.Equal(!shuts, IsOpen(scene));
        scene.Host.RunSeconds(3f);
        Assert.Equal(!shuts, IsOpen(scene));
    }

    [Fact]
    public void A_door_modifier_puts_its_door_in_its_outside_state_and_goes()
    {
        using var scene = new KillScene("""
              - name: Gate
                components:
                  - AnimationStateMachine
                  - DoorModifier

            """);

        Assert.Equal("DoorGoOutside 0", scene.Find("Gate").GetComponent<AnimationStateMachine>()!.CurrentState);
        Assert.Null(scene.Find("Gate").GetComponent<DoorModifier>());
    }

    /// <summary>
    /// The shut leaf spans y 0.2 to 2.2 above a floor whose top is at -0.5. That gap of 0.7 is too
    /// low for a player whose head is at 0.5, so a leaf that ignored the player would overlap it.
    /// Fully open, its centre is at 1.2 + 3 = 4.2.
    /// </summary>
    private const string Leaf = """
          - name: Floor
            position: [0, -1]
            components:
              - BoxCollider: { Size: [6, 1] }
          - name: Leaf
            position: [0, 1.2]
            components:
              - BoxCollider: { Size: [1, 2] }
              - DoorPanel: { OpenOffset: [0, 3], blockMask: 1, Speed: 5 }

        """;

    [Fact]
    public void A_shutting_leaf_stops_above_the_player_and_shuts_once_the_player_has_gone()
    {
        using var scene = new KillScene(Leaf + """
              - name: FarFloor
                position: [40, -1]
                components:
                  - BoxCollider: { Size: [4, 1] }

            """, playerX: 40f, playerGravity: 1f);
        var leaf = scene.Find("Leaf").GetComponent<DoorPanel>()!;
        leaf.SetAnimatedFloat("open", 1f);
        // At most Speed units a second: 1.5 of the 3 units in 0.3 s, then all the way.
        scene.Host.RunSeconds(0.3f);
        Assert.Equal(2.7f, leaf.Transform.Position.Y, 3);
        scene.Host.RunSeconds(0.4f);
        Assert.Equal(4.2f, leaf.Transform.Position.Y, 3);

        Stand(scene, "Player", 0);
        leaf.SetAnimatedFloat("open", 0f);
        scene.Host.RunSeconds(1f);

        var player = PlayerMovement.Instance!;
        Assert.True(player.isAlive);
        Assert.Equal(0f, player.Transform.Position.Y, 1);
        Assert.True(leaf.Held);
        // Its bottom edge (1 below its centre) rests just above the player's head at 0.5.
        Assert.InRange(leaf.Transform.Position.Y - 1f, 0.5f, 0.6f);

        // The request to shut is still in force, so the leaf finishes closing without another
        // SetAnimatedFloat call.
        Leave(scene);
        scene.Host.RunSeconds(1f);
        Assert.Equal(1.2f, leaf.Transform.Position.Y, 3);
        Assert.False(leaf.Held);
    }
}
