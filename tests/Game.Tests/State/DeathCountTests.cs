/*
 * Checks the two lines of text that DeathCount fills from the saved data. The save is changed in
 * the boot scene first, and loading the stats scene then makes the component write its lines and
 * remove itself.
 */
using Engine.UI;
using Game.State;

namespace Game.Tests.State;

public sealed class DeathCountTests : IDisposable
{
    private const string Boot = "name: Boot\nobjects:\n  - name: GameState\n    components: [SavedData, Scenes]\n";

    private const string Stats = """
        name: Stats
        objects:
          - name: Panel
            components:
              - DeathCount: { deathText: "@/DeathLine:UIText", playText: "@/PlayLine:UIText" }
          - name: DeathLine
            components: [UIText]
          - name: PlayLine
            components: [UIText]
        """;

    private readonly TempContent _content = GameContent.WithScenes(Boot, Stats);

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Minutes are whole and the leftover seconds are rounded without a carry: 119.7 s is 1 minute
    /// and 59.7 s, shown as 1.60. 125 s gives 2.5, which means 2 minutes 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "Death: 0", "Play time: 0.0")]
    [InlineData(3, 125f, "Death: 3", "Play time: 2.5")]
    [InlineData(41, 119.7f, "Death: 41", "Play time: 1.60")]
    [InlineData(7, 62.5f, "Death: 7", "Play time: 1.3")] // an exact half rounds up, not to even
    [InlineData(1000, 3600.4f, "Death: 1000", "Play time: 60.0")]
    public void Lines_show_the_saved_deaths_and_play_time_as_minutes_dot_unpadded_seconds(int deaths, float playTime, string deathLine, string playLine)
    {
        using var host = _content.Start();
        // Set before the scene is loaded, because the component reads the save only once.
        SavedData.Instance!.DeathCount = deaths;
        SavedData.Instance.PlayTime = playTime;
        host.Runtime.SceneManager.LoadScene(1);
        host.Step();

        Assert.Equal(deathLine, host.Runtime.FindObject("DeathLine")!.GetComponent<UIText>()!.Text);
        Assert.Equal(playLine, host.Runtime.FindObject("PlayLine")!.GetComponent<UIText>()!.Text);
        // One more frame lets the removal finish. The component is gone while its panel remains.
        host.Step();
        var panel = host.Runtime.FindObject("Panel");
        Assert.NotNull(panel);
        Assert.Null(panel.GetComponent<DeathCount>());
    }
}
