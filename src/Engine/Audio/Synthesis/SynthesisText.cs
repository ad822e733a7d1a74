namespace Engine.Audio.Synthesis;

/// <summary>Small pieces of text reading shared by the recipe and score parsers.</summary>
internal static class SynthesisText
{
    public static string[] SplitLines(string text) => text.Replace("\r\n", "\n").Split('\n');

    /// <summary>The line without a trailing comment or trailing white space.</summary>
    /// <remarks>A comment is a '#' at the start of the line or after white space, so that sharps such as C#4 survive.</remarks>
    public static string StripComment(string line)
    {
        for (var i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
                return line[..i].TrimEnd();
        }
        return line.TrimEnd();
    }

    /// <summary>Splits "a=1 b=2" into pairs; a token without '=' is reported through <paramref name="fail"/>.</summary>
    public static List<(string Key, string Value)> SplitPairs(string text, Func<string, Exception> fail)
    {
        var pairs = new List<(string, string)>();
        foreach (var token in text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = token.IndexOf('=');
            if (eq <= 0 || eq == token.Length - 1)
                throw fail(token);
            pairs.Add((token[..eq], token[(eq + 1)..]));
        }
        return pairs;
    }

    public static bool TryParseFloat(string text, out float value) =>
        Data.DataValues.TryNumber(text, out value);

    public static bool TryParseWave(string text, out WaveShape wave)
    {
        switch (text.ToLowerInvariant())
        {
            case "square" or "pulse": wave = WaveShape.Square; return true;
            case "saw" or "sawtooth": wave = WaveShape.Sawtooth; return true;
            case "triangle": wave = WaveShape.Triangle; return true;
            case "sine": wave = WaveShape.Sine; return true;
            case "noise": wave = WaveShape.Noise; return true;
            default: wave = default; return false;
        }
    }

    public const string WaveNames = "square, saw, triangle, sine or noise";
}
