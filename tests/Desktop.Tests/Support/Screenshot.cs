/*
 * Copies an image file into managed memory through raylib, so that later queries need no native
 * image. Load is the way in, as the constructor is private; Find counts matching pixels in a
 * region and Share divides that count by the region's area.
 */
using Raylib_cs;

namespace TorqueDash.Desktop.Tests.Support;

/// <summary>A PNG's pixels, read once, with queries over regions given as fractions of the picture.</summary>
internal sealed class Screenshot
{
    /// <summary>
    /// Row by row: pixel (x, y) is at y * Width + x.
    /// </summary>
    private readonly (byte R, byte G, byte B)[] pixels;

    private Screenshot(int width, int height, (byte, byte, byte)[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B) this[int x, int y] => pixels[y * Width + x];

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        // Raylib reports an unreadable file as an empty image, not an exception.
        Assert.True(image.Width > 0, $"could not read the screenshot {path}");
        try
        {
            var px = new (byte, byte, byte)[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    px[y * image.Width + x] = (c.R, c.G, c.B);
                }
            }

            return new Screenshot(image.Width, image.Height, px);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels of a region (fractions of width and height) that match, and their mean x as a fraction.</summary>
    public (int Count, double MeanX) Find(double left, double top, double right, double bottom, Func<(byte R, byte G, byte B), bool> match)
    {
        int count = 0;
        double sumX = 0;
        // Edges are cut to whole pixels and the far ones left out: 0.25 to 0.5 of a 1280 wide
        // picture is x 320 to 639, so neighbouring regions share no pixel.
        for (int y = (int)(top * Height); y < (int)(bottom * Height); y++)
        {
            for (int x = (int)(left * Width); x < (int)(right * Width); x++)
            {
                if (match(pixels[y * Width + x]))
                {
                    count++;
                    sumX += x;
                }
            }
        }

        // Matches at x 320 and 640 of 1280 give 960 / 2 / 1280 = 0.375; no match gives NaN.
        return (count, count == 0 ? double.NaN : sumX / count / Width);
    }

    /// <summary>Share of a region's pixels that match.</summary>
    public double Share(double left, double top, double right, double bottom, Func<(byte R, byte G, byte B), bool> match)
    {
        // Cuts edges as Find does, so the two agree; the minimum of 1 makes an empty region's
        // share 0.
        int area = Math.Max(1, ((int)(right * Width) - (int)(left * Width)) * ((int)(bottom * Height) - (int)(top * Height)));
        return Find(left, top, right, bottom, match).Count / (double)area;
    }
}
