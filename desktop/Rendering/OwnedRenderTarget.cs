using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>An off-screen picture the frame is drawn into before it is put in the window.</summary>
internal sealed partial class OwnedRenderTarget : IDisposable
{
    private bool _disposed;

    private const int Texture2D = 0x0DE1;
    private const int Rgba = 0x1908;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;

    /// <summary>
    /// Colour only: Raylib's own render textures carry a depth buffer as big as the picture,
    /// which 2D drawing never reads (and software GL keeps in memory all the same).
    /// <paramref name="windowOrder"/> asks for the window's channel order (blue first), so that
    /// software GL can copy the picture into the window without converting it (Linux only, where
    /// the GL library is known by name; elsewhere it is an ordinary picture).
    /// </summary>
    public unsafe OwnedRenderTarget(int width, int height, bool windowOrder = false)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        uint colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (windowOrder && OperatingSystem.IsLinux())
        {
            // GL picks the storage from the format of the (absent) pixels: BGRA bytes give blue first.
            GlBindTexture(Texture2D, colour);
            GlTexImage2D(Texture2D, 0, Rgba, width, height, 0, Bgra, UnsignedByte, null);
            GlBindTexture(Texture2D, 0);
        }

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

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static unsafe partial void GlTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);
}
