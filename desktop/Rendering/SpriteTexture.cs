using Dumbwaiter.Desktop.Art;
using Raylib_cs;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>A painted picture on the GPU: the texture it lives in, its place there, and how to slice it.</summary>
internal sealed record SpriteTexture(Texture2D Texture, Rectangle Source, ArtPiece Piece)
{
    public float Width => Source.Width;

    public float Height => Source.Height;
}
