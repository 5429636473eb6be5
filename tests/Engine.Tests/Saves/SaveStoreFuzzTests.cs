/*
 * Each case draws a kind of damage and a seed from one fixed-seed generator, then hands them to
 * SaveStoreCase.Run on a pool thread with a subfolder and log of its own. The wait on that thread
 * is bounded, so an endless open fails the test rather than stalling it. The log the case leaves
 * behind decides how it is tallied, and the tallies are printed once the loop has finished.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace TorqueDash.Engine.Tests.Saves;

/// <summary>
/// Seeded damaged save files of every kind, each a real open, save and reopen. TORQUEDASH_FUZZ_CASES
/// sets how many (a few hundred by default, so it costs seconds).
/// </summary>
[Trait("Category", "Slow")]
public sealed class SaveStoreFuzzTests(ITestOutputHelper output) : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-fuzz-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// NumberStyles.None admits digits only, so "-5", "+5" and " 5" fall back to 300, as do 0 and
    /// an unset variable.
    /// </summary>
    public static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("TORQUEDASH_FUZZ_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 300;

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task Damaged_save_files_never_crash_hang_or_get_written_into()
    {
        var random = new Random(20261224);
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < Cases; i++)
        {
            var kind = DamagedSaveFiles.Kinds[random.Next(DamagedSaveFiles.Kinds.Length)];
            var caseFolder = Path.Combine(folder, i.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(caseFolder);
            var log = new List<string>();
            // The case gets its own generator, so how many numbers it consumes cannot shift the
            // cases after it, and the seed in the failure message is enough to replay it.
            var seed = random.Next();
            var run = Task.Run(() => SaveStoreCase.Run(kind, Path.Combine(caseFolder, "progress.db"), new Random(seed), log));
            try
            {
                // A timeout ends only the waiting; the task itself keeps running.
                await run.WaitAsync(TimeSpan.FromSeconds(30));
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"case {i} ({kind}, seed {seed}) {(e is TimeoutException ? "hung" : "failed")}: {e}");
            }

            var outcome = log.Count == 0 ? "opened" : log[0].Contains("kept it as", StringComparison.Ordinal) ? "moved aside" : "refused";
            counts[$"{kind}: {outcome}"] = counts.GetValueOrDefault($"{kind}: {outcome}") + 1;
        }

        foreach (var (what, n) in counts.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            output.WriteLine($"{n,5}  {what}");
        }
    }
}
