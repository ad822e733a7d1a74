using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TypedTextTests
{
    // Every character is 10 units wide, so a line holds 10 at a width of 100.
    private static float Measure(string s, float size) => s.Length * 10f;

    [Fact]
    public void Typing_shows_more_of_the_same_string_and_two_typings_in_one_box_interleave()
    {
        var text = new UIText();
        const string first = "abcdef";
        var shown = new List<string>();
        void Type(string source, int start, int count = 1)
        {
            text.Type(source, start, count);
            shown.Add(text.ShownText.ToString());
        }

        Type(first, 0);
        Type(first, 1);
        Assert.Same(first, text.Text);
        Type(first, 2, 5);
        Assert.Same(first, text.Text);

        // A second message clears the box while the first is still typing: both go on into it.
        text.Text = "";
        Type(first, 0, 3);
        Type("xy", 0);
        text.Text = "";
        Type("xy", 0);
        Type(first, 3);
        Type("xy", 1);
        Type(first, 4);

        Assert.Equal(["a", "ab", "abcdef", "abc", "abcx", "x", "xd", "xdy", "xdye"], shown);

        // Setting the text shows it whole, the same string again included.
        text.Type(first, 0, 2);
        text.Text = "other";
        Assert.Equal("other", text.ShownText.ToString());
    }

    [Theory]
    [InlineData(0, new[] { 0, 0, 0 })]
    [InlineData(4, new[] { 4, 0, 0 })]   // "the " of "the  quick": the second space is not on the line
    [InlineData(6, new[] { 5, 0, 0 })]
    [InlineData(11, new[] { 9, 0, 0 })]  // the space the line broke at shows nothing
    [InlineData(12, new[] { 9, 1, 0 })]
    [InlineData(21, new[] { 9, 9, 0 })]
    [InlineData(26, new[] { 9, 9, 5 })]
    public void A_text_typing_in_is_laid_out_whole_and_each_line_shows_its_typed_start(int typed, int[] expected)
    {
        const string source = "the  quick brown fox\njumps";
        var text = new UIText();
        text.Type(source, 0, typed);

        var lines = text.GetLines(100f, 24f, Measure);

        Assert.Equal(["the quick", "brown fox", "jumps"], lines);
        Assert.Equal(expected, Enumerable.Range(0, lines.Count).Select(text.ShownLength));
    }
}
