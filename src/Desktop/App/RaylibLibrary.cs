using System.Reflection;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace TorqueDash.Desktop.App;

/// <summary>
/// Finds raylib's native library: the one beside the program (every package but linux-arm64, for which the
/// Raylib-cs package carries none), else the system's raylib 5.5 under the names distributions give it.
/// </summary>
internal static class RaylibLibrary
{
    private static readonly string[] systemNames = ["libraylib.so.550", "libraylib.so.5.5.0", "libraylib.so.5.5"];

    public static void Register() => NativeLibrary.SetDllImportResolver(typeof(Raylib).Assembly, Resolve);

    /// <summary>The one line for a program that found no raylib.</summary>
    public static string Missing(DllNotFoundException e) =>
        $"raylib's native library was not found ({RuntimeInformation.RuntimeIdentifier}): install raylib 5.5 (for example the package libraylib550), or use the package for this system ({e.Message.Split('\n')[0]})";

    private static nint Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != "raylib")
        {
            return 0;
        }

        if (NativeLibrary.TryLoad(name, assembly, searchPath, out var handle))
        {
            return handle;
        }

        foreach (var candidate in systemNames)
        {
            if (NativeLibrary.TryLoad(candidate, out handle))
            {
                return handle;
            }
        }

        return 0;
    }
}
