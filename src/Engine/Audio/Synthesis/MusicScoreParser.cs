/*
 * Turns the text of a score into a MusicScore in two stages. Parse first walks the lines in order:
 * settings and instruments are taken at once, while channel lines are held as drafts and song
 * entries as names. ParseItems expands the commas, groups and repeats of both kinds of list, and
 * ParseStep turns each written note into a key and a length in beats. Names become list indices
 * only after the last line, in BuildPattern for channels and in Parse for the song, so a pattern
 * may use an instrument defined below it. The first fault met ends the parse with an exception.
 */
using System.Globalization;

namespace Engine.Audio.Synthesis;

/// <summary>Reads a <see cref="MusicScore"/> from its text form.</summary>
/// <remarks>
/// <code>
/// tempo: 140                 # beats (quarter notes) per minute
/// volume: 0.8                # master level, optional
/// instrument lead: wave=square duty=0.25 attack=0.01 decay=0.1 sustain=0.6 release=0.05 volume=0.4
/// instrument kick: wave=sine note=C3 sweep=-60 decay=0.15 sustain=0
/// instrument hat:  wave=noise note=C7 decay=0.03 sustain=0 volume=0.2
/// pattern verse:
///   lead: C5 8, E5 8, G5 4, - 2
///   kick: [x 4, - 4]*2
///   hat:  [- 8, x 8]*4
/// song: intro, verse*4, [chorus, verse]*2
/// </code>
/// A note is a pitch (C4 is middle C; sharps '#', flats 'b'), '-' for a rest or 'x' for the instrument's
/// own note, then a length as a note value: 4 a quarter note (one beat), 8 an eighth, 2 a half, 12 an
/// eighth-note triplet, a trailing '.' for dotted; no length means 4. "[...]*N" or "item*N" repeats.
/// Every channel line of a pattern must last as long as the others; a channel may take several lines,
/// which follow on. Instrument keys: wave, duty, attack, decay, sustain (a level), release, volume,
/// vibrato (semitones), vibratoSpeed, sweep (semitones per second), note. '#' after a space starts a comment.
/// </remarks>
internal static class MusicScoreParser
{
    private const int MaxRepeat = 1024;

    // A score is rendered whole into memory (four bytes a sample), so its length is held to what music needs.
    private const double MaxMinutes = 10;
    /// <summary>
    /// Bounds what repeats may expand to on one line, since nested groups multiply: three levels of
    /// *1024 would ask for over a billion items.
    /// </summary>
    private const int MaxItemsPerLine = 1 << 16;
    /// <summary>
    /// Marks a rest in Step.Key. Both markers are negative because TryParseKey accepts only keys
    /// from 0 to 127, so neither can be mistaken for a pitch.
    /// </summary>
    private const int RestKey = -1;
    /// <summary>
    /// Marks an 'x' hit until BuildPattern puts in the HitKey of the channel's instrument, which
    /// may not be defined yet when the step is read.
    /// </summary>
    private const int HitKey = -2;

