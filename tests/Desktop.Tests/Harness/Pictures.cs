using Raylib_cs;

namespace Desktop.Tests.Harness;

/// <summary>Comparing what the window showed with a frame drawn whole, and keeping both to look at.</summary>
public static class Pictures
{
    /// <summary>Whether two 0xRRGGBB pixels are within 3 a channel.</summary>
    public static bool Same(uint a, uint b) =>
        Math.Abs((int)(a >> 16) - (int)(b >> 16)) <= 3 && Math.Abs((int)((a >> 8) & 255) - (int)((b >> 8) & 255)) <= 3 && Math.Abs((int)(a & 255) - (int)(b & 255)) <= 3;

    /// <summary>
    /// With DESKTOP_TESTS_PICTURES set to a folder, writes the window's pixels (0xRRGGBB rows from
    /// the top, <paramref name="width"/> wide) there as NAME-window.png, and a copy of the frame
    /// drawn whole (<paramref name="screenshot"/>) as NAME-frame.png.
    /// </summary>
    public static unsafe void Keep(string name, uint[] window, int width, string screenshot)
    {
        string? folder = Environment.GetEnvironmentVariable("DESKTOP_TESTS_PICTURES");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        var rgba = new byte[window.Length * 4];
        for (int i = 0; i < window.Length; i++)
        {
            rgba[(i * 4) + 0] = (byte)(window[i] >> 16);
            rgba[(i * 4) + 1] = (byte)(window[i] >> 8);
            rgba[(i * 4) + 2] = (byte)window[i];
            rgba[(i * 4) + 3] = 255;
        }

        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = window.Length / width, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Assert.True(Raylib.ExportImage(image, Path.Combine(folder, name + "-window.png")));
        }

        File.Copy(screenshot, Path.Combine(folder, name + "-frame.png"), overwrite: true);
    }
}
