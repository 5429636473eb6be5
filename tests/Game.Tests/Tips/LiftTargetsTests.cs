/*
 * Writes one JSON text to a temp file, reads it through LiftTargets and checks both the targets
 * found and the number of log lines.
 */
using TorqueDash.Engine.Services;
using TorqueDash.Game.Tips;

namespace TorqueDash.Game.Tests.Tips;

/// <summary>A damaged lifts file costs the signs and one log line, never the race.</summary>
public sealed class LiftTargetsTests
{
    /// <summary>
    /// A null entry is allowed and a negative one is not: [13, null] gives targets, while [13, -2]
    /// discards the 13 as well and logs one line.
    /// </summary>
    [Theory]
    [InlineData("""{"courses": {"Forest/race4": {"jeep1": [13, null]}}}""", true, false)]
    [InlineData("""{"courses": {"Forest/race4": {"jeep1": [13, -2]}}}""", false, true)]
    [InlineData("""{"courses": {"Forest/race4": {"jeep1": "fast"}}}""", false, true)]
    [InlineData("""{"courses": [""", false, true)]
    [InlineData("""{"lifts": {}}""", false, true)]
    public void A_file_reads_whole_or_not_at_all(string json, bool signs, bool logged)
    {
        var path = Path.Combine(Path.GetTempPath(), "td-lifts-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            var log = new RecordingDebugLog();
            var targets = LiftTargets.Read(path, log).For("Forest/race4", "jeep1");
            Assert.Equal(signs, targets is not null);
            if (signs)
            {
                Assert.Equal(13f, targets![0]);
                // The null keeps its place in the list as NaN, so later entries do not shift.
                Assert.True(float.IsNaN(targets[1]));
            }

            Assert.Equal(logged, log.Lines.Count == 1);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