    /// <summary>Parses a score; throws <see cref="SynthesisFormatException"/> naming the line of the first fault.</summary>
    public static MusicScore Parse(string text, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = SynthesisText.SplitLines(text);
        // Stays null until a tempo line is read, which is how a missing one is noticed after the
        // loop; volume starts at its default instead. A repeated tempo or volume line replaces the
        // earlier value.
        double? tempo = null;
        var tempoLine = 1;
        var volume = 1f;
        var instruments = new List<MusicInstrument>();
        var patternDrafts = new List<PatternDraft>();
        var song = new List<(string Name, int Line)>();
        // The pattern that indented lines are added to, or null when the last unindented line was
        // not a pattern header. Lines that are empty once the comment is gone are skipped before
        // this is touched, so they do not close a pattern.
        PatternDraft? open = null;

        for (var index = 0; index < lines.Length; index++)
        {
            var lineNumber = index + 1;
            var line = SynthesisText.StripComment(lines[index]);
            if (line.Length == 0)
                continue;
            // Returns the exception rather than throwing it, so that each caller writes 'throw'
            // and the compiler sees that the path ends. It captures this line's number, which
            // spares the helpers that receive it from passing one.
            Exception Fail(string? item, string? key, string problem) => new SynthesisFormatException(sourceName, lineNumber, item, key, problem);

            var colon = line.IndexOf(':');
            // Indentation alone tells a channel line from a top-level line, so an instrument may
            // be called 'tempo' or 'song' without being taken for a setting.
            if (char.IsWhiteSpace(line[0]))
            {
                if (open is null)
                    throw Fail(null, null, "an indented line belongs to a pattern, but no 'pattern NAME:' line comes before it");
                var channel = colon > 0 ? line[..colon].Trim() : "";
                if (channel.Length == 0)
                    throw Fail(open.Name, null, "expected 'channel: notes'");
                var steps = new List<Step>();
                var body = line[(colon + 1)..];
                var pos = 0;
                // The step lambda runs once for each written note, and repeats copy its result. On
                // return the whole body has been read, because ParseItems throws at a ']' that
                // closes nothing.
                ParseItems(body, ref pos, inGroup: false, steps, leaf => ParseStep(leaf, sourceName, lineNumber, channel), p => Fail(channel, null, p));
                open.Lines.Add((channel, lineNumber, steps));
                continue;
            }

            // Any unindented line ends the current pattern; the pattern case below opens a new
            // one.
            open = null;
            if (colon < 0)
                throw Fail(null, null, "expected 'key: value'");
            var head = line[..colon].Trim();
            var rest = line[(colon + 1)..].Trim();
            var space = head.IndexOfAny([' ', '\t']);
            // Only the first word ignores case. Names keep theirs and are compared exactly, so
            // 'Pattern Verse:' defines 'Verse', which a song entry 'verse' does not find.
            var word = (space < 0 ? head : head[..space]).ToLowerInvariant();
            var name = space < 0 ? "" : head[(space + 1)..].Trim();

            switch (word)
            {
                case "tempo":
                    // The range test is negated as a whole so that NaN, for which both comparisons
                    // are false, is refused too.
                    if (!Data.DataValues.TryDouble(rest, out var bpm) || !(bpm > 0 && bpm <= 1000))
                        throw Fail(null, "tempo", $"'{rest}' is not a tempo in beats per minute (above 0, at most 1000)");
                    tempo = bpm;
                    tempoLine = lineNumber;
                    break;
                case "volume":
                    if (!SynthesisText.TryParseFloat(rest, out volume) || volume < 0 || volume > 1)
                        throw Fail(null, "volume", $"'{rest}' is not a level from 0 to 1");
                    break;
                case "instrument":
                    if (name.Length == 0)
                        throw Fail(null, null, "expected 'instrument NAME: key=value ...'");
                    if (instruments.Exists(i => i.Name == name))
                        throw Fail(name, null, "an instrument of this name is already defined");
                    instruments.Add(ParseInstrument(name, rest, Fail));
                    break;
                case "pattern":
                    if (name.Length == 0 || rest.Length != 0)
                        throw Fail(null, null, "expected 'pattern NAME:' with the channel lines indented below it");
                    if (patternDrafts.Exists(p => p.Name == name))
                        throw Fail(name, null, "a pattern of this name is already defined");
                    open = new PatternDraft(name, lineNumber);
                    patternDrafts.Add(open);
                    break;
                case "song":
                    var entries = new List<string>();
                    var songPos = 0;
                    // Entries stay plain names here, each kept with its line for a later error
                    // message. Several song lines add up, one following the other.
                    ParseItems(rest, ref songPos, inGroup: false, entries, leaf => leaf, p => Fail("song", null, p));
                    foreach (var entry in entries)
                        song.Add((entry, lineNumber));
                    break;
                default:
                    throw Fail(null, head, "unknown line; expected tempo, volume, instrument, pattern or song");
            }
        }

        if (tempo is null)
            throw new SynthesisFormatException(sourceName, 1, null, "tempo", "the score has no 'tempo:' line");
        // An empty song line has already failed in ParseItems, so a count of zero means that there
        // was no song line.
        if (song.Count == 0)
            throw new SynthesisFormatException(sourceName, lines.Length, null, "song", "the score has no 'song:' line naming the patterns to play");

        var patterns = new List<MusicPattern>(patternDrafts.Count);
        // Each draft is built, even one that the song does not play, so its faults are reported as
        // well. The order is kept, so an index found in this list is also an index into the
        // score's Patterns.
        foreach (var draft in patternDrafts)
            patterns.Add(BuildPattern(draft, instruments, sourceName));

        var arrangement = new List<int>(song.Count);
        foreach (var (entry, line) in song)
        {
            var found = patterns.FindIndex(p => p.Name == entry);
            if (found < 0)
                throw new SynthesisFormatException(sourceName, line, "song", null, $"there is no pattern named '{entry}'");
            arrangement.Add(found);
        }

        var score = new MusicScore(tempo.Value, volume, instruments, patterns, arrangement);
        // The length is known only once tempo, patterns and song are joined. At tempo 140 the
        // limit is 1400 beats, and exactly 1400 still passes.
        if (score.Duration > MaxMinutes * 60)
            throw new SynthesisFormatException(sourceName, tempoLine, null, "tempo",
                $"the song lasts {score.Duration / 60:0.#} minutes at this tempo; a score may last at most {MaxMinutes:0} minutes");
        return score;
    }

