/*
 * Starts the game over a data directory of the test's own, ends it, and starts it again to see
 * what the comfort settings file carries across. The first test covers a clean round trip; the two
 * theories put a damaged file in place before the start and check the error, the copy kept aside,
 * the rewritten file and the settings in use. A host has to be disposed before the next one starts
 * on the same directory, which the using blocks see to.
 */
using Game.Comfort;
using Game.State;
using Game.Tests.Menus;

namespace Game.Tests.Comfort;

public sealed class ComfortFileTests : IDisposable
{
    private readonly TempContent _content = MenuFixture.With(MenuFixture.Room, rooms: 1);
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets an empty directory and
    /// Dispose can delete it whole.
    /// </summary>
    private readonly string _data = ComfortRun.NewDataDirectory();

    public void Dispose()
    {
        _content.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void A_first_start_writes_the_defaults_and_a_later_start_reads_back_what_was_saved()
    {
        // The block ends the first run before the second begins, so the values checked below can
        // only have come from the file.
        using (var host = ComfortRun.Start(_content, _data))
        {
            Assert.True(File.Exists(ComfortRun.SettingsPath(_data)));
            var s = PlayerComfort.Instance.Settings;
            Assert.Equal((100, false, 100, true, true), (s.shake, s.reduceFlashing, s.gameSpeed, s.fullScreen, s.pauseOnFocusLoss));
            s.shake = 40;
            s.reduceFlashing = true;
            s.textSpeed = TextSpeed.Instant;
            s.gameSpeed = 70;
            s.bestTimes["levels/level1.tmx"] = new BestTime { time = 41.25, assisted = true };
            s.bestRun = new BestTime { time = 1234.5 };
            s.assistUsed.slowestSpeed = 70;
            PlayerComfort.Instance.Save();
            // What the engine obeys follows the save at once.
            Assert.Equal((0.4f, true, 0.7f), (host.Runtime.Comfort.ShakeScale, host.Runtime.Comfort.ReduceFlashing, host.Runtime.Time.Speed));
        }
        using (var host = ComfortRun.Start(_content, _data))
        {
            var s = PlayerComfort.Instance.Settings;
            Assert.Equal((40, true, TextSpeed.Instant, 70, 70), (s.shake, s.reduceFlashing, s.textSpeed, s.gameSpeed, s.assistUsed.slowestSpeed));
            Assert.Equal(41.25, s.bestTimes["levels/level1.tmx"].time);
            Assert.True(s.bestTimes["levels/level1.tmx"].assisted);
            Assert.Equal(1234.5, s.bestRun!.time);
            // Applied before the first frame, without any menu opened.
            Assert.Equal((0.4f, true, 0.7f), (host.Runtime.Comfort.ShakeScale, host.Runtime.Comfort.ReduceFlashing, host.Runtime.Time.Speed));
            Assert.Empty(TestLog.Problems(host.Runtime));
        }
    }

    /// <summary>
    /// Each row pairs a damaged text with a word the error must contain: the setting at fault, or
    /// "line" and "UTF-8" where the file cannot be read as YAML or as text at all.
    /// </summary>
    [Theory]
    [InlineData("shake: [1, 2\n", "line")]
    [InlineData("shake: 140\n", "shake")]
    [InlineData("gameSpeed: 20\n", "gameSpeed")]
    [InlineData("textSpeed: Ludicrous\n", "textSpeed")]
    [InlineData("volume: 3\n", "volume")]
    [InlineData("bestTimes: { \"levels/level1.tmx\": { time: -4 } }\n", "bestTimes")]
    [InlineData("\xff\xfe\x00", "UTF-8")]
    public void A_damaged_file_is_reported_kept_aside_and_replaced_by_the_defaults_and_the_save_file_is_untouched(string text, string named)
    {
        // This run leaves a save file with 17 deaths beside the settings. Its bytes are compared
        // at the end to show that repairing one file does not touch the other.
        using (var first = ComfortRun.Start(_content, _data))
        {
            SavedData.Instance!.DeathCount = 17;
            SavedData.Instance.Save();
        }
        var save = File.ReadAllBytes(Path.Combine(_data, SaveSystem.FileName));
        // One byte per character, so the last row really puts FF FE 00 on disk. Encoding the
        // string as UTF-8 would turn it into valid text and miss the case.
        var bytes = text.Select(c => (byte)c).ToArray();
        File.WriteAllBytes(ComfortRun.SettingsPath(_data), bytes);

        using var host = ComfortRun.Start(_content, _data);
        var error = Assert.Single(host.Runtime.Log.Entries, e => e.Level == Engine.LogLevel.Error);
        Assert.Contains("damaged", error.Message);
        Assert.Contains(named, error.Message);
        var kept = Assert.Single(Directory.GetFiles(_data, ComfortFile.FileName + ".*.bad"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Equal(100, PlayerComfort.Instance.Settings.shake);
        // Parsing the file again shows that the defaults were written to disk and are not just
        // held in memory.
        Assert.Equal(100, ComfortFile.Parse(File.ReadAllText(ComfortRun.SettingsPath(_data)), "settings.yaml").shake);
        Assert.Equal(17, SavedData.Instance!.DeathCount);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(_data, SaveSystem.FileName)));
    }
    /// <summary>
    /// Here only the bad entry may be lost: an unknown name, a value out of range, a broken list,
    /// or a file cut off in the middle of a word.
    /// </summary>
    [Theory]
    [InlineData("shak: 70\n", "middle")]
    [InlineData("gameSpeed: 20\n", "middle")]
    [InlineData("textSpeed: [Fast\n", "middle")]
    [InlineData("assistUsed: { invincible: tr", "end")]
    [InlineData("as", "end")]
    public void A_damaged_file_keeps_the_settings_and_best_times_that_still_read(string bad, string where)
    {
        const string before = "shake: 60\nflashingNoticeSeen: true\n";
        const string after = "bestTimes:\n  \"levels/level1.tmx\": { time: 43.25, assisted: false }\n";
        // With "middle" the best times come after the damage, so reading must pick up again behind
        // it. With "end" the damage is the last thing in the file.
        var text = where == "middle" ? before + bad + after : before + after + bad;
        File.WriteAllText(ComfortRun.SettingsPath(_data), text);

        using var host = ComfortRun.Start(_content, _data);
        var error = Assert.Single(host.Runtime.Log.Entries, e => e.Level == Engine.LogLevel.Error && e.Message.StartsWith("Comfort settings", StringComparison.Ordinal));
        Assert.Contains("damaged", error.Message);
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(_data, ComfortFile.FileName + ".*.bad"))));
        // The same values must hold for the settings in use and for the file written in place of
        // the damaged one.
        foreach (var s in new[] { PlayerComfort.Instance.Settings, ComfortFile.Parse(File.ReadAllText(ComfortRun.SettingsPath(_data)), "settings.yaml") })
        {
            Assert.Equal((60, true, 100, TextSpeed.Normal), (s.shake, s.flashingNoticeSeen, s.gameSpeed, s.textSpeed));
            Assert.Equal(43.25, s.bestTimes["levels/level1.tmx"].time);
        }
    }
}
