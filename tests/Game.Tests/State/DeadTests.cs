/*
 * Checks what follows a death: the count and its save, the quote, the music fade and the scene
 * reload, and separately the LowVoice fade. StartLevel builds a menu scene with the persistent
 * state and a level with the death screen, and each test then calls ImDead or LowVoice and
 * advances the host by small amounts of time. The delays run on two clocks: the death sequence on
 * real time, the rise after LowVoice on game time. Tests therefore change TimeScale and check just
 * before and just after each deadline.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Hosting;
using Engine.UI;
using Game.State;

namespace Game.Tests.State;

public sealed class DeadTests : IDisposable
{
    private const string Menu = "name: Menu\nobjects:\n" + ScenePieces.GameState;

    private const string DefaultQuotes = "[{ Quote: zero, AfterDeath: 0 }, { Quote: one, AfterDeath: 1 }, { Quote: two, AfterDeath: 2 }, { Quote: five, AfterDeath: 5 }]";

    /// <summary>
    /// Filled by StartLevel, since the quote table differs between tests. It stays null if a test
    /// fails before that, hence the null check in Dispose.
    /// </summary>
    private TempContent? _content;

    public void Dispose() => _content?.Dispose();

    private static string Level(string quotes) => "name: Level\nobjects:\n" + ScenePieces.DeathScreen(quotes);

    /// <summary>A run with a fresh save, standing in the level (build index 1).</summary>
    private HeadlessHost StartLevel(string quotes = DefaultQuotes)
    {
        _content = GameContent.WithScenes(Menu, Level(quotes)).Write("audio/mixer.yaml", ScenePieces.Mixer);
        var host = _content.Start();
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();
        Assert.NotNull(Dead.Instance);
        return host;
    }

    /// <summary>
    /// Reads the exposed parameter from the mixer asset of the run, in decibels: 0 is full level
    /// and -80 the bottom of the fades.
    /// </summary>
    private static float Volume(HeadlessHost host)
    {
        host.Runtime.Assets.Load<AudioMixer>("audio/mixer").GetFloat("MyExposedParam", out var db);
        return db;
    }

    private static string Text(HeadlessHost host, string name) => host.Runtime.FindObject(name)!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Decodes the file on disk with the platform's decoder, so the result proves that the save was
    /// written and not just that the count in memory changed.
    /// </summary>
    private static int SavedDeaths(HeadlessHost host)
    {
        using var file = File.OpenRead(Path.Combine(host.DataDirectory, "Data.binary"));
        return System.Formats.Nrbf.NrbfDecoder.DecodeClassRecord(file).GetInt32("DeathCount");
    }

    // Records the level after the call and after every frame, keeping each new value once.
    private static List<float> VolumeSteps(HeadlessHost host, Action start, float seconds)
    {
        var steps = new List<float>();
        void Note()
        {
            var v = Volume(host);
            // Only a repeat of the last value is dropped. A level that returns later is listed
            // again, as -72 is on the way down and on the way up.
            if (steps.Count == 0 || steps[^1] != v)
                steps.Add(v);
        }
        start();
        Note();
        // Rounding keeps a quotient that falls just under a whole number from costing a frame in
        // the cast.
        for (var i = 0; i < (int)MathF.Round(seconds / host.FrameStep); i++)
        {
            host.Step();
            Note();
        }
        return steps;
    }

    [Fact]
    public void Death_counts_saves_shows_the_quote_at_one_second_and_reloads_after_four_point_seven_real_seconds()
    {
        using var host = StartLevel();
        var runtime = host.Runtime;
        host.RunSeconds(0.5f);
        Assert.Equal(0f, Volume(host)); // a scene entered at full level does not fade

        // Kept to detect the reload: a reloaded scene has a new object named Death, so comparing
        // references tells whether it has happened yet.
        var deathScene = runtime.FindObject("Death")!;
        Dead.Instance!.ImDead();
        Assert.True(runtime.FindObject("Screen")!.ActiveSelf);
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(1, SavedDeaths(host));
        Assert.Equal("Death log Entry: 1", Text(host, "DeathText"));
        // The count is now 1, which reaches AfterDeath 0 and 1 but not 2 or 5. The draw between
        // those two is random.
        Assert.Contains(Text(host, "QuoteText"), new[] { "zero", "one" });
        // The first fade step, 8 dB down, is taken inside the ImDead call, before any frame has
        // run.
        Assert.Equal(-8f, Volume(host), 3);

        // The hazard freezes the game 0.7 s of game time after the kill; everything below counts real time.
        host.RunSeconds(0.7f);
        runtime.Time.TimeScale = 0f;
        var animator = deathScene.GetComponent<AnimationStateMachine>()!;
        // 0.7 + 0.26 = 0.96 s after the kill, just short of the quote's one second. The next 0.06
        // s brings it to 1.02 s.
        host.RunSeconds(0.26f);
        Assert.NotEqual("DeathQuoteIn", animator.CurrentState);
        host.RunSeconds(0.06f);
        Assert.Equal("DeathQuoteIn", animator.CurrentState);

        host.RunSeconds(3.6f); // 4.62 s after the kill
        Assert.Equal(-80f, Volume(host));
        Assert.Same(deathScene, runtime.FindObject("Death"));
        Assert.Equal(0f, runtime.Time.TimeScale);

        // 4.72 s after the kill, just past the 4.7 s deadline. The checks below show that the
        // reload also unfreezes time, hides the black screen and leaves the death count alone.
        host.RunSeconds(0.1f);
        Assert.NotSame(deathScene, runtime.FindObject("Death"));
        Assert.Equal(1, Scenes.Instance!.GetSceneIndex());
        Assert.Equal(1f, runtime.Time.TimeScale);
        Assert.False(Dead.Instance!.BlackScreen!.ActiveSelf);
        Assert.Equal(1, SavedData.Instance.DeathCount);

        // The reloaded scene fades back in from -80, whatever level the last one stopped at.
        Assert.InRange(Volume(host), -79f, -60f);
        host.RunSeconds(2.5f);
        Assert.Equal(0f, Volume(host));
    }

    /// <summary>
    /// With time running at normal speed the deadline is the same: the scene still stands at 4.65 s
    /// and is gone at 4.75 s.
    /// </summary>
    [Fact]
    public void Reload_comes_even_when_the_game_was_never_frozen()
    {
        using var host = StartLevel();
        var deathScene = host.Runtime.FindObject("Death");
        Dead.Instance!.ImDead();
        host.RunSeconds(4.65f);
        Assert.Same(deathScene, host.Runtime.FindObject("Death"));
        host.RunSeconds(0.1f);
        Assert.NotSame(deathScene, host.Runtime.FindObject("Death"));
    }

    /// <summary>
    /// The count is raised before the draw, so the limit is deathsBefore + 1. With 1 death before,
    /// the count becomes 2 and "two" joins the choice; with 4 before, it becomes 5 and "five" does.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "zero", "one" })]
    [InlineData(1, new[] { "zero", "one", "two" })]
    [InlineData(4, new[] { "zero", "one", "two", "five" })]
    public void Quote_is_drawn_among_those_whose_AfterDeath_the_new_count_has_reached(int deathsBefore, string[] eligible)
    {
        using var host = StartLevel();
        var seen = new HashSet<string>();
        // Enough draws to see each eligible quote: with four equally likely ones, the chance of
        // missing any is about 4 in 10 billion. The count is reset on each pass because ImDead
        // raises it.
        for (var i = 0; i < 80; i++)
        {
            SavedData.Instance!.DeathCount = deathsBefore;
            Dead.Instance!.ImDead();
            seen.Add(Text(host, "QuoteText"));
        }
        Assert.Equal(eligible.OrderBy(q => q), seen.OrderBy(q => q));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("[{ Quote: later, AfterDeath: 3 }]")]
    public void Table_without_an_eligible_quote_shows_an_empty_quote_and_the_death_goes_on(string quotes)
    {
        using var host = StartLevel(quotes);
        var deathScene = host.Runtime.FindObject("Death");
        // A leftover text shows that the quote is actively cleared and not merely left as it was.
        host.Runtime.FindObject("QuoteText")!.GetComponent<UIText>()!.Text = "stale";
        Dead.Instance!.ImDead();
        Assert.Equal("", Text(host, "QuoteText"));
        Assert.Equal("Death log Entry: 1", Text(host, "DeathText"));
        host.RunSeconds(4.75f);
        Assert.NotSame(deathScene, host.Runtime.FindObject("Death"));
    }

    /// <summary>
    /// Down is -8, -12 and so on to -80, and up is -72, -64 and so on to 0. The 3.4 s window covers
    /// the wait of three seconds and the rise.
    /// </summary>
    [Fact]
    public void LowVoice_fades_down_in_19_steps_and_three_game_seconds_later_back_up_in_10()
    {
        using var host = StartLevel();
        var steps = VolumeSteps(host, () => Dead.Instance!.LowVoice(0.05f), 3.4f);
        var down = Enumerable.Range(0, 19).Select(i => -8f - 4f * i);
        var up = Enumerable.Range(0, 10).Select(i => -72f + 8f * i);
        Assert.Equal(down.Concat(up).ToArray(), steps.ToArray(), new Near());
    }

    [Fact]
    public void LowVoice_rise_waits_three_seconds_of_game_time()
    {
        using var host = StartLevel();
        host.Runtime.Time.TimeScale = 0.5f;
        Dead.Instance!.LowVoice(0.05f);
        // At half speed 5.9 real seconds are 2.95 game seconds, so the rise is still pending.
        // Another 0.2 s makes 3.05.
        host.RunSeconds(5.9f);
        Assert.Equal(-80f, Volume(host));
        host.RunSeconds(0.2f);
        Assert.True(Volume(host) > -80f);
    }

    [Fact]
    public void Death_while_LowVoice_is_pending_still_reloads_and_the_fix_only_restores_the_level()
    {
        using var host = StartLevel();
        var deathScene = host.Runtime.FindObject("Death");
        Dead.Instance!.LowVoice(0.05f);
        host.RunSeconds(1f);
        Dead.Instance.ImDead();
        host.RunSeconds(2.3f); // past the fix at 3 s: the death's fade out is stopped and the level rises
        Assert.Equal(0f, Volume(host));
        Assert.Same(deathScene, host.Runtime.FindObject("Death"));
        // The death came at 1 s, so its reload is due at 5.7 s. This stands at 5.65 s and the next
        // wait ends at 5.75 s, which shows that the rise at 3 s did not cancel the reload.
        host.RunSeconds(2.35f);
        Assert.Same(deathScene, host.Runtime.FindObject("Death"));
        host.RunSeconds(0.1f);
        Assert.NotSame(deathScene, host.Runtime.FindObject("Death"));
    }

    /// <summary>
    /// Absorbs rounding in the accumulated decibel steps. Values within the tolerance count as
    /// equal and must share a hash code, which a constant guarantees.
    /// </summary>
    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float f) => 0;
    }
}
