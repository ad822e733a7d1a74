using Engine.UI;

namespace Engine.Tests.UI;

public sealed class TextFitTests
{
    // A font whose every character is half its size wide, drawn at multiples of 10.
    private static float Measure(string s, float size) => s.Length * 0.5f * size;

    [Theory]
    // text, box width, box height, largest size, expected size
    [InlineData("short", 200f, 40f, 30, 30)]
    [InlineData("a line that wraps into two", 200f, 60f, 20, 20)] // two lines of 20 stand in 43 pixels
    [InlineData("a line that wraps into two", 200f, 40f, 20, 10)] // but not in 40: one step down, one line
    [InlineData("one two three four five six seven eight nine ten eleven twelve", 200f, 30f, 30, 10)]
    [InlineData("unbreakablewordthatiswide", 100f, 100f, 20, 10)] // a word wider than the box at 20 takes 10
    [InlineData("", 10f, 5f, 20, 20)]
    [InlineData("line\nline\nline", 100f, 50f, 20, 10)] // breaks always count
    public void The_largest_size_whose_lines_stand_in_the_box_is_chosen(string text, float width, float height, int largest, int expected)
    {
        var lines = new List<string>();
        Assert.Equal(expected, TextFit.Size(text, true, width, height, largest, 10, 1.15f, Measure, lines));
        Assert.True(TextFit.Fits(text, true, width, height, expected, 1.15f, Measure, lines) || expected == 10);
    }

    [Fact]
    public void What_does_not_fit_even_at_the_smallest_size_is_left_to_be_cut()
    {
        var lines = new List<string>();
        const string text = "far too many words for a box this small, whatever the size";
        Assert.Equal(10, TextFit.Size(text, true, 60f, 12f, 40, 10, 1.15f, Measure, lines));
        Assert.False(TextFit.Fits(text, true, 60f, 12f, 10, 1.15f, Measure, lines));
    }

    [Fact]
    public void Text_that_does_not_wrap_fits_only_on_one_line_within_the_width()
    {
        var lines = new List<string>();
        Assert.Equal(10, TextFit.Size("no wrap here at all", false, 100f, 100f, 30, 10, 1.15f, Measure, lines));
        Assert.Equal(20, TextFit.Size("no wrap", false, 100f, 100f, 30, 10, 1.15f, Measure, lines));
    }

    [Theory]
    // text, box width, box height, wanted size, expected size
    [InlineData("label here", 60f, 30f, 15f, 10)] // rounded up to 20 the one-line label would wrap in a box one line high
    [InlineData("label here", 110f, 30f, 15f, 20)]
    [InlineData("too many processes named PATCH", 212f, 60f, 18f, 20)] // a box two lines high: it wraps at 20
    [InlineData("label here", 80f, 60f, 15f, 10)] // one line at 15 even in a box two lines high: rounding up must not wrap it
    [InlineData("label here", 90f, 60f, 17f, 10)]
    [InlineData("label here", 80f, 70f, 15f, 20)] // a box three lines high holds a paragraph: it wraps at 20
    [InlineData("label", 200f, 30f, 24f, 20)] // rounding down already
    [InlineData("x", 200f, 100f, 3f, 10)] // never below one step
    public void The_size_drawn_is_the_nearest_multiple_unless_the_box_asks_for_less(string text, float width, float height, float wanted, int expected)
    {
        Assert.Equal(expected, TextFit.Choose(text, true, width, height, wanted, 10, 1.15f, Measure, new List<string>()));
    }
}
