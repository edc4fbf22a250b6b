using Dumbwaiter.Desktop.Art;

namespace Dumbwaiter.Desktop.Rendering;

/// <summary>A painted picture on the GPU with what the drawer needs to slice it.</summary>
internal sealed record SpriteTexture(OwnedTexture Texture, ArtPiece Piece);
