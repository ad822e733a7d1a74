using System.Globalization;
using Engine.Hosting;
using Game.Player;

namespace Content.Tests;

/// <summary>
/// Level 1's input files replayed against a stored hash of the player's path, so a change to physics or
/// to the runtime that alters play is seen, not only one that makes two runs differ. When play changes
/// on purpose, the new hash is stored with a commit that says why.
/// </summary>
public sealed class ReplayHashTests
{
    [Theory]
    [InlineData("level1.die.input", 2000, "7A99996C1AE69BBA")]
    [InlineData("level1.finish.input", 2600, "A858FC82FCAA1578")]
    public void A_replay_of_level_1_follows_the_stored_path(string inputFile, int frames, string expected)
    {
        InputHandler.XInput = 0f;
        InputHandler.JumpKey = false;
        using var host = GameRun.Host(new HostOptions { Scene = 2, InputFile = Path.Combine(SourceContent.Root, "levels", inputFile) });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        var hash = 14695981039346656037UL;
        void Add(float v) => hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        for (var frame = 0; frame < frames; frame++)
        {
            host.Step();
            var player = PlayerMovement.Instance;
            if (player is null || player.SceneObject.IsDestroyed)
                continue;
            var p = player.Transform.Position;
            Add(p.X);
            Add(p.Y);
            Add(player.RB!.Velocity.Y);
            Add(host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        }
        Assert.Equal(expected, hash.ToString("X16", CultureInfo.InvariantCulture));
    }

    [Fact]
    public void The_same_input_plays_the_same_run_twice()
    {
        string Run()
        {
            using var host = GameRun.Host(new HostOptions { Scene = 2, InputFile = Path.Combine(SourceContent.Root, "levels", "level1.die.input") });
            Assert.True(host.Start(), TestLog.Problems(host.Runtime));
            var path = new System.Text.StringBuilder();
            for (var frame = 0; frame < 1300; frame++)
            {
                host.Step();
                var p = PlayerMovement.Instance!.Transform.Position;
                path.Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(',')
                    .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(';');
            }
            return path.ToString();
        }
        // Physics, random draws and routines all run on the host's fixed step, so a replay is exact.
        Assert.Equal(Run(), Run());
    }
}
