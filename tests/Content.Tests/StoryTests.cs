/*
 * Plays and inspects the story content in headless hosts. Some tests run a scene frame by frame
 * and watch its text boxes from a callback until the build index changes; others instantiate
 * templates or load scenes one after another and compare their texts with story.md, the face
 * animations or the size of their boxes. The build list in scenes.yaml gives both the test cases
 * and the expected next scene. The text checks collect their problems in a list and assert at the
 * end, so one run reports them together.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Animation;
using Engine.Data;
using Engine.Hosting;
using Engine.UI;
using Game.Audio;
using Game.Player;
using Game.Story;

namespace Content.Tests;

/// <summary>The story as the game's content tells it: intermissions, the lines of the levels, signs and the story file.</summary>
public sealed partial class StoryTests
{
    private static readonly ContentFolder Content = new(SourceContent.Root);

    private static IReadOnlyList<string> SceneList => SceneListFile.Read(Content, "scenes.yaml");

    /// <summary>
    /// Starts a host on a build index, with an optional input file to play. The InputHandler fields
    /// are static and outlive a host, so they are cleared first; otherwise a key held at the end of
    /// one test would still be down in the next.
    /// </summary>
    private static HeadlessHost Start(int scene, string? input = null)
    {
        InputHandler.XInput = 0f;
        InputHandler.JumpKey = false;
        var host = GameRun.Host(new HostOptions { Scene = scene, InputFile = input is null ? null : SourceContent.File(input) });
        Assert.True(host.Start(), TestLog.Problems(host.Runtime));
        return host;
    }

    private static List<string> IntermissionScenes() =>
        SceneList.Where(s => s.StartsWith("scenes/story/intermission", StringComparison.Ordinal)).ToList();

    public static TheoryData<string> Intermissions() => new(IntermissionScenes());

    [Theory]
    [MemberData(nameof(Intermissions))]
    public void An_intermission_types_all_its_messages_and_then_loads_the_scene_after_it(string scene)
    {
        var index = GameRun.BuildIndex(scene);
        using var host = Start(index);
        var sequence = host.Runtime.FindObjectOfType<DialogOFChapters>()!;
        var texts = sequence.Texts;
        // Counts the messages seen complete, in order. Only the next expected text is compared, so
        // a half-typed message does not count, and one that is skipped or out of turn stops the
        // count there. With three texts it must go 0, 1, 2, 3 before the scene changes.
        var typed = 0;
        var loaded = host.RunUntil(() =>
        {
            // Checked before the text box, because the sequence belongs to the scene that has just
            // been left.
            if (host.Runtime.SceneManager.ActiveScene!.BuildIndex != index)
                return true;
            if (typed < texts.Length && sequence.text!.ShownText.SequenceEqual(texts[typed]))
                typed++;
            return false;
        }, 60 * 60);

        Assert.True(loaded, $"{scene} did not end within a minute");
        Assert.Equal(texts.Length, typed);
        // Every intermission leads on in build order; the campaign's order moves them, this keeps them right.
        Assert.Equal(index + 1, host.Runtime.SceneManager.ActiveScene!.BuildIndex);
        Assert.DoesNotContain(host.Runtime.Log.Entries, e => e.Level == LogLevel.Error && !e.Message.StartsWith("Save File Not Found"));
    }

    [Fact]
    public void The_last_intermission_leads_to_the_ending_and_the_ending_to_the_walk_out()
    {
        // Max compares the paths as text, so the last intermission must also sort last: a number
        // 10 without zero padding would come before 2.
        var last = IntermissionScenes().Max()!;
        Assert.Equal("scenes/story/ending.yaml", SceneList[GameRun.BuildIndex(last) + 1]);

        var ending = GameRun.BuildIndex("scenes/story/ending.yaml");
        using var host = Start(ending);
        Assert.True(host.RunUntil(() => host.Runtime.SceneManager.ActiveScene!.BuildIndex == ending + 1, 40 * 60), "the credits never ended");
        Assert.Equal("levels/epilogue.tmx", SceneList[ending + 1]);
    }

    public static TheoryData<string> LevelsWithLines()
    {
        var data = new TheoryData<string>();
        // A level counts as having lines when its map text names a talk template, so a new level
        // joins the test without a change here. It then needs an input file beside it that plays
        // it to the end: levels/epilogue.tmx would go with levels/epilogue.finish.input.
        foreach (var scene in SceneList)
            if (scene.EndsWith(".tmx", StringComparison.Ordinal) && File.ReadAllText(SourceContent.File(scene)).Contains("templates/story/talk_level"))
                data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsWithLines))]
    public void Finishing_a_level_speaks_each_of_its_lines_once_in_order(string level)
    {
        var index = GameRun.BuildIndex(level);
        using var host = Start(index, level.Replace(".tmx", ".finish.input"));
        var box = DialogeManager.Instance!;
        var lines = box.dialoge.Select(l => l.Sentence).ToList();
        // The zones ask for exactly the level's lines: none left unspoken, none asked for in vain.
        var asked = 0;
        var zones = new List<DialogeTrigger>();
        host.Runtime.FindObjectsOfType(zones);
        // A zone speaks its number of lines on each use: one zone of 2 lines used once and another
        // of 1 line used 3 times ask for 5 in all.
        foreach (var zone in zones)
            asked += zone.triggeredDialogs * zone.NumberOfUses;
        Assert.Equal(lines.Count, asked);

        var spoken = new List<string>();
        host.RunUntil(() =>
        {
            if (host.Runtime.SceneManager.ActiveScene!.BuildIndex != index)
                return true;
            // The box shows a line for many frames, so a text is recorded only when it differs
            // from the last one recorded, and the empty box between lines is passed over. Two
            // equal lines in a row would therefore be recorded once and fail the comparison below.
            if (box.text!.Text is { Length: > 0 } shown && (spoken.Count == 0 || spoken[^1] != shown))
                spoken.Add(shown);
            return false;
        }, 3 * 60 * 60);

        Assert.Equal(lines, spoken);
        Assert.Equal(lines.Count, AudioManager.Instance!.GetSource("Dialoge")!.PlayCount);
    }

    [Fact]
    public void Every_face_a_line_asks_for_is_a_state_of_the_face()
    {
        using var host = Start(0);
        var faces = host.Runtime.Assets.Load<AnimationController>("animations/story_face");
        foreach (var talk in TalkTemplates())
        {
            var box = host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>(talk)).GetComponent<DialogeManager>()!;
            Assert.NotEmpty(box.dialoge);
            // A line holds only a number; the state name is built from it, so EmotionIndex 3 needs
            // a state called Face3.
            foreach (var line in box.dialoge)
                Assert.True(faces.IndexOf("Face" + line.EmotionIndex) >= 0, $"{talk}: no face state Face{line.EmotionIndex} for \"{line.Sentence}\"");
        }
        Assert.True(faces.IndexOf("Face1") >= 0, "the resting face");
    }

    [Fact]
    public void Every_text_the_story_shows_is_written_in_the_story_file()
    {
        var story = File.ReadAllText(SourceContent.File("story.md"));
        var missing = new List<string>();
        // Looks for the text exactly as story.md formats it, including the marks around it. Those
        // marks stop a shortened text from passing as the start of a longer one: a spoken line
        // ends in a line feed, the other texts in a back quote.
        void Line(string where, string text)
        {
            if (!story.Contains(text, StringComparison.Ordinal))
                missing.Add($"{where}: {text}");
        }

        using var host = Start(0);
        foreach (var talk in TalkTemplates())
            foreach (var line in host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>(talk)).GetComponent<DialogeManager>()!.dialoge)
                Line(talk, $"- {line.EmotionIndex}: {line.Sentence}\n");
        foreach (var scene in SceneList)
        {
            Assert.True(host.Runtime.SceneManager.LoadNow(scene), TestLog.Problems(host.Runtime));
            // A text of several lines is looked up line by line, since story.md quotes each line
            // separately: "A\nB" needs `A` and `B`, in any place.
            foreach (var sign in All<Signs>(host))
                foreach (var part in sign.ToSay.Split('\n'))
                    Line(scene, $"`{part}`");
            foreach (var sequence in All<DialogOFChapters>(host))
                foreach (var message in sequence.Texts)
                    Line(scene, $"`{message}`");
            foreach (var errors in All<Errors>(host))
                foreach (var message in errors.messages)
                    Line(scene, $"`{message}`");
            // The credits are plain text elements, so in this scene the texts are taken from the
            // elements themselves, inactive ones included.
            if (scene.EndsWith("ending.yaml", StringComparison.Ordinal))
                foreach (var credit in All<UIText>(host))
                    foreach (var part in credit.Text.Split('\n'))
                        Line(scene, $"`{part}`");
        }
        Assert.True(missing.Count == 0, "content/story.md lacks:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_line_sign_and_message_fits_its_box_on_the_smallest_screen_without_being_cut()
    {
        using var host = Start(0);
        var problems = new List<string>();
        var scratch = new List<string>();
        // The pixel font is drawn at whole multiples of 10 pixels; no glyph of it is wider than 6 pixels with
        // its spacing, so this measure is never short of what the screen draws.
        static float Measure(string s, float size) => s.Length * 0.6f * size;
        // Tests each text against the box in real pixels at two screen sizes, and reports two
        // different failures: text that overflows even at the chosen size, and text that fits only
        // by being drawn smaller than the box's own size. The box must sit under a Canvas.
        void Check(string where, UIText box, IEnumerable<string> texts)
        {
            var canvas = box.SceneObject.GetComponentInParent<Canvas>()!;
            foreach (var (width, height) in new[] { (800, 480), (1280, 720) })
            {
                // The screen size is set before the rectangle and the scale are read, so that both
                // belong to this screen.
                host.Runtime.Device.ScreenWidth = width;
                host.Runtime.Device.ScreenHeight = height;
                var rect = Rect(box, canvas);
                var scale = canvas.Scale;
                var (w, h) = (rect.Width * scale, rect.Height * scale);
                // The size drawn when nothing has to shrink: the nearest multiple of 10, at least
                // 10. A scaled font size of 24 gives 20, 27 gives 30 and 4 gives 10.
                var largest = 10 * Math.Max(1, (int)MathF.Round(box.FontSize * scale / 10f));
                foreach (var text in texts)
                {
                    var size = TextFit.Choose(text, box.Wrap, w, h, box.FontSize * scale, 10, 1.15f, Measure, scratch);
                    // Choose returns a size even when no size is small enough, so the fit is
                    // tested again at that size.
                    if (!TextFit.Fits(text, box.Wrap, w, h, size, 1.15f, Measure, scratch))
                        problems.Add($"{where}: \"{text}\" is cut at {width}x{height}");
                    else if (size < largest)
                        problems.Add($"{where}: \"{text}\" shrinks from {largest} to {size} pixels at {width}x{height}");
                }
            }
        }

        var lineBox = host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>("templates/story/dialogue_box")).GetComponent<DialogeManager>()!.text!;
        foreach (var template in TalkTemplates())
            Check(template, lineBox, host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>(template)).GetComponent<DialogeManager>()!.dialoge.Select(l => l.Sentence));
        var console = host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>("templates/story/console")).GetComponentInChildren<Command>()!.text!;
        // Signs are measured from story.md instead of the maps, so one that no level holds yet is
        // checked too.
        Check("the signs of story.md", console, SignsToPlace());
        foreach (var scene in IntermissionScenes())
        {
            Assert.True(host.Runtime.SceneManager.LoadNow(scene), TestLog.Problems(host.Runtime));
            var sequence = All<DialogOFChapters>(host).Single();
            Check(scene, sequence.text!, sequence.Texts);
            // All also returns inactive objects, and those are dropped here. The window is then
            // made under its own error canvas, because Check needs a parent canvas to lay it out.
            var errors = All<Errors>(host).Where(e => e.SceneObject.ActiveInHierarchy).ToList();
            if (errors.Count > 0)
            {
                var window = host.Runtime.Instantiate(errors[0].ErrorWindow!, errors[0].ErrorCanvas!.Transform);
                Check(scene + " error window", window.GetComponentInChildren<UIText>()!, errors[0].messages);
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData("templates/story/parallax_uptime")]
    [InlineData("templates/story/parallax_rollback")]
    [InlineData("templates/story/parallax_fork")]
    public void A_chapter_background_has_three_depths_each_drawn_edge_to_edge_at_the_one_repeat_width(string template)
    {
        using var host = Start(0);
        var background = host.Runtime.Instantiate(host.Runtime.Assets.Load<Template>(template)).GetComponent<Game.Effects.ParallaxImproved>()!;
        var width = background.lenght;
        Assert.True(background.layers.Length >= 3, "at least three depths");
        Assert.True(width >= 28f, "a repeat narrower than the widest view would show its ends");
        var fractions = background.parallaxSpeed;
        // Speeds must not rise from one layer to the next, though equal neighbours pass; the range
        // below shuts out 0 and 1.
        Assert.Equal(fractions.OrderByDescending(f => f), fractions);
        Assert.All(fractions, f => Assert.InRange(f, 0.05f, 0.95f));
        foreach (var layer in background.layers)
        {
            // A layer jumps by the repeat width, so each copy must be exactly that wide and sit one width apart.
            var copies = new List<Engine.Rendering.SpriteRenderer> { layer.SceneObject.GetComponent<Engine.Rendering.SpriteRenderer>()! };
            for (var i = 0; i < layer.ChildCount; i++)
                copies.Add(layer.GetChild(i).SceneObject.GetComponent<Engine.Rendering.SpriteRenderer>()!);
            Assert.Equal(3, copies.Count);
            // Sorted by left edge, since child order need not follow position. At a width of 30,
            // edges at -45, -15 and 15 pass.
            var lefts = copies.Select(c => c.Bounds.Min.X).Order().ToList();
            Assert.All(copies, c => Assert.Equal(width, c.Bounds.Size.X, 3));
            Assert.Equal(width, lefts[1] - lefts[0], 3);
            Assert.Equal(width, lefts[2] - lefts[1], 3);
        }
    }

    // The box of a text on its canvas, laid out as the canvas lays it out for drawing.
    private static LayoutRect Rect(UIElement element, Canvas canvas)
    {
        // Single throws unless the canvas lists the element exactly once, so a box that is not
        // laid out fails here.
        var items = new List<UIDrawItem>();
        canvas.CollectElements(items);
        return items.Single(i => i.Element == element).Rect;
    }

    /// <summary>
    /// Gives names in the form the asset loader takes, without extension: talk_level3.yaml becomes
    /// templates/story/talk_level3. They are sorted because the file system promises no order.
    /// </summary>
    private static IEnumerable<string> TalkTemplates() =>
        Directory.EnumerateFiles(SourceContent.File("templates/story"), "talk_level*.yaml")
            .Select(f => "templates/story/" + Path.GetFileNameWithoutExtension(f)).Order();

    private static List<T> All<T>(HeadlessHost host) where T : class
    {
        var found = new List<T>();
        host.Runtime.FindObjectsOfType(found, includeInactive: true);
        return found;
    }

    // The signs of every level as story.md lists them, placed or still to be placed: the items after a line
    // "Signs:", each of back-quoted lines joined by " / ", maybe after a note of where it stands.
    private static IEnumerable<string> SignsToPlace()
    {
        // True while reading the items under a "Signs:" line. Any line that is not an item ends
        // the list, a blank one included; an item without back quotes is passed over and the list
        // goes on. The item "- by the door: `A` / `B`" yields "A" and "B" joined by a line feed.
        var inSigns = false;
        foreach (var line in File.ReadAllLines(SourceContent.File("story.md")))
        {
            if (line == "Signs:")
                inSigns = true;
            else if (!line.StartsWith("- ", StringComparison.Ordinal))
                inSigns = false;
            else if (inSigns && Quoted().Matches(line) is { Count: > 0 } parts)
                yield return string.Join("\n", parts.Select(p => p.Groups[1].Value));
        }
    }

    /// <summary>
    /// Group 1 is the text between two back quotes, without the quotes themselves.
    /// </summary>
    [GeneratedRegex("`([^`]*)`")]
    private static partial Regex Quoted();
}
