using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>Writes RGBA pixels as a PNG through Raylib's image writer (needs no window).</summary>
internal static class PngFile
{
    public static unsafe void Write(string path, byte[] rgba, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException("Could not write " + path);
            }
        }
    }
}
