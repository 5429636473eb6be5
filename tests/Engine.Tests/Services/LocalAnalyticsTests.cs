/*
 * Checks the launch counter by treating each new LocalAnalytics object on the same folder as a new
 * process start. The count is verified twice, in the property and in the text of the file, because
 * the next launch depends on the file alone. Bad content or a bad location must show up in Problem
 * while Start still completes.
 */
using TorqueDash.Engine.Services;

namespace TorqueDash.Engine.Tests.Services;

/// <summary>Local analytics: one launch counted per process start, in a file beside the save, nothing else.</summary>
public sealed class LocalAnalyticsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-analytics-" + Guid.NewGuid().ToString("N"));

    private string CountFile => Path.Combine(folder, LocalAnalytics.FileName);

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_launch_counts_once_however_often_it_starts_and_the_next_launch_counts_on()
    {
        var first = new LocalAnalytics(folder);
        first.Start();
        first.Start();
        Assert.Equal(1, first.Launches);
        Assert.Equal("1", File.ReadAllText(CountFile));

        var second = new LocalAnalytics(folder);
        second.Start();
        Assert.Equal(2, second.Launches);
        Assert.Equal("2", File.ReadAllText(CountFile));
        // The count file must be alone in the folder, with no temporary file left beside it.
        Assert.Equal(new[] { CountFile }, Directory.GetFiles(folder));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("-4")]
    [InlineData("")]
    public void A_damaged_count_is_reported_and_counting_starts_again(string damaged)
    {
        Directory.CreateDirectory(folder);
        // "-4" parses as a number but is no possible count, so it is treated like garbage and the
        // launch becomes number 1.
        File.WriteAllText(CountFile, damaged);
        var analytics = new LocalAnalytics(folder);
        analytics.Start();
        Assert.Equal(1, analytics.Launches);
        Assert.Contains(CountFile, analytics.Problem);
        Assert.Equal("1", File.ReadAllText(CountFile));
    }

    [Fact]
    public void An_unwritable_place_is_reported_and_the_game_goes_on()
    {
        Directory.CreateDirectory(folder);
        var blocked = Path.Combine(folder, "file-not-folder");
        // A file already has this name, so no folder can be created there and no count file can be
        // written below it.
        File.WriteAllText(blocked, "x");
        var analytics = new LocalAnalytics(blocked);
        analytics.Start();
        Assert.True(analytics.IsStarted);
        Assert.NotNull(analytics.Problem);
    }

    [Fact]
    public void Without_a_folder_nothing_is_recorded()
    {
        var analytics = new LocalAnalytics();
        analytics.Start();
        Assert.True(analytics.IsStarted);
        Assert.Null(analytics.Problem);
        Assert.False(Directory.Exists(folder));
    }
}
