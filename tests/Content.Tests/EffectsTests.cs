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
    public void The_camera_looks_ahead_while_the_player_runs_and_leads_downward_while_it_falls()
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

        player.Position += new System.Numerics.Vector3(0f, 20f, 0f);
        trace.Clear();
        var lowest = float.MaxValue;
        for (var i = 0; i < 150 && !PlayerMovement.Instance.isGrounded || i < 10; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, follow.Offset.Y);
        }
        Assert.InRange(lowest, 0.2f, 0.5f);
        Play(0f, 2f);
        Assert.Equal(1.5f, follow.Offset.Y, 0.05f);
    }
}
