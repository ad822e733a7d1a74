/*
 * Checks the deadly zone LavaOrSomething and its static kill routine DeadSelf. Entering a zone
 * runs the kill at once and schedules Delay, which freezes the game later; calling DeadSelf
 * directly does only the first part. The tests send entries by hand and then run game time past
 * the delay to see whether the freeze comes.
 */
using Game.Hazards;
using Game.Player;
using Game.State;

namespace Game.Tests.Hazards;

public sealed class LavaTests : IDisposable
{
    /// <summary>
    /// Both zones lie far from the player at the origin, so no entry happens except those the tests
    /// send.
    /// </summary>
    private const string Lava = """
          - name: LavaA
            position: [100, 0]
            components:
              - BoxCollider: { IsTrigger: true, Size: [2, 2] }
              - LavaOrSomething
          - name: LavaB
            position: [200, 0]
            components:
              - BoxCollider: { IsTrigger: true, Size: [2, 2] }
              - LavaOrSomething

        """;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has a fresh scene with
    /// a living player and no deaths counted.
    /// </summary>
    private readonly KillScene _scene = new(Lava);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Entering_kills_glitches_counts_the_death_and_freezes_the_game_after_seven_tenths_of_game_time()
    {
        var host = _scene.Host;
        _scene.Enter("LavaA", "Player");

        Assert.False(PlayerMovement.Instance!.isAlive);
        Assert.Equal(1, KillScene.Plays("Impact"));
        Assert.True(_scene.Glitching);
        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.True(_scene.Find("Screen").ActiveSelf);

        // Checks at 0.58, 0.68 and 0.72 s after the entry: the glitch ends between the first two
        // and the freeze falls between the last two, so the order of the two is fixed as well.
        host.RunSeconds(0.58f);
        Assert.True(_scene.Glitching);
        host.RunSeconds(0.1f);
        Assert.False(_scene.Glitching);
        Assert.Equal(1f, host.Runtime.Time.TimeScale);
        host.RunSeconds(0.04f);
        Assert.Equal(0f, host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void A_second_zone_entered_in_the_same_moment_does_nothing()
    {
        _scene.Enter("LavaA", "Player");
        _scene.Enter("LavaB", "Player");

        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(1, KillScene.Plays("Impact"));
        // Only the zone that made the kill has the freeze pending; the second one met a player who
        // was already dead.
        Assert.True(_scene.Find("LavaA").GetComponent<LavaOrSomething>()!.IsInvoking(nameof(LavaOrSomething.Delay)));
        Assert.False(_scene.Find("LavaB").GetComponent<LavaOrSomething>()!.IsInvoking(nameof(LavaOrSomething.Delay)));
    }

    [Fact]
    public void Anything_but_the_player_is_ignored()
    {
        _scene.Enter("LavaA", "Rock");
        _scene.Host.RunSeconds(1f);

        Assert.True(PlayerMovement.Instance!.isAlive);
        Assert.Equal(0, SavedData.Instance!.DeathCount);
        Assert.Equal(1f, _scene.Host.Runtime.Time.TimeScale);
    }

    [Fact]
    public void The_kill_routine_alone_does_not_freeze_and_does_not_kill_a_dead_player_twice()
    {
        LavaOrSomething.DeadSelf();
        LavaOrSomething.DeadSelf();
        // One second is well past the 0.7 s after which a zone would have frozen the game.
        _scene.Host.RunSeconds(1f);

        Assert.Equal(1, SavedData.Instance!.DeathCount);
        Assert.Equal(1, KillScene.Plays("Impact"));
        Assert.Equal(1f, _scene.Host.Runtime.Time.TimeScale);
    }
}
