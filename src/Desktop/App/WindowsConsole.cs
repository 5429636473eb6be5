using System.Runtime.InteropServices;

namespace TorqueDash.Desktop.App;

/// <summary>
/// The Windows package is a windowed program, which opens no console of its own: started from a terminal,
/// it writes its lines (--version, --help, a bad option) to that terminal. Elsewhere this does nothing.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>Call before anything is written, so the console streams are made on the parent's console.</summary>
    public static void UseParents()
    {
        if (OperatingSystem.IsWindows())
        {
            AttachConsole(ParentProcess);
        }
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
