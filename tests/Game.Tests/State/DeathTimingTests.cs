using Engine.Animation;
using Game.Tests.Hazards;

namespace Game.Tests.State;

public sealed class DeathTimingTests
{
    private const string Lava = """
          - name: Lava
            position: [100, 0]
            components:
              - BoxCollider: { IsTrigger: true, Size: [2, 2] }
              - LavaOrSomething

        """;

    // At 60 frames a second: the freeze 0.7 s of game time after the touch, the quote after 1 s of real
    // time and the reload after 4.7 s, on those very frames however long the game has already run.
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(60)]
    [InlineData(600)]
    public void A_lava_death_freezes_quotes_and_reloads_on_its_frames_late_in_a_run(int startSeconds)
    {
        using var scene = new KillScene(Lava);
        var host = scene.Host;
        // Quarter-second frames are added exactly by any clock; the frames after the touch are not.
        host.FrameStep = 0.25f;
        while (host.Runtime.Time.TimeAsDouble < startSeconds)
            host.Step();
        host.FrameStep = 1f / 60f;
        var level = scene.Find("Death");
        var animator = level.GetComponent<AnimationStateMachine>()!;

        scene.Enter("Lava", "Player");
        int? frozen = null, quoted = null, reloaded = null;
        for (var frame = 1; frame <= 300 && reloaded is null; frame++)
        {
            host.Step();
            if (frozen is null && host.Runtime.Time.TimeScale == 0f)
                frozen = frame;
            if (quoted is null && animator.CurrentState == "DeathQuoteIn")
                quoted = frame;
            if (level.IsDestroyed)
                reloaded = frame;
        }

        Assert.Equal((42, 60, 282), (frozen, quoted, reloaded));
    }
}
