using System.Runtime.InteropServices;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Where a kept layer's picture (a screen and everything on it, over a transparent ground) is
/// wholly opaque, and where it is partly see-through, in tiles: the opaque part is copied into
/// the frame as it is and hides whatever the frame would draw under it; only the see-through
/// part (rounded corners, a ribbon standing out of the card) is blended.
/// </summary>
internal sealed partial class LayerCoverage
{
    /// <summary>The side of a tile, in pixels.</summary>
    public const int Tile = 16;

    private const int ReadFramebuffer = 0x8CA8;
    private const int Bgra = 0x80E1;
    private const int UnsignedByte = 0x1401;

    private const int EmptyTile = 0;
    private const int OpaqueTile = 1;
    private const int MixedTile = 2;

    private readonly List<Rectangle> _opaque = new(32);
    private readonly List<Rectangle> _blended = new(128);
    private byte[] _band = [];
    private bool[] _opaqueTiles = [];
    private int _columns;
    private int _rows;

    /// <summary>Rectangles (target pixels) every pixel of which is opaque.</summary>
    public IReadOnlyList<Rectangle> Opaque => _opaque;

    /// <summary>Rectangles (target pixels) with a pixel neither opaque nor empty; empty tiles are in neither list.</summary>
    public IReadOnlyList<Rectangle> Blended => _blended;

    /// <summary>Whether a draw over <paramref name="bounds"/> is hidden: every tile it touches is opaque.</summary>
    public bool Hides(Rectangle bounds)
    {
        if (bounds.Width <= 0f || bounds.Height <= 0f || bounds.X < 0f || bounds.Y < 0f)
        {
            return false;
        }

        int t0 = (int)(bounds.X / Tile), r0 = (int)(bounds.Y / Tile);
        int t1 = (int)MathF.Ceiling((bounds.X + bounds.Width) / Tile), r1 = (int)MathF.Ceiling((bounds.Y + bounds.Height) / Tile);
        if (t1 > _columns || r1 > _rows)
        {
            return false;
        }

        for (int r = r0; r < r1; r++)
        {
            for (int t = t0; t < t1; t++)
            {
                if (!_opaqueTiles[(r * _columns) + t])
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Reads the picture's coverage back from GL, a band of tiles at a time (where the GL library is known by name; elsewhere it is all blended).</summary>
    public unsafe void Read(OwnedRenderTarget picture)
    {
        int width = picture.Width, height = picture.Height;
        if (!OperatingSystem.IsLinux())
        {
            Clear();
            _blended.Add(new Rectangle(0, 0, width, height));
            return;
        }

        int stride = width * 4;
        if (_band.Length < stride * Tile)
        {
            _band = new byte[stride * Tile];
        }

        Begin(width, height);
        Rlgl.BindFramebuffer(ReadFramebuffer, picture.Target.Id);
        fixed (byte* band = _band)
        {
            for (int y = 0; y < height; y += Tile)
            {
                int rows = Math.Min(Tile, height - y);

                // Kept top down: GL's row y is the picture's row y from the top.
                GlReadPixels(0, y, width, rows, Bgra, UnsignedByte, band);
                AddBand(new ReadOnlySpan<byte>(band, stride * rows), width, y, rows);
            }
        }

        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    /// <summary>Forgets every tile, for a picture of this size about to be described anew.</summary>
    public void Begin(int width, int height)
    {
        Clear();
        _columns = (width + Tile - 1) / Tile;
        _rows = (height + Tile - 1) / Tile;
        if (_opaqueTiles.Length != _columns * _rows)
        {
            _opaqueTiles = new bool[_columns * _rows];
        }
    }

    /// <summary>
    /// Adds one band of <paramref name="rows"/> rows of 4-byte pixels (alpha last) starting at
    /// row <paramref name="y"/>; runs of like tiles along the band join, and a run just like one of
    /// the band above grows that one down.
    /// </summary>
    public void AddBand(ReadOnlySpan<byte> pixels, int width, int y, int rows)
    {
        int tiles = (width + Tile - 1) / Tile;
        int runStart = 0;
        int runKind = -1;
        for (int t = 0; t <= tiles; t++)
        {
            int kind = t < tiles ? Kind(pixels, width, rows, t) : -1;
            if (t < tiles)
            {
                _opaqueTiles[((y / Tile) * _columns) + t] = kind == OpaqueTile;
            }

            if (kind != runKind)
            {
                int x0 = runStart * Tile, x1 = Math.Min(width, t * Tile);
                if (runKind == OpaqueTile)
                {
                    Grow(_opaque, x0, x1, y, rows);
                }
                else if (runKind == MixedTile)
                {
                    Grow(_blended, x0, x1, y, rows);
                }

                runStart = t;
                runKind = kind;
            }
        }
    }

    /// <summary>Whether tile <paramref name="t"/> of the band is empty, opaque or mixed.</summary>
    private static int Kind(ReadOnlySpan<byte> pixels, int width, int rows, int t)
    {
        int x0 = t * Tile, x1 = Math.Min(width, x0 + Tile);
        bool any = false, all = true;
        for (int r = 0; r < rows; r++)
        {
            ReadOnlySpan<byte> row = pixels.Slice(((r * width) + x0) * 4, (x1 - x0) * 4);
            for (int i = 3; i < row.Length; i += 4)
            {
                byte a = row[i];
                any |= a != 0;
                all &= a == 255;
            }

            if (any && !all)
            {
                return MixedTile;
            }
        }

        return all ? OpaqueTile : any ? MixedTile : EmptyTile;
    }

    /// <summary>Extends the rectangle of the band above that spans the same columns, else starts one.</summary>
    private static void Grow(List<Rectangle> list, int x0, int x1, int y, int rows)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Rectangle r = list[i];
            if (r.X == x0 && r.Width == x1 - x0 && r.Y + r.Height == y)
            {
                list[i] = r with { Height = r.Height + rows };
                return;
            }
        }

        list.Add(new Rectangle(x0, y, x1 - x0, rows));
    }

    private void Clear()
    {
        _opaque.Clear();
        _blended.Clear();
    }

    /// <summary>Forgets the tiles and lets the band's buffer go, with the picture.</summary>
    public void Release()
    {
        Clear();
        _band = [];
        _opaqueTiles = [];
        _columns = 0;
        _rows = 0;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static unsafe partial void GlReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
}
