using Dumbwaiter.Desktop.Art;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>Art-kit pictures turned into textures on first use and kept for the life of the window.</summary>
internal sealed class SpriteCache : IDisposable
{
    private readonly Dictionary<string, SpriteTexture> _textures = new(StringComparer.Ordinal);

    public int Count => _textures.Count;

    public SpriteTexture Get(string? name)
    {
        name ??= string.Empty;
        if (!_textures.TryGetValue(name, out SpriteTexture? texture))
        {
            ArtPiece piece = ArtKit.Resolve(name);
            texture = new SpriteTexture(OwnedTexture.FromCanvas(piece.Render()), piece);
            _textures[name] = texture;
        }

        return texture;
    }

    /// <summary>
    /// Paints the named pictures now, on all cores, and uploads them, so no frame of the game
    /// stalls (and drops a click) while a picture is painted for the first time.
    /// </summary>
    public void Warm(IEnumerable<string> names)
    {
        string[] missing = names.Where(n => !_textures.ContainsKey(n)).Distinct(StringComparer.Ordinal).ToArray();
        var painted = new ArtCanvas[missing.Length];
        var pieces = new ArtPiece[missing.Length];
        Parallel.For(0, missing.Length, i =>
        {
            pieces[i] = ArtKit.Resolve(missing[i]);
            painted[i] = pieces[i].Render();
        });

        for (int i = 0; i < missing.Length; i++)
        {
            _textures[missing[i]] = new SpriteTexture(OwnedTexture.FromCanvas(painted[i]), pieces[i]);
        }
    }

    public void Dispose()
    {
        foreach (SpriteTexture texture in _textures.Values)
        {
            texture.Texture.Dispose();
        }

        _textures.Clear();
    }
}
