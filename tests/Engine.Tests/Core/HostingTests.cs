/*
 * Exercises the way a run is set up and observed: command-line parsing, input files and
 * recordings, the trace, and the log. Parsing tests call CommandLine.Parse or InputScript.Parse
 * directly and look at the message, while the others start a headless host on two small scenes,
 * step it and read either the virtual input or the files it wrote. The recording and trace tests
 * let the host be disposed before they open its output. Live devices are imitated by setting
 * Session.PollDevices.
 */
using System.Text.Json;
using Engine.Hosting;

namespace Engine.Tests.Core;

[Collection("Runtime")]
public sealed class HostingTests : IDisposable
{
    /// <summary>
    /// The order gives the scene numbers: First is 0 and Second is 1. Walker's position is what the
    /// trace test expects to read back.
    /// </summary>
    private readonly TempContent _content = EngineContent.WithScenes(
        "name: First\nobjects:\n  - name: A\n    components: [Probe]\n",
        "name: Second\nobjects:\n  - name: Walker\n    position: [1, 2]\n");

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds")]
    [InlineData(new[] { "--scene", "-3" }, "--scene")]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--input", "/no/such/file" }, "does not exist")]
    [InlineData(new[] { "--content", "/no/such/folder" }, "does not exist")]
    [InlineData(new[] { "--trace", "/no/such/folder/run.jsonl" }, "--trace '/no/such/folder/run.jsonl': the folder '/no/such/folder' does not exist")]
    [InlineData(new[] { "--record", "/no/such/folder/run.input" }, "--record")]
    [InlineData(new[] { "--screenshot", "/no/such/folder/last.png" }, "--screenshot")]
    [InlineData(new[] { "--screenshot", "TEMP" }, "is a folder, not a file")]
    [InlineData(new[] { "--screenshot", "TEMP/last" }, "--screenshot 'TEMP/last': the screenshot is a PNG file, so its name ends in .png")]
    [InlineData(new[] { "--input", "TEMP" }, "input file 'TEMP' is a folder, not a file")]
    [InlineData(new[] { "--scene", "" }, "--scene")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a folder")]
    [InlineData(new[] { "--data-dir", "TEMP/scenes.yaml" }, "--data-dir 'TEMP/scenes.yaml' is a file, not a folder")]
    [InlineData(new[] { "--data-dir", "TEMP/scenes.yaml/saves" }, "--data-dir 'TEMP/scenes.yaml/saves': 'TEMP/scenes.yaml' is a file, not a folder")]
    [InlineData(new[] { "--input", "TEMP/scenes.yaml", "--record", "TEMP/scenes.yaml" }, "--record 'TEMP/scenes.yaml' is the same file as --input 'TEMP/scenes.yaml'")]
    [InlineData(new[] { "--input", "TEMP/scenes.yaml", "--trace", "TEMP/../" + "TEMPNAME/scenes.yaml" }, "is the same file as --input")]
    [InlineData(new[] { "--trace", "TEMP/run.txt", "--record", "TEMP/run.txt" }, "--record 'TEMP/run.txt' is the same file as --trace 'TEMP/run.txt'")]
    public void Bad_options_give_a_clear_message(string[] args, string message)
    {
        // TEMPNAME has to be replaced first, since it begins with TEMP. With a root of /tmp/x, the
        // path with the two dots becomes /tmp/x/../x/scenes.yaml: another spelling of the same
        // file, which the parser must still recognise.
        args = args.Select(a => a.Replace("TEMPNAME", Path.GetFileName(_content.Root)).Replace("TEMP", _content.Root)).ToArray();
        message = message.Replace("TEMP", _content.Root);
        // A failed parse returns null and puts the reason in error.
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Checking_an_output_file_leaves_nothing_behind()
    {
        var trace = Path.Combine(_content.Root, "trace.jsonl");
        // The parser has to judge whether the trace can be written without leaving the file there,
        // even when the answer is yes.
        Assert.NotNull(CommandLine.Parse(new[] { "--trace", trace }, out var error));
        Assert.Null(error);
        Assert.False(File.Exists(trace));
    }

    [Fact]
    public void The_help_and_the_readme_list_the_same_options_and_the_parser_knows_each_one()
    {
        // Line endings are made equal on both sides, because the table is compared as one block of
        // text and a checkout may have changed them.
        var readme = File.ReadAllText(Path.Combine(SourceContent.Root, "..", "README.md")).ReplaceLineEndings("\n");
        Assert.Contains(CommandLine.MarkdownTable().ReplaceLineEndings("\n"), readme);
        var usage = CommandLine.Usage("glitchline");
        var content = Directory.CreateTempSubdirectory().FullName;
        var file = Path.Combine(content, "x.input");
        File.WriteAllText(file, "");
        foreach (var (option, _) in CommandLine.Options)
        {
            // The spaces on both sides make this match a whole entry, not the beginning of a
            // longer option.
            Assert.Contains("  " + option + " ", usage);
            // Turning N|PATH into 3 first leaves at most an option and one value: an entry that
            // takes no value stays a single word, any other becomes two.
            var words = option.Replace("N|PATH", "3").Split(' ');
            // Each placeholder gets a value the parser accepts: DIR an existing folder,
            // --screenshot a name ending in .png, and anything not listed the existing file.
            // Options are parsed one at a time, so sharing that file does not trip the check for
            // the same file used twice.
            var args = words.Length == 1 ? words : [words[0], words[1] switch { "N" => "3", "S" => "2", "NAME" => "Player", "DIR" => content, _ when words[0] == "--screenshot" => Path.Combine(content, "last.png"), _ => file }];
            Assert.True(CommandLine.Parse(args, out var error) is not null, $"{option}: {error}");
        }
        Directory.Delete(content, true);
    }

    [Fact]
    public void Good_options_are_all_read()
    {
        // A seed may be negative, unlike a scene number, and --watch may be repeated, each use
        // adding a name in order.
        var o = CommandLine.Parse(new[] { "--headless", "--scene", "scenes/gallery/ui", "--frames", "30", "--seed", "-4", "--watch", "Player", "--watch", "Evil", "--windowed" }, out var error)!;
        Assert.Null(error);
        Assert.True(o.Headless && o.Windowed);
        Assert.Equal(("scenes/gallery/ui", 30, -4), (o.ScenePath, o.Frames, o.Seed));
        Assert.Equal(new[] { "Player", "Evil" }, o.Watch);
        // A number after --scene goes to Scene; the path above went to ScenePath.
        Assert.Equal(3, CommandLine.Parse(new[] { "--scene", "3" }, out _)!.Scene);
    }

    /// <summary>
    /// An explicit seed wins. Without one, playing or recording a file gives 1, and a run with
    /// neither has no seed.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--input", "FILE" }, 1)]
    [InlineData(new[] { "--record", "FILE" }, 1)]
    [InlineData(new[] { "--input", "FILE", "--seed", "7" }, 7)]
    [InlineData(new[] { "--seed", "7" }, 7)]
    public void A_played_or_recorded_input_file_runs_on_the_replay_seed_unless_one_is_given(string[] args, int? seed)
    {
        var file = Path.Combine(_content.Root, "run.input");
        File.WriteAllText(file, "0 Jump down\n");
        var o = CommandLine.Parse(args.Select(a => a == "FILE" ? file : a).ToArray(), out var error)!;
        Assert.Null(error);
        Assert.Equal(seed, o.RunSeed);
    }

    [Theory]
    [InlineData("x Jump down", ":1:")]
    [InlineData("0 Jump sideways", "sideways")]
    [InlineData("0 Pointer down 5", "Pointer down X Y")]
    [InlineData("5 Jump down\n4 Jump up", ":2: frames must not go backwards")]
    [InlineData("0 Horizontal nan", "Horizontal is an axis: it takes a finite number, not 'nan'")]
    [InlineData("0 Fire -Infinity", ":1: Fire is an axis")]
    [InlineData("0 Fire 1e39", ":1: Fire is an axis")]
    [InlineData("0 Pointer down NaN 5", ":1: expected 'Pointer down X Y'")]
    [InlineData("# fine\n0 jump down", ":2: unknown control 'jump' (did you mean Jump?)")]
    [InlineData("0 Dance down", ":1: unknown control 'Dance'; the controls are")]
    [InlineData("0 Jump 1", "Jump is a button: it takes down or up, not '1'")]
    [InlineData("0 Horizontal down", "Horizontal is an axis")]
    [InlineData("0 Jump down now", ":1: Jump takes one value, down or up; 'now' is one too many")]
    [InlineData("0 Horizontal 1 0.5", ":1: Horizontal takes one value, a finite number; '0.5' is one too many")]
    public void Broken_input_files_name_the_line(string text, string message)
    {
        // The name passed here serves the messages; the text itself comes from the argument, not
        // from a file.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(text, EngineContent.Input(), "run.input"));
        Assert.Contains("run.input", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void An_input_file_drives_the_virtual_input_frame_by_frame()
    {
        var file = Path.Combine(_content.Root, "run.input");
        File.WriteAllText(file, "# walk right, then jump\n0 Horizontal 1\n3 Jump down\n4 Jump up\n6 Pointer down 960 540\n7 Pointer up\n");
        using var host = _content.Start(new HostOptions { InputFile = file });
        var input = host.Runtime.Input;
        var seen = new List<string>();
        for (var frame = 0; frame < 9; frame++)
        {
            host.Step();
            // Each frame becomes a short code: the axis value, then D or U for Jump going down or
            // up, and P with the x position for a pointer press.
            seen.Add($"{input.GetAxis("Horizontal")}{(input.GetButtonDown("Jump") ? "D" : "")}{(input.GetButtonUp("Jump") ? "U" : "")}{(input.Pointer.WentDown ? "P" + input.Pointer.Position.X : "")}");
        }
        // An axis keeps its value until another line changes it, so 1 appears throughout, while
        // each press or release shows only in the frame of its line.
        Assert.Equal(new[] { "1", "1", "1", "1D", "1U", "1", "1P960", "1", "1" }, seen);
    }

    [Fact]
    public void A_recording_clicks_the_same_place_of_the_screen_when_played_at_another_resolution()
    {
        // Made in a window at 1920 x 1080, played back headless at 1280 x 720 or in a window at 800 x 480.
        var file = Path.Combine(_content.Root, "run.input");
        // The inner block disposes the host before the recording is read below.
        using (var host = _content.Start(new HostOptions { RecordFile = file }))
        {
            (host.Runtime.Device.ScreenWidth, host.Runtime.Device.ScreenHeight) = (1920, 1080);
            var frame = 0;
            host.Session.PollDevices = input =>
            {
                frame++;
                // The counter starts at 1, so the pointer is up in the first frame, pressed at the
                // centre in the second, held at its new place in the third and up again from the
                // fourth.
                input.Pointer.SetRaw(frame is 2 or 3, new System.Numerics.Vector2(frame < 3 ? 960 : 1440, frame < 3 ? 540 : 270));
            };
            host.RunFrames(5);
        }
        // Recorded positions are scaled to 1280 x 720 whatever the window: 960 of 1920 becomes
        // 640, and 540 of 1080 becomes 360.
        Assert.Contains("Pointer down 640 360", File.ReadAllText(file));
        Assert.Contains("Pointer move 960 180", File.ReadAllText(file));

        foreach (var (width, height) in new[] { (1280, 720), (800, 480) })
        {
            using var replay = _content.Start(new HostOptions { InputFile = file });
            (replay.Runtime.Device.ScreenWidth, replay.Runtime.Device.ScreenHeight) = (width, height);
            var seen = new List<System.Numerics.Vector2>();
            for (var i = 0; i < 4; i++)
            {
                replay.Step();
                if (replay.Runtime.Input.Pointer.Held)
                    seen.Add(replay.Runtime.Input.Pointer.Position);
            }
            // Playback scales to the current screen, so at 800 x 480 the press lands on 400, 240
            // and the move on 600, 120. Only the two frames with the pointer held are collected.
            Assert.Equal(new[] { new System.Numerics.Vector2(width * 0.5f, height * 0.5f), new System.Numerics.Vector2(width * 0.75f, height * 0.25f) }, seen);
        }
    }

    [Fact]
    public void Once_the_input_file_has_played_its_last_line_the_live_devices_take_over()
    {
        var file = Path.Combine(_content.Root, "run.input");
        File.WriteAllText(file, "0 Horizontal 1\n2 Horizontal -0.5\n");
        using var host = _content.Start(new HostOptions { InputFile = file });
        // A device that holds Jump and pushes Horizontal all the way right, every frame it is read.
        host.Session.PollDevices = input =>
        {
            // The device pushes both controls on every poll, so any frame in which the file did
            // not have sole control would show a J or a 1 in place of -0.5.
            input.SetButton("Jump", true);
            input.SetAxis("Horizontal", 1f);
        };
        var input = host.Runtime.Input;
        var seen = new List<string>();
        for (var frame = 0; frame < 5; frame++)
        {
            host.Step();
            seen.Add($"{input.GetAxis("Horizontal")}{(input.GetButton("Jump") ? "J" : "")}");
        }
        // The frame of the last line, 2, still belongs to the file; the devices are heard from
        // frame 3.
        Assert.Equal(new[] { "1", "1", "-0.5", "1J", "1J" }, seen);
    }

    [Fact]
    public void A_long_input_file_is_checked_whole_before_the_run_and_named_by_its_line()
    {
        var file = Path.Combine(_content.Root, "long.input");
        using (var writer = new StreamWriter(file))
        {
            for (var frame = 0; frame < 100_000; frame++)
                writer.WriteLine($"{frame} Horizontal {(frame % 2 == 0 ? 1 : -1)}");
            writer.WriteLine("100000 Horizontal nan");
        }
        // The error comes from Create, before the host is started or any frame is stepped.
        var e = Assert.Throws<FormatException>(() => _content.Create(new HostOptions { InputFile = file }));
        Assert.StartsWith(file + ":100001:", e.Message);
    }

    [Fact]
    public void A_headless_run_traces_scenes_watches_and_quits()
    {
        var trace = Path.Combine(_content.Root, "trace.jsonl");
        var options = new HostOptions { Scene = 1, TraceFile = trace, Frames = 3 };
        options.Watch.Add("Walker");
        // The trace is read only after this block has ended the session and disposed the host.
        using (var host = _content.Start(options))
        {
            while (!host.Session.ShouldEnd)
                host.Step();
            host.Session.End();
        }
        var events = File.ReadAllLines(trace).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.All(events, e => Assert.True(e.TryGetProperty("frame", out _) && e.TryGetProperty("time", out _) && e.TryGetProperty("real", out _)));
        var scenes = events.Where(e => e.GetProperty("event").GetString() == "scene").Select(e => e.GetProperty("index").GetInt32());
        // The first scene is traced too, ahead of the one asked for.
        Assert.Equal(new[] { 0, 1 }, scenes);
        var watch = events.First(e => e.GetProperty("event").GetString() == "watch");
        Assert.Equal(("Walker", 1.0, 2.0), (watch.GetProperty("object").GetString(), watch.GetProperty("x").GetDouble(), watch.GetProperty("y").GetDouble()));
        // The quit event must be the last line, with nothing traced after the session ends.
        Assert.Equal("quit", events[^1].GetProperty("event").GetString());
    }

    [Fact]
    public void The_log_goes_to_a_file_in_the_data_directory()
    {
        using var host = _content.Start();
        host.Runtime.Log.Warning("something odd");
        host.Runtime.Log.Error("something wrong");
        // The host is still running here, so messages must reach the file as they are logged, and
        // the file must allow reading while the log is in use.
        var text = File.ReadAllText(host.Runtime.Log.FilePath!);
        Assert.Contains("something odd", text);
        Assert.Contains("something wrong", text);
    }

    [Fact]
    public void The_log_keeps_a_bounded_tail_in_memory()
    {
        using var log = new Log { EchoToStandardError = false };
        // Runs past twice the limit, so that old entries have to be dropped; the last index is
        // twice KeptEntries plus 2.
        for (var i = 0; i < Log.KeptEntries * 2 + 3; i++)
            log.Info("line " + i);
        // The count is a range because the log may drop many old entries at once, as long as at
        // least half the limit remains.
        Assert.InRange(log.Entries.Count, Log.KeptEntries / 2, Log.KeptEntries);
        Assert.Equal("line " + (Log.KeptEntries * 2 + 2), log.Entries[^1].Message);
    }
}