    /// <summary>
    /// Starts from the defaults of MusicInstrument and replaces one property for each key given, so
    /// a key left out keeps its default. The fail delegate comes from Parse and already knows the
    /// line.
    /// </summary>
    private static MusicInstrument ParseInstrument(string name, string body, Func<string?, string?, string, Exception> fail)
    {
        var instrument = new MusicInstrument { Name = name };
        // Ignores case because the keys do: 'Duty=0.5 duty=0.2' is a repeat, not two settings.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in SynthesisText.SplitPairs(body, token => fail(name, null, $"'{token}' is not of the form key=value")))
        {
            if (!seen.Add(key))
                throw fail(name, key, "the key is given twice");
            var lower = key.ToLowerInvariant();
            if (lower == "wave")
            {
                if (!SynthesisText.TryParseWave(value, out var wave))
                    throw fail(name, key, $"'{value}' is not a wave shape; use {SynthesisText.WaveNames}");
                instrument = instrument with { Wave = wave };
                continue;
            }
            if (lower == "note")
            {
                if (!TryParseKey(value, out var hit))
                    throw fail(name, key, $"'{value}' is not a note such as C4 or F#3");
                instrument = instrument with { HitKey = hit };
                continue;
            }

            // Picks the allowed range and also refuses unknown keys, before the value is looked
            // at. Both ends of a range are allowed.
            var (min, max) = lower switch
            {
                "duty" or "sustain" or "volume" => (0f, 1f),
                "attack" or "decay" or "release" or "vibratospeed" => (0f, 60f),
                "vibrato" => (0f, 24f),
                "sweep" => (-1000f, 1000f),
                _ => throw fail(name, key, "unknown key; known keys are wave, duty, attack, decay, sustain, release, volume, vibrato, vibratoSpeed, sweep, note"),
            };
            if (!SynthesisText.TryParseFloat(value, out var v))
                throw fail(name, key, $"'{value}' is not a number");
            if (v < min || v > max)
                throw fail(name, key, $"{value} is outside {min} to {max}");
            // The last arm can only be 'sweep', since the switch above has thrown for unknown
            // names. A new key needs an arm in both switches, or its value would land in Sweep.
            instrument = lower switch
            {
                "duty" => instrument with { Duty = v },
                "sustain" => instrument with { Sustain = v },
                "volume" => instrument with { Volume = v },
                "attack" => instrument with { Attack = v },
                "decay" => instrument with { Decay = v },
                "release" => instrument with { Release = v },
                "vibratospeed" => instrument with { VibratoSpeed = v },
                "vibrato" => instrument with { Vibrato = v },
                _ => instrument with { Sweep = v },
            };
        }
        return instrument;
    }

