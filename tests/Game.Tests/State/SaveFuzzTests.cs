/*
 * Feeds damaged save files to SaveSystem.Load and checks each outcome. Seeds builds three valid
 * files, LengthFields finds their length and count fields, and Mutate damages a copy of one of
 * them in one to three rounds. TimedLoad writes the result to the save path and times the load;
 * the main loop then expects either data in range or the file kept aside unchanged. The cases
 * share one runtime and one data folder, so each must leave no kept file behind for the next.
 */
using System.Diagnostics;
using System.Formats.Nrbf;
using System.Text;
using Engine;
using Game.State;
using Xunit.Abstractions;

namespace Game.Tests.State;

/// <summary>
/// Mutated save files through the start-up's own reading path: no exception escapes, no case takes long, a
/// refused file is kept aside whole, an accepted one holds only values in range. A few thousand cases by
/// default; GLITCHLINE_SAVE_FUZZ_CASES=2000000 runs a long campaign.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    private const int Seed = 20251224;

    private readonly ITestOutputHelper _output;
    private readonly string _content = Path.Combine(Path.GetTempPath(), "glitchline-fuzz-content-" + Guid.NewGuid().ToString("N"));
    private readonly string _data = Path.Combine(Path.GetTempPath(), "glitchline-fuzz-data-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime;

    public SaveFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_content);
        Directory.CreateDirectory(_data);
        // SaveSystem.Load takes no path, so the runtime has to exist, with _data as its data
        // folder, before the first load.
        _runtime = new Runtime(new RuntimeOptions { ContentDirectory = _content, DataDirectory = _data, EchoLog = false, LogToFile = false, Seed = 1 });
    }

    public void Dispose()
    {
        _runtime.Dispose();
        foreach (var dir in new[] { _content, _data })
        {
            // A folder that cannot be deleted for an I/O reason is left behind and does not fail
            // the test.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("GLITCHLINE_SAVE_FUZZ_CASES"), out var n) && n > 0 ? n : 4000;

    // A fresh save, and two that the format allows but the game never writes: members reordered among
    // unknown ones, and values reached through references, arrays and typed primitives.
    private static byte[][] Seeds()
    {
        var reordered = SaveRuns.ValidMembers().Reverse().Concat(new[]
        {
            NrbfMember.Int32("Extra", -7), NrbfMember.String("Note", "written by another version"), NrbfMember.Boolean("Flag", true),
        }).ToArray();
        var written = new MemoryStream();
        NrbfWriter.WriteClass(written, "Game, Version=2.0.0.0", "DataClass", reordered);

        // The count 11 must agree with the names, the row of type bytes and the values that
        // follow. The second row has nine bytes because the string and the object member carry no
        // further type detail. The references 5 and 6 must equal the ids given to the string and
        // the array after the record.
        var linked = new Bytes()
            .Header()
            .Library(2, "Game")
            .U8(5).I32(1).Str("DataClass").I32(11)
            .Str("UnlockedLevels").Str("DeathCount").Str("Sound").Str("Music").Str("Res").Str("IsMusicOn").Str("Lit")
            .Str("MusicMultiplier").Str("PlayTime").Str("Extras").Str("Note")
            .U8(0, 0, 0, 0, 0, 1, 0, 0, 0, 7, 2)
            .U8(8, 8, 11, 11, 8, 1, 8, 11, 8)
            .I32(2)
            .I32(4).I32(2).F32(75f).F32(50f).I32(1)
            .U8(9).I32(5) // IsMusicOn: a string defined after the record
            .U8(1).I32(1).F32(3600f)
            .U8(9).I32(6) // Extras: an array defined after the record
            .U8(8, 6).F64(2.5) // Note: a typed primitive
            .U8(6).I32(5).Str("M")
            .U8(15).I32(6).I32(3).U8(8).I32(1).I32(2).I32(3)
            .End()
            .ToArray();

        return [SaveSystem.Encode(DataClass.Defaults()), written.ToArray(), linked];
    }

    /// <summary>
    /// Guards the fuzzing below: a seed that was refused before any mutation would hardly ever
    /// reach the code for accepted files.
    /// </summary>
    [Fact]
    public void The_seeds_are_saves_that_both_readers_accept()
    {
        foreach (var seed in Seeds())
        {
            NrbfDecoder.Decode(new MemoryStream(seed));
            Assert.NotNull(SaveSystem.Decode(seed, out var problem));
            Assert.Equal("", problem);
        }
    }

    /// <summary>
    /// Writes the case over whatever the one before left at the path and times the load alone, not
    /// the write. An exception is rethrown with the case number, the seed and all bytes in hex,
    /// enough to replay it.
    /// </summary>
    private static (DataClass? Data, bool Keep, TimeSpan Took) TimedLoad(string path, byte[] bytes, int i, int which)
    {
        File.WriteAllBytes(path, bytes);
        var timer = Stopwatch.StartNew();
        try
        {
            var data = SaveSystem.Load(out var keep);
            return (data, keep, timer.Elapsed);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"case {i} (seed {which}, {Convert.ToHexString(bytes)}): {e}");
        }
    }

    [Fact]
    public void Mutated_saves_are_read_or_kept_aside_and_never_crash_or_hang()
    {
        var seeds = Seeds();
        // Kept in the order of the seeds, so that the index which picks a seed and its own fields
        // together.
        var lengthFields = seeds.Select(LengthFields).ToArray();
        var path = SaveRuns.SavePath(_data);
        int accepted = 0, refused = 0;
        var slowest = TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Cases; i++)
        {
            // Each case has its own generator, so case i is the same however many cases run. Seed
            // * 31 is 627787944, so the sum passes int.MaxValue once i is above 1519695703, and
            // unchecked lets it wrap.
            var random = new Random(unchecked(Seed * 31 + i));
            var which = random.Next(seeds.Length);
            var bytes = Mutate(seeds[which], lengthFields[which], random);
            var (data, keep, took) = TimedLoad(path, bytes, i, which);
            // If the first load refused the file, it has already moved it aside. That copy is
            // deleted before the second try, or the check for a single kept file below would find
            // two.
            if (took.TotalMilliseconds > 100)
            {
                // A loaded machine can stall any one call; a case that is really slow is slow again.
                foreach (var kept in SaveRuns.KeptAside(_data))
                    File.Delete(kept);
                (data, keep, took) = TimedLoad(path, bytes, i, which);
                Assert.True(took.TotalMilliseconds <= 100, $"case {i} took {took.TotalMilliseconds:0} ms twice");
            }
            if (took > slowest)
                slowest = took;
            // Load sets keep for a file it can neither read nor set aside. Here the file is
            // readable and the folder writable, so that must not happen.
            Assert.False(keep, $"case {i}: a readable file was held back");

            if (data is null)
            {
                refused++;
                Assert.False(File.Exists(path), $"case {i}: the refused file was left to be written over");
                var kept = Assert.Single(SaveRuns.KeptAside(_data));
                Assert.Equal(bytes, File.ReadAllBytes(kept));
                // Leaves the folder without kept files, which both branches rely on in the next
                // case.
                File.Delete(kept);
            }
            else
            {
                accepted++;
                AssertInRange(data, i);
                Assert.Empty(SaveRuns.KeptAside(_data));
            }
        }
        clock.Stop();
        _output.WriteLine($"{Cases} cases in {clock.Elapsed.TotalSeconds:0.00} s ({Cases / clock.Elapsed.TotalSeconds:0} a second): " +
            $"{accepted} read, {refused} kept aside; slowest {slowest.TotalMilliseconds:0.0} ms");
        // Needs at least one case of each outcome, so the number of cases must be large enough for
        // both to turn up.
        Assert.True(accepted > 0 && refused > 0, $"{accepted} read, {refused} kept aside: the mutations miss one side");
    }

    /// <summary>
    /// Comparisons with NaN are false, so the range patterns reject it as well. The bound for
    /// PlayTime is 2^31 and is itself excluded.
    /// </summary>
    private static void AssertInRange(DataClass d, int i)
    {
        var where = $"case {i}: ";
        Assert.True(d.UnlockedLevels >= 1, where + d.UnlockedLevels);
        Assert.True(d.DeathCount >= 0, where + d.DeathCount);
        Assert.True(d.Sound is >= 0 and <= 100, where + d.Sound);
        Assert.True(d.Music is >= 0 and <= 100, where + d.Music);
        Assert.True(d.Res is >= 1 and <= 3, where + d.Res);
        Assert.True(d.MusicMultiplier is 0 or 1, where + d.MusicMultiplier);
        Assert.True(d.PlayTime is >= 0 and < 2147483648f, where + d.PlayTime);
    }

    // Where the seed's lengths and counts are: each string's length prefix, and the member count after the class name.
    private static int[] LengthFields(byte[] seed)
    {
        // Offsets of length bytes go in as they are and the offset of a member count goes in
        // negated. The two cannot be confused, as a count lies at least ten bytes into the seed.
        var fields = new List<int>();
        for (var at = 0; at < seed.Length - 1; at++)
        {
            int length = seed[at];
            // A length above 0x7F takes more than one byte in 7-bit form, and one that runs past
            // the end cannot be a prefix.
            if (length is < 3 or > 0x7F || at + 1 + length > seed.Length)
                continue;
            var text = seed.AsSpan(at + 1, length);
            // Accepts only printable ASCII that begins with a capital, which weeds out most chance
            // matches. "Lit" after a 3 is found, while the value "M" is too short and "written by
            // another version" begins in lower case.
            if (text.IndexOfAnyExceptInRange((byte)' ', (byte)'~') >= 0 || !char.IsAsciiLetterUpper((char)text[0]))
                continue;
            fields.Add(at);
            if (Encoding.ASCII.GetString(text) == "DataClass")
                fields.Add(-(at + 1 + length)); // negative: an int32 count, not a 7-bit length
        }
        return fields.ToArray();
    }

    private static readonly int[] HugeOrNegative = [-1, int.MinValue, int.MaxValue, 0x7FFF_FFF0, 10_000_000, 65_536, 0x4000_0000];
    /// <summary>
    /// 0x7F and 0x80 lie on either side of the bit that says a 7-bit length goes on in the next
    /// byte.
    /// </summary>
    private static readonly byte[] Interesting = [0, 1, 0x7F, 0x80, 0xFF, 5, 6, 9, 10, 11, 12, 13, 14, 15];

    private static byte[] Mutate(byte[] seed, int[] lengthFields, Random random)
    {
        // Works on a copy, since the same seed serves many cases.
        var bytes = new List<byte>(seed);
        var rounds = 1 + random.Next(3);
        // An earlier round may have removed every byte, and the cases below need at least one to
        // index.
        for (var r = 0; r < rounds && bytes.Count > 0; r++)
        {
            switch (random.Next(7))
            {
                case 0: // truncation
                {
                    // Keeps between none and all but one of the bytes, so something is always cut.
                    var keep = random.Next(bytes.Count);
                    bytes.RemoveRange(keep, bytes.Count - keep);
                    break;
                }
                case 1: // bit flips
                    for (var n = 1 + random.Next(8); n > 0; n--)
                    {
                        // The same bit can be drawn twice and flip back, so a mutated file may
                        // equal its seed.
                        var at = random.Next(bytes.Count);
                        bytes[at] ^= (byte)(1 << random.Next(8));
                    }
                    break;
                case 2: // byte changes
                    for (var n = 1 + random.Next(4); n > 0; n--)
                        bytes[random.Next(bytes.Count)] = random.Next(2) == 0 ? Interesting[random.Next(Interesting.Length)] : (byte)random.Next(256);
                    break;
                case 3: // insertion
                {
                    var insert = new byte[1 + random.Next(16)];
                    random.NextBytes(insert);
                    // The upper bound is Count + 1 so that bytes can also be added at the very
                    // end.
                    bytes.InsertRange(random.Next(bytes.Count + 1), insert);
                    break;
                }
                case 4: // deletion
                {
                    var at = random.Next(bytes.Count);
                    // Cut short at the end of the list, where fewer bytes may remain than the
                    // length drawn.
                    bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + random.Next(16)));
                    break;
                }
                case 5: // a 32-bit length or count anywhere made huge or negative
                {
                    // Chosen so that four bytes fit: with 10 bytes the last start is 6. With three
                    // or fewer the start is 0 and the loop stops at the end.
                    var at = random.Next(Math.Max(1, bytes.Count - 3));
                    var value = BitConverter.GetBytes(HugeOrNegative[random.Next(HugeOrNegative.Length)]);
                    for (var k = 0; k < 4 && at + k < bytes.Count; k++)
                        bytes[at + k] = value[k];
                    break;
                }
                default: // a known length field made huge or negative
                {
                    // The offsets were taken from the untouched seed. Once a round has changed the
                    // length they no longer fit, so case 5 takes over; an equal length also keeps
                    // each index within the list.
                    if (lengthFields.Length == 0 || bytes.Count != seed.Length)
                        goto case 5;
                    var field = lengthFields[random.Next(lengthFields.Length)];
                    if (field < 0)
                    {
                        // Overwrites in place, so the length stays that of the seed and a later
                        // round can still use the known fields.
                        var value = BitConverter.GetBytes(HugeOrNegative[random.Next(HugeOrNegative.Length)]);
                        for (var k = 0; k < 4; k++)
                            bytes[-field + k] = value[k];
                    }
                    else
                    {
                        // A 7-bit length of up to five bytes: the largest, or one past what five bytes may say.
                        bytes.RemoveAt(field);
                        // Four bytes of 0xFF give 28 one bits and 0x07 adds three, which makes
                        // 2147483647; 0x7F would need 35 bits. One byte becomes five, so the
                        // length check above sees the change in a later round.
                        bytes.InsertRange(field, random.Next(2) == 0 ? [0xFF, 0xFF, 0xFF, 0xFF, 0x07] : [0xFF, 0xFF, 0xFF, 0xFF, 0x7F]);
                    }
                    break;
                }
            }
        }
        return bytes.ToArray();
    }
}
