using Raylib_cs;

namespace TorqueDash.Desktop.Rendering;

/// <summary>
/// Where the 3D is drawn below full resolution: an off-screen picture a fraction of the window's size, then
/// stretched over the window (filtered) before the UI is drawn at full resolution on top.
/// </summary>
internal sealed class SceneTarget : IDisposable
{
    private RenderTexture2D target;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Binds a picture of <paramref name="width"/> by <paramref name="height"/> pixels (made again when the size changes).</summary>
    public void Begin(int width, int height)
    {
        if (width != Width || height != Height)
        {
            Release();
            target = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Width = width;
            Height = height;
        }

        Raylib.BeginTextureMode(target);
    }

    /// <summary>Back to the window, and the picture stretched over <paramref name="windowWidth"/> by <paramref name="windowHeight"/> pixels.</summary>
    public void EndAndShow(int windowWidth, int windowHeight)
    {
        Raylib.EndTextureMode();

        // a render texture's rows run bottom up
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, windowWidth, windowHeight), default, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose() => Release();

    private void Release()
    {
        if (Width > 0)
        {
            Raylib.UnloadRenderTexture(target);
            Width = 0;
            Height = 0;
        }
    }
}
