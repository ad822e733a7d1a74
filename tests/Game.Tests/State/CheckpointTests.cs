/*
 * Checks the path from a body entering a checkpoint's trigger to the player's position at the next
 * start of that level. The first scene supplies the persistent Scenes and CheckpointMaster
 * objects, which carry the flag across loads. Each test loads a level, moves a body into the zone
 * by hand and then reads the master's flag, the flag animation's trigger or the player's position
 * after a reload.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Game.Player;
using Game.State;

namespace Game.Tests.State;

public sealed class CheckpointTests : IDisposable
{
    private const string Persistent = """
        objects:
          - name: GameState
            components:
              - Scenes
              - CheckpointMaster:
                  bools:
                    - { Name: Level 1, CheckPoint: false }
        """;

    // Bodies float (no gravity); the test moves them into the zone by hand.
    private const string Level = """
        objects:
          - name: Player
            tag: Player
            position: [0, 0, 0]
            components:
              - RigidBody: { GravityScale: 0 }
              - BoxCollider: { Size: [0.5, 0.5] }
              - AnimationStateMachine
              - SpriteRenderer
              - PlayerMovement: { Speed: 5, Effect: "@." }
          - name: Ball
            position: [0, -20, 0]
            components:
              - RigidBody: { GravityScale: 0 }
              - BoxCollider: { Size: [0.5, 0.5] }
          - name: Checkpoint
            position: [12, 4, 0.5]
            components:
              - BoxCollider: { IsTrigger: true, Size: [1, 2] }
              - AnimationStateMachine
              - Checkpoint: { flag: "@.:AnimationStateMachine" }
        """;

    private readonly TempContent _content = GameContent.WithScenes(Persistent, "objects: []", Level, Level);

    public void Dispose() => _content.Dispose();

    private static HeadlessHost StartLevel(TempContent content)
    {
        var host = content.Start();
        host.Runtime.SceneManager.LoadNow(2);
        host.Step();
        return host;
    }

    /// <summary>
    /// The position is the centre of the checkpoint's box in x and y. The frames that follow let
    /// the physics notice the overlap and call the trigger handler, so callers can assert straight
    /// away.
    /// </summary>
    private static void Touch(HeadlessHost host, string name)
    {
        host.Runtime.FindObject(name)!.Transform.Position = new Vector3(12, 4, 0);
        host.RunFrames(2);
    }

    private static AnimationStateMachine Flag(HeadlessHost host) =>
        host.Runtime.FindObject("Checkpoint")!.GetComponent<AnimationStateMachine>()!;

    [Fact]
    public void An_untouched_checkpoint_leaves_the_player_at_the_level_start()
    {
        using var host = StartLevel(_content);
        Assert.Equal(Vector3.Zero, PlayerMovement.Instance!.Transform.Position);
        Assert.False(CheckpointMaster.Instance!.GetBool(2));
    }

    [Fact]
    public void Touching_it_raises_the_flag_and_every_later_start_of_the_level_begins_there()
    {
        using var host = StartLevel(_content);
        Touch(host, "Player");
        Assert.True(CheckpointMaster.Instance!.GetBool(2));
        Assert.True(Flag(host).IsTriggerSet(0));

        // A retry after a death, then leaving for the level selection and choosing the level again.
        foreach (var index in new[] { 2, 1, 2 })
        {
            // Each change is followed by a step so that the new scene is in place before the next
            // one is requested. Index 2 twice covers both a direct reload and a return through
            // scene 1.
            Scenes.Instance!.NormalSceneChange(index);
            host.Step();
        }
        host.Step();

        // The z of 0.5 is the checkpoint's own. The touch happened at z 0, so this shows that the
        // start position comes from the checkpoint and not from where the player stood.
        Assert.Equal(new Vector3(12, 4, 0.5f), PlayerMovement.Instance!.Transform.Position);
    }

    [Fact]
    public void Other_bodies_entering_the_zone_set_nothing()
    {
        using var host = StartLevel(_content);
        // Ball has the same kind of body and collider as the player but neither its tag nor
        // PlayerMovement, so the overlap alone must not count.
        Touch(host, "Ball");

        Assert.False(CheckpointMaster.Instance!.GetBool(2));
        Assert.False(Flag(host).IsTriggerSet(0));
    }

    // The table has an entry for scene 2 only: a level after it keeps its checkpoint all the same.
    [Fact]
    public void A_level_the_table_has_no_entry_for_keeps_its_checkpoint_with_a_warning()
    {
        using var host = _content.Start();
        host.Runtime.SceneManager.LoadNow(3);
        host.Step();
        Assert.False(CheckpointMaster.Instance!.GetBool(3));
        Touch(host, "Player");
        Assert.True(CheckpointMaster.Instance.GetBool(3));
        Assert.Contains(host.Runtime.Log.Entries, e => e.Message.Contains("no entry for scene 3"));

        Scenes.Instance!.NormalSceneChange(3);
        host.RunFrames(2);
        Assert.Equal(new Vector3(12, 4, 0.5f), PlayerMovement.Instance!.Transform.Position);
    }
}
