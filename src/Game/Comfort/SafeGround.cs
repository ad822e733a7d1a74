using System.Numerics;
using Engine;
using Game.Player;

namespace Game.Comfort;

/// <summary>
/// The invincibility assist's way out of a hazard: it remembers where the player last stood on the ground,
/// and a kill while invincible puts the player back there, still. A second rescue within a second and a half
/// (the ground gone, a hazard on the spot) goes back to where the player started the level instead, or to the
/// checkpoint once it is reached. Kills within a quarter of a second of a rescue are the same hit (the
/// player's colliders touching one hazard in one step, a shot still against the player) and are let pass.
/// </summary>
public sealed class SafeGround : Component
{
    private const double RepeatWindow = 1.5;
    private const double SameHit = 0.25;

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

    /// <summary>Makes a reached checkpoint the place a repeated rescue goes back to, as a death would.</summary>
    public void CheckpointReached(Vector3 place) => _start = place;

    /// <summary>Puts the player back on safe ground, at rest.</summary>
    public void Rescue()
    {
        if (PlayerMovement.Instance is not { IsDestroyed: false } player)
            return;
        var now = Time.TimeAsDouble;
        if (now - _lastRescue < SameHit)
            return;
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
