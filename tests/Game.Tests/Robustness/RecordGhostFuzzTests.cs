/*
 * Feeds seeded best-time texts and ghost blobs through in-memory save tables and checks that each
 * is either used or refused with an explanation. The two tests are independent and build a fresh
 * table for each case. Records go through RecordBook, with a recording log to count its lines.
 * Ghosts pass the table's size limit first and GhostTrack.TryRead second, and either step can
 * supply the reason. Each test ends by writing its totals to the test output.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using TorqueDash.Engine.Content;
using TorqueDash.Engine.Services;
using TorqueDash.Game.Ghosts;
using TorqueDash.Game.Records;
using Xunit.Abstractions;

namespace TorqueDash.Game.Tests.Robustness;

/// <summary>
/// Seeded records and ghosts as a hand-edited or foreign save may hold them, read the way a race reads them: each
/// is used as it stands or dropped with one line, never a crash, a hang or a value no finish can have made.
/// TORQUEDASH_FUZZ_CASES sets how many.
/// </summary>
public sealed class RecordGhostFuzzTests(ITestOutputHelper output)
{
    private const string Course = "Forest/race1";

    /// <summary>
    /// NumberStyles.None accepts digits only, so a sign, a space, a zero or an unset variable gives
    /// 300 cases.
    /// </summary>
    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("TORQUEDASH_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;

    [Fact]
    public void Stored_best_times_are_used_when_a_finish_could_have_made_them_and_otherwise_dropped_with_a_line()
    {
        var times = MedalTimes.Of(GameAssembly.OpenContent(), new RecordingDebugLog());
        Assert.True(times.TryGet(Course, out var medals));
        // Values on and next to the limits checked below, half the author time and MaxTicks, with
        // 0 and long.MaxValue as the extremes.
        long[] edges = [0, 1, medals.Author / 2 - 1, medals.Author / 2, medals.Author, medals.Bronze * 3, RecordBook.MaxTicks, RecordBook.MaxTicks + 1, long.MaxValue];
        // Real medal suffixes mixed with near misses: wrong case, doubled, leading or trailing
        // spaces, a tab, an unknown name and an extra word.
        string[] words = ["", " gold", " author", " none", " Gold", " platinum", "  gold", " gold ", "\tgold", " gold x"];
        var random = new Random(20261230);
        int refused = 0, loaded = 0;
        for (int i = 0; i < Cases; i++)
        {
            // Half of the draws, 3 to 5, fall to the last arm and look like a stored record. The
            // others give random characters, a time with a plus sign, or up to 99,999 nines, far
            // beyond a long.
            string text = random.Next(6) switch
            {
                0 => RandomText(random),
                1 => "+" + medals.Gold.ToString(CultureInfo.InvariantCulture) + " gold",
                2 => new string('9', random.Next(1, 100_000)),
                _ => (random.Next(2) == 0 ? edges[random.Next(edges.Length)] : random.NextInt64(1, RecordBook.MaxTicks * 2)).ToString(CultureInfo.InvariantCulture) + words[random.Next(words.Length)],
            };
            var store = new MemorySaveStore();
            store.Table(RecordBook.TableName).SetText(Course, text);
            var log = new RecordingDebugLog();
            var book = new RecordBook(store, times, log);
            var what = $"case {i}: '{MessageText.Cut(text, 60)}'";

            // a race reads its record more than once: still one line
            bool read = book.TryGet(Course, out var record) & book.TryGet(Course, out _);
            // The two reads are joined with & and not &&, so the second runs even after a refusal,
            // and a repeated log line would fail Assert.Single below.
            if (read)
            {
                Assert.True(record.Ticks >= medals.Author / 2 && record.Ticks <= RecordBook.MaxTicks, $"{what}: a time no finish can make was used");
                // Writing the record out again must give the stored text, so a plus sign or a
                // doubled space cannot be quietly accepted. A text without a space is compared by
                // its ticks alone.
                Assert.Equal(text, record.Ticks.ToString(CultureInfo.InvariantCulture) + (text.Contains(' ') ? " " + Medals.Name(record.Medal) : ""));
                Assert.Empty(log.Lines);
                loaded++;
                continue;
            }

            var line = Assert.Single(log.Lines);
            Assert.True(line.Length < 500 && !line.Contains('\n'), $"{what}: not one short line: {line}");
            // A refused text must not stand in the way: a gold time submitted afterwards has to
            // count as a new best.
            Assert.True(book.Submit(Course, medals.Gold, Medal.Gold), $"{what}: the next finish is not a new best");
            refused++;
        }

        output.WriteLine($"records: {Cases} cases, {refused} refused with a line, {loaded} loaded, 0 bad");
    }

    [Fact]
    public void Stored_ghosts_are_replayed_when_whole_and_otherwise_skipped_with_a_reason_before_a_large_one_is_read()
    {
        var good = Spiral(300).ToBytes();
        var random = new Random(20261231);
        int refused = 0, loaded = 0;
        for (int i = 0; i < Cases; i++)
        {
            var table = new MemorySaveTable(RecordKeeper.GhostTable);
            int kind = random.Next(8);
            // A fresh clone per case keeps one case's damage out of the next, and out of the good
            // bytes that kind 6 stores.
            var bytes = (byte[])good.Clone();
            switch (kind)
            {
                case 0:
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
                case 1:
                    bytes[random.Next(bytes.Length)] ^= (byte)random.Next(1, 256);
                    break;
                // Byte 5 is the length of the name that follows it, so the count starts at 6 plus
                // that length: offset 11 for the five bytes of "jeep1".
                case 2:
                    // the sample count in the header, after "TDGH", the version and the name
                    BitConverter.TryWriteBytes(bytes.AsSpan(6 + bytes[5]), random.Next(2) == 0 ? random.Next() : -random.Next());
                    break;
                case 3:
                    bytes = [.. bytes, .. new byte[random.Next(1, 40)]];
                    break;
                case 4:
                    bytes = new byte[random.Next(0, 64)];
                    random.NextBytes(bytes);
                    break;
                case 5:
                    // At least one byte over the limit, so it has to be refused on size alone.
                    bytes = new byte[GhostTrack.MaxBytes + random.Next(1, 1000)];
                    break;
            }

            if (kind == 6)
            {
                // Latin-1 maps each byte to one character, so the content is a good ghost and only
                // the stored type is wrong.
                table.SetText(Course, Encoding.Latin1.GetString(good));
            }
            else if (kind == 7)
            {
                table.SetOther(Course, random.Next());
            }
            else
            {
                table.SetBlob(Course, bytes);
            }

            var what = $"case {i} (kind {kind})";
            var stored = table.BlobOfAtMost(Course, GhostTrack.MaxBytes, out var problem);
            // Both calls write to the same variable, so problem holds the reason of whichever step
            // refused.
            if (stored is not null && GhostTrack.TryRead(stored, out var track, out problem))
            {
                Assert.InRange(track!.Count, 1, GhostTrack.MaxSamples);
                // Damage that still passes TryRead, such as a flipped byte within a sample, must
                // also decode without throwing.
                track.Decode(new Vector3[track.Count], new Quaternion[track.Count]);
                loaded++;
                continue;
            }

            Assert.False(string.IsNullOrEmpty(problem), $"{what}: skipped without a reason");
            // For the oversized blob, the text and the other type, the table itself must refuse
            // and return null. The remaining kinds may be turned down by either step.
            Assert.True(kind is not (5 or 6 or 7) || stored is null, $"{what}: read before it was refused");
            refused++;
        }

        output.WriteLine($"ghosts: {Cases} cases, {refused} refused with a line, {loaded} loaded, 0 bad");
    }

    /// <summary>
    /// Builds a smooth, fully determined track with samples a sixtieth apart; 300 of them span five
    /// seconds.
    /// </summary>
    private static GhostTrack Spiral(int samples)
    {
        var track = new GhostTrack("jeep1", 1);
        for (int i = 0; i < samples; i++)
        {
            float t = i / 60f;
            track.Add(new Vector3(MathF.Sin(t), 1, 30 * t), Quaternion.CreateFromYawPitchRoll(t, 0.1f, -t));
        }

        return track;
    }

    private static string RandomText(Random random)
    {
        var chars = new char[random.Next(0, 16)];
        for (int i = 0; i < chars.Length; i++)
        {
            // About a third are forced to be digits, so some texts come close to a time. The rest
            // run from 0x20 to 0x24F, which leaves out line breaks.
            chars[i] = random.Next(3) == 0 ? (char)random.Next('0', '9' + 1) : (char)random.Next(0x20, 0x250);
        }

        return new string(chars);
    }
}
