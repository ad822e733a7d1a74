/*
 * Checks how InputMapper turns held keys, pad buttons and a stick into control values. FakeDevices
 * stands for the hardware, and the bindings say which device names feed which control. Each frame
 * runs in two steps: Poll writes the raw values into the VirtualInput, then Read makes them
 * visible to GetButton and GetAxis, so an assertion before Read would see the previous frame.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public sealed class InputMapperTests
{
    private const string Defaults = """
        controls: { Move: axis, Hop: button, Escape: button }
        deadZone: 0.25
        bindings:
          back:   { control: Move, value: -1, keyboard: [Left], gamepad: [DPadLeft] }
          ahead:  { control: Move, keyboard: Right }
          stick:  { control: Move, axes: true, gamepad: [LeftStickX] }
          hop:    { control: Hop, keyboard: [Space], gamepad: [South] }
          escape: { control: Escape, keyboard: [Escape], gamepad: [Start], fixed: true }
        """;

    /// <summary>A keyboard and pad whose keys are held by name, as a test says.</summary>
    private sealed class FakeDevices : IInputDevices
    {
        /// <summary>
        /// A key's code is its index here, so a name missing from this list counts as unknown to
        /// the device.
        /// </summary>
        private static readonly string[] Keys = ["Left", "Right", "Space", "Escape", "K", "P", "Q"];

        public readonly HashSet<string> Held = new();
        public float Stick;
        public string? Pressed;

        public bool TryKey(string name, out int code) => (code = Array.IndexOf(Keys, name)) >= 0;

        /// <summary>
        /// Button codes start at 100 to keep them apart from key codes. An unknown name has index
        /// -1, which gives 99 and fails the test against 100.
        /// </summary>
        public bool TryButton(string name, out int code) => (code = 100 + InputBindings.GamepadButtonNames.ToList().IndexOf(name)) >= 100;

        public bool TryAxis(string name, out int code) => (code = name == "LeftStickX" ? 0 : -1) >= 0;

        public bool GamepadAvailable => true;

        public bool KeyDown(int key) => Held.Contains(Keys[key]);

        public bool ButtonDown(int button) => Held.Contains(InputBindings.GamepadButtonNames[button - 100]);

        public float Axis(int axis) => Stick;

        public string? PressedKey() => Pressed;

        public string? PressedButton() => null;
    }

    private readonly FakeDevices _devices = new();
    private readonly VirtualInput _input = new();
    private readonly InputBindings _bindings = InputBindings.ParseDefaults(Defaults, "settings/input.yaml").Copy();
    private readonly Log _log = new();

    /// <summary>
    /// Runs one frame with exactly the given names held, dropping whatever was held before.
    /// </summary>
    private bool HopHeld(params string[] held)
    {
        _devices.Held.Clear();
        _devices.Held.UnionWith(held);
        Frame();
        return _input.GetButton("Hop");
    }

    /// <summary>
    /// A new mapper each time takes the bindings as they stand, so a test that edits them and then
    /// calls this needs no NotifyChanged.
    /// </summary>
    private void Frame()
    {
        new InputMapper(_bindings, _devices, _log, "input.yaml").Poll(_input);
        _input.Read();
    }

    [Fact]
    public void A_remapped_key_drives_its_control_and_the_old_key_no_longer_does_until_the_defaults_come_back()
    {
        // One mapper lives through the whole test, so the changes have to reach a mapper already
        // in use.
        var mapper = new InputMapper(_bindings, _devices, _log, "input.yaml");
        bool Hop(string key)
        {
            _devices.Held.Clear();
            _devices.Held.Add(key);
            mapper.Poll(_input);
            _input.Read();
            return _input.GetButton("Hop");
        }

        Assert.True(Hop("Space"));
        Assert.False(Hop("K"));

        var hop = _bindings.Find("hop")!;
        hop.Keyboard.Clear();
        hop.Keyboard.Add("K");
        // The key lists are edited in place, so the mapper has to be told before its next Poll.
        _bindings.NotifyChanged();
        Assert.True(Hop("K"));
        Assert.False(Hop("Space"));
        // Only the keyboard list was changed; the pad button still works.
        Assert.True(Hop("South"));

        // No NotifyChanged follows: the reset has to reach the mapper by itself.
        _bindings.ResetToDefaults();
        Assert.True(Hop("Space"));
        Assert.False(Hop("K"));
    }

    [Fact]
    public void A_fixed_binding_keeps_its_own_keys_whatever_is_bound_to_it_so_nothing_locks_the_player_out()
    {
        // The binding is marked fixed, so its default Escape and Start work beside the player's P,
        // even with the pad list emptied.
        var escape = _bindings.Find("escape")!;
        escape.Keyboard.Clear();
        escape.Keyboard.Add("P");
        escape.Gamepad.Clear();
        foreach (var held in new[] { "P", "Escape", "Start" })
        {
            _devices.Held.Clear();
            _devices.Held.Add(held);
            Frame();
            Assert.True(_input.GetButton("Escape"), held);
        }
        // What the player's file says is only what the player chose.
        Assert.Contains("escape: [P]", _bindings.ToYaml());
        Assert.Contains("escape: []", _bindings.ToYaml());
        // The fixed keys feed their own control and no other.
        Assert.False(HopHeld("Escape"));
    }

    [Fact]
    public void Keys_and_the_stick_feed_an_axis_and_the_pressed_key_is_handed_on_for_one_frame()
    {
        _devices.Held.Add("Left");
        _devices.Stick = 0.5f;
        _devices.Pressed = "Q";
        var mapper = new InputMapper(_bindings, _devices, _log, "input.yaml");
        mapper.Poll(_input);
        _input.Read();
        // Left gives -1 and the stick 0.5; the contribution further from zero wins, and they are
        // not added up to -0.5.
        Assert.Equal(-1f, _input.GetAxis("Move"));
        Assert.Equal("Q", _input.KeyPressed);

        _devices.Held.Clear();
        _devices.Pressed = null;
        mapper.Poll(_input);
        _input.Read();
        // Beyond the dead zone of 0.25 the stick's value passes unchanged: 0.5 stays 0.5 and is
        // not rescaled to a third.
        Assert.Equal(0.5f, _input.GetAxis("Move"));
        Assert.Null(_input.KeyPressed);

        _devices.Stick = 0.2f; // inside the dead zone
        mapper.Poll(_input);
        _input.Read();
        Assert.Equal(0f, _input.GetAxis("Move"));
    }
}
