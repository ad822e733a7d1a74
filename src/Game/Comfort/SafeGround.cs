using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Comfort;

/// <summary>
/// The invincibility assist's way out of a hazard: it remembers where the player last stood on the ground,
/// and a kill while invincible puts the player back there, still. A second rescue within a second and a half
/// (the ground gone, a hazard on the spot) goes back to where the player started the level instead.
/// </summary>
public sealed class SafeGround : Component
{
    private const double RepeatWindow = 1.5;

    private static readonly PerRuntime<SafeGround?> CurrentInstance = new();

    /// <summary>The safe ground of the current level.</summary>
    public static SafeGround? Instance { get => CurrentInstance.Value; set => CurrentInstance.Value = value; }

    private Vector3? _start;
    private Vector3? _ground;
    private double _lastRescue = double.NegativeInfinity;

    protected override void OnCreate() => Instance = this;

    protected override void PhysicsStep()
    {
        if (PlayerMovement.Instance is not { IsDestroyed: false, isAlive: true } player)
            return;
        var position = player.Transform.Position;
        // Taken at the first step, after a checkpoint has placed the player.
        _start ??= position;
        if (player.isGrounded)
            _ground = position;
    }

    /// <summary>Puts the player back on safe ground, at rest.</summary>
    public void Rescue()
    {
        if (PlayerMovement.Instance is not { IsDestroyed: false } player)
            return;
        var now = Time.TimeAsDouble;
        var target = now - _lastRescue < RepeatWindow ? _start : _ground ?? _start;
        _lastRescue = now;
        if (target is not { } place)
            return;
        player.Transform.Position = place;
        if (player.RB is { } body)
            body.Velocity = Vector2.Zero;
        Log.Info($"Invincible: the player is put back at ({place.X:0.##}, {place.Y:0.##})");
    }
}
