using System.Globalization;
using System.Text;
using Engine;
using Engine.Data;

namespace Game.Comfort;

/// <summary>
/// Reads and writes the comfort settings file, "settings.yaml" in the data directory, through the same value
/// reader as every settings file. A missing file gives the defaults and is written with them. A damaged one
/// (broken YAML, an unknown field, a value out of range, not UTF-8, too large) is reported in the log, moved
/// aside as "settings.yaml.YYYYMMDD-HHMMSS.bad" (the newest five are kept) and replaced by what of it still
/// reads, the rest at the defaults; the save file is never touched. A file that cannot be read at all is left as it is and not written over.
/// </summary>
public static class ComfortFile
{
    /// <summary>The file's name in the data directory.</summary>
    public const string FileName = "settings.yaml";

    /// <summary>The largest file that is read; a real one is a few kilobytes.</summary>
    public const int MaxFileSize = 256 * 1024;

    private const int KeptDamagedFiles = 5;
    private const string KeptPrefix = FileName + ".";
    private const string KeptSuffix = ".bad";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The settings of a data directory; <paramref name="keepFile"/> tells when a file is there that must not be written over.</summary>
    public static ComfortSettings Load(string dataDirectory, Log log, out bool keepFile)
    {
        var path = Path.Combine(dataDirectory, FileName);
        keepFile = false;
        if (!File.Exists(path))
        {
            var defaults = new ComfortSettings();
            Save(defaults, dataDirectory, log);
            log.Info("Comfort settings written with the defaults: " + path);
            return defaults;
        }
        string text;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileSize)
                return Damaged(path, dataDirectory, log, $"it has {info.Length} bytes, more than a settings file may have ({MaxFileSize})", out keepFile);
            text = StrictUtf8.GetString(File.ReadAllBytes(path));
        }
        catch (DecoderFallbackException)
        {
            return Damaged(path, dataDirectory, log, "it is not UTF-8 text", out keepFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Comfort settings {path} could not be read ({e.Message}); it stays as it is and the defaults are used in this run.");
            keepFile = true;
            return new ComfortSettings();
        }
        try
        {
            return Parse(text, path);
        }
        catch (SceneDataException e)
        {
            return Damaged(path, dataDirectory, log, e.Message, out keepFile, Salvage(text, path));
        }
    }

    // The top-level settings of a damaged file that read on their own: one typo or a cut-off last line should
    // not cost the best times and every other setting with it. Each entry runs from a key at the start of a
    // line to the next line that starts at the margin; an entry that fails alone, or repeats a key, is left out.
    private static (ComfortSettings Settings, string Kept) Salvage(string text, string file)
    {
        var good = new StringBuilder();
        var keys = new List<string>();
        var lines = text.Split('\n');
        for (var start = 0; start < lines.Length;)
        {
            var end = start + 1;
            while (end < lines.Length && !StartsEntry(lines[end]))
                end++;
            if (StartsEntry(lines[start]) && lines[start].Contains(':'))
            {
                var entry = string.Join('\n', lines, start, end - start) + "\n";
                var key = lines[start][..lines[start].IndexOf(':')].Trim();
                if (!keys.Contains(key) && ReadsAlone(entry, file))
                {
                    keys.Add(key);
                    good.Append(entry);
                }
            }
            start = end;
        }
        if (keys.Count == 0)
            return (new ComfortSettings(), "");
        try
        {
            return (Parse(good.ToString(), file), string.Join(", ", keys));
        }
        catch (SceneDataException)
        {
            return (new ComfortSettings(), "");
        }
    }

    // Anything at the start of a line but a comment ends the entry before it, a stray word too.
    private static bool StartsEntry(string line) => line.Length > 0 && !char.IsWhiteSpace(line[0]) && line[0] != '#';

    private static bool ReadsAlone(string entry, string file)
    {
        try
        {
            Parse(entry, file);
            return true;
        }
        catch (SceneDataException)
        {
            return false;
        }
    }

    /// <summary>The settings a file's text holds; throws <see cref="SceneDataException"/> naming file, line and field.</summary>
    public static ComfortSettings Parse(string text, string file) => SettingsFile.Parse<ComfortSettings>(text, file, Check);

    /// <summary>Writes the settings whole, through a temporary file, so a crash never leaves half a file; a failure is logged.</summary>
    public static void Save(ComfortSettings settings, string dataDirectory, Log log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        var temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);
            File.Delete(temporary);
            File.WriteAllText(temporary, ToYaml(settings), StrictUtf8);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Comfort settings not saved: {path}: {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>The text of a settings file, with a comment on each setting.</summary>
    public static string ToYaml(ComfortSettings s)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Comfort settings, best times and assists. The settings panel writes this file; a damaged one is");
        sb.AppendLine("# moved aside (settings.yaml.DATE.bad); what still reads of it is kept, the rest is reset.");
        Line(sb, "shake", Int(s.shake), "camera shake strength, percent (0 to 100)");
        Line(sb, "reduceFlashing", Bool(s.reduceFlashing), "calm fades and tints instead of glitches, flicker and bursts");
        Line(sb, "flashingNoticeSeen", Bool(s.flashingNoticeSeen), "the notice about flashing effects has been shown");
        Line(sb, "textSpeed", s.textSpeed.ToString(), "Normal, Fast, Faster or Instant: how console signs and intermissions type");
        Line(sb, "gameSpeed", Int(s.gameSpeed), "assist: game speed, percent (50 to 100)");
        Line(sb, "invincible", Bool(s.invincible), "assist: hazards put you back instead of killing");
        Line(sb, "showTimer", Bool(s.showTimer), "the level's time on screen");
        Line(sb, "fullScreen", Bool(s.fullScreen), "full screen (F11 or Alt+Enter switches)");
        Line(sb, "windowWidth", Int(s.windowWidth), "the window's size when last in a window; 0 fits the resolution");
        Line(sb, "windowHeight", Int(s.windowHeight), null);
        Line(sb, "integerScale", Bool(s.integerScale), "scale the picture by whole numbers only");
        Line(sb, "pauseOnFocusLoss", Bool(s.pauseOnFocusLoss), "pause a level when the window loses the focus");
        sb.AppendLine("# Best times in seconds, by level file; 'assisted' marks a time set with an assist on.");
        if (s.bestTimes.Count == 0)
        {
            sb.AppendLine("bestTimes: {}");
        }
        else
        {
            sb.AppendLine("bestTimes:");
            foreach (var (level, best) in s.bestTimes)
                sb.Append("  \"").Append(level.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append("\": ").AppendLine(Time(best));
        }
        if (s.bestRun is { } run)
            sb.Append("bestRun: ").AppendLine(Time(run));
        sb.Append("assistUsed: { invincible: ").Append(Bool(s.assistUsed.invincible))
            .Append(", slowestSpeed: ").Append(Int(s.assistUsed.slowestSpeed)).AppendLine(" }");
        return sb.ToString();
    }

    private static void Line(StringBuilder sb, string key, string value, string? comment)
    {
        sb.Append(key).Append(": ").Append(value);
        if (comment is not null)
            sb.Append(new string(' ', Math.Max(1, 26 - key.Length - value.Length))).Append("# ").Append(comment);
        sb.AppendLine();
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Bool(bool v) => v ? "true" : "false";

    private static string Time(BestTime t) =>
        "{ time: " + t.time.ToString("R", CultureInfo.InvariantCulture) + ", assisted: " + Bool(t.assisted) + " }";

    private static void Check(ComfortSettings s, DataCheck check)
    {
        Range(check, "shake", s.shake, 0, 100);
        Range(check, "gameSpeed", s.gameSpeed, 50, 100);
        Range(check, "windowWidth", s.windowWidth, 0, 16384);
        Range(check, "windowHeight", s.windowHeight, 0, 16384);
        if (!Enum.IsDefined(s.textSpeed))
            throw check.Fail("textSpeed", "expected Normal, Fast, Faster or Instant");
        if (s.assistUsed is null)
            throw check.Fail("assistUsed", "expected { invincible, slowestSpeed }");
        Range(check, "assistUsed.slowestSpeed", s.assistUsed.slowestSpeed, 50, 100);
        if (s.bestTimes is null)
            throw check.Fail("bestTimes", "expected a mapping of level files to times");
        foreach (var (level, best) in s.bestTimes)
            CheckTime(check, "bestTimes." + level, best);
        if (s.bestRun is not null)
            CheckTime(check, "bestRun", s.bestRun);
    }

    private static void CheckTime(DataCheck check, string field, BestTime? t)
    {
        if (t is null || !double.IsFinite(t.time) || t.time <= 0)
            throw check.Fail(field, "a best time is a number of seconds above 0");
    }

    private static void Range(DataCheck check, string field, int value, int min, int max)
    {
        if (value < min || value > max)
            throw check.Fail(field, $"expected {min} to {max}, got {value.ToString(CultureInfo.InvariantCulture)}");
    }

    private static ComfortSettings Damaged(string path, string dataDirectory, Log log, string problem, out bool keepFile,
        (ComfortSettings Settings, string Kept) salvaged = default)
    {
        keepFile = false;
        string kept;
        try
        {
            // Moved, not deleted: the best times in it can still be copied back by hand.
            kept = DatedFiles.NextName(dataDirectory, KeptPrefix, KeptSuffix, DateTime.Now);
            File.Move(path, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Comfort settings {path} are damaged ({problem}) and could not be moved aside ({e.Message}); the defaults are used and the file stays as it is.");
            keepFile = true;
            return new ComfortSettings();
        }
        var settings = salvaged.Settings ?? new ComfortSettings();
        log.Error(salvaged.Kept is { Length: > 0 }
            ? $"Comfort settings {path} are damaged ({problem}); moved aside as {Path.GetFileName(kept)}; what still reads is kept ({salvaged.Kept}), the rest are the defaults."
            : $"Comfort settings {path} are damaged ({problem}); moved aside as {Path.GetFileName(kept)}, the defaults are used.");
        try
        {
            DatedFiles.KeepNewest(dataDirectory, KeptPrefix, KeptSuffix, KeptDamagedFiles);
        }
        catch (IOException e)
        {
            log.Warning("Old damaged comfort settings could not be cleared: " + e.Message);
        }
        Save(settings, dataDirectory, log);
        return settings;
    }
}
