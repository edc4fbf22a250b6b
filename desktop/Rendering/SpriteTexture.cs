using Dumbwaiter.Desktop.Art;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>A painted picture on the GPU: the texture it lives in, its place there, and how to slice it.</summary>
internal sealed class SpriteTexture(Texture2D texture, Rectangle source, ArtPiece piece)
{
    /// <summary>Set again once the atlas it was packed into before the window's first frame is made.</summary>
    public Texture2D Texture { get; set; } = texture;

    public Rectangle Source { get; } = source;

    public ArtPiece Piece { get; } = piece;

    public float Width => Source.Width;

    public float Height => Source.Height;
}