    /// <summary>
    /// Lays the steps of each channel end to end from beat 0, resolves instrument names and 'x'
    /// hits, and checks that the channels are equally long. Notes come out in line order, not
    /// sorted by time.
    /// </summary>
    private static MusicPattern BuildPattern(PatternDraft draft, List<MusicInstrument> instruments, string sourceName)
    {
        if (draft.Lines.Count == 0)
            throw new SynthesisFormatException(sourceName, draft.Line, draft.Name, null, "the pattern has no channel lines");

        // Channels in order of first appearance; a channel's later lines follow on from its earlier ones.
        var channelBeats = new List<(string Channel, double Beats, int LastLine)>();
        var notes = new List<MusicNote>();
        foreach (var (channel, line, steps) in draft.Lines)
        {
            var instrument = instruments.FindIndex(i => i.Name == channel);
            if (instrument < 0)
                throw new SynthesisFormatException(sourceName, line, draft.Name, null, $"there is no instrument named '{channel}'");
            var slot = channelBeats.FindIndex(c => c.Channel == channel);
            var beat = slot >= 0 ? channelBeats[slot].Beats : 0.0;
            foreach (var step in steps)
            {
                // A rest adds no note but still moves the beat on. With 'kick: [x 4, - 4]*2' and
                // note=C3, key 48 sounds at beats 0 and 2, and the channel ends at beat 4.
                if (step.Key != RestKey)
                    notes.Add(new MusicNote(instrument, beat, step.Beats, step.Key == HitKey ? instruments[instrument].HitKey : step.Key));
                beat += step.Beats;
            }
            if (slot >= 0)
                channelBeats[slot] = (channel, beat, line);
            else
                channelBeats.Add((channel, beat, line));
        }

        // The channel that appears first sets the pattern's length, and the others are measured
        // against it.
        var (firstChannel, beats, _) = channelBeats[0];
        foreach (var (channel, channelLength, lastLine) in channelBeats)
        {
            // Triplets do not add up exactly in binary fractions.
            if (Math.Abs(channelLength - beats) > 1e-6)
                throw new SynthesisFormatException(sourceName, lastLine, draft.Name, null,
                    $"channel '{channel}' lasts {channelLength:0.###} beats but '{firstChannel}' lasts {beats:0.###}; every channel of a pattern must be equally long");
        }
        if (beats <= 0)
            throw new SynthesisFormatException(sourceName, draft.Line, draft.Name, null, "the pattern lasts no time");
        return new MusicPattern(draft.Name, beats, notes);
    }

    /// <summary>
    /// Reads one item such as 'F#3 8.'. ParseItems passes only trimmed, non-empty text, so there is
    /// at least one part.
    /// </summary>
    private static Step ParseStep(string text, string sourceName, int line, string channel)
    {
        var parts = text.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > 2)
            throw new SynthesisFormatException(sourceName, line, channel, null, $"'{text}' is not a note: expected a pitch, '-' or 'x', then a length, such as 'C4 8'");

        int key;
        var pitch = parts[0];
        if (pitch is "-" or "r" or "R")
            key = RestKey;
        else if (pitch is "x" or "X")
            key = HitKey;
        else if (!TryParseKey(pitch, out key))
            throw new SynthesisFormatException(sourceName, line, channel, null, $"'{pitch}' is not a pitch such as C4, F#3 or Bb2, a rest '-' or a hit 'x'");

        var beats = 1.0;
        if (parts.Length == 2)
        {
            var length = parts[1];
            // One dot at most is taken off; a second stays in the text and makes the number parse
            // fail.
            var dotted = length.EndsWith('.');
            if (dotted)
                length = length[..^1];
            if (!int.TryParse(length, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value < 1 || value > 64)
                throw new SynthesisFormatException(sourceName, line, channel, null, $"'{parts[1]}' is not a note length: use a note value from 1 to 64 (4 = one beat), optionally dotted");
            // A quarter note is one beat, so '8' gives 0.5, '8.' gives 0.75 and '12' gives a
            // third. The limits keep a step between 0.0625 and 6 beats.
            beats = 4.0 / value * (dotted ? 1.5 : 1.0);
        }
        return new Step(key, beats);
    }

