/*
 * Checks that a Cutscene fires its shake and glitch a single time, either when its delay runs out
 * or earlier on a touch, by adding a Shock object to a KillScene and stepping its host.
 */
namespace Game.Tests.Story;

public sealed class CutsceneTests
{
    private const string Shock = """
          - name: Shock
            components:
              - Cutscene: { Delay: 4 }

        """;

    [Fact]
    public void The_shock_comes_after_its_delay_with_a_shake_and_a_glitch_once()
    {
        using var scene = new Hazards.KillScene(Shock);
        scene.Host.RunSeconds(3.95f);
        Assert.False(scene.Glitching);
        Assert.Equal(0f, scene.Shake);

        // Total time goes from 3.95 to 4.05 seconds, which brackets the delay of 4.
        scene.Host.RunSeconds(0.1f);
        Assert.True(scene.Glitching);
        Assert.InRange(scene.Shake, 10f, 15f);
        Assert.Null(scene.Host.Runtime.FindObject("Shock"));
    }

    [Fact]
    public void A_touch_before_the_delay_brings_the_shock_at_once_and_not_again()
    {
        using var scene = new Hazards.KillScene(Shock);
        scene.Host.RunSeconds(0.5f);
        scene.Host.Runtime.Input.Pointer.SetRaw(true, new System.Numerics.Vector2(10f, 10f));
        scene.Host.Step();
        Assert.True(scene.Glitching);
        // Released so that a held pointer can't be what triggers anything later.
        scene.Host.Runtime.Input.Pointer.SetRaw(false, new System.Numerics.Vector2(10f, 10f));

        // The glitch closes 2.5 seconds later; the delay passing brings no second one.
        scene.Host.RunSeconds(2.6f);
        Assert.False(scene.Glitching);
        // This passes 4 seconds in total; a second glitch started then would still be showing at
        // about 4.6.
        scene.Host.RunSeconds(1.5f);
        Assert.False(scene.Glitching);
        Assert.Null(scene.Host.Runtime.FindObject("Shock"));
    }
}
