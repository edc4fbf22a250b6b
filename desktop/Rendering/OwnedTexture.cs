using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>A GPU texture this process created and frees; only valid while the window lives.</summary>
internal sealed class OwnedTexture : IDisposable
{
    private bool _disposed;

    private OwnedTexture(Texture2D texture) => Texture = texture;

    public Texture2D Texture { get; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    /// <summary>Uploads a painted picture, with mipmaps so it stays smooth when drawn small.</summary>
    /// <summary>Uploads straight-alpha RGBA rows, with mipmaps so the picture stays smooth when drawn small.</summary>
    public static unsafe OwnedTexture FromRgba(byte[] rgba, int width, int height)
    {
        Texture2D texture;
        fixed (byte* data = rgba)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }

        if (width > 8 && height > 8)
        {
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        else
        {
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        }

        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new OwnedTexture(texture);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadTexture(Texture);
    }
}
