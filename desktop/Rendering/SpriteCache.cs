using Dumbwaiter.Desktop.Art;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>
/// Art-kit pictures painted once and kept in the shared atlas (a texture of their own only if
/// the atlas is full) for the life of the window.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    private readonly TextureAtlas _atlas;
    private readonly Dictionary<string, SpriteTexture> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<ArtPiece, SpriteTexture> _byPiece = new(ReferenceEqualityComparer.Instance);
    private readonly List<OwnedTexture> _overflow = new();

    public SpriteCache(TextureAtlas atlas) => _atlas = atlas;

    public int Count => _byName.Count;

    public SpriteTexture Get(string? name)
    {
        name ??= string.Empty;
        if (_byName.TryGetValue(name, out SpriteTexture? sprite))
        {
            return sprite;
        }

        if (name.Length > 0 && !ArtKit.IsKnown(name))
        {
            // Once per name: the screens name pictures in code, so a typo shows up here.
            Dumbwaiter.Engine.Debug.LogWarning("Art: no picture named \"" + name + "\"; drawing a neutral card");
        }

        ArtPiece piece = ArtKit.Resolve(name);
        if (!_byPiece.TryGetValue(piece, out sprite))
        {
            sprite = Add(piece, piece.Render());
            _atlas.RefreshMipmaps();
        }

        _byName[name] = sprite;
        return sprite;
    }

    /// <summary>A picture that is not in the art kit (the figure parts), painted on first use.</summary>
    public SpriteTexture GetCustom(string key, int width, int height, Func<ArtCanvas> paint)
    {
        if (!_byName.TryGetValue(key, out SpriteTexture? sprite))
        {
            var piece = new ArtPiece(width, height, 1f, SliceBorder.None, _ => { });
            sprite = Add(piece, paint());
            _atlas.RefreshMipmaps();
            _byName[key] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// Paints the named pictures now, on all cores, and uploads them, so no frame of the game
    /// stalls (and drops a click) while a picture is painted for the first time.
    /// </summary>
    public void Warm(IEnumerable<string> names)
    {
        string[] missing = names.Where(n => !_byName.ContainsKey(n)).Distinct(StringComparer.Ordinal).ToArray();
        var pieces = missing.Select(ArtKit.Resolve).ToArray();
        var painted = new ArtCanvas[missing.Length];
        Parallel.For(0, missing.Length, i => painted[i] = pieces[i].Render());

        // Tall pictures first packs the shelves tighter.
        foreach (int i in Enumerable.Range(0, missing.Length).OrderByDescending(i => painted[i].Height))
        {
            if (!_byPiece.TryGetValue(pieces[i], out SpriteTexture? sprite))
            {
                sprite = Add(pieces[i], painted[i]);
            }

            _byName[missing[i]] = sprite;
        }

        _atlas.RefreshMipmaps();
    }

    public void Dispose()
    {
        foreach (OwnedTexture texture in _overflow)
        {
            texture.Dispose();
        }

        _overflow.Clear();
        _byName.Clear();
        _byPiece.Clear();
    }

    private SpriteTexture Add(ArtPiece piece, ArtCanvas canvas)
    {
        Raylib_cs.Rectangle? region = _atlas.AddPicture(canvas.ToRgba(), canvas.Width, canvas.Height);
        SpriteTexture sprite;
        if (region is { } r)
        {
            sprite = new SpriteTexture(_atlas.Texture, r, piece);
        }
        else
        {
            OwnedTexture own = OwnedTexture.FromCanvas(canvas);
            _overflow.Add(own);
            sprite = new SpriteTexture(own.Texture, new Raylib_cs.Rectangle(0, 0, own.Width, own.Height), piece);
        }

        _byPiece[piece] = sprite;
        return sprite;
    }
}
