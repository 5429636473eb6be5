using System.Reflection;
using System.Runtime.InteropServices;

namespace TorqueDash.Desktop.Rendering;

/// <summary>The few GL calls rlgl does not pass on, straight from the system's GL library.</summary>
internal static partial class GlLibrary
{
    private const string Library = "GL";

    static GlLibrary() => NativeLibrary.SetDllImportResolver(typeof(GlLibrary).Assembly, Resolve);

    /// <summary>Waits until the GL has carried out every command given so far (Mesa's software GL rasterises when a frame is flushed, so timings of a pass mean nothing without it).</summary>
    public static void Finish() => glFinish();

    public static void BindTexture(int target, uint texture) => glBindTexture(target, texture);

    public static void TexParameter(int target, int name, int value) => glTexParameteri(target, name, value);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }

        foreach (var candidate in new[] { "libGL.so.1", "libGL.so", "opengl32", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(candidate, assembly, path, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }

    [LibraryImport(Library)]
    private static partial void glFinish();

    [LibraryImport(Library)]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport(Library)]
    private static partial void glTexParameteri(int target, int name, int value);
}
