/*
 * Drives the menu's button, slider and toggle operations in a headless host and checks their
 * effect on the active scene, the saved data in memory and on disk, the render quality, the panels
 * and the requested resolutions. Tests call Buttons directly or change a control, whose
 * OnValueChanged entries in the YAML lead to the same methods. Open starts the host and records
 * resolution requests in _resolutions. Tests that use the settings controls first call
 * ShowSettings, because the panel starts inactive and is filled from the save when it is first
 * shown. Delays are checked just before and just after they are due.
 */
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game.Menus;
using Game.State;

namespace Game.Tests.Menus;

public sealed class ButtonsTests : IDisposable
{
    /// <summary>
    /// Object names are part of the behaviour here: the volume handler tells its sliders apart by
    /// name, and Options finds its controls by name. SliderMusic is not wired to Options; it is
    /// there to show that a name merely starting with "Slider" does not count as the sound slider.
    /// Quality holds whole numbers while Res does not, so Res can pass fractions to the rounding
    /// tests.
    /// </summary>
    private const string Menu = """
        name: Menu
        objects:
          - name: Menu
            components:
              - Buttons: { SettingsMenu: "@/Settings", Credits: "@/Credits" }
              - Linking
          - name: Settings
            active: false
            components:
              - AnimationStateMachine
              - Options: { buttons: "@/Menu:Buttons", MusicS: "@Music:UISlider", SoundS: "@Slider:UISlider", Quality: "@Quality:UISlider", Res: "@Res:UISlider", toggle: "@LowDetail:UIToggle" }
            children:
              - name: Music
                components:
                  - UISlider: { MaxValue: 100, OnValueChanged: [{ target: "@/Menu:Buttons", method: Slidervalue }] }
              - name: Slider
                components:
                  - UISlider: { MaxValue: 100, OnValueChanged: [{ target: "@/Menu:Buttons", method: Slidervalue }] }
              - name: SliderMusic
                components:
                  - UISlider: { MaxValue: 100, OnValueChanged: [{ target: "@/Menu:Buttons", method: Slidervalue }] }
              - name: Quality
                components:
                  - UISlider: { MaxValue: 2, WholeNumbers: true, OnValueChanged: [{ target: "@/Menu:Buttons", method: Graphics }] }
              - name: Res
                components:
                  - UISlider: { MaxValue: 4, OnValueChanged: [{ target: "@/Menu:Buttons", method: Screenratio }] }
              - name: LowDetail
                components:
                  - UIToggle: { OnValueChanged: [{ target: "@/Menu:Buttons", method: RLowTex }] }
          - name: Credits
            active: false
            components: [AnimationStateMachine]
          - name: Stats
            components: [AnimationStateMachine]
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case has its own
    /// content and a save written by one cannot affect another.
    /// </summary>
    private readonly TempContent _content = MenuFixture.With(Menu);
    /// <summary>
    /// Filled by the handler that Open attaches. Opening the host or showing the settings may add
    /// requests too, so tests clear it just before the action they measure.
    /// </summary>
    private readonly List<(int Width, int Height, bool Full)> _resolutions = new();

    public void Dispose() => _content.Dispose();

    private Engine.Hosting.HeadlessHost Open(int unlocked = 1)
    {
        var host = MenuFixture.Open(_content, unlocked, r => r.Device.ResolutionRequested += (w, h, f) => _resolutions.Add((w, h, f)));
        return host;
    }

    private static Buttons ButtonsOf(Engine.Hosting.HeadlessHost host) => MenuFixture.Find<Buttons>(host, "Menu");

    /// <summary>
    /// Buttons.Settings takes the panel's animator, and through it reaches the panel object to
    /// show.
    /// </summary>
    private static void ShowSettings(Engine.Hosting.HeadlessHost host) =>
        ButtonsOf(host).Settings(MenuFixture.Find<AnimationStateMachine>(host, "Settings"));

    /// <summary>
    /// A level number maps to the build index one above it, so level 1 loads index 2 and level 5
    /// loads index 6. The menu itself runs at index 1.
    /// </summary>
    [Theory]
    [InlineData("StartGame", 0, 1)]
    [InlineData("MainMenu", 0, 0)]
    [InlineData("EnterLevel", 1, 2)]
    [InlineData("EnterLevel", 5, 6)]
    public void Scene_buttons_load_their_build_index_one_second_of_game_time_later(string operation, int level, int expected)
    {
        using var host = Open();
        var buttons = ButtonsOf(host);
        // EnterLevel takes an argument and is called directly; the other operations take none and
        // are invoked by the name in the row, so renaming one breaks the test at run time, not at
        // compile time.
        if (operation == "EnterLevel")
            buttons.EnterLevel(level);
        else
            typeof(Buttons).GetMethod(operation)!.Invoke(buttons, null);
        // The two runs add up to 1.02 s and so bracket the one-second delay: no change at 0.96 s,
        // the new scene just after 1 s.
        host.RunSeconds(0.96f);
        Assert.Equal(1, MenuFixture.ActiveIndex(host));
        host.RunSeconds(0.06f);
        Assert.Equal(expected, MenuFixture.ActiveIndex(host));
    }

    /// <summary>
    /// The button is pressed before time is frozen, so the wait is already pending. Three frozen
    /// seconds leave it untouched, and it then needs its whole second.
    /// </summary>
    [Fact]
    public void The_delay_counts_game_time_so_a_frozen_game_never_leaves()
    {
        using var host = Open();
        ButtonsOf(host).EnterLevel(1);
        host.Runtime.Time.TimeScale = 0f;
        host.RunSeconds(3f);
        Assert.Equal(1, MenuFixture.ActiveIndex(host));
        host.Runtime.Time.TimeScale = 1f;
        host.RunSeconds(1.05f);
        Assert.Equal(2, MenuFixture.ActiveIndex(host));
    }

    /// <summary>
    /// Level 40 asks for index 41. The failure appears as a logged error and the menu stays active,
    /// with no exception reaching the caller.
    /// </summary>
    [Fact]
    public void Entering_a_level_that_is_not_in_the_scene_list_stays_in_the_scene()
    {
        using var host = Open();
        ButtonsOf(host).EnterLevel(40);
        host.RunSeconds(1.1f);
        Assert.Equal(1, MenuFixture.ActiveIndex(host));
        Assert.True(host.Runtime.Log.Contains(LogLevel.Error, "build index 41"));
    }

    /// <summary>
    /// The sizes come from an exact match on 1, 2 or 3, while the stored number is rounded
    /// separately. So 2.5 requests no resolution but still stores 2, and 3.5 stores 4.
    /// </summary>
    [Theory]
    [InlineData(1f, 800, 480, 1)]
    [InlineData(2f, 1280, 720, 2)]
    [InlineData(3f, 1920, 1080, 3)]
    [InlineData(2.5f, 0, 0, 2)] // no exact match: nothing set, the half rounds to even
    [InlineData(3.5f, 0, 0, 4)]
    [InlineData(0.4f, 0, 0, 0)]
    public void Resolution_slider_sets_only_exact_choices_and_always_stores_the_rounded_value(float value, int width, int height, int stored)
    {
        using var host = Open();
        ShowSettings(host);
        var slider = MenuFixture.Find<UISlider>(host, "Settings/Res");
        // Resets the slider without raising its event, so the requests counted below come from the
        // one assignment that follows.
        slider.SetValueWithoutNotify(0f);
        _resolutions.Clear();
        slider.Value = value;

        if (width == 0)
            Assert.Empty(_resolutions);
        else
            Assert.Equal([(width, height, true)], _resolutions);
        Assert.Equal(stored, SavedData.Instance!.Res);
        Assert.Equal(stored, MenuFixture.SavedFile(host).GetInt32("Res"));
    }

    /// <summary>
    /// Unlike the slider handler, this applies a choice without writing it: choice 3 makes one
    /// request, 0 and 4 make none, and the stored value stays as it was in all three rows.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(4, false)]
    [InlineData(3, true)]
    public void Resolution_relog_sets_choices_1_to_3_and_stores_nothing(int choice, bool sets)
    {
        using var host = Open();
        var stored = SavedData.Instance!.Res;
        _resolutions.Clear();
        ButtonsOf(host).ScreenratioRelog(choice);
        Assert.Equal(sets ? 1 : 0, _resolutions.Count);
        Assert.Equal(stored, SavedData.Instance.Res);
    }

    /// <summary>
    /// One slider is moved to 35 and the other volume must keep its default of 100, which shows
    /// that the handler writes a single field. Memory and file are both checked because the change
    /// has to be saved at once.
    /// </summary>
    [Theory]
    [InlineData("Slider", 35f, 100f)]
    [InlineData("Music", 100f, 35f)]
    [InlineData("SliderMusic", 100f, 35f)] // only the exact name "Slider" is the sound effects
    public void Volume_slider_named_exactly_Slider_stores_sound_and_any_other_music(string slider, float sound, float music)
    {
        using var host = Open();
        ShowSettings(host);
        MenuFixture.Find<UISlider>(host, "Settings/" + slider).Value = 35f;
        Assert.Equal((sound, music), (SavedData.Instance!.Sound, SavedData.Instance.Music));
        var file = MenuFixture.SavedFile(host);
        Assert.Equal((sound, music), (file.GetSingle("Sound"), file.GetSingle("Music")));
    }

    /// <summary>
    /// The toggle has the opposite sense to the stored flag: on means low detail, so Lit becomes
    /// false. Both directions are checked in memory and on disk.
    /// </summary>
    [Fact]
    public void Low_detail_toggle_on_stores_unlit_and_off_stores_lit()
    {
        using var host = Open();
        ShowSettings(host);
        var toggle = MenuFixture.Find<UIToggle>(host, "Settings/LowDetail");
        toggle.IsOn = true;
        Assert.False(SavedData.Instance!.Lit);
        Assert.False(MenuFixture.SavedFile(host).GetBoolean("Lit"));
        toggle.IsOn = false;
        Assert.True(SavedData.Instance.Lit);
        Assert.True(MenuFixture.SavedFile(host).GetBoolean("Lit"));
    }

    /// <summary>
    /// The slider holds whole numbers, so 0.6 becomes level 1 through the slider and its event,
    /// without a direct call to Graphics.
    /// </summary>
    [Fact]
    public void Quality_slider_sets_the_rounded_level_and_logs_it()
    {
        using var host = Open();
        ShowSettings(host);
        MenuFixture.Find<UISlider>(host, "Settings/Quality").Value = 0.6f;
        Assert.Equal(1, RenderSettings.Of(host.Runtime).Quality.Level);
        Assert.True(host.Runtime.Log.Contains(LogLevel.Info, "1"));
    }

    [Theory]
    [InlineData(0.5f, 0)] // halves round to even
    [InlineData(1.5f, 2)]
    [InlineData(1.4f, 1)]
    public void Quality_rounds_the_slider_value_to_even_and_logs_only_the_level_in_force(float value, int level)
    {
        using var host = Open();
        ShowSettings(host);
        var slider = MenuFixture.Find<UISlider>(host, "Settings/Res"); // not whole numbers, so the rounding is the operation's own
        // Set silently because this slider's own event leads to Screenratio; the value is then
        // passed to Graphics by hand.
        slider.SetValueWithoutNotify(value);
        ButtonsOf(host).Graphics(slider);
        Assert.Equal(level, RenderSettings.Of(host.Runtime).Quality.Level);
        // Compares the newest log entry as a whole, so extra text around the level would fail.
        // Formatting with the invariant culture keeps the expected text independent of the
        // machine.
        Assert.Equal(new LogEntry(LogLevel.Info, level.ToString(System.Globalization.CultureInfo.InvariantCulture)), host.Runtime.Log.Entries[^1]);
    }

    /// <summary>
    /// A fresh save has 1 level unlocked, so three calls give 1 + 3 = 4.
    /// </summary>
    [Fact]
    public void Unlock_next_three_times_from_a_fresh_save_gives_four_in_memory_and_on_disk()
    {
        using var host = Open();
        var buttons = ButtonsOf(host);
        for (var i = 0; i < 3; i++)
            buttons.OpenSave();
        Assert.Equal(4, SavedData.Instance!.UnlockedLevels);
        Assert.Equal(4, MenuFixture.SavedFile(host).GetInt32("UnlockedLevels"));
    }

    /// <summary>
    /// Starts from values that differ from the defaults, 6 levels and music at 20, so the reset is
    /// visible. It changes the save but does not write back to the controls, so the slider still
    /// reads 20 while the stored music is 100.
    /// </summary>
    [Fact]
    public void Reset_restores_the_defaults_and_saves_while_the_controls_keep_showing_the_old_values()
    {
        using var host = Open(unlocked: 6);
        ShowSettings(host);
        var music = MenuFixture.Find<UISlider>(host, "Settings/Music");
        music.Value = 20f;
        ButtonsOf(host).SaveToZero();
        Assert.Equal((1, 100f, 100f), (SavedData.Instance!.UnlockedLevels, SavedData.Instance.Sound, SavedData.Instance.Music));
        Assert.Equal(1, MenuFixture.SavedFile(host).GetInt32("UnlockedLevels"));
        Assert.Equal(20f, music.Value);
    }

    [Fact]
    public void Settings_screen_shows_the_stored_values_and_applies_the_stored_resolution_once_when_first_shown()
    {
        using var host = Open();
        // The save is changed in memory before the panel is first shown, since that is when the
        // controls read it. The values differ from the defaults so that untouched controls would
        // fail, and Lit false must appear as a toggle that is on.
        var save = SavedData.Instance!;
        (save.Music, save.Sound, save.Res, save.Lit) = (30f, 60f, 1, false);
        _resolutions.Clear();
        ShowSettings(host);

        Assert.Equal(30f, MenuFixture.Find<UISlider>(host, "Settings/Music").Value);
        Assert.Equal(60f, MenuFixture.Find<UISlider>(host, "Settings/Slider").Value);
        Assert.Equal(1f, MenuFixture.Find<UISlider>(host, "Settings/Res").Value);
        Assert.True(MenuFixture.Find<UIToggle>(host, "Settings/LowDetail").IsOn);
        // Exactly one request is expected: filling the slider and applying the stored choice must
        // not together set the resolution twice.
        Assert.Equal([(800, 480, true)], _resolutions);
    }

    /// <summary>
    /// The first exit would hide the panel at 55 s. It is reopened at 10 s and still shown at 60 s,
    /// so reopening has to cancel the pending hide. The second exit then starts a fresh 55 s,
    /// bracketed at 54.9 and 55.1.
    /// </summary>
    [Theory]
    [InlineData("Settings", "Settings", "SettingsOut")]
    [InlineData("Credits", "CreditsIn", "CreditsOut")]
    public void A_panel_reopened_before_its_hide_stays_shown_and_its_next_exit_hides_it_55_seconds_later(string panelName, string show, string hide)
    {
        using var host = Open();
        var buttons = ButtonsOf(host);
        var anim = MenuFixture.Find<AnimationStateMachine>(host, panelName);
        var panel = anim.SceneObject;
        // Invokes the operation named in the row with the panel's animator, so both panels go
        // through the same steps.
        void Call(string operation) => typeof(Buttons).GetMethod(operation)!.Invoke(buttons, [anim]);
        Call(show);
        Call(hide);
        host.RunSeconds(10f);
        Call(show);
        host.RunSeconds(50f);
        Assert.True(panel.ActiveSelf);

        Call(hide);
        host.RunSeconds(54.9f);
        Assert.True(panel.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Credits_panel_shows_and_hides_55_seconds_after_its_exit()
    {
        using var host = Open();
        var buttons = ButtonsOf(host);
        var anim = MenuFixture.Find<AnimationStateMachine>(host, "Credits");
        buttons.CreditsIn(anim);
        // No frame is run between the call and this check: the panel must be active and in its
        // state as soon as CreditsIn returns.
        Assert.Equal(("CreditsIn", true), (anim.CurrentState, anim.SceneObject.ActiveSelf));
        buttons.CreditsOut(anim);
        Assert.Equal("CreditsOut", anim.CurrentState);
        host.RunSeconds(54.9f);
        Assert.True(anim.SceneObject.ActiveSelf);
        host.RunSeconds(0.2f);
        Assert.False(anim.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The same method opens and closes the panel by inverting the current value of the parameter,
    /// so two calls return it to false.
    /// </summary>
    [Fact]
    public void Statistics_button_flips_the_Out_parameter()
    {
        using var host = Open();
        var anim = MenuFixture.Find<AnimationStateMachine>(host, "Stats");
        ButtonsOf(host).Statistic(anim);
        Assert.True(anim.GetBool("Out"));
        ButtonsOf(host).Statistic(anim);
        Assert.False(anim.GetBool("Out"));
    }

    /// <summary>
    /// The scheme decides: the two web addresses reach the device, while the file and javascript
    /// ones are dropped without an exception.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/glitchline", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    public void Link_opens_only_http_and_https(string link, bool opened)
    {
        using var host = Open();
        MenuFixture.Find<Linking>(host, "Menu").Link(link);
        Assert.Equal(opened, host.Runtime.Device.OpenedLinks.Count == 1);
    }
}
