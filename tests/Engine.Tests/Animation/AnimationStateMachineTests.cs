/*
 * Drives an animation state machine inside a real runtime and checks which state, sprite frame and
 * curve values come out. The constructor builds a hero with a Flash child, and two small
 * components at the end of the class record what the machine hands them. Tests set parameters, run
 * frames of a chosen length, then read the machine, the recorders or the log. Parameters are acted
 * on when a frame runs, while Play takes effect at once, so the order of these calls matters.
 * Later tests parse or load controllers of their own to check error reports and sharing.
 */
using Engine.Animation;
using Engine.Data;

namespace Engine.Tests.Animation;

/// <summary>
/// xUnit makes a new instance for each test case, so no case sees parameters, triggers or log
/// entries left by another.
/// </summary>
public sealed class AnimationStateMachineTests : IDisposable
{
    /// <summary>
    /// Seconds per frame in Frames: 12 frames make 0.2 s, 30 make 0.5 s and 90 make 1.5 s.
    /// </summary>
    private const float Step = 1f / 60f;

    /// <summary>
    /// Transitions are tried in the order listed, so from Idle a set Walk wins over Shoot. Fast has
    /// neither sprite nor curves and is there for the float conditions. Fire does not loop; it
    /// lasts 0.2 s, the time of its last key, and then its exit transition leads back to Idle.
    /// </summary>
    private const string Controller = """
        default: Idle
        parameters: { Walk: bool, Speed: float, Shoot: trigger }
        states:
          Idle:
            sprite: art/hero
            frames: [0, 1, 2, 3]
            fps: 10
            transitions:
              - { to: Walk, when: Walk }
              - { to: Fast, when: "Speed > 0.5" }
              - { to: Fire, when: Shoot }
          Walk:
            sprite: art/hero
            frames: [4, 5]
            fps: 10
            transitions:
              - { to: Idle, when: "!Walk" }
          Fast:
            transitions:
              - { to: Idle, when: "Speed < 0.5" }
          Fire:
            loop: false
            curves:
              - { path: Flash, property: active, keys: [[0, 1], [0.1, 0]] }
              - { property: position.x, keys: [[0, 0], [0.2, 2]] }
              - { path: Flash, property: Fader.alpha, keys: [[0, 1], [0.2, 0]] }
            transitions:
              - { to: Idle, exit: true }
        """;

    /// <summary>
    /// Entries stay readable through Log.Entries even though the log is neither echoed nor written
    /// to a file; two tests below rely on that.
    /// </summary>
    private readonly Runtime _runtime = new(new RuntimeOptions { ContentDirectory = Path.GetTempPath(), EchoLog = false, LogToFile = false, Seed = 1 });
    private readonly AnimationStateMachine _machine;
    private readonly SpriteProbe _sprite;
    private readonly Fader _fader;
    private readonly SceneObject _flash;

    public AnimationStateMachineTests()
    {
        var hero = _runtime.CreateObject("Hero");
        _flash = _runtime.CreateObject("Flash", hero.Transform);
        _fader = _flash.AddComponent<Fader>();
        _sprite = hero.AddComponent<SpriteProbe>();
        // The controller is set, and both receivers exist, before the machine is added: the first
        // test expects Idle and its frame 0 to have reached the sprite before any frame has run.
        _machine = new AnimationStateMachine { Controller = AnimationController.Parse(Controller, "animations/hero.yaml", "animations/hero") };
        hero.AddComponent(_machine);
    }

