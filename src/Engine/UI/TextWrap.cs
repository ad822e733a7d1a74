using System.Text;

namespace Engine.UI;

/// <summary>Greedy word wrapping against a measure of string widths.</summary>
internal static class TextWrap
{
    /// <summary>
    /// Replaces the contents of lines with text broken at "\n" and, between words, wherever the next word would
    /// pass maxWidth; a word wider than maxWidth stands alone on its line.
    /// </summary>
    public static void Lines(string text, float maxWidth, Func<string, float> measure, List<string> lines)
    {
        lines.Clear();
        var line = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            line.Clear();
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length == 0)
                {
                    line.Append(word);
                    continue;
                }
                var candidate = line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line.Append(' ').Append(word);
                }
                else
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
            }
            lines.Add(line.ToString());
        }
    }
}
