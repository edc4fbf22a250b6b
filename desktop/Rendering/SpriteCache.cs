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
    private readonly HashSet<SpriteTexture> _overflowSprites = new(ReferenceEqualityComparer.Instance);

    public SpriteCache(TextureAtlas atlas) => _atlas = atlas;

    public int Count => _byName.Count;

    /// <summary>The atlas the pictures are packed into.</summary>
    public TextureAtlas Atlas => _atlas;

    /// <summary>A new atlas with the pictures packed in (<see cref="Warm"/>); needs no window, so any thread may make it.</summary>
    public static SpriteCache Warmed(IEnumerable<PaintedPicture>? painted)
    {
        var sprites = new SpriteCache(new TextureAtlas());
        if (painted is not null)
        {
            sprites.Warm(painted);
        }

        return sprites;
    }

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
            Dumbwaiter.Services.Debug.LogWarning("Art: no picture named \"" + name + "\"; drawing a neutral card");
        }

        ArtPiece piece = ArtKit.Resolve(name);
        if (!_byPiece.TryGetValue(piece, out sprite))
        {
            ArtCanvas canvas = piece.Render();
            sprite = Add(piece, canvas.ToRgba(), canvas.Width, canvas.Height);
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
            ArtCanvas canvas = paint();
            sprite = Add(piece, canvas.ToRgba(), canvas.Width, canvas.Height);
            _atlas.RefreshMipmaps();
            _byName[key] = sprite;
        }

        return sprite;
    }

    /// <summary>
    /// Puts pictures painted beforehand (<see cref="PaintedPicture.PaintAll"/>) into the atlas, so
    /// no frame of the game stalls (and drops a click) while a picture is painted for the first time.
    /// </summary>
    public void Warm(IEnumerable<PaintedPicture> painted)
    {
        // Tall pictures first packs the shelves tighter.
        foreach (PaintedPicture picture in painted.OrderByDescending(p => p.Height))
        {
            if (!_byPiece.TryGetValue(picture.Piece, out SpriteTexture? sprite))
            {
                sprite = Add(picture.Piece, picture.Rgba, picture.Width, picture.Height);
            }

            picture.ReleasePixels();

            foreach (string name in picture.Names)
            {
                _byName.TryAdd(name, sprite);
            }
        }

        _atlas.RefreshMipmaps();
        _atlas.BuildPictureLevelsInBackground();
    }

    /// <summary>Makes the atlas texture and points the pictures packed so far at it.</summary>
    public void CommitAtlas()
    {
        if (_atlas.IsCommitted)
        {
            return;
        }

        _atlas.Commit();
        foreach (SpriteTexture sprite in _byPiece.Values)
        {
            if (!_overflowSprites.Contains(sprite))
            {
                sprite.Texture = _atlas.Texture;
            }
        }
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

    private SpriteTexture Add(ArtPiece piece, byte[] rgba, int width, int height)
    {
        Raylib_cs.Rectangle? region = _atlas.AddPicture(rgba, width, height);
        SpriteTexture sprite;
        if (region is { } r)
        {
            sprite = new SpriteTexture(_atlas.Texture, r, piece);
        }
        else
        {
            OwnedTexture own = OwnedTexture.FromRgba(rgba, width, height);
            _overflow.Add(own);
            sprite = new SpriteTexture(own.Texture, new Raylib_cs.Rectangle(0, 0, own.Width, own.Height), piece);
            _overflowSprites.Add(sprite);
        }

        _byPiece[piece] = sprite;
        return sprite;
    }
}
