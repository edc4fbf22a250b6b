using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// One big texture that every picture, the figure parts and the glyphs of every font size live
/// in, so Raylib can draw a whole frame in few batches instead of one per texture switch.
/// Pictures pack from the top, glyphs from the bottom; glyph space is recycled when the fonts
/// are rasterised again for a new window scale.
/// </summary>
/// <remarks>
/// Until <see cref="Commit"/> everything is copied into memory, and the texture is then made in
/// one upload with its smaller levels worked out on all cores: uploading a blank texture first
/// and asking software GL for mipmaps after each batch cost most of the start. The texture is
/// only as tall as the pictures painted at start plus room for glyphs: the software renderer
/// keeps every texel of it, and every smaller level, in memory for as long as the window is open.
/// </remarks>
internal sealed unsafe class TextureAtlas : IDisposable
{
    public const int Width = 4096;

    /// <summary>The tallest the texture gets.</summary>
    public const int MaxHeight = 2048;

    /// <summary>
    /// Rows kept for glyphs below the pictures: the texts of every scene at one window scale
    /// take some hundred; when they run out the glyphs are dropped and placed anew.
    /// </summary>
    public const int GlyphRows = 224;

    private const int PicturePadding = 8;
    /// <summary>Transparent pixels around each glyph: drawing samples this far past a glyph's edge.</summary>
    public const int GlyphPadding = 2;

    private readonly SkylinePacker _pictures;
    private ShelfPacker _glyphs;
    private byte* _staging;
    private byte[] _glyphScratch = [];
    private Task? _levelsBuilt;
    private bool _picturesSinceLevels;
    private bool _mipmapsStale;
    private bool _disposed;

    public TextureAtlas()
    {
        _pictures = new SkylinePacker(Width);
        _glyphs = new ShelfPacker(Width, 0, MaxHeight, fromBottom: true);
        _pictures.Limit = () => IsSized ? _glyphs.Edge : MaxHeight;
        _glyphs.Limit = () => _pictures.Edge;
    }

    /// <summary>Rows of the texture: <see cref="MaxHeight"/> until its size is settled by the first glyph or the upload.</summary>
    public int Height { get; private set; } = MaxHeight;

    private bool IsSized { get; set; }

    /// <summary>The texture; only valid once <see cref="IsCommitted"/>.</summary>
    public Texture2D Texture { get; private set; }

    public bool IsCommitted { get; private set; }

    /// <summary>Rows the pictures use from the top, and the glyphs from the bottom.</summary>
    public (int Pictures, int Glyphs) Used => (_pictures.Edge, IsSized ? Height - _glyphs.Edge : 0);

    /// <summary>Copies a picture in; null when the atlas is full.</summary>
    public Rectangle? AddPicture(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (!_pictures.TryPlace(width + (2 * PicturePadding), height + (2 * PicturePadding), out int x, out int y))
        {
            return null;
        }

        var region = new Rectangle(x + PicturePadding, y + PicturePadding, width, height);
        Upload(region, rgba);
        _mipmapsStale = true;
        _picturesSinceLevels = _levelsBuilt is not null;
        return region;
    }

    /// <summary>Copies a glyph sheet in; null when the atlas is full.</summary>
    public Rectangle? AddGlyphs(ReadOnlySpan<byte> rgba, int width, int height)
    {
        SettleHeight();
        if (!_glyphs.TryPlace(width + (2 * GlyphPadding), height + (2 * GlyphPadding), out int x, out int y))
        {
            return null;
        }

        // The border goes in too: drawing samples it, and a glyph placed here before may have left pixels in it.
        int paddedWidth = width + (2 * GlyphPadding), paddedHeight = height + (2 * GlyphPadding);
        int bytes = paddedWidth * paddedHeight * 4;
        if (_glyphScratch.Length < bytes)
        {
            _glyphScratch = new byte[Math.Max(bytes, _glyphScratch.Length * 2)];
        }

        Span<byte> padded = _glyphScratch.AsSpan(0, bytes);
        padded.Clear();
        for (int row = 0; row < height; row++)
        {
            rgba.Slice(row * width * 4, width * 4).CopyTo(padded.Slice((((row + GlyphPadding) * paddedWidth) + GlyphPadding) * 4));
        }

        Upload(new Rectangle(x, y, paddedWidth, paddedHeight), padded);
        return new Rectangle(x + GlyphPadding, y + GlyphPadding, width, height);
    }

    /// <summary>Glyph sheets are about to be rasterised anew; their space can be reused.</summary>
    public void ForgetGlyphs() => _glyphs.Reset();

    /// <summary>Makes the texture from what was copied in so far; later additions go straight to it.</summary>
    public void Commit()
    {
        if (IsCommitted)
        {
            return;
        }

        SettleHeight();
        byte* staging = Staging();
        _levelsBuilt?.Wait();
        if (_levelsBuilt is null || _picturesSinceLevels)
        {
            BuildLevels((nint)staging);
        }

        var image = new Image { Data = staging, Width = Width, Height = Height, Mipmaps = Levels(Height), Format = PixelFormat.UncompressedR8G8B8A8 };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        NativeMemory.Free(staging);
        _staging = null;

        // Bilinear within the nearest mipmap level: smooth when drawn small, and a tenth cheaper
        // than blending two levels on software GL.
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Texture = texture;
        IsCommitted = true;
        _mipmapsStale = false;
    }

