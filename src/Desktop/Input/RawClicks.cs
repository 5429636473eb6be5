using System.Runtime.InteropServices;

namespace TorqueDash.Desktop.Input;

/// <summary>
/// The left-button presses and releases the X server saw since the last frame, read from its raw pointer
/// events on a connection of our own. raylib keeps only the button's state when it polls, so a press and
/// its release between two polls (a touchpad tap, a click during a slow frame) leave no trace there; this
/// is the mouse's counterpart of raylib's queue of pressed keys. Without X (or its input extension) it
/// sees nothing and the mouse works from raylib's state alone.
/// </summary>
internal sealed unsafe partial class RawClicks : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;

    private IntPtr display;
    private bool held;
    private readonly int opcode;
    private readonly byte* xEvent = (byte*)NativeMemory.AllocZeroed(192);

    public RawClicks()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return;
        }

        try
        {
            display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return;
            }

            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Close();
                return;
            }

            var bits = stackalloc byte[4];
            bits[RawButtonPress / 8] |= (byte)(1 << (RawButtonPress % 8));
            bits[RawButtonRelease / 8] |= (byte)(1 << (RawButtonRelease % 8));
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 4, Bits = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Close();
        }
    }

    /// <summary>Whether the left button came up since the last call after a press (this call's or an earlier one's).</summary>
    public bool Clicked()
    {
        if (display == IntPtr.Zero)
        {
            return false;
        }

        bool clicked = false;
        while (XPending(display) > 0)
        {
            XNextEvent(display, xEvent);
            if (*(int*)xEvent != GenericEvent || *(int*)(xEvent + 32) != opcode || XGetEventData(display, xEvent) == 0)
            {
                continue;
            }

            int type = *(int*)(xEvent + 36);
            var data = *(byte**)(xEvent + 48);
            if (*(int*)(data + 56) == LeftButton)
            {
                clicked |= held && type == RawButtonRelease;
                held = type == RawButtonPress;
            }

            XFreeEventData(display, xEvent);
        }

        return clicked;
    }

    public void Dispose()
    {
        Close();
        NativeMemory.Free(xEvent);
    }

    private void Close()
    {
        if (display != IntPtr.Zero)
        {
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* xEvent);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, byte* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
