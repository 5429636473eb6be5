namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Switches a depth texture to hardware comparison (a shadow sampler compares and filters 2x2 texels in one
/// tap). rlgl sets filters and wrapping but not the compare mode, so that one call goes to the GL library.
/// </summary>
internal static class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int WrapS = 0x2802;
    private const int WrapT = 0x2803;
    private const int ClampToEdge = 0x812F;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    /// <summary>Compare mode, less-or-equal, linear filtering, clamped edges on texture <paramref name="id"/>.</summary>
    public static void Enable(uint id)
    {
        GlLibrary.BindTexture(Texture2D, id);
        GlLibrary.TexParameter(Texture2D, MinFilter, Linear);
        GlLibrary.TexParameter(Texture2D, MagFilter, Linear);
        GlLibrary.TexParameter(Texture2D, WrapS, ClampToEdge);
        GlLibrary.TexParameter(Texture2D, WrapT, ClampToEdge);
        GlLibrary.TexParameter(Texture2D, CompareMode, CompareRefToTexture);
        GlLibrary.TexParameter(Texture2D, CompareFunc, LessOrEqual);
        GlLibrary.BindTexture(Texture2D, 0);
    }
}