    /// <summary>Reads a pitch such as C4, F#3, Bb2 or C-1 as a MIDI key, C4 being 60.</summary>
    private static bool TryParseKey(string text, out int key)
    {
        key = 0;
        if (text.Length < 2)
            return false;
        var semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        // Tested before the accidentals are added, since a flat may rightly take C below zero: Cb4
        // is 60 - 1 = 59, the same key as B3.
        if (semitone < 0)
            return false;
        var i = 1;
        // Accidentals add up, so C##4 is 62. Only a lower-case 'b' is a flat, though the pitch
        // letter may have either case.
        for (; i < text.Length && text[i] is '#' or 'b'; i++)
            semitone += text[i] == '#' ? 1 : -1;
        if (!int.TryParse(text.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
            return false;
        // The added 1 makes octave -1 start at key 0. Bb2 gives 3 * 12 + 10 = 46, and G9 gives
        // 127, the highest key accepted.
        key = (octave + 1) * 12 + semitone;
        return key is >= 0 and <= 127;
    }

    /// <summary>Reads "a, [b, c]*2, d*3" into a flat list, calling <paramref name="leaf"/> on each item's text.</summary>
    private static void ParseItems<T>(string s, ref int pos, bool inGroup, List<T> output, Func<string, T> leaf, Func<string, Exception> fail)
    {
        // Nested calls append to the same list, so emptiness is judged by what this call has
        // added, not by the list's total count.
        var groupStart = output.Count;
        while (true)
        {
            SkipSpace(s, ref pos);
            // Reached where an item could start, so a comma before the end or before ']' is
            // accepted once something has been listed.
            if (pos >= s.Length || s[pos] == ']')
            {
                if (output.Count == groupStart)
                    throw fail(inGroup ? "an empty '[ ]' group" : "the line lists nothing");
                break;
            }

            var itemStart = output.Count;
            if (s[pos] == '[')
            {
                pos++;
                // The inner call returns only with pos on its ']', because it throws if the text
                // runs out first.
                ParseItems(s, ref pos, inGroup: true, output, leaf, fail);
                pos++; // the ']' the inner call stopped at
            }
            else
            {
                var start = pos;
                while (pos < s.Length && s[pos] is not (',' or '[' or ']' or '*'))
                    pos++;
                var itemText = s[start..pos].Trim();
                if (itemText.Length == 0)
                    throw fail(pos < s.Length ? $"nothing before '{s[pos]}'" : "an empty item");
                output.Add(leaf(itemText));
            }

            SkipSpace(s, ref pos);
            if (pos < s.Length && s[pos] == '*')
            {
                pos++;
                SkipSpace(s, ref pos);
                var start = pos;
                while (pos < s.Length && char.IsAsciiDigit(s[pos]))
                    pos++;
                // With no digits after '*' the span is empty and the parse fails, as it does for a
                // number too large for an int.
                if (!int.TryParse(s.AsSpan(start, pos - start), NumberStyles.None, CultureInfo.InvariantCulture, out var times) || times < 1 || times > MaxRepeat)
                    throw fail($"'*' must be followed by a repeat count from 1 to {MaxRepeat}");
                var count = output.Count - itemStart;
                // Checked before anything is copied, and as a long so that the product cannot
                // wrap. '[x*1024]*64' makes exactly 65536 items and passes; *65 fails.
                if ((long)count * times + itemStart > MaxItemsPerLine)
                    throw fail($"the repeats make more than {MaxItemsPerLine} items");
                // Starts at 1 because the first copy is already in the list. In 'a, [b, c]*2' the
                // item starts at index 1 with count 2, so b and c are added once more, giving a,
                // b, c, b, c.
                for (var r = 1; r < times; r++)
                    for (var k = 0; k < count; k++)
                        output.Add(output[itemStart + k]);
                SkipSpace(s, ref pos);
            }

            if (pos >= s.Length)
                break;
            if (s[pos] == ',')
            {
                pos++;
                continue;
            }
            // The ']' is left unread: the outer call steps over it, and at the top level the check
            // after the loop refuses it.
            if (s[pos] == ']')
                break;
            // A second repeat such as 'a*2*3' ends up here, as does a '[' straight after an item.
            throw fail($"unexpected '{s[pos]}'; items are separated by commas");
        }

        if (pos >= s.Length && inGroup)
            throw fail("a '[' is not closed by ']'");
        if (pos < s.Length && s[pos] == ']' && !inGroup)
            throw fail("a ']' has no '[' before it");
    }

    /// <summary>
    /// May leave pos at the end of the text, so callers test it before they read s[pos].
    /// </summary>
    private static void SkipSpace(string s, ref int pos)
    {
        while (pos < s.Length && char.IsWhiteSpace(s[pos]))
            pos++;
    }

    /// <summary>
    /// One written note or rest before its place in the pattern is known. Key is a MIDI key,
    /// RestKey or HitKey.
    /// </summary>
    private readonly record struct Step(int Key, double Beats);

    /// <summary>
    /// A pattern as read, with channels still named by text. Its own line number serves faults of
    /// the whole pattern, and each entry's number serves faults of that channel line.
    /// </summary>
    private sealed class PatternDraft(string name, int line)
    {
        public string Name { get; } = name;
        public int Line { get; } = line;
        public List<(string Channel, int Line, List<Step> Steps)> Lines { get; } = [];
    }
}
