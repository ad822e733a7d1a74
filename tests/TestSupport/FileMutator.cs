using System.Text;

namespace TestSupport;

/// <summary>
/// Seeded damage to the bytes of a text file, as a hand edit, a bad merge, a full disk or a hostile mod
/// might do it: flipped bits, changed, inserted and deleted bytes, truncation, repeated and swapped lines,
/// and tokens that stress a reader (brackets left open, huge and non-finite numbers, anchors, deep nesting,
/// bytes that are not UTF-8).
/// </summary>
public static class FileMutator
{
    private static readonly string[] Tokens =
    [
        "[", "]", "{", "}", ":", ",", "- ", "#", "&a ", "*a", "!!str ", "|", ">", "\"", "'", "\n", "\t", "  ", "---\n", "? ",
        "<", ">", "/>", "</map>", "<group>", "=\"", "&amp;", "&#0;", "<!DOCTYPE x [<!ENTITY e \"ee\">]>",
        "1e400", "-1e39", "nan", ".inf", "-0", "99999999999999999999", "46341", "-1", "0x10", "1,5",
        "@", "@/", "@..", "@:Nope", "templates/", "../", "#", "\u00e9", "\uFFFD",
    ];

    /// <summary>One damaged copy of the bytes, chosen by the seed.</summary>
    public static byte[] Mutate(byte[] original, int seed)
    {
        var random = new Random(seed);
        var bytes = new List<byte>(original);
        var rounds = 1 + random.Next(3);
        for (var r = 0; r < rounds; r++)
            MutateOnce(bytes, random);
        return bytes.ToArray();
    }

    private static void MutateOnce(List<byte> bytes, Random random)
    {
        var at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
        switch (random.Next(12))
        {
            case 0 when bytes.Count > 0:
                bytes[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when bytes.Count > 0:
                bytes[at] = (byte)random.Next(256);
                break;
            case 2:
            case 3:
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)]));
                break;
            case 4 when bytes.Count > 0:
                bytes.RemoveRange(at, Math.Min(1 + random.Next(16), bytes.Count - at));
                break;
            case 5:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 6:
                RepeatLine(bytes, at, random);
                break;
            case 7:
                SwapLines(bytes, random);
                break;
            case 8:
                ReplaceNumber(bytes, at, random);
                break;
            case 9:
                // A run of openers: deep nesting, as a loop in some generator might write it.
                var opener = random.Next(3) switch { 0 => "[", 1 => "{a: ", _ => "<group>" };
                bytes.InsertRange(at, Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(opener, 50 + random.Next(2000)))));
                break;
            case 10:
                bytes.Insert(at, (byte)(0x80 + random.Next(0x80)));
                break;
            default:
                bytes.InsertRange(at, [(byte)' ']);
                break;
        }
    }

    private static (int Start, int End) LineAround(List<byte> bytes, int at)
    {
        var start = at;
        while (start > 0 && bytes[start - 1] != '\n')
            start--;
        var end = at;
        while (end < bytes.Count && bytes[end] != '\n')
            end++;
        return (start, Math.Min(end + 1, bytes.Count));
    }

    private static void RepeatLine(List<byte> bytes, int at, Random random)
    {
        if (bytes.Count == 0)
            return;
        var (start, end) = LineAround(bytes, at);
        var line = bytes.GetRange(start, end - start);
        for (var i = random.Next(1, 4); i > 0; i--)
            bytes.InsertRange(end, line);
    }

    private static void SwapLines(List<byte> bytes, Random random)
    {
        if (bytes.Count == 0)
            return;
        var a = LineAround(bytes, random.Next(bytes.Count));
        var b = LineAround(bytes, random.Next(bytes.Count));
        if (a.Start == b.Start)
            return;
        if (a.Start > b.Start)
            (a, b) = (b, a);
        if (a.End > b.Start)
            return;
        var first = bytes.GetRange(a.Start, a.End - a.Start);
        var second = bytes.GetRange(b.Start, b.End - b.Start);
        bytes.RemoveRange(b.Start, second.Count);
        bytes.InsertRange(b.Start, first);
        bytes.RemoveRange(a.Start, first.Count);
        bytes.InsertRange(a.Start, second);
    }

    private static void ReplaceNumber(List<byte> bytes, int at, Random random)
    {
        var start = at;
        while (start < bytes.Count && !char.IsAsciiDigit((char)bytes[start]))
            start++;
        if (start == bytes.Count)
            return;
        var end = start;
        while (end < bytes.Count && (char.IsAsciiDigit((char)bytes[end]) || bytes[end] == '.'))
            end++;
        var replacement = random.Next(6) switch
        {
            0 => "1e400",
            1 => "-1e39",
            2 => "NaN",
            3 => "2147483648",
            4 => "-46341",
            _ => random.Next(100000).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        bytes.RemoveRange(start, end - start);
        bytes.InsertRange(start, Encoding.UTF8.GetBytes(replacement));
    }

    /// <summary>How many cases a fuzz test runs: GLITCHLINE_FUZZ_CASES when set (for long runs), else the given number.</summary>
    public static int Cases(int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable("GLITCHLINE_FUZZ_CASES"), out var n) && n > 0 ? n : fallback;

    /// <summary>The first case a fuzz test runs: GLITCHLINE_FUZZ_FROM when set (to repeat a reported case), else 0.</summary>
    public static int FirstCase() =>
        int.TryParse(Environment.GetEnvironmentVariable("GLITCHLINE_FUZZ_FROM"), out var n) && n > 0 ? n : 0;
}
