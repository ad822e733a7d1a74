using System.Globalization;

namespace Engine.Data;

/// <summary>
/// The one reading of numbers, whole numbers and true/false used by every content file, the scene data,
/// the settings and the text formats alike: invariant culture, and a number must be finite and fit a
/// float (so "nan", "1e400" and "-1e39" are refused rather than becoming NaN or an infinity).
/// </summary>
internal static class DataValues
{
    /// <summary>Reads a finite number that fits a float.</summary>
    public static bool TryNumber(ReadOnlySpan<char> text, out float value)
    {
        if (TryDouble(text, out var d) && Math.Abs(d) <= float.MaxValue)
        {
            value = (float)d;
            return true;
        }
        value = 0f;
        return false;
    }

    /// <summary>Reads a finite number.</summary>
    public static bool TryDouble(ReadOnlySpan<char> text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    /// <summary>Reads a whole number written in decimal digits with an optional sign.</summary>
    public static bool TryInteger(ReadOnlySpan<char> text, out long value) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads true/false (also yes/no), in any letter case.</summary>
    public static bool TryBool(ReadOnlySpan<char> text, out bool value)
    {
        text = text.Trim();
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase) || text.Equals("yes", StringComparison.OrdinalIgnoreCase))
        {
            value = true;
            return true;
        }
        value = false;
        return text.Equals("false", StringComparison.OrdinalIgnoreCase) || text.Equals("no", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A text as a message quotes it: whole when short, else its start and its length, so a value or key
    /// thousands of characters long does not flood the log.</summary>
    public static string Shown(string text) => text.Length <= 80 ? text : $"{text[..60]}... ({text.Length} characters)";

    /// <summary>What is wrong with a text that is not a number, for a message.</summary>
    public static string NotANumber(string text)
    {
        var shown = Shown(text);
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            if (double.IsNaN(d))
                return $"expected a number, got '{shown}' (NaN is not a value)";
            return $"'{shown}' is out of range: numbers lie between -3.4e38 and 3.4e38";
        }
        return $"expected a number, got '{shown}'";
    }
}