    /// <summary>The RGBA of one texel while the atlas is still in memory (before <see cref="Commit"/>).</summary>
    internal uint TexelBeforeCommit(int x, int y) => IsCommitted ? throw new InvalidOperationException("the atlas is on the GPU") : ((uint*)Staging())[((long)y * Width) + x];

    /// <summary>Rebuilds the smaller levels after pictures were added, so minified pictures stay smooth.</summary>
    public void RefreshMipmaps()
    {
        if (!_mipmapsStale || !IsCommitted)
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
        _levelsBuilt?.Wait();
        if (_staging is not null)
        {
            NativeMemory.Free(_staging);
            _staging = null;
        }

        if (IsCommitted)
        {
            Raylib.UnloadTexture(Texture);
        }
    }

    /// <summary>
    /// The pictures painted at start are in: the texture is made as tall as they need plus the
    /// glyph rows (in steps of 64), and glyphs pack upwards from its bottom.
    /// </summary>
    private void SettleHeight()
    {
        if (IsSized)
        {
            return;
        }

        Height = Math.Min(MaxHeight, (_pictures.Edge + GlyphRows + 63) / 64 * 64);
        _glyphs = new ShelfPacker(Width, 0, Height, fromBottom: true) { Limit = () => _pictures.Edge };
        IsSized = true;
    }

    private static int Levels(int height)
    {
        int levels = 1;
        for (int w = Width, h = height; w > 1 || h > 1; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels++;
        }

        return levels;
    }

    /// <summary>
    /// Level 0 at its largest and room for every smaller level after it, zeroed (untouched pages
    /// cost nothing); once the height is settled the smaller levels follow the rows in use.
    /// </summary>
    private byte* Staging()
    {
        if (_staging is null)
        {
            long bytes = 0;
            for (int w = Width, h = MaxHeight; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            {
                bytes += (long)w * h * 4;
                if (w == 1 && h == 1)
                {
                    break;
                }
            }

            _staging = (byte*)NativeMemory.AllocZeroed((nuint)bytes);
        }

        return _staging;
    }

    /// <summary>
    /// Works out the smaller levels of the pictures on other cores while the start goes on. Glyphs
    /// come later and stay out of them: text is rasterised for the scale it is drawn at, so only
    /// the full-size level ever shows it.
    /// </summary>
    public void BuildPictureLevelsInBackground()
    {
        if (!IsCommitted && _levelsBuilt is null)
        {
            SettleHeight();
            nint staging = (nint)Staging();
            _levelsBuilt = Task.Run(() => BuildLevels(staging));
        }
    }

    /// <summary>Each level the plain average of four texels of the one above, as GL's own mipmaps.</summary>
    private void BuildLevels(nint stagingAddress)
    {
        byte* staging = (byte*)stagingAddress;
        byte* source = staging;
        int sw = Width, sh = Height;
        int levels = Levels(Height);
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* target = source + ((long)sw * sh * 4);
            nint src = (nint)source, dst = (nint)target;
            int srcW = sw, srcH = sh;
            Parallel.For(0, dh, y => HalveRow((byte*)src, srcW, srcH, (byte*)dst, dw, y));
            source = target;
            sw = dw;
            sh = dh;
        }
    }

    private static void HalveRow(byte* source, int sw, int sh, byte* target, int dw, int y)
    {
        int y0 = Math.Min(y * 2, sh - 1), y1 = Math.Min((y * 2) + 1, sh - 1);
        byte* row0 = source + ((long)y0 * sw * 4);
        byte* row1 = source + ((long)y1 * sw * 4);
        byte* outRow = target + ((long)y * dw * 4);
        for (int x = 0; x < dw; x++)
        {
            int x0 = Math.Min(x * 2, sw - 1) * 4, x1 = Math.Min((x * 2) + 1, sw - 1) * 4;
            for (int c = 0; c < 4; c++)
            {
                outRow[(x * 4) + c] = (byte)((row0[x0 + c] + row0[x1 + c] + row1[x0 + c] + row1[x1 + c] + 2) >> 2);
            }
        }
    }

    private void Upload(Rectangle region, ReadOnlySpan<byte> rgba)
    {
        if (IsCommitted)
        {
            fixed (byte* data = rgba)
            {
                Raylib.UpdateTextureRec(Texture, region, data);
            }

            return;
        }

        // Pictures and glyphs copied in while the levels are worked out wait for that to finish.
        _levelsBuilt?.Wait();
        byte* staging = Staging();
        int x = (int)region.X, y = (int)region.Y, w = (int)region.Width, h = (int)region.Height;
        for (int row = 0; row < h; row++)
        {
            rgba.Slice(row * w * 4, w * 4).CopyTo(new Span<byte>(staging + ((((long)(y + row) * Width) + x) * 4), w * 4));
        }
    }
}
