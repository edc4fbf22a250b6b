using Raylib_cs;

namespace Desktop.Tests.Harness;

/// <summary>A PNG written by the desktop, decoded for pixel checks (Raylib's loader needs no window).</summary>
public sealed class ScreenshotImage
{
    private readonly byte[] _rgba;

    private ScreenshotImage(byte[] rgba, int width, int height)
    {
        _rgba = rgba;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public static unsafe ScreenshotImage Load(string path)
    {
        Image image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, "Could not read " + path);
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, rgba.Length).CopyTo(rgba);
            return new ScreenshotImage(rgba, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixel at canvas point (x right, y up from the bottom), as 0xRRGGBB.</summary>
    public (byte R, byte G, byte B) AtCanvas(float x, float y)
    {
        int px = Math.Clamp((int)x, 0, Width - 1);
        int py = Math.Clamp(Height - 1 - (int)y, 0, Height - 1);
        int i = ((py * Width) + px) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>The pixel at picture point (x right, y down from the top), as 0xRRGGBB.</summary>
    public uint At(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return ((uint)_rgba[i] << 16) | ((uint)_rgba[i + 1] << 8) | _rgba[i + 2];
    }

    /// <summary>How many distinct colours (quantised to 5 bits a channel) the picture holds.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4)
        {
            seen.Add(((_rgba[i] >> 3) << 10) | ((_rgba[i + 1] >> 3) << 5) | (_rgba[i + 2] >> 3));
        }

        return seen.Count;
    }
}
