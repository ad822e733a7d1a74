using Engine.Hosting;
using Engine.Rendering;
using Game.Player;

namespace Content.Tests;

/// <summary>The level template's effects as a player sees them in level 1.</summary>
public sealed class EffectsTests
{
    private static HeadlessHost Level1()
    {
        InputHandler.XInput = 0f;
        InputHandler.JumpKey = false;
        var host = GameRun.Host(new HostOptions { Scene = 2 });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        host.RunSeconds(1f);
        return host;
    }

    [Fact]
    public void Running_puffs_are_all_one_size_whether_mirrored_for_a_left_run_or_not()
    {
        using var host = Level1();
        var scales = new HashSet<(float, float)>();
        void Run(float direction, float seconds)
        {
            host.Runtime.Input.SetAxis("Horizontal", direction);
            for (var t = 0f; t < seconds; t += 0.02f)
            {
                host.Step();
                foreach (var root in host.Runtime.RootObjects)
                    if (root.Name == "RunningDust" && root.ActiveSelf)
                        scales.Add((MathF.Abs(root.Transform.LocalScale.X), root.Transform.LocalScale.Y));
            }
        }
        Run(-1f, 0.5f);
        Run(1f, 1.5f);

        Assert.Equal([(1f, 1f)], scales);
        var puff = host.Runtime.RootObjects.First(o => o.Name == "RunningDust").GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.InRange(puff.Size.X, 0.4f, 0.7f);
    }

    [Fact]
    public void The_camera_looks_ahead_while_the_player_runs_holds_its_height_over_a_jump_and_leads_downward_in_a_drop()
    {
        using var host = Level1();
        var camera = host.Runtime.FindObject("MainCamera")!.Transform;
        var follow = camera.SceneObject.GetComponent<FollowCamera>()!;
        var player = PlayerMovement.Instance!.Transform;
        // The camera's place relative to the player, one sample a frame.
        var trace = new List<(float X, float Y)>();
        void Play(float direction, float seconds)
        {
            host.Runtime.Input.SetAxis("Horizontal", direction);
            for (var t = 0f; t < seconds; t += 0.02f)
            {
                host.Step();
                trace.Add((camera.Position.X - player.Position.X, camera.Position.Y - player.Position.Y));
            }
        }

        Play(0f, 0.5f);
        var still = trace[^1].X;
        Assert.Equal(2.5f, still, 0.05f);
        trace.Clear();
        Play(1f, 1.8f);
        // Gently: the look-ahead builds up over about a second and never jumps.
        Assert.InRange(trace[^1].X - still, 0.8f, 1.2f);
        for (var i = 1; i < trace.Count; i++)
            Assert.InRange(trace[i].X - trace[i - 1].X, -0.2f, 0.2f);
        trace.Clear();
        Play(0f, 0.6f);
        Assert.True(trace[^1].X - still > 0.7f, "a short stop keeps the look-ahead");
        Play(0f, 2f);
        Assert.Equal(still, trace[^1].X, 0.1f);

        // A jump does not lift the view: the ground it will land on stays where it was on screen.
        var standing = camera.Position.Y;
        var widest = 0f;
        var peak = 0f;
        host.Runtime.Input.SetButton("Jump", true);
        host.Step();
        host.Runtime.Input.SetButton("Jump", false);
        for (var i = 0; i < 150 && (i < 10 || !PlayerMovement.Instance.isGrounded); i++)
        {
            host.Step();
            widest = MathF.Max(widest, MathF.Abs(camera.Position.Y - standing));
            peak = MathF.Max(peak, player.Position.Y);
        }
        Assert.True(peak - player.Position.Y > 2f, "the player jumped");
        Assert.InRange(widest, 0f, 0.3f);

        // Far above the ground (a pad's throw), the view follows the rise beyond the held part and leads
        // downward while the player drops, then settles back where it stands.
        player.Position += new System.Numerics.Vector3(0f, 20f, 0f);
        var lowest = float.MaxValue;
        for (var i = 0; i < 150 && !PlayerMovement.Instance.isGrounded || i < 10; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, follow.Offset.Y);
        }
        Assert.InRange(lowest, -4.6f, -4f);
        Play(0f, 2f);
        Assert.Equal(1f, follow.Offset.Y, 0.05f);
    }
}
