using Raylib_cs;

namespace Hopjack.Desktop.Tests.Support;

/// <summary>A PNG read back into pixels (through Raylib's image loader, which needs no window).</summary>
internal sealed class Picture
{
    private Picture(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row by row from the top-left.</summary>
    public Color[] Pixels { get; }

    public static unsafe Picture Load(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        Image image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0 && image.Height > 0, $"{path} is not a readable image");
        try
        {
            Color* colors = Raylib.LoadImageColors(image);
            var pixels = new Color[image.Width * image.Height];
            new ReadOnlySpan<Color>(colors, pixels.Length).CopyTo(pixels);
            Raylib.UnloadImageColors(colors);
            return new Picture(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int DistinctColors => Pixels.Select(Key).Distinct().Count();

    /// <summary>The share of the picture taken by its most common colour.</summary>
    public double LargestFlatShare => Pixels.GroupBy(Key).Max(g => g.Count()) / (double)Pixels.Length;

    /// <summary>The mean position (x right, y down, in pixels) of the pixels that match, or null when none does.</summary>
    public (double X, double Y)? Centroid(Func<Color, bool> match)
    {
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                if (match(Pixels[y * Width + x]))
                {
                    sx += x;
                    sy += y;
                    n++;
                }
            }
        }
        return n == 0 ? null : (sx / n, sy / n);
    }

    private static int Key(Color c) => c.R | (c.G << 8) | (c.B << 16);
}
