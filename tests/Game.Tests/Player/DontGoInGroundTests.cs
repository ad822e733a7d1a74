/*
 * Checks that a head sensor kills the player on touching something solid but ignores a trigger
 * zone, using the level that KillScene builds around the Sensor text.
 */
using Game.Player;
using Game.State;
using Game.Tests.Hazards;

namespace Game.Tests.Player;

public sealed class DontGoInGroundTests : IDisposable
{
    private const string Sensor = """
          - name: Head
            position: [400, 0]
            components:
              - BoxCollider: { Size: [0.5, 0.5] }
              - DontGoInGround
          - name: Zone
            position: [300, 0]
            components:
              - BoxCollider: { IsTrigger: true, Size: [1, 1] }

        """;

    private readonly KillScene _scene = new(Sensor);

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_solid_touch_kills_without_freezing_and_a_zone_does_nothing()
    {
        // The zone comes first, while the player is still alive to be killed by it.
        _scene.Touch("Head", "Zone");
        Assert.True(PlayerMovement.Instance!.isAlive);

        _scene.Touch("Head", "Rock");
        Assert.False(PlayerMovement.Instance.isAlive);
        Assert.Equal(1, SavedData.Instance!.DeathCount);

        // A second touch while dead counts no second death.
        _scene.Touch("Head", "Rock");
        Assert.Equal(1, SavedData.Instance.DeathCount);

        // Two seconds leave room for a delayed freeze to show itself.
        _scene.Host.RunSeconds(2f);
        Assert.Equal(1f, _scene.Host.Runtime.Time.TimeScale);
    }
}
