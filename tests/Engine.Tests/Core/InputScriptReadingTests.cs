/*
 * Checks how input scripts are read from text: lines end where TextReader.ReadLine ends them, long
 * lines are kept whole up to a limit, and playing a parsed script allocates nothing. The line
 * tests feed LineReader through Trickle, which returns one character a read, so that endings and
 * long lines cross the edge between two reads.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class InputScriptReadingTests
{
    [Theory]
    [InlineData("a\nb\n")]
    [InlineData("a\r\nb\r\n")]
    [InlineData("a\rb")]
    [InlineData("a\r\rb\n\n")]
    [InlineData("\r\n\r\n")]
    [InlineData("")]
    [InlineData("last line without an end")]
    public void Lines_end_as_ReadLine_ends_them_also_when_an_ending_is_split_between_reads(string text)
    {
        var expected = new List<string>();
        using (var plain = new StringReader(text))
            while (plain.ReadLine() is { } line)
                expected.Add(line);

        // StringReader supplies the expected lines, so its rules are the reference: "a\r\rb\n\n"
        // gives "a", "", "b", "". The Trickle pass delivers \r and \n in separate reads, where
        // they must still count as one ending.
        foreach (var reader in new TextReader[] { new StringReader(text), new Trickle(text) })
        {
            var seen = new List<string>();
            using var lines = new LineReader(reader);
            while (lines.TryRead(out var line))
                seen.Add(line.ToString());
            Assert.Equal(expected, seen);
        }
    }

    [Fact]
    public void Lines_longer_than_the_buffer_are_read_whole_and_a_runaway_line_is_refused_with_its_number()
    {
        var wide = new string('x', 10_000);
        using (var lines = new LineReader(new Trickle("a\n" + wide + "\nb")))
        {
            Assert.True(lines.TryRead(out _));
            Assert.True(lines.TryRead(out var line));
            Assert.Equal(wide, line.ToString());
        }

        var e = Assert.Throws<FormatException>(() =>
            InputScript.Parse("0 Jump down\n" + new string(' ', LineReader.MaxLength + 1) + "1 Jump up\n", EngineContent.Input(), "run.input"));
        Assert.Contains("run.input:2: a line is longer than", e.Message);
    }

    [Fact]
    public void Playing_an_input_file_allocates_nothing()
    {
        var text = new System.Text.StringBuilder();
        for (var frame = 0; frame < 2000; frame++)
            text.Append(frame).Append(frame % 2 == 0 ? " Jump down  # press\r\n" : " Jump up\n").Append(frame).Append(" Horizontal -0.5\n");
        var input = EngineContent.Input();
        using var script = InputScript.Parse(text.ToString(), input);
        // Frame 0 is applied before the count is taken, which keeps allocations of a first call
        // out of the measured difference.
        script.Apply(0, input);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 1; frame < 2000; frame++)
            script.Apply(frame, input);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(script.Finished);
    }

    // Hands out one character a read, so every line ending falls on a buffer's edge at some point.
    private sealed class Trickle(string text) : TextReader
    {
        private int _at;

        public override int Read(char[] buffer, int index, int count)
        {
            if (_at == text.Length || count == 0)
                return 0;
            buffer[index] = text[_at++];
            return 1;
        }
    }
}
