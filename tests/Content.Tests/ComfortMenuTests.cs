/*
 * Drives the main menu without a window and checks that its settings reach three places: the
 * controls on screen, the running engine and the files in the data directory. Most tests get a
 * started host with the panel open from OpenSettings, then act through Press, Click or direct
 * calls on components. Input takes effect only when the host steps, so each action is followed by
 * steps before anything is asserted. Each test disposes its own host. State carries over within a
 * test, so later assertions often depend on the focus, bindings or page left by earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Comfort;

namespace Content.Tests;

/// <summary>The main menu's comfort settings as a player reaches them: keyboard (and so gamepad), pointer, remapping and the notice.</summary>
public sealed class ComfortMenuTests
{
    /// <summary>
    /// With noticeSeen the panel is opened and given time to settle. Without it the host comes back
    /// after a single step, with the menu as a first start shows it and the panel unopened. The
    /// caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost OpenSettings(bool noticeSeen = true)
    {
        var host = GameRun.Host();
        // This has to precede Start, so the menu already finds the notice answered when it loads.
        if (noticeSeen)
            host.NoticeSeen();
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.Step();
        if (noticeSeen)
        {
            // Calls the menu button's handler directly with the panel's state machine, so no focus
            // or pointer position is needed. The frames after it let the opening play out before a
            // test reads the focus.
            host.Runtime.FindObject("Menu")!.GetComponent<Game.Menus.Buttons>()!.Settings(Settings(host).GetComponent<Engine.Animation.AnimationStateMachine>()!);
            host.RunFrames(30);
        }
        return host;
    }

    /// <summary>
    /// Starts from the root named UI and throws if that root or its Settings child is absent.
    /// </summary>
    private static SceneObject Settings(HeadlessHost host) =>
        host.Runtime.RootObjects.First(o => o.Name == "UI").Transform.Find("Settings")!.SceneObject;

    private static UISelectable? Focused(HeadlessHost host) => UISystem.Of(host.Runtime).Focused;

    /// <summary>
    /// Names beginning with Navigate are axes and take the value; other names are buttons, for
    /// which the value is ignored. The control is held for one step and released for another, so
    /// two calls in a row count as two presses rather than one long hold.
    /// </summary>
    private static void Press(HeadlessHost host, string control, float value = 1f)
    {
        if (control.StartsWith("Navigate", StringComparison.Ordinal))
            host.Runtime.Input.SetAxis(control, value);
        else
            host.Runtime.Input.SetButton(control, true);
        host.Step();
        if (control.StartsWith("Navigate", StringComparison.Ordinal))
            host.Runtime.Input.SetAxis(control, 0f);
        else
            host.Runtime.Input.SetButton(control, false);
        host.Step();
    }

    /// <summary>
    /// Walks depth first, the page itself included, and does not look at whether an object is
    /// active. A hidden control is therefore listed too, and a test comparing against this list
    /// must account for it.
    /// </summary>
    private static List<UISelectable> ControlsOf(SceneObject page)
    {
        var found = new List<UISelectable>();
        void Walk(Transform t)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is UISelectable s)
                    found.Add(s);
            foreach (var child in t.Children)
                Walk(child);
        }
        Walk(page.Transform);
        return found;
    }

    [Fact]
    public void The_keyboard_reaches_every_tab_and_every_setting_on_every_page()
    {
        using var host = OpenSettings();
        var pages = Settings(host).GetComponent<SettingsPages>()!;
        Assert.Equal("MusicSlider", Focused(host)!.SceneObject.Name);
        // Up from the first control reaches the tabs; along the tabs, Enter opens each page.
        Press(host, "NavigateY", 1f);
        Assert.Contains(pages.Tabs, t => t == Focused(host));
        // The press up may land on a tab other than the first, so the test moves left before
        // counting from tab 0. Presses left over at the end must leave the focus there, not wrap
        // round.
        for (var i = 0; i < 4; i++)
            Press(host, "NavigateX", -1f);
        Assert.Same(pages.Tabs[0], Focused(host));
        for (var page = 1; page < pages.Pages.Count; page++)
        {
            // One step right leads to this page's tab only because the focus stands on the
            // previous tab, where the end of the loop body puts it.
            Press(host, "NavigateX", 1f);
            Assert.Same(pages.Tabs[page], Focused(host));
            Press(host, "Submit");
            Assert.Equal(page, pages.Current);
            Assert.True(pages.Pages[page].ActiveSelf);

            // Every control the arrows can reach from the tab, trying each arrow from each control reached.
            var reached = new HashSet<UISelectable> { pages.Tabs[page] };
            // A breadth-first search over the focus moves. Add returns true only for a control not
            // met before, so each one is queued once and the search ends even where the arrows
            // lead in circles.
            var todo = new Queue<UISelectable>(reached);
            while (todo.TryDequeue(out var from))
            {
                foreach (var (axis, value) in new[] { ("NavigateY", -1f), ("NavigateY", 1f), ("NavigateX", 1f), ("NavigateX", -1f) })
                {
                    // The arrow tried before may have moved the focus, so it is put back before
                    // each try.
                    UISystem.Of(host.Runtime).SetFocus(from);
                    Press(host, axis, value);
                    if (Focused(host) is { } to && reached.Add(to))
                        todo.Enqueue(to);
                }
            }
            var missing = ControlsOf(pages.Pages[page]).Where(c => !reached.Contains(c)).Select(c => c.SceneObject.Path).ToList();
            Assert.True(missing.Count == 0, $"page {page}: not reached: {string.Join(", ", missing)}");
            UISystem.Of(host.Runtime).SetFocus(pages.Tabs[page]);
        }
        // The controls page has a line per binding, each with its key and its pad button.
        Assert.Equal(12 * 2 + 1, ControlsOf(pages.Pages[3]).Count);
    }

    // The point in the middle of a control placed from the top-left of its page, on the 1280 x 720 canvas.
    private static Vector2 Middle(SceneObject control)
    {
        // The page's corner works out at (260, 40). A control at (10, 20) of size (100, 40) gives
        // (260 + 10 + 50, 40 + 20 + 20) = (320, 80). Offsets of parents between page and control
        // are not added, so this suits direct children of the page only.
        var rect = control.GetComponent<UIRect>()!;
        return new Vector2(640f - 380f, 360f - 320f) + rect.AnchoredPosition + rect.Size / 2f;
    }

    /// <summary>
    /// Press and release fall in separate steps at the same point, so the interface sees both
    /// changes.
    /// </summary>
    private static void Click(HeadlessHost host, Vector2 at)
    {
        host.Runtime.Input.Pointer.SetRaw(true, at);
        host.Step();
        host.Runtime.Input.Pointer.SetRaw(false, at);
        host.Step();
    }

    [Fact]
    public void The_pointer_sets_each_comfort_and_assist_setting_and_the_engine_obeys_at_once()
    {
        using var host = OpenSettings();
        var pages = Settings(host).GetComponent<SettingsPages>()!;
        pages.ShowPage(1);
        host.Step();
        var comfort = pages.Pages[1];
        // Only the height comes from the control; X is fixed at 665, which is 20 past the page's
        // 385 mark, where the click has to land on the switch.
        foreach (var name in new[] { "ReduceFlashing", "Timer", "FullScreen", "IntegerScale", "FocusPause" })
            Click(host, Middle(comfort.Transform.Find(name)!.SceneObject) with { X = 260f + 385f + 20f });
        // The shake slider at its middle: 50 %.
        var shake = comfort.Transform.Find("Shake")!.SceneObject;
        Click(host, Middle(shake));
        // The same object is read again after the assist clicks below, so those assertions need
        // changes to be made in place.
        var s = PlayerComfort.Instance.Settings;
        // Each switch was clicked once, so the two expected false values are settings that started
        // on.
        Assert.Equal((true, true, false, true, false, 50), (s.reduceFlashing, s.showTimer, s.fullScreen, s.integerScale, s.pauseOnFocusLoss, s.shake));
        Assert.Equal("50%", comfort.Transform.Find("ShakeValue")!.SceneObject.GetComponent<UIText>()!.Text);
        Assert.True(host.Runtime.Comfort.ReduceFlashing);
        Assert.Equal(0.5f, host.Runtime.Comfort.ShakeScale);

        pages.ShowPage(2);
        host.Step();
        var assist = pages.Pages[2];
        Click(host, Middle(assist.Transform.Find("Invincible")!.SceneObject) with { X = 260f + 350f + 20f });
        var speed = assist.Transform.Find("GameSpeed")!.SceneObject;
        // X is 611, one unit past the 350 mark, at the slider's low end. That stores 50 percent,
        // which the engine receives as a speed of 0.5.
        Click(host, Middle(speed) with { X = 260f + 350f + 1f });
        Assert.Equal((true, 50), (s.invincible, s.gameSpeed));
        Assert.Equal(0.5f, host.Runtime.Time.Speed);
        // Reads the file back from disk to prove the change was saved. The var pattern always
        // matches and only names the parsed result.
        Assert.Equal((true, 50), (ComfortFile.Parse(File.ReadAllText(Path.Combine(host.DataDirectory, ComfortFile.FileName)), "settings.yaml") is var f ? (f.invincible, f.gameSpeed) : default));
    }

    // F11 in a window changes the stored choice behind the open panel's back; the switch must follow,
    // or its first click would store the state the window is already in and change nothing.
    [Fact]
    public void The_full_screen_switch_follows_a_choice_made_by_the_window_keys_while_the_panel_exists()
    {
        using var host = OpenSettings();
        var pages = Settings(host).GetComponent<SettingsPages>()!;
        var toggle = pages.Pages[1].Transform.Find("FullScreen")!.SceneObject.GetComponent<UIToggle>()!;
        Assert.True(toggle.IsOn);

        var comfort = PlayerComfort.Instance;
        comfort.Settings.fullScreen = false;
        comfort.Save();
        // The switch is checked before ShowPage brings its page up, so it has to follow the stored
        // choice without that call.
        host.Step();
        Assert.False(toggle.IsOn);

        pages.ShowPage(1);
        host.Step();
        Click(host, Middle(toggle.SceneObject) with { X = 260f + 385f + 20f });
        Assert.True(comfort.Settings.fullScreen);
    }

    [Fact]
    public void A_remap_waits_for_the_next_key_binds_it_writes_the_players_file_and_escape_or_reset_undo_nothing_else()
    {
        using var host = OpenSettings();
        var pages = Settings(host).GetComponent<SettingsPages>()!;
        pages.ShowPage(3);
        host.Step();
        var remapper = pages.Pages[3].GetComponent<KeyRemapper>()!;
        // Looks the line up afresh by its binding, and Single fails if there is none or more than
        // one.
        RemapRow Row(string binding) => pages.Pages[3].Transform.Find("Lines")!.Children
            .Select(c => c.SceneObject.GetComponent<RemapRow>()!).Single(r => r.Choice!.Binding == binding);
        // Held for the whole test, so remapping and reset must change this binding object itself
        // for the later assertions to see it.
        var jump = host.Runtime.Settings.Input.Find("jump")!;
        var ui = UISystem.Of(host.Runtime);

        Row("jump").Transform.Find("Key")!.SceneObject.GetComponent<UIButton>()!.Click();
        host.Step();
        Assert.True(ui.KeyCapture);
        Assert.Equal("...", Row("jump").KeyText!.Text);
        // Escape cancels the wait and nothing else: the panel stays open, the binding as it was.
        host.Runtime.Input.SetPressed("Escape", null);
        // The one key press also arrives as the Cancel and Escape buttons. The waiting remap must
        // keep these from the panel, or it would close.
        host.Runtime.Input.SetButton("Cancel", true);
        host.Runtime.Input.SetButton("Escape", true);
        host.Step();
        host.Runtime.Input.SetButton("Cancel", false);
        host.Runtime.Input.SetButton("Escape", false);
        host.RunFrames(5);
        Assert.False(ui.KeyCapture);
        Assert.True(Settings(host).ActiveSelf);
        // Catches a panel that is still active but already fading out.
        Assert.True(Settings(host).GetComponent<CanvasGroup>()!.Alpha > 0.9f, "the panel closed");
        Assert.Equal(["Space", "W", "Up"], jump.Keyboard);

        // The next key pressed is bound; a key the run binding had leaves it.
        Row("jump").Transform.Find("Key")!.SceneObject.GetComponent<UIButton>()!.Click();
        host.Step();
        host.Runtime.Input.SetPressed("D", null);
        host.RunFrames(2);
        // The new key replaces the whole list of three, while the binding that owned D loses only
        // that key and keeps Right.
        Assert.Equal(["D"], jump.Keyboard);
        Assert.Equal(["Right"], host.Runtime.Settings.Input.Find("right")!.Keyboard);
        Assert.Equal("D", Row("jump").KeyText!.Text);
        var file = File.ReadAllText(Path.Combine(host.DataDirectory, "input.yaml"));
        Assert.Contains("jump: [D]", file);
        Assert.Equal("JUMP: D", remapper.Status!.Text);

        // Taking the only key of another line says that line has none left.
        Row("jump").Transform.Find("Key")!.SceneObject.GetComponent<UIButton>()!.Click();
        host.Step();
        host.Runtime.Input.SetPressed("R", null);
        host.RunFrames(2);
        Assert.Equal("-", Row("restart").KeyText!.Text);
        Assert.Equal("JUMP: R. RESTART now has no key.", remapper.Status!.Text);

        // The pad column is captured separately: the pressed control comes as the second argument,
        // with no key.
        Row("fire").Transform.Find("Pad")!.SceneObject.GetComponent<UIButton>()!.Click();
        host.Step();
        host.Runtime.Input.SetPressed(null, "North");
        host.RunFrames(2);
        Assert.Equal(["North"], host.Runtime.Settings.Input.Find("fire")!.Gamepad);
        Assert.Equal("(Y)", Row("fire").PadText!.Text);

        remapper.ResetControls();
        Assert.Equal(["Space", "W", "Up"], jump.Keyboard);
        Assert.Equal(["West"], host.Runtime.Settings.Input.Find("fire")!.Gamepad);
        Assert.Contains("jump: [Space, W, Up]", File.ReadAllText(Path.Combine(host.DataDirectory, "input.yaml")));
    }

    [Fact]
    public void The_first_start_shows_the_flashing_notice_once_and_its_choice_is_kept()
    {
        using (var host = OpenSettings(noticeSeen: false))
        {
            var notice = host.Runtime.FindObject("Menu")!.GetComponent<FlashingNotice>()!;
            Assert.True(notice.IsShowing);
            Assert.Equal("Reduce", Focused(host)!.SceneObject.Name);
            Press(host, "Submit");
            Assert.False(notice.IsShowing);
            Assert.True(host.Runtime.Comfort.ReduceFlashing);
            // The menu under it works again.
            host.RunFrames(2);
            Assert.Equal("Start", Focused(host)!.SceneObject.Name);
            var data = host.DataDirectory;
            // The first session ends before a second host starts on the same directory, so the
            // choice can only come from what was stored.
            host.Session.End();
            using var again = new HeadlessHost(Game.GameAssembly.Definition, SourceContent.Root, new HostOptions { DataDirectory = data });
            Assert.True(again.Start());
            again.Step();
            Assert.False(again.Runtime.FindObject("Menu")!.GetComponent<FlashingNotice>()!.IsShowing);
            Assert.True(again.Runtime.Comfort.ReduceFlashing);
        }
        using (var host = OpenSettings(noticeSeen: false))
        {
            // The back key puts it away too, without asking to quit.
            Press(host, "Cancel");
            Assert.False(host.Runtime.FindObject("Menu")!.GetComponent<FlashingNotice>()!.IsShowing);
            Assert.False(host.Runtime.FindObject("Menu")!.GetComponent<Game.Menus.Quit>()!.IsAsking);
            Assert.False(host.Runtime.Comfort.ReduceFlashing);
        }
    }

    [Fact]
    public void The_level_selection_shows_each_open_levels_best_time_and_the_best_run()
    {
        var host = GameRun.Host().NoticeSeen();
        // Appended after NoticeSeen and before Start, so the game reads these entries on loading.
        // The closing quotes set how much indentation is stripped; they must stay aligned with the
        // top-level keys.
        File.AppendAllText(Path.Combine(host.DataDirectory, ComfortFile.FileName), """
            bestTimes:
              "levels/level1.tmx": { time: 41.257, assisted: false }
              "levels/level2.tmx": { time: 75.5, assisted: true }
              "levels/level3.tmx": { time: 12 }
            bestRun: { time: 3723.4 }
            """);
        using (host)
        {
            Assert.True(host.Start(), TestLog.Problems(host.Runtime));
            Game.State.SavedData.Instance!.UnlockedLevels = 2;
            host.Runtime.SceneManager.LoadScene(1);
            host.Step();
            // Gives null when the level has no Best object, which is how a locked level is
            // recognised.
            string? Best(int level) => host.Runtime.RootObjects.First(o => o.Name == "UI").Transform.Find($"Strip/Page1/Level{level}/Best")?.SceneObject.GetComponent<UIText>()!.Text;
            // 41.257 shows as 41.25, so hundredths are cut, not rounded. 75.5 seconds is 1:15.50,
            // and the A marks an assisted time.
            Assert.Equal(("0:41.25", "1:15.50 A", null), (Best(1), Best(2), Best(3))); // level 3 is locked
            // 3723.4 is 3600 + 2 × 60 + 3.4, hence one hour, two minutes and 3.40 seconds.
            Assert.Equal("BEST RUN 1:02:03.40", host.Runtime.FindObject("BestRun")!.GetComponent<UIText>()!.Text);
        }
    }
}