    public void Dispose() => _runtime.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
            _runtime.RunFrame(Step);
    }

    [Fact]
    public void Sprite_frames_step_at_the_frame_rate_and_loop()
    {
        Assert.Equal("Idle", _machine.CurrentState);
        Assert.Equal(("art/hero", 0), _sprite.Last);
        var seen = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            // The list begins after one step, at 0.05 s, where 0.05 × 10 = 0.5 still means frame
            // 0. The value at time zero is not recorded, which is why the expected list has a
            // single leading 0.
            _runtime.RunFrame(0.05f);
            seen.Add(_machine.SpriteFrame);
        }
        // 10 frames per second: each frame shows for two 0.05 s steps; four frames loop every 0.4 s.
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 0, 0, 1], seen.Take(10));
        Assert.Equal(_machine.SpriteFrame, _sprite.Last.Frame);
    }

    [Fact]
    public void Curves_sample_linearly_and_active_flag_steps_then_clip_end_returns()
    {
        _machine.SetTrigger("Shoot");
        // The frame that takes the transition shows Fire at its time zero: these 0.05 s do not
        // count towards the new state, so x is still 0.
        _runtime.RunFrame(0.05f);
        Assert.Equal("Fire", _machine.CurrentState);
        Assert.True(_flash.ActiveSelf);
        Assert.Equal(0f, _machine.Transform.LocalPosition.X);

        // Fire is now at 0.05 s, a quarter of its length: x = 2 × 0.25 = 0.5 and alpha = 1 − 0.25
        // = 0.75. The active flag is not blended and stays on until its key at 0.1 s.
        _runtime.RunFrame(0.05f);
        Assert.Equal(0.5f, _machine.Transform.LocalPosition.X, 4);
        Assert.Equal(0.75f, _fader.Alpha, 4);
        Assert.True(_flash.ActiveSelf);

        // At 0.15 s the key at 0.1 s has passed, so the flash is off, and x = 2 × 0.75 = 1.5.
        _runtime.RunFrame(0.1f);
        Assert.False(_flash.ActiveSelf);
        Assert.Equal(1.5f, _machine.Transform.LocalPosition.X, 4);

        _runtime.RunFrame(0.1f);
        // Exit time reached at 0.2 s: back to Idle; the played-once clip held its end values.
        Assert.Equal("Idle", _machine.CurrentState);
        Assert.Equal(2f, _machine.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Transitions_follow_bool_and_float_conditions()
    {
        _machine.SetBool("Walk", true);
        Frames(1);
        Assert.Equal("Walk", _machine.CurrentState);
        // SpriteFrame is the frame's number in the sprite, not its position in the state's list:
        // Walk's list starts with 4.
        Assert.Equal(4, _machine.SpriteFrame);
        _machine.SetBool("Walk", false);
        Frames(1);
        Assert.Equal("Idle", _machine.CurrentState);

        // The comparison is strict, so exactly 0.5 does not satisfy "Speed > 0.5"; 0.6 does.
        _machine.SetFloat("Speed", 0.5f);
        Frames(1);
        Assert.Equal("Idle", _machine.CurrentState);
        _machine.SetFloat("Speed", 0.6f);
        Frames(1);
        Assert.Equal("Fast", _machine.CurrentState);
        _machine.SetFloat("Speed", 0.4f);
        Frames(1);
        Assert.Equal("Idle", _machine.CurrentState);
    }

    [Fact]
    public void Trigger_by_id_is_consumed_once_and_unused_trigger_waits()
    {
        _machine.SetBool("Walk", true);
        // Set by id here and asked for by name below: both must reach the same trigger.
        _machine.SetTrigger(AnimationStateMachine.StringToHash("Shoot"));
        Frames(1);
        // Walk wins (first transition); Walk has no use for the trigger, so it stays set.
        Assert.Equal("Walk", _machine.CurrentState);
        Assert.True(_machine.IsTriggerSet("Shoot"));

        _machine.SetBool("Walk", false);
        // Two frames leave room for both moves, Walk to Idle and then Idle to Fire; taking the
        // second one clears the trigger.
        Frames(2);
        Assert.Equal("Fire", _machine.CurrentState);
        Assert.False(_machine.IsTriggerSet("Shoot"));
        // 0.5 s is longer than Fire's 0.2 s. A trigger that survived its use could send Idle
        // straight back to Fire.
        Frames(30);
        Assert.Equal("Idle", _machine.CurrentState);
    }

    [Fact]
    public void The_runtimes_components_take_colour_alpha_light_and_layout_curves()
    {
        const string panel = """
            default: Show
            states:
              Show:
                loop: false
                curves:
                  - { property: CanvasGroup.alpha, keys: [[0, 0], [1, 1]] }
                  - { property: UIRect.anchoredPosition.x, keys: [[0, 100], [1, 0]] }
                  - { path: Label, property: UIText.color.r, keys: [[0, 1], [1, 0]] }
                  - { path: Icon, property: SpriteRenderer.color.a, keys: [[0, 1], [1, 0.25]] }
                  - { path: Icon, property: Light2D.intensity, keys: [[0, 0], [1, 2]] }
            """;
        var root = _runtime.CreateObject("Panel");
        var group = root.AddComponent<Engine.UI.CanvasGroup>();
        var rect = root.AddComponent<Engine.UI.UIRect>();
        var label = _runtime.CreateObject("Label", root.Transform).AddComponent<Engine.UI.UIText>();
        var icon = _runtime.CreateObject("Icon", root.Transform);
        var sprite = icon.AddComponent<Engine.Rendering.SpriteRenderer>();
        var light = icon.AddComponent<Engine.Rendering.Light2D>();
        root.AddComponent(new AnimationStateMachine { Controller = AnimationController.Parse(panel, "animations/panel.yaml", "animations/panel") });

        // 1.5 s runs past the last keys at 1 s, so the clip, which does not loop, must be holding
        // its end values.
        Frames(90);

        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(0f, rect.AnchoredPosition.X, 3);
        Assert.Equal(0f, label.Color.R, 3);
        // Only the red channel has a curve, so green has to keep its value.
        Assert.Equal(1f, label.Color.G, 3);
        Assert.Equal(0.25f, sprite.Color.A, 3);
        Assert.Equal(2f, light.Intensity, 3);
        // A curve that left a warning in the log fails the test even when the values match.
        Assert.DoesNotContain(_runtime.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The name "#0" stands for the id 0 itself, so the number overload of SetTrigger finds it
    /// without a hash of any name. It is quoted in the YAML because a bare # there would start a
    /// comment.
    /// </summary>
    [Fact]
    public void A_parameter_declared_by_raw_identifier_answers_a_trigger_by_that_number()
    {
        var machine = new AnimationStateMachine
        {
            Controller = AnimationController.Parse(
                "default: Down\nparameters: { \"#0\": trigger }\nstates:\n  Down:\n    transitions:\n      - { to: Up, when: \"#0\" }\n  Up: {}\n",
                "animations/flag.yaml", "animations/flag"),
        };
        _runtime.CreateObject("Flag").AddComponent(machine);
        Frames(1);
        machine.SetTrigger(0);
        Frames(1);
        Assert.Equal("Up", machine.CurrentState);
    }

    /// <summary>
    /// Both states begin at frame 0, so a machine that compared frame numbers alone would see no
    /// change and leave the old sprite showing. No frame runs between the calls: Play has to pass
    /// the sprite on by itself.
    /// </summary>
    [Fact]
    public void A_state_that_shows_another_sprite_shows_it_at_once_even_at_the_same_frame_number()
    {
        _machine.Controller = AnimationController.Parse("""
            default: Calm
            states:
              Calm: { sprite: art/calm, frames: [0, 0, 1], fps: 2 }
              Shocked: { sprite: art/shocked, frames: [0, 0, 1], fps: 2 }
            """, "animations/face.yaml", "animations/face");
        _machine.Play("Calm");
        Assert.Equal(("art/calm", 0), _sprite.Last);

        _machine.Play("Shocked");
        Assert.Equal(("art/shocked", 0), _sprite.Last);
    }

    [Fact]
    public void Unscaled_machine_plays_at_time_scale_zero_and_scaled_one_holds()
    {
        _runtime.Time.TimeScale = 0f;
        Frames(12);
        Assert.Equal(0, _machine.SpriteFrame);
        _machine.UnscaledTime = true;
        // 0.2 s at 10 frames per second gives frame 2. Were the 12 frames at time scale zero
        // counted as well, the total of 0.4 s would have looped back to frame 0.
        Frames(12);
        Assert.Equal(2, _machine.SpriteFrame);
    }

    [Fact]
    public void Disabled_machine_holds_and_Play_jumps_to_a_state()
    {
        _machine.Enabled = false;
        _machine.SetBool("Walk", true);
        // Walk is set and would be taken in the first frame if the disabled machine still looked
        // at its transitions.
        Frames(20);
        Assert.Equal(("Idle", 0), (_machine.CurrentState, _machine.SpriteFrame));

        _machine.Enabled = true;
        _machine.Play("Fire");
        Assert.Equal("Fire", _machine.CurrentState);
        Assert.True(_flash.ActiveSelf);

        // An unknown name leaves the current state alone and is reported in the log instead of
        // thrown.
        _machine.Play("Nowhere");
        Assert.Equal("Fire", _machine.CurrentState);
        Assert.Contains(_runtime.Log.Entries, e => e.Message.Contains("no state 'Nowhere'"));
    }

    [Theory]
    [InlineData("states:\n  A:\n    transitions:\n      - { to: B, exit: true }\n", "states.A.transitions[0].to", 4, "no state 'B'")]
    [InlineData("parameters: { Go: bool }\nstates:\n  A:\n    transitions:\n      - { to: A, when: Run }\n", "states.A.transitions[0].when[0]", 5, "'Run' is not a declared parameter")]
    [InlineData("parameters: { Speed: float }\nstates:\n  A:\n    transitions:\n      - { to: A, when: Speed }\n", "states.A.transitions[0].when[0]", 5, "needs a comparison")]
    [InlineData("states:\n  A:\n    frames: [0, 1]\n", "states.A.frames", 3, "frames need a sprite")]
    [InlineData("states:\n  A:\n    curves:\n      - { property: position.x, keys: [[0.5, 0], [0.1, 1]] }\n", "states.A.curves[0].keys[1]", 4, "must not go back")]
    [InlineData("default: Z\nstates:\n  A: {}\n", "default", 1, "no state 'Z'")]
    public void Broken_controller_names_file_line_and_field(string yaml, string field, int line, string problem)
    {
        var e = Assert.Throws<SceneDataException>(() => AnimationController.Parse(yaml, "animations/bad.yaml", "animations/bad"));
        Assert.Equal(("animations/bad.yaml", line, field), (e.File, e.Line, e.Field));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_frame_past_the_last_one_of_its_sprite_fails_the_load_naming_file_line_and_field()
    {
        // A slip of the keyboard (600 for 6) would otherwise show some other frame without a word.
        using var content = new TempContent(EngineContent.Setup)
            .Write("art/two.yaml", "pixelsPerUnit: 16\npalette:\n  K: \"#000000\"\nsprites:\n  - sprite: two\n    frames:\n      - |\n        K.\n      - |\n        .K\n")
            .Write("animations/over.yaml", "states:\n  Idle:\n    sprite: art/two\n    frames: [0, 1]\n  Fire:\n    sprite: art/two\n    frames: [1, 600]\n");
        using var runtime = new Runtime(new RuntimeOptions { ContentDirectory = content.Root, EchoLog = false, LogToFile = false });
        Engine.Hosting.EngineModules.AttachAll(runtime);
        var e = Assert.Throws<SceneDataException>(() => runtime.Assets.Load<AnimationController>("animations/over"));
        Assert.Equal(("animations/over.yaml", 7, "states.Fire.frames[1]"), (e.File, e.Line, e.Field));
        Assert.Contains("600", e.Message);
        Assert.Contains("2 frames", e.Message);
    }

    [Fact]
    public void Controller_loads_from_content_once_and_is_shared()
    {
        var dir = Directory.CreateTempSubdirectory("glitchline-anim-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "animations"));
            File.WriteAllText(Path.Combine(dir, "animations", "blink.yaml"), "states:\n  On: {}\n");
            // Declared inside the try block, so it is disposed before the finally block deletes
            // its content folder.
            using var runtime = new Runtime(new RuntimeOptions { ContentDirectory = dir, EchoLog = false, LogToFile = false });
            runtime.AddModule(new AnimationModule());
            var a = runtime.Assets.Load<AnimationController>("animations/blink");
            Assert.Same(a, runtime.Assets.Load<AnimationController>("animations/blink"));
            // The short name, without the folder, must lead to the same shared instance as the
            // full one.
            Assert.Same(a, runtime.Assets.Load<AnimationController>("blink"));
            // The file has no default entry; its only state takes that place.
            Assert.Equal("On", a.DefaultState);
            Assert.Throws<SceneDataException>(() => runtime.Assets.Load<AnimationController>("animations/none"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private sealed class SpriteProbe : Component, ISpriteAnimatable
    {
        /// <summary>
        /// Starts at -1, which no frame number matches, so a sprite that was never set cannot pass
        /// for frame 0.
        /// </summary>
        public (string Sprite, int Frame) Last = ("", -1);

        public void SetAnimatedSprite(string sprite, int frame) => Last = (sprite, frame);
    }

    private sealed class Fader : Component, IAnimatable
    {
        public float Alpha = 1f;

        public void SetAnimatedFloat(string property, float value)
        {
            // The curve's property is "Fader.alpha"; the component is handed only the part after
            // its own name.
            if (property == "alpha")
                Alpha = value;
        }
    }
}
