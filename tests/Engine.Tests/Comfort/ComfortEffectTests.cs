/*
 * Checks how the comfort settings change what a running headless engine produces: game speed
 * against real time, shake strength on a follow camera, and reduced flashing in screen effects and
 * animation curves. Each test gets its own temporary content and a host started from it, sets a
 * value on Runtime.Time or Runtime.Comfort, steps the host and compares what it reads back.
 * Dispose ends the host before it removes the content the host was started from.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Comfort;

/// <summary>The player's comfort choices as the engine applies them: game speed, shake strength, calm effects.</summary>
public sealed class ComfortEffectTests : IDisposable
{
    /// <summary>
    /// Jolt puts a curve marked flashing beside a plain one in the same state, so one test can show
    /// that only the marked one is held still.
    /// </summary>
    private readonly TempContent _content = EngineContent.WithScenes("name: T\n")
        .Write("materials/fx.yaml", "shader: glitch\nfloats: { amount: 0 }\n")
        .Write("animations/jolt.yaml", """
            default: Jolt
            states:
              Jolt:
                loop: false
                curves:
                  - { property: position.x, keys: [[0, 0], [0.1, 5], [0.2, -5], [0.3, 0]], step: true, flashing: true }
                  - { property: position.y, keys: [[0, 0], [0.3, 3]] }
            """);

    private readonly HeadlessHost _host;

    public ComfortEffectTests() => _host = _content.Start();

    public void Dispose()
    {
        _host.Dispose();
        _content.Dispose();
    }

    private Runtime Runtime => _host.Runtime;

    [Fact]
    public void Half_game_speed_halves_the_physics_steps_and_game_time_of_each_real_second_and_leaves_real_time_alone()
    {
        var time = Runtime.Time;
        (long Steps, double Game, double Real) Second()
        {
            // Readings are taken before the run and returned as differences, so each call measures
            // its own second whatever ran earlier.
            var (steps, game, real) = (time.PhysicsStepCount, time.TimeAsDouble, time.UnscaledTimeAsDouble);
            _host.RunSeconds(1f);
            return (time.PhysicsStepCount - steps, time.TimeAsDouble - game, time.UnscaledTimeAsDouble - real);
        }

        // Fifty steps in a second of game time is one step per 0.02 s; at half speed the same real
        // second holds 0.5 s of game time, hence 25.
        Assert.Equal((50L, 1.0, 1.0), Rounded(Second()));
        time.Speed = 0.5f;
        Assert.Equal((25L, 0.5, 1.0), Rounded(Second()));

        // The game's own freeze and its end work underneath: frozen is frozen, resumed is half speed again.
        time.TimeScale = 0f;
        Assert.Equal((0L, 0.0, 1.0), Rounded(Second()));
        time.TimeScale = 1f;
        Assert.Equal((25L, 0.5, 1.0), Rounded(Second()));
        // Speed works beside TimeScale and does not show up in it: the game reads back the 1 it
        // set although its time runs at half.
        Assert.Equal(1f, time.TimeScale);
    }

    /// <summary>
    /// The tuples are compared for exact equality, so sums of frame times are rounded to six
    /// decimals first.
    /// </summary>
    private static (long, double, double) Rounded((long Steps, double Game, double Real) s) =>
        (s.Steps, Math.Round(s.Game, 6), Math.Round(s.Real, 6));

    /// <summary>
    /// The kept value lies between 0.05 and 1: 0 is raised to 0.05, 2 is cut to 1, and NaN gives
    /// full speed.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(0f, 0.05f)]
    [InlineData(2f, 1f)]
    public void Game_speed_stays_a_slowing_factor(float asked, float kept)
    {
        Runtime.Time.Speed = asked;
        Assert.Equal(kept, Runtime.Time.Speed);
    }

    [Fact]
    public void A_shake_at_half_strength_moves_the_camera_half_as_far()
    {
        var cam = Runtime.CreateObject("Cam");
        var follow = cam.AddComponent<FollowCamera>();
        follow.Follow = Runtime.CreateObject("Target").Transform;
        // With no damping the camera does not trail its target, so its position holds nothing but
        // the noise.
        follow.Damping = Vector2.Zero;
        follow.Noise.AmplitudeGain = 12f;
        follow.Noise.RollAmplitude = 2f;

        // The same noise twice: once at full strength, once at half.
        var full = Offsets(follow, 1f);
        // A new channel starts the noise over, so frame i of both runs meets the same noise; the
        // used channel would carry on from frame 30.
        follow.Noise = new NoiseChannel { AmplitudeGain = 12f, RollAmplitude = 2f };
        var half = Offsets(follow, 0.5f);
        // Without a real movement in the full run, two rows of zeros would pass the comparison
        // below.
        Assert.Contains(full, o => o.Length() > 0.05f);
        for (var i = 0; i < full.Count; i++)
            Assert.True(Vector3.Distance(full[i] * 0.5f, half[i]) < 1e-5f, $"frame {i}: {full[i]} and {half[i]}");

        follow.Noise.AmplitudeGain = 12f;
        Assert.All(Offsets(follow, 0f), o => Assert.Equal(Vector3.Zero, o));
    }

    // The camera's offset from its still place (x, y) and its roll (z), frame by frame.
    private List<Vector3> Offsets(FollowCamera follow, float scale)
    {
        Runtime.Comfort.ShakeScale = scale;
        var offsets = new List<Vector3>();
        for (var i = 0; i < 30; i++)
        {
            _host.Step();
            var p = follow.Transform.Position;
            // For a turn about z alone, Z is the sine and W the cosine of half the angle, so a Z
            // of 0.01745 with W near 1 gives 2 degrees.
            var roll = 2f * MathF.Atan2(follow.Transform.Rotation.Z, follow.Transform.Rotation.W) * 180f / MathF.PI;
            offsets.Add(new Vector3(p.X, p.Y, roll));
        }
        return offsets;
    }

    [Fact]
    public void While_flashing_is_reduced_a_screen_effect_never_draws_its_shader_and_fades_a_still_tint_in_instead()
    {
        var fx = Runtime.CreateObject("Fx");
        fx.SetActive(false);
        var effect = fx.AddComponent<ScreenEffect>();
        effect.Material = Runtime.Assets.Load<Material>("materials/fx");
        effect.Material.SetFloat("amount", 1f);
        var list = new RenderList();

        fx.SetActive(true);
        list.Collect(Runtime);
        Assert.Single(list.Effects);
        Assert.Equal(0f, list.CalmTint.A);

        Runtime.Comfort.ReduceFlashing = true;
        // Switching the object off and on enables the effect anew under the changed setting, so
        // the fade is seen from its start.
        fx.SetActive(false);
        fx.SetActive(true);
        var alphas = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            list.Collect(Runtime);
            Assert.Empty(list.Effects);
            alphas.Add(list.CalmTint.A);
            _host.Step();
        }
        // A fade, not a flash: it rises a little every frame to the tint's own alpha and holds there.
        Assert.True(alphas[0] < 0.05f * effect.CalmColor.A + 1e-6f, $"first frame {alphas[0]}");
        // The lower bound forbids any dip and the upper one any jump above a tenth of the final
        // alpha.
        for (var i = 1; i < alphas.Count; i++)
            Assert.InRange(alphas[i] - alphas[i - 1], 0f, effect.CalmColor.A * 0.1f);
        Assert.Equal(effect.CalmColor.A, alphas[^1], 5);

        effect.Material.SetFloat("amount", 0f);
        list.Collect(Runtime);
        Assert.Equal(0f, list.CalmTint.A);
    }

    [Fact]
    public void A_curve_marked_flashing_holds_its_first_key_while_flashing_is_reduced_and_the_others_play()
    {
        var o = Runtime.CreateObject("Jolted");
        var machine = o.AddComponent<AnimationStateMachine>();
        machine.Controller = Runtime.Assets.Load<AnimationController>("animations/jolt");
        Runtime.Comfort.ReduceFlashing = true;
        machine.Play("Jolt");
        var xs = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            _host.Step();
            xs.Add(o.Transform.LocalPosition.X);
        }
        Assert.All(xs, x => Assert.Equal(0f, x));
        // The 20 frames must outlast the 0.3 s animation, so that y has reached its last key.
        Assert.Equal(3f, o.Transform.LocalPosition.Y, 3);

        Runtime.Comfort.ReduceFlashing = false;
        machine.Play("Jolt");
        // Nine frames must land between 0.1 s and 0.2 s, where the stepped curve holds 5.
        _host.RunFrames(9);
        Assert.Equal(5f, o.Transform.LocalPosition.X);
    }
}
