using System.Globalization;
using System.Text;

namespace TorqueDash.Desktop.Services;

/// <summary>
/// The program's log beside the save file (torquedash.log): every line the program writes to standard error and
/// the game's debug lines, each with the time. A file that reaches <see cref="MaxBytes"/> becomes
/// torquedash.log.1 (the older one goes) and a new one starts, so the two never hold more than twice that.
/// A log that cannot be written is given up with one line on standard error; the game goes on.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const string FileName = "torquedash.log";
    public const long MaxBytes = 1024 * 1024;

    private readonly object gate = new();
    private readonly long maxBytes;
    private TextWriter problems;
    private FileStream? stream;
    private long length;

    private LogFile(string path, long maxBytes, TextWriter problems)
    {
        Path = path;
        this.maxBytes = maxBytes;
        this.problems = problems;
    }

    public string Path { get; }

    /// <summary>The previous file, kept once the log was rotated.</summary>
    public string OlderPath => Path + ".1";

    /// <summary>
    /// Opens (or starts) the log in <paramref name="folder"/>; null when it cannot be (a save folder that takes
    /// no files is reported by the save file already). Later failures are reported on <paramref name="problems"/>.
    /// </summary>
    public static LogFile? Open(string folder, TextWriter problems, long maxBytes = MaxBytes)
    {
        var log = new LogFile(System.IO.Path.Combine(folder, FileName), maxBytes, TextWriter.Null);
        lock (log.gate)
        {
            if (!log.Reopen())
            {
                return null;
            }
        }

        log.problems = problems;
        return log;
    }

    public void Write(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss ", CultureInfo.InvariantCulture) + line + "\n");
        lock (gate)
        {
            if (stream is null)
            {
                return;
            }

            if (length > 0 && length + bytes.Length > maxBytes && !Rotate())
            {
                return;
            }

            try
            {
                stream.Write(bytes);
                stream.Flush();
                length += bytes.Length;
            }
            catch (IOException e)
            {
                GiveUp(e.Message);
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            stream?.Dispose();
            stream = null;
        }
    }

    private bool Rotate()
    {
        stream!.Dispose();
        stream = null;
        try
        {
            File.Move(Path, OlderPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.WriteLine($"torquedash: the log '{Path}' cannot be rotated ({e.Message}); it starts afresh");
            TryDelete();
        }

        return Reopen();
    }

    private bool Reopen()
    {
        try
        {
            if (File.Exists(Path) && new FileInfo(Path).Length >= maxBytes)
            {
                File.Move(Path, OlderPath, overwrite: true);
            }

            // others may read it while the game runs (a player attaching it to a bug report)
            stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            length = stream.Length;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GiveUp(e.Message);
            return false;
        }
    }

    private void GiveUp(string reason)
    {
        stream?.Dispose();
        stream = null;
        problems.WriteLine($"torquedash: no log file: '{Path}' cannot be written ({reason})");
    }

    private void TryDelete()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reopen then appends to it, and reports it if that fails too
        }
    }
}
