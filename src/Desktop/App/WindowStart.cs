using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TorqueDash.Desktop.App;

/// <summary>
/// Opens raylib's window without crashing when the display refuses it. raylib 5.5 carries on after its
/// windowing layer failed to start (an X server that took <see cref="DisplayCheck"/>'s connection may
/// refuse the next one under load) and dies in its first GL call, before <c>InitWindow</c> returns, so
/// <c>IsWindowReady</c> is never reached and raylib cannot be started a second time in that process.
/// Its log line about the failure is the last moment the program still has a say: there the program is
/// started afresh after a short pause, since the refusal is usually gone by then, and after the last try
/// it ends with one line and exit code 1. Progress is never written before the window is open.
/// </summary>
internal static unsafe partial class WindowStart
{
    /// <summary>How often the program starts before it gives up on the display.</summary>
    public const int Tries = 3;

    /// <summary>The pause before the next try.</summary>
    public static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(500);

    // how many tries came before this process, passed on through its restarts
    private const string TryVariable = "TORQUEDASH_WINDOW_TRY";

    // raylib's own lines for a windowing layer that did not start, a window it did not get and no monitor
    private static readonly string[] platformFailures =
        ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window", "GLFW: Failed to get primary monitor"];

    private static readonly string[] labels = ["", "TRACE", "DEBUG", "INFO", "WARNING", "ERROR", "FATAL"];

    /// <summary>Whether a refused window may start the program afresh (the program itself); otherwise it exits at once (a test host).</summary>
    public static bool MayRestart { get; set; }

    // the first try's standard error while a restarted program holds back its lines
    private static TextWriter? heldBack;

    /// <summary>This process's try: 1, or more after a restart.</summary>
    public static int Try => int.TryParse(Environment.GetEnvironmentVariable(TryVariable), out var n) && n > 0 ? n : 1;

    /// <summary>
    /// In a restarted program, holds back what it writes to standard error until the window is open: the
    /// lines before it (about the save file, a setting) were written by the first try already.
    /// </summary>
    public static void HoldBackRepeatedLines()
    {
        if (Try > 1 && heldBack is null)
        {
            heldBack = Console.Error;
            Console.SetError(TextWriter.Null);
        }
    }

    /// <summary>Lets standard error through again (a line that is new in this try is due).</summary>
    public static void ShowLines()
    {
        if (heldBack is not null)
        {
            Console.SetError(heldBack);
            heldBack = null;
        }
    }

    /// <summary>Opens the window; on a refused display this does not return (see the class).</summary>
    public static void Open(int width, int height, string title)
    {
        Raylib.SetTraceLogCallback(&OnLog);
        Raylib.InitWindow(width, height, title);
        ShowLines();
    }

    /// <summary>Whether a raylib log line says its windowing layer failed, so a crash follows.</summary>
    public static bool IsPlatformFailure(string message)
    {
        foreach (var failure in platformFailures)
        {
            if (message.StartsWith(failure, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)format, (nint)args);

        // as raylib writes its lines itself
        Console.Out.WriteLine($"{labels[Math.Clamp(level, 0, labels.Length - 1)]}: {message}");
        if (IsPlatformFailure(message))
        {
            Refused();
        }
    }

    private static void Refused()
    {
        int done = Try;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (MayRestart && done < Tries && OperatingSystem.IsLinux())
        {
            Thread.Sleep(Pause);
            Restart(done + 1);
        }

        Console.Out.Flush();
        ShowLines();
        Console.Error.WriteLine($"torquedash: the display '{display}' refused the window ({done} of {Tries} tries); progress is untouched");
        Environment.Exit(1);
    }

    /// <summary>Replaces this process with the same command line; returns only when that fails.</summary>
    private static void Restart(int attempt)
    {
        Console.Out.Flush();
        var argv = File.ReadAllBytes("/proc/self/cmdline").AsSpan().TrimEnd((byte)0).ToArray();
        var words = new List<nint>();
        int start = 0;
        for (int i = 0; i <= argv.Length; i++)
        {
            if (i == argv.Length || argv[i] == 0)
            {
                words.Add(Marshal.StringToCoTaskMemUTF8(System.Text.Encoding.UTF8.GetString(argv, start, i - start)));
                start = i + 1;
            }
        }

        words.Add(0);
        setenv(TryVariable, attempt.ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
        execv("/proc/self/exe", words.ToArray());
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int execv(string path, nint[] argv);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
