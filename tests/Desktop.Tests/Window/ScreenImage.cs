/*
 * Loads a screenshot into managed memory and answers questions about regions of it, so window
 * tests can compare colours without touching native memory. Load is the only way to get an
 * instance; the region methods all read pixels through At.
 */
using Raylib_cs;

namespace PedalBridge.Desktop.Tests.Window;

/// <summary>A PNG read back into pixels for the window test's checks.</summary>
public sealed class ScreenImage
{
    private readonly Color[] pixels;

    private ScreenImage(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe ScreenImage Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            // Checked inside the try, so the image is unloaded even when the check fails.
            Assert.True(image.Width > 0 && image.Height > 0, $"{path} did not load as an image");
            var colors = Raylib.LoadImageColors(image);
            try
            {
                // ToArray copies the native pixels before the finally blocks free them, so the
                // result outlives both buffers.
                return new ScreenImage(image.Width, image.Height, new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray());
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Pixels are stored row by row from the top. Keep x below Width: a larger one lands in the
    /// next row instead of failing.
    /// </summary>
    public Color At(int x, int y) => pixels[y * Width + x];

    /// <summary>How many different colours the region holds, each channel cut to 16 levels so gradients do not count as many.</summary>
    public int DistinctColors(int x0, int y0, int w, int h)
    {
        var seen = new HashSet<int>();
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                // Packs the top four bits of each channel into one 12-bit key: (200, 100, 50)
                // becomes 12, 6, 3 and so 0xC63.
                seen.Add((c.R >> 4) << 8 | (c.G >> 4) << 4 | (c.B >> 4));
            }
        }
        return seen.Count;
    }

    /// <summary>
    /// Averages each channel over the region. The region must hold at least one pixel, as an empty
    /// one divides zero by zero and gives NaN.
    /// </summary>
    public (float R, float G, float B) Mean(int x0, int y0, int w, int h)
    {
        double r = 0, g = 0, b = 0;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var c = At(x, y);
                r += c.R;
                g += c.G;
                b += c.B;
            }
        }
        double n = w * h;
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>
    /// Straight-line distance in RGB: two greys 20 apart in each channel are about 34.6 apart.
    /// </summary>
    public static float Distance((float R, float G, float B) a, (float R, float G, float B) b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
