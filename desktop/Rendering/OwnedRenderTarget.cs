using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>An off-screen picture the frame is drawn into before it is put in the window.</summary>
internal sealed class OwnedRenderTarget : IDisposable
{
    private bool _disposed;

    public OwnedRenderTarget(int width, int height)
    {
        Target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
    }

    public RenderTexture2D Target { get; }

    public int Width => Target.Texture.Width;

    public int Height => Target.Texture.Height;

    /// <summary>Writes the picture as a PNG of <paramref name="width"/>×<paramref name="height"/> pixels.</summary>
    public unsafe void SavePng(string path, int width, int height)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Image image = Raylib.LoadImageFromTexture(Target.Texture);
        try
        {
            // Render targets are stored bottom-up.
            Raylib.ImageFlipVertical(&image);
            if (image.Width != width || image.Height != height)
            {
                Raylib.ImageResize(&image, width, height);
            }

            if (!Raylib.ExportImage(image, path))
            {
                throw new IOException("Could not write " + path);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadRenderTexture(Target);
    }
}
