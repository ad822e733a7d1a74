/*
 * Plays the Errors and Files components in a headless run of a small scene and checks what they
 * put on the Desk canvas. Start writes the scene with its templates and starts a seeded host; a
 * test then steps that host and finds the spawned objects by name through Made. The spreading draw
 * is tested on its own, by calling StoryLayout without a host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Game.Story;

namespace Game.Tests.Story;

public sealed class ErrorsAndFilesTests
{
    private const string Scene = """
        name: Desk
        objects:
          - name: Desk
            components: [Canvas]
          - name: Popups
            components:
              - Errors: { ErrorWindow: templates/window, ErrorCanvas: "@/Desk:Canvas", messages: [one, two, three] }
          - name: Scatter
            components:
              - Files: { File: templates/file, CommandBlock: templates/block, ParentCanvas: "@/Desk:Canvas" }
        """;

    /// <summary>
    /// The caller disposes both. The tests declare the content first and the host second, so the
    /// host is closed before its folder is deleted.
    /// </summary>
    private static (TempContent Content, HeadlessHost Host) Start(int seed)
    {
        // Made searches for the root names Window, File and Block, and Message must carry a UIText
        // because Look and the final text check read it.
        var content = GameContent.WithScenes(Scene)
            .Write("templates/window.yaml", "name: Window\ncomponents: [UIRect, UIImage]\nchildren:\n  - name: Message\n    components: [UIText]\n")
            .Write("templates/file.yaml", "name: File\ncomponents: [UIRect]\n")
            .Write("templates/block.yaml", "name: Block\ncomponents: [UIRect]\n");
        var host = content.Start(new HostOptions { Seed = seed });
        host.FrameStep = 1f / 60f;
        return (content, host);
    }

    private static List<SceneObject> Made(HeadlessHost host, string name) =>
        host.Runtime.FindObject("Desk")!.Transform.Children.Select(t => t.SceneObject).Where(o => o.Name == name).ToList();

    /// <summary>
    /// Joins place and message into one string, so a change in either marks a window as shown anew.
    /// </summary>
    private static string Look(SceneObject window) =>
        $"{window.Transform.LocalPosition} {window.GetComponentInChildren<UIText>()!.Text}";

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Error_windows_come_on_whole_seconds_from_the_third_at_least_three_apart_and_never_more_than_seven(int seed)
    {
        var (content, host) = Start(seed);
        using var _ = content;
        using var __ = host;
        var events = new List<(float Time, SceneObject Window, Vector3 At, Vector2 Rect)>();
        var looks = new Dictionary<SceneObject, string>();
        List<SceneObject>? firstSeven = null;
        while (host.Runtime.Time.Time < 150f)
        {
            host.Step();
            var windows = Made(host, "Window");
            Assert.True(windows.Count <= 7);
            foreach (var w in windows)
            {
                var look = Look(w);
                // A new window has no entry yet and a reused one has a different look, so both are
                // recorded. Seven new windows give events 0 to 6, and moving the first of them
                // gives event 7.
                if (looks.TryGetValue(w, out var before) && before == look)
                    continue;
                looks[w] = look;
                events.Add((host.Runtime.Time.Time, w, w.Transform.LocalPosition, w.GetComponent<UIRect>()!.AnchoredPosition));
            }
            // Made builds a new list on each call, so the one kept here does not change later.
            if (windows.Count == 7)
                firstSeven ??= windows;
        }

        Assert.True(events.Count > 8, $"only {events.Count} windows in 150 seconds");
        Assert.True(events[0].Time >= 3f);
        for (var k = 0; k < events.Count; k++)
        {
            // Rolls come once a second from the third second on, and start again three seconds after a window.
            Assert.Equal(MathF.Round(events[k].Time), events[k].Time, 0.02f);
            // The tolerance of 0.02 s is just over one frame of 1/60 s.
            if (k > 0)
                Assert.True(events[k].Time - events[k - 1].Time >= 3f - 0.02f);
        }
        // The first window is at x 0; the eighth moves the first window made.
        var first = events[0].At;
        Assert.Equal(0f, first.X);
        Assert.True(MathF.Abs(first.Y) > 70f);
        // The rect has the same x and the opposite y: local y 100 goes with anchored y -100.
        Assert.Equal(new Vector2(first.X, -first.Y), events[0].Rect);
        Assert.NotEqual(first, events[7].At);
        Assert.Same(events[0].Window, events[7].Window);
        Assert.Same(firstSeven![0], events[7].Window);
        foreach (var (_, w, _, _) in events)
            Assert.Contains(w.GetComponentInChildren<UIText>()!.Text, new[] { "one", "two", "three" });
    }

    [Fact]
    public void The_spreading_draw_returns_0_first_and_then_prefers_values_far_from_the_earlier_ones()
    {
        var random = new RandomSource(7);
        // Spread adds what it returns to this list and weighs the next draw against it, so the
        // same list is passed throughout: the first call and the 200 in the loop leave 201 values.
        var drawn = new List<float>();
        Assert.Equal(0f, StoryLayout.Spread(random, drawn, -265f, 265f, 70f));
        for (var k = 0; k < 200; k++)
            StoryLayout.Spread(random, drawn, -265f, 265f, 70f);

        // The second value must be far from the first: with one earlier value one far comparison ends the draw.
        Assert.True(MathF.Abs(drawn[1]) > 70f);
        Assert.All(drawn, v => Assert.InRange(v, -265f, 265f));
        Assert.Equal(201, drawn.Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Files_scatter_two_to_four_command_windows_and_two_or_three_files_and_leave_them_when_they_go(int seed)
    {
        var (content, host) = Start(seed);
        using var _ = content;
        using var __ = host;
        host.Step();

        var blocks = Made(host, "Block");
        var files = Made(host, "File");
        Assert.InRange(blocks.Count, 2, 4);
        Assert.InRange(files.Count, 2, 3);
        Assert.Equal(0f, blocks[0].Transform.LocalPosition.X);
        Assert.All(blocks.Concat(files), o =>
        {
            Assert.InRange(o.Transform.LocalPosition.X, -556f, 556f);
            Assert.InRange(o.Transform.LocalPosition.Y, -226f, 226f);
        });

        // Scatter is gone by now, but the blocks were made as children of Desk, so their number
        // must not change.
        host.RunSeconds(10.1f);
        Assert.Null(host.Runtime.FindObject("Scatter"));
        Assert.Equal(blocks.Count, Made(host, "Block").Count);
    }
}
