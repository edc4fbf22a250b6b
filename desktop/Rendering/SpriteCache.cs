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

    /// <summary>Paints the named pictures now, so the first frames don't stutter.</summary>
    public void Warm(IEnumerable<string> names)
    {
        foreach (string name in names)
        {
            Get(name);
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
