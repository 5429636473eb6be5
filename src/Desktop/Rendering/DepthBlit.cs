using System.Runtime.InteropServices;
using Raylib_cs;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Copies a window of one framebuffer's depth into another, texel for texel. raylib has the call, but the
/// binding we use declares it without its arguments, so it is declared here as raylib exports it.
/// </summary>
internal static partial class DepthBlit
{
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const int DepthBufferBit = 0x0100;

    /// <summary>The <paramref name="width"/> by <paramref name="height"/> texels of <paramref name="source"/> from (<paramref name="x"/>, <paramref name="y"/>) into the same texels of <paramref name="target"/>; leaves <paramref name="target"/> bound.</summary>
    public static void Copy(uint source, uint target, int x, int y, int width, int height)
    {
        Rlgl.BindFramebuffer(ReadFramebuffer, source);
        Rlgl.BindFramebuffer(DrawFramebuffer, target);

        // rlgl passes these on as the GL's corners, not as sizes
        rlBlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, DepthBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, target);
    }

    [LibraryImport("raylib")]
    private static partial void rlBlitFramebuffer(int srcX, int srcY, int srcX1, int srcY1, int dstX, int dstY, int dstX1, int dstY1, int bufferMask);
}
