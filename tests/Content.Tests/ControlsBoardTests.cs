/*
 * Checks that the board's run and jump texts follow the input bindings, both the defaults and a
 * player's own file, and change as soon as the bindings do. Level1 writes the optional file,
 * starts the level and waits for the board; Board then reads both texts for comparison. Each test
 * works in its own temporary data directory.
 */
using Engine.Hosting;
using Engine.UI;

namespace Content.Tests;

/// <summary>The controls board at the start of level 1 names the player's own keys and buttons.</summary>
public sealed class ControlsBoardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no bindings file carries
    /// over from one to another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("board-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using declaration has already disposed the
    /// host working in this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    private HeadlessHost Level1(string? playerInput = null)
    {
        // The bindings are read as the run is made, so the player's file is there before.
        if (playerInput is not null)
            File.WriteAllText(Path.Combine(_data, "input.yaml"), playerInput);
        var host = GameRun.Host(new HostOptions { Scene = GameRun.BuildIndex("levels/level1.tmx"), DataDirectory = _data });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        // The board fades in a moment after the level opens.
        Assert.True(host.RunUntil(() => host.Runtime.FindObject("JumpKeys") is not null, 600), "the board never showed");
        return host;
    }

    private static (string Run, string Jump) Board(HeadlessHost host) =>
        (Text(host, "RunKeys"), Text(host, "JumpKeys"));

    private static string Text(HeadlessHost host, string name) => host.Runtime.FindObject(name)!.GetComponent<UIText>()!.Text;

    [Fact]
    public void The_board_shows_the_default_keys_and_each_change_of_the_bindings_at_once()
    {
        using var host = Level1();
        Assert.Equal(("< >  /  STICK", "SPACE  /  (A)"), Board(host));
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Message.Contains("BindingLabel"));

        var input = host.Runtime.Settings.Input;
        var jump = input.Find("jump")!;
        (string[] Keys, string[] Pad, string Shows)[] cases =
        [
            (["K", "Space"], ["North"], "K  /  (Y)"),
            (["LeftControl"], [], "LCTRL"),
            ([], ["North"], "(Y)"),
            ([], [], "-"),
        ];
        // The first key and first button are shown, joined by a slash; an empty side is dropped,
        // and with both empty a dash remains.
        foreach (var (keys, pad, shows) in cases)
        {
            jump.Keyboard.Clear();
            jump.Keyboard.AddRange(keys);
            jump.Gamepad.Clear();
            jump.Gamepad.AddRange(pad);
            // The lists are edited in place, so the board hears of the change through this call.
            // The text is read without a step in between, which proves that it updates at once.
            input.NotifyChanged();
            Assert.Equal(shows, Text(host, "JumpKeys"));
        }

        input.ResetToDefaults();
        Assert.Equal(("< >  /  STICK", "SPACE  /  (A)"), Board(host));
    }

    [Fact]
    public void The_board_reads_the_players_own_bindings_file()
    {
        // The file gives no key for right, so the default ">" stays beside the new "A". Of the
        // jump keys K and Space, the first is shown.
        using var host = Level1("""
            keyboard:
              left: [A]
              jump: [K, Space]
            gamepad:
              jump: [North]
              horizontal: [RightStickX]
            """);
        Assert.Equal(("A >  /  R-STICK", "K  /  (Y)"), Board(host));
    }
}
