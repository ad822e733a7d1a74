/*
 * Checks transform arithmetic, game time and physics stepping, random draws and link opening
 * against a running headless host. xUnit creates the class anew for each test case, so a case gets
 * its own content folder, host and clock, and changes to the time scale or the scene don't reach
 * the next one. The transform tests work out world positions by hand and compare them with a small
 * tolerance; the time tests drive the host frame by frame and compare counters before and after.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class TransformAndTimeTests : IDisposable
{
    /// <summary>
    /// Two scenes, so that the time tests have an index 1 to load. The initializer runs before the
    /// constructor body, which starts the host from this folder.
    /// </summary>
    private readonly TempContent _content = EngineContent.WithScenes("name: T\n", "name: U\n");
    private readonly Engine.Hosting.HeadlessHost _host;

    public TransformAndTimeTests() => _host = _content.Start();

    public void Dispose()
    {
        // The host goes first, as it runs over the files that the second call deletes.
        _host.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// Rotations go through rounded sines and cosines, so positions are compared by distance and
    /// not for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_position_follows_parent_position_rotation_and_scale()
    {
        var parent = _host.Runtime.CreateObject("P");
        parent.Transform.Position = new(2, 1, 0);
        parent.Transform.LocalRotationZ = 90f;
        parent.Transform.LocalScale = new(2, 2, 1);
        var child = _host.Runtime.CreateObject("C", parent.Transform);
        child.Transform.LocalPosition = new(1, 0, 0);
        // Scale, then rotation, then position: (1, 0) doubles to (2, 0), turns 90 degrees to (0,
        // 2) and moves by (2, 1) to (2, 3).
        Near(new(2, 3, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.RotationZ, 3);

        child.Transform.Position = new(0, 0, 0);
        // The setter undoes those steps in reverse: (0, 0) less (2, 1) is (-2, -1), turned back by
        // 90 degrees it is (-1, 2), and halved it is (-0.5, 1).
        Near(new(-0.5f, 1f, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_child_turned_under_a_mirrored_parent_points_along_its_world_rotation()
    {
        // A character faces left by scale (-1, 1, 0) and turns the gun in its hand by world rotation: the
        // muzzle, one unit along the gun's x axis, must lie where the mirrored gun sprite is drawn.
        var character = _host.Runtime.CreateObject("Character");
        character.Transform.Position = new(5, 2, 0);
        character.Transform.LocalScale = new(-1, 1, 0);
        var gun = _host.Runtime.CreateObject("Gun", character.Transform);
        gun.Transform.LocalPosition = new(0.5f, 0, 0);
        // World rotation -30 degrees. The mirrored barrel points along -x, which this turn takes
        // to about (-0.866, 0.5); added to the gun at (4.5, 2) that gives the muzzle position
        // checked below.
        gun.Transform.RotationZ = 150f - 180f;
        var muzzle = _host.Runtime.CreateObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new(1, 0, 0);

        Near(new(4.5f, 2, 0), gun.Transform.Position);
        var drawnBarrel = Vector3.Transform(new Vector3(-1, 0, 0), gun.Transform.Rotation);
        Near(gun.Transform.Position + drawnBarrel, muzzle.Transform.Position);
        Near(new(4.5f - 0.866f, 2.5f, 0), muzzle.Transform.Position);

        // Setting a world position under the flattened depth still lands there and keeps the child's z.
        muzzle.Transform.LocalPosition = new(1, 0, 3);
        muzzle.Transform.Position = new(4, 3, 0);
        Near(new(4, 3, 0), muzzle.Transform.Position with { Z = 0 });
        Assert.Equal(3f, muzzle.Transform.LocalPosition.Z);
        // The point conversion must agree with the position setter in x and y. Depth is left out,
        // since a z scale of 0 can't be inverted.
        Near(muzzle.Transform.LocalPosition with { Z = 0 }, muzzle.Transform.Parent!.InverseTransformPoint(new(4, 3, 0)));
    }

    /// <summary>
    /// C starts at world x 2 + 3 = 5. Keeping the world position under B at 10 makes its local x 5
    /// - 10 = -5; otherwise local 3 stays and the world x becomes 10 + 3 = 13.
    /// </summary>
    [Theory]
    [InlineData(true, 5f, -5f)]
    [InlineData(false, 13f, 3f)]
    public void Reparenting_keeps_the_world_position_only_when_asked(bool keepWorld, float worldX, float localX)
    {
        var a = _host.Runtime.CreateObject("A");
        a.Transform.Position = new(2, 0, 0);
        var b = _host.Runtime.CreateObject("B");
        b.Transform.Position = new(10, 0, 0);
        var c = _host.Runtime.CreateObject("C", a.Transform);
        c.Transform.LocalPosition = new(3, 0, 0);
        c.Transform.SetParent(b.Transform, keepWorld);
        Assert.Equal(worldX, c.Transform.Position.X, 3);
        Assert.Equal(localX, c.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void All_zero_quaternion_is_the_identity_and_half_turn_about_y_mirrors()
    {
        var o = _host.Runtime.CreateObject("O");
        o.Transform.LocalRotation = new Quaternion(0, 0, 0, 0);
        Assert.Equal(Quaternion.Identity, o.Transform.LocalRotation);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Near(new(-1, 0, 0), o.Transform.Right);
        var child = _host.Runtime.CreateObject("C", o.Transform);
        child.Transform.LocalPosition = new(1, 0, 0);
        Near(new(-1, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Time_scale_scales_game_time_and_physics_steps_and_outlives_scene_loads()
    {
        var time = _host.Runtime.Time;
        _host.FrameStep = 0.1f;
        var steps = time.PhysicsStepCount;
        _host.Step();
        // A frame of 0.1 seconds holds five physics steps of 0.02 seconds.
        Assert.Equal(5, time.PhysicsStepCount - steps);

        time.TimeScale = 0.5f;
        _host.Runtime.SceneManager.LoadScene(1);
        _host.Step();
        Assert.Equal(0.5f, time.TimeScale);
        // The scale set before the load still applies after it: 0.1 * 0.5 = 0.05.
        Assert.Equal(0.05f, time.FrameDeltaTime, 5);

        time.TimeScale = 0f;
        var (gameBefore, realBefore, stepsBefore) = (time.Time, time.UnscaledTime, time.PhysicsStepCount);
        // At scale 0 game time and physics must stand exactly still, while unscaled time gains 10
        // * 0.1 = 1 second.
        _host.RunFrames(10);
        Assert.Equal(gameBefore, time.Time);
        Assert.Equal(stepsBefore, time.PhysicsStepCount);
        Assert.Equal(realBefore + 1f, time.UnscaledTime, 3);
    }

    [Fact]
    public void A_scene_loaded_in_the_middle_of_a_run_steps_its_physics_on_the_frames_a_fresh_start_would()
    {
        // At 60 frames a second a 50-a-second step falls on five frames of six; which five depends on the time
        // gathered towards the next step, and a new scene must not inherit the old scene's.
        var time = _host.Runtime.Time;
        // Records the physics steps of each of 12 frames, two full rounds of the six-frame
        // pattern, so that a shifted pattern shows up even though the total might be equal.
        List<long> StepsPerFrame()
        {
            var counts = new List<long>();
            for (var i = 0; i < 12; i++)
            {
                var before = time.PhysicsStepCount;
                _host.Step();
                counts.Add(time.PhysicsStepCount - before);
            }
            return counts;
        }
        _host.Runtime.SceneManager.LoadNow(0);
        var fresh = StepsPerFrame();
        // Three frames at 60 a second are 2.5 physics steps, so the old scene is left with half a
        // step gathered. The Step after LoadScene carries out the switch, and the new scene's
        // pattern is counted from the frame after it.
        _host.RunFrames(3);
        _host.Runtime.SceneManager.LoadScene(1);
        _host.Step();
        Assert.Equal(fresh, StepsPerFrame());
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 5)]
    public void Whole_number_draws_include_both_bounds(int min, int max)
    {
        // The fixed seed makes the 2000 draws repeatable. The upper bound counts as a possible
        // result, so 0 to 3 must yield four different values and 5 to 5 just one.
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = random.Range(min, max);
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        Assert.Equal(max - min + 1, seen.Count);
    }

    [Fact]
    public void Same_seed_gives_the_same_draws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 20; i++)
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    public void Only_web_links_are_opened(string url, bool opened)
    {
        var device = _host.Runtime.Device;
        var handed = new List<Uri>();
        // The opener is swapped for a list, so the test sees what would be handed to the system
        // without starting a browser.
        device.LinkOpener = handed.Add;
        Assert.Equal(opened, device.OpenLink(url, _host.Runtime.Log));
        Assert.Equal(opened ? 1 : 0, handed.Count);
        if (!opened)
            Assert.True(_host.Runtime.Log.Contains(LogLevel.Warning, "link"));
    }
}
