using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>An off-screen picture the frame is drawn into before it is put in the window.</summary>
internal sealed class OwnedRenderTarget : IDisposable
{
    private bool _disposed;

    /// <summary>
    /// Colour only: Raylib's own render textures carry a depth buffer as big as the picture,
    /// which 2D drawing never reads (and software GL keeps in memory all the same).
    /// </summary>
    public unsafe OwnedRenderTarget(int width, int height)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(framebuffer, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            Rlgl.UnloadTexture(colour);
            Target = Raylib.LoadRenderTexture(width, height);
        }
        else
        {
            Target = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            };
        }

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
