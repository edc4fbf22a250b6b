using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// One big texture that every picture, the figure parts and the glyphs of every font size live
/// in, so Raylib can draw a whole frame in few batches instead of one per texture switch.
/// Pictures pack from the top, glyph sheets from the bottom; glyph space is recycled when the
/// fonts are rasterised again for a new window scale.
/// </summary>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int Width = 4096;
    public const int Height = 2048;

    private const int PicturePadding = 8;
    private const int GlyphPadding = 2;

    private readonly ShelfPacker _pictures;
    private readonly ShelfPacker _glyphs;
    private bool _mipmapsStale;
    private bool _disposed;

    public TextureAtlas()
    {
        Image blank = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
        Texture2D texture = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.GenTextureMipmaps(ref texture);

        // Bilinear within the nearest mipmap level: smooth when drawn small, and a tenth cheaper
        // than blending two levels on software GL.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Texture = texture;
        _pictures = new ShelfPacker(Width, 0, Height, fromBottom: false);
        _glyphs = new ShelfPacker(Width, 0, Height, fromBottom: true);
        _pictures.Limit = () => _glyphs.Edge;
        _glyphs.Limit = () => _pictures.Edge;
    }

    public Texture2D Texture { get; private set; }

    /// <summary>Copies a picture in; null when the atlas is full.</summary>
    public Rectangle? AddPicture(byte[] rgba, int width, int height)
    {
        if (!_pictures.TryPlace(width + (2 * PicturePadding), height + (2 * PicturePadding), out int x, out int y))
        {
            return null;
        }

        var region = new Rectangle(x + PicturePadding, y + PicturePadding, width, height);
        Upload(region, rgba);
        _mipmapsStale = true;
        return region;
    }

    /// <summary>Copies a glyph sheet in; null when the atlas is full.</summary>
    public Rectangle? AddGlyphs(byte[] rgba, int width, int height)
    {
        if (!_glyphs.TryPlace(width + (2 * GlyphPadding), height + (2 * GlyphPadding), out int x, out int y))
        {
            return null;
        }

        var region = new Rectangle(x + GlyphPadding, y + GlyphPadding, width, height);
        Upload(region, rgba);
        return region;
    }

    /// <summary>Glyph sheets are about to be rasterised anew; their space can be reused.</summary>
    public void ForgetGlyphs() => _glyphs.Reset();

    /// <summary>Rebuilds the smaller levels after pictures were added, so minified pictures stay smooth.</summary>
    public void RefreshMipmaps()
    {
        if (!_mipmapsStale)
        {
            return;
        }

        Texture2D texture = Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Texture = texture;
        _mipmapsStale = false;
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

    private void Upload(Rectangle region, byte[] rgba)
    {
        fixed (byte* data = rgba)
        {
            Raylib.UpdateTextureRec(Texture, region, data);
        }
    }
}
