using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Game.Production;

/// <summary>The picture shown in a boost slot for an item of this multiplier.</summary>
public sealed class SpriteBoost
{
    public Sprite sprite = null!;
    public int effective;
}
