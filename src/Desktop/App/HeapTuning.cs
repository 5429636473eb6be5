using System.Runtime.InteropServices;

namespace TorqueDash.Desktop.App;

/// <summary>
/// On Linux, glibc hands freed memory at the top of the heap back to the system as soon as 128 KB of it are
/// free. Mesa's software GL frees and takes back several megabytes of scene memory every frame, so each frame
/// paid for fresh pages again. Keeping up to <see cref="KeepBytes"/> of free heap ends that churn; other C
/// libraries and systems are left as they are.
/// </summary>
internal static partial class HeapTuning
{
    /// <summary>Free heap kept rather than handed back.</summary>
    public const int KeepBytes = 64 << 20;

    /// <summary>Extra heap asked for each time it has to grow.</summary>
    public const int GrowBytes = 16 << 20;

    // glibc's mallopt parameters
    private const int TrimThreshold = -1;
    private const int TopPad = -2;

    /// <summary>Call once, before the window (and the GL) start.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            mallopt(TrimThreshold, KeepBytes);
            mallopt(TopPad, GrowBytes);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // not glibc (musl has no mallopt): nothing to tune
        }
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int parameter, int value);
}
