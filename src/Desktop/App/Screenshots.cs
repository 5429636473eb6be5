using System.Text;
using Raylib_cs;
using TorqueDash.Desktop.Services;
using TorqueDash.Desktop.UI;

namespace TorqueDash.Desktop.App;

/// <summary>Pictures of the screen: the one a --screenshot run asks for, and F12's into the pictures folder.</summary>
internal sealed unsafe class Screenshots(ScreenNotice notice)
{
    public const string Saved = "Screenshot saved";

    private bool wanted;

    /// <summary>The player asked for a picture; the next drawn frame takes it.</summary>
    public void Want() => wanted = true;

    /// <summary>While the frame is drawn: writes <paramref name="path"/> when given, else the picture the player asked for.</summary>
    public void Take(string? path)
    {
        if (path is not null)
        {
            Save(path);
        }
        else if (wanted)
        {
            wanted = false;
            SaveToPictures();
        }
    }

    /// <summary>F12: a screenshot into the pictures folder, said on screen and, with its path, in the log.</summary>
    private void SaveToPictures()
    {
        var path = Path.Combine(PicturesFolder.Resolve(), $"TorqueDash-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            Save(path);
            Console.Error.WriteLine("torquedash: screenshot saved: " + path);
            notice.Show(Saved);
        }
        catch (Exception e) when (e is DesktopException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("torquedash: no screenshot: " + e.Message);
        }
    }

    /// <summary>Writes what is drawn so far as a PNG.</summary>
    public static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var bytes = Encoding.UTF8.GetBytes(full + "\0");
        bool ok;
        fixed (byte* p = bytes)
        {
            ok = Raylib.ExportImage(image, (sbyte*)p);
        }

        Raylib.UnloadImage(image);
        if (!ok)
        {
            throw new DesktopException($"could not write the screenshot '{full}'");
        }
    }
}
