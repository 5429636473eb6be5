/*
 * Loads the shipped icon, if there is one, and hands it to raylib's window, which must already be
 * open.
 */
using Raylib_cs;
using TorqueDash.Engine.Content;

namespace TorqueDash.Desktop.App;

/// <summary>Gives the window the packages' icon.</summary>
internal static class WindowIcon
{
    public static void Set(ContentLibrary content)
    {
        if (ShippedFiles.Icon(content) is not { } path)
        {
            return;
        }

        var image = Raylib.LoadImage(path);
        // A failed load leaves the width 0.
        if (image.Width > 0)
        {
            // raylib takes a window icon only as 32-bit RGBA.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }

        Raylib.UnloadImage(image);
    }
}
