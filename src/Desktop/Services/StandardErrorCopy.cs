using System.Text;

namespace TorqueDash.Desktop.Services;

/// <summary>
/// Standard error, with every line also written to the log file: what the program tells the player in a
/// terminal is in the log too, where a Windows or macOS player (no terminal) can find it.
/// </summary>
internal sealed class StandardErrorCopy : TextWriter
{
    private readonly TextWriter inner;
    private readonly LogFile file;
    private readonly StringBuilder pending = new();

    private StandardErrorCopy(TextWriter inner, LogFile file)
    {
        this.inner = inner;
        this.file = file;
    }

    /// <summary>Whether standard error is being copied to a log file in this process.</summary>
    public static bool Installed { get; private set; }

    public override Encoding Encoding => inner.Encoding;

    /// <summary>Copies this process's standard error into <paramref name="file"/> from now on.</summary>
    public static void Install(LogFile file)
    {
        Console.SetError(TextWriter.Synchronized(new StandardErrorCopy(Console.Error, file)));
        Installed = true;
    }

    public override void Write(char value)
    {
        inner.Write(value);
        Copy(value);
    }

    public override void Write(string? value)
    {
        inner.Write(value);
        foreach (char c in value ?? "")
        {
            Copy(c);
        }
    }

    public override void WriteLine(string? value)
    {
        Write(value);
        Write('\n');
    }

    public override void Flush() => inner.Flush();

    private void Copy(char c)
    {
        if (c == '\n')
        {
            file.Write(pending.ToString().TrimEnd('\r'));
            pending.Clear();
        }
        else
        {
            pending.Append(c);
        }
    }
}
