/*
 * Checks LogFile and GameLog against real files. xUnit builds a new instance of the class for each
 * case, so the constructor gives each one its own folder and Dispose deletes it with whatever was
 * written. The cases cover the size limit, a path that cannot hold a log, and the split between
 * log and terminal.
 */
using TorqueDash.Desktop.Services;

namespace TorqueDash.Desktop.Tests.Services;

public sealed class LogFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "td-log-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void A_full_log_moves_aside_and_neither_file_outgrows_the_limit()
    {
        const long limit = 2000;
        using (var log = LogFile.Open(folder, TextWriter.Null, limit)!)
        {
            // 100 lines of at least 47 characters come to over 4700, more than two files of 2000
            // can hold, so the oldest lines have to go.
            for (int i = 0; i < 100; i++)
            {
                log.Write($"line {i} " + new string('x', 40));
            }

            Assert.True(new FileInfo(log.Path).Length <= limit);
            Assert.True(new FileInfo(log.OlderPath).Length <= limit);
            Assert.EndsWith("line 99 " + new string('x', 40), File.ReadAllLines(log.Path)[^1]);
        }

        // a log left full by the last run is moved aside at the next start, not appended to
        File.AppendAllText(Path.Combine(folder, LogFile.FileName), new string('y', (int)limit));
        using var next = LogFile.Open(folder, TextWriter.Null, limit)!;
        next.Write("new run");
        // One line here means the new run began an empty file instead of following the y's.
        Assert.Single(File.ReadAllLines(next.Path));
        Assert.EndsWith(new string('y', 10), File.ReadAllText(next.OlderPath));
    }

    [Fact]
    public void A_folder_that_takes_no_file_gives_no_log_and_no_crash()
    {
        var file = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(file, "");
        Assert.Null(LogFile.Open(file, TextWriter.Null));
    }

    // the game's counters (race count, vehicle number) stay out of the terminal unless --verbose; problems never do
    [Theory]
    [InlineData("3", false, false)]
    [InlineData("3", true, true)]
    [InlineData("-1", false, false)]
    [InlineData("settings: music is 'maybe', not on or off; music stays on", false, true)]
    [InlineData("", false, true)]
    public void Debug_lines_go_to_the_log_and_to_the_terminal_when_asked(string line, bool verbose, bool onTerminal)
    {
        using var file = LogFile.Open(folder, TextWriter.Null)!;
        var terminal = new StringWriter();
        new GameLog(file, verbose, terminal).Log(line);

        Assert.Equal(onTerminal ? line + Environment.NewLine : "", terminal.ToString());
        // Read while the log is still open, so a line must reach the file without waiting for
        // Dispose.
        Assert.EndsWith(" " + line, File.ReadAllLines(file.Path)[^1]);
    }
}
