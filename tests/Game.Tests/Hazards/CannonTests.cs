/*
 * Tests three cannon kinds (Cannon, TriggerCannon and HorizontalCann) in a KillScene with a player
 * and object pools. CannonAt and TriggerZone write the scene, Shots records when the firing state
 * is played, and Spawned collects the pooled copies a shot has taken. A cannon decides at the end
 * of each period, 3 s by default, so tests change something between two decisions and run the
 * clock just past the next. Times are measured from one frame before the scene is handed over,
 * which is when the first period begins.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Game.Hazards;

namespace Game.Tests.Hazards;

public sealed class CannonTests
{
    // A cannon of the given kind at the origin with its muzzle there too; extra YAML goes into its component.
    private static string CannonAt(string kind, float scaleX = 1f, string fields = "") => $$"""
          - name: Cannon
            scale: [{{scaleX}}, 1]
            components:
              - AnimationStateMachine
              - {{kind}}: { t: "@Muzzle"{{fields}} }
            children:
              - name: Muzzle

        """ + KillScene.Pools;

    // A trigger zone away from the player that sets the cannon's fire flag to b.
    private static string TriggerZone(string name, bool b) => $$"""
          - name: {{name}}
            position: [0, 40]
            components:
              - BoxCollider: { IsTrigger: true, Size: [1, 1] }
              - CannonTrigger: { b: {{(b ? "true" : "false")}}, cann: "@/Cannon:TriggerCannon" }

        """;

    // Game times at which the cannon switched to its firing state.
    private static List<float> Shots(KillScene scene)
    {
        // The list is returned at once and filled later by the handler, so Shots must be called
        // before the time span under test is run.
        var times = new List<float>();
        scene.Find("Cannon").GetComponent<AnimationStateMachine>()!.StatePlayed += state =>
        {
            if (state == "CannonFire")
                times.Add(scene.Now);
        };
        return times;
    }

    /// <summary>
    /// The reach includes its end: a player exactly 35 units away is shot at, one at 35.01 is not.
    /// </summary>
    [Theory]
    [InlineData(35f, true)]
    [InlineData(35.01f, false)]
    public void A_cannon_decides_every_period_and_fires_only_within_its_reach(float playerX, bool fires)
    {
        using var scene = new KillScene(CannonAt("Cannon"), playerX);
        var start = scene.Now - scene.Host.FrameStep;
        var shots = Shots(scene);

        // Ten seconds hold the decisions at 3, 6 and 9 s and stop before the one at 12 s.
        scene.RunTo(start + 10f);

        if (!fires)
        {
            Assert.Empty(shots);
            Assert.Equal(0, KillScene.Plays("GunShot"));
            return;
        }
        Assert.Equal(3, shots.Count);
        // The tolerance is a little over one 0.02 s frame, as a shot can only fall on a frame.
        for (var i = 0; i < 3; i++)
            Assert.Equal(start + 3f * (i + 1), shots[i], 0.021f);
        Assert.Equal(3, KillScene.Plays("GunShot"));
    }

    [Fact]
    public void A_new_fire_rate_takes_effect_at_the_next_wait()
    {
        using var scene = new KillScene(CannonAt("Cannon"), playerX: 10f);
        var start = scene.Now - scene.Host.FrameStep;
        var shots = Shots(scene);
        scene.RunTo(start + 2f);
        // The wait under way keeps its length; the one after the shot is the new one.
        scene.Find("Cannon").GetComponent<Cannon>()!.FireRate = 1f;

        scene.RunTo(start + 5.5f);

        // The rate changes at 2 s, yet the first shot still comes at 3 s; the new 1 s waits then
        // give 4 and 5 s. Rounding to tenths hides the frame a shot falls on.
        Assert.Equal(new[] { 3f, 4f, 5f }, shots.Select(t => MathF.Round(t - start, 1)));
    }

    [Fact]
    public void A_player_walking_into_reach_just_after_a_decision_waits_for_the_next_one()
    {
        using var scene = new KillScene(CannonAt("Cannon"), playerX: 50f);
        var start = scene.Now - scene.Host.FrameStep;
        var shots = Shots(scene);
        // The decision at 3 s has just found the player out of reach at x 50, so moving to x 10
        // now can only count at 6 s.
        scene.RunTo(start + 3.1f);
        PlayerMovement().Transform.Position = new Vector3(10f, 0f, 0f);

        scene.RunTo(start + 5.9f);
        Assert.Empty(shots);
        scene.RunTo(start + 6.1f);
        Assert.Single(shots);
    }

    /// <summary>
    /// A negative x scale mirrors the plain cannon's velocity, smoke and flash. HorizontalCann
    /// pushes at 5 times FireDir, so (0, 2) gives (0, 10); its flash takes the sign of FireDir's y,
    /// its smoke the opposite one, and its ball keeps one shape.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2, Vector2, Vector2, Vector2> Shapes() => new()
    {
        // kind, x scale, FireDir fields -> ball velocity, smoke, muzzle and ball scales
        { "Cannon", 1f, default, new(-5, 0), new(1, 1), new(-1.5f, 1.5f), new(-1.5f, 1.5f) },
        { "Cannon", -1f, default, new(5, 0), new(-1, 1), new(1.5f, 1.5f), new(1.5f, 1.5f) },
        { "TriggerCannon", 1f, default, new(-5, 0), new(1, 1), new(-1.5f, 1.5f), new(-1.5f, 1.5f) },
        { "HorizontalCann", 1f, new(0, 2), new(0, 10), new(1, -1), new(1.5f, 1.5f), new(-1.2f, 1.2f) },
        { "HorizontalCann", 1f, new(0, -1), new(0, -5), new(1, 1), new(1.5f, -1.5f), new(-1.2f, 1.2f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shot_pushes_its_ball_along_the_firing_direction_and_shapes_ball_flash_and_smoke(
        string kind, float scaleX, Vector2 fireDir, Vector2 velocity, Vector2 smoke, Vector2 muzzle, Vector2 ball)
    {
        // Starts with a comma because it is pasted in behind the t entry of the component's inline
        // map.
        var fields = kind == "HorizontalCann" ? $", FireDir: [{fireDir.X}, {fireDir.Y}]" : "";
        using var scene = new KillScene(CannonAt(kind, scaleX, fields), playerX: 20f);
        // This kind holds its fire until its flag is set, so it is armed before the first
        // decision.
        if (kind == "TriggerCannon")
            scene.Find("Cannon").GetComponent<TriggerCannon>()!.Change(true);
        var start = scene.Now - scene.Host.FrameStep;
        // Stops at the first shot, so that the active copies are one ball, one flash and one
        // smoke.
        scene.RunTo(start + 3f);

        var spawned = Spawned(scene);
        Assert.Equal(3, spawned.Count);
        var (ballCopy, flash, puff) = (spawned.Single(o => o.Name == "Ball"), spawned[1], spawned[2]);
        AssertNear(velocity, ballCopy.GetComponent<RigidBody>()!.Velocity);
        AssertScale(ball, ballCopy);
        AssertScale(muzzle, flash);
        AssertScale(smoke, puff);
    }

    [Fact]
    public void A_trigger_cannon_armed_or_disarmed_midway_through_a_period_acts_at_its_end()
    {
        using var scene = new KillScene(CannonAt("TriggerCannon") + TriggerZone("Arm", b: true), playerX: 100f);
        var cannon = scene.Find("Cannon").GetComponent<TriggerCannon>()!;
        var start = scene.Now - scene.Host.FrameStep;
        var shots = Shots(scene);

        scene.RunTo(start + 1.5f);
        // A rock entering the zone must neither arm the cannon nor use the zone up; the player's
        // entry after it does both.
        scene.Enter("Arm", "Rock");
        Assert.False(cannon.fire);
        scene.Enter("Arm", "Player");
        Assert.True(cannon.fire);
        scene.RunTo(start + 3.1f);
        Assert.Single(shots);
        Assert.Null(scene.Host.Runtime.FindObject("Arm"));

        scene.RunTo(start + 4.5f);
        // Disarmed in the middle of the second period; running to 9.1 s passes the decisions at 6
        // and 9 s, and neither may fire.
        cannon.Change(false);
        scene.RunTo(start + 9.1f);
        Assert.Single(shots);
    }

    [Fact]
    public void The_players_entry_uses_a_trigger_up_even_when_it_changes_nothing()
    {
        // The flag is false from the start and the zone sets false, so the zone's removal is the
        // only visible effect of the entry.
        using var scene = new KillScene(CannonAt("TriggerCannon") + TriggerZone("Disarm", b: false));
        scene.Enter("Disarm", "Player");
        scene.Host.Step();

        Assert.Null(scene.Host.Runtime.FindObject("Disarm"));
        Assert.False(scene.Find("Cannon").GetComponent<TriggerCannon>()!.fire);
    }

    [Fact]
    public void A_cannon_without_pools_stops_at_its_first_shot_with_an_error()
    {
        // Removing the pools works only while CannonAt appends exactly this text. The player at x
        // 5 is in reach, so the first decision does lead to a shot.
        using var scene = new KillScene(CannonAt("Cannon").Replace(KillScene.Pools, ""), playerX: 5f);
        scene.Host.RunSeconds(7f);

        // One error at the first shot; the routine is over and the later periods stay silent.
        Assert.Single(scene.Host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no ObjectPooler"));
    }

    private static Game.Player.PlayerMovement PlayerMovement() => Game.Player.PlayerMovement.Instance!;

    // The pooled copies that are active, in the order the shot took them: ball, flash, smoke.
    private static List<SceneObject> Spawned(KillScene scene)
    {
        var list = new List<SceneObject>();
        // "or" joins the two names inside the pattern, so ActiveSelf is required of both and idle
        // pool copies are left out.
        foreach (var root in scene.Host.Runtime.RootObjects)
            if (root.ActiveSelf && root.Name is "Ball" or "Puff")
                list.Add(root);
        // The ball comes first in the pool's set-up, the flash (index 3) before the smoke (index 1) only by
        // spawn order, so sort the two puffs by the pool they came from.
        var puffs = list.Where(o => o.Name == "Puff").ToList();
        var pooler = ObjectPooler.Instance!;
        // Flash and smoke share the name Puff, so the pool index tells them apart: index 3 sorts
        // first, giving ball, flash, smoke.
        return list.Where(o => o.Name == "Ball").Concat(puffs.OrderBy(p => IndexOf(scene, p) == 3 ? 0 : 1)).ToList();
    }

    private static int IndexOf(KillScene scene, SceneObject copy)
    {
        // Copies are made pool by pool in list order: indices 1, 2, 3, 4 with two copies each.
        var position = 0;
        // Idle copies must be counted too, or the positions would shift. The fifth copy has
        // position 4 and so belongs to pool 4 / 2 + 1 = 3; an object that is not a pooled copy
        // gives -1.
        foreach (var root in scene.Host.Runtime.RootObjects)
        {
            if (root.Name is not ("Ball" or "Puff"))
                continue;
            if (root == copy)
                return position / 2 + 1;
            position++;
        }
        return -1;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    private static void AssertScale(Vector2 expected, SceneObject copy)
    {
        var s = copy.Transform.LocalScale;
        // The z scale is expected to be 0, as a shot shapes its copies in x and y only.
        Assert.Equal(new Vector3(expected, 0f), s);
    }
}
