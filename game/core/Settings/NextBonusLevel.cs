namespace Dumbwaiter.Game.Core;

/// <summary>A level that pays diamonds when an upgrade reaches it.</summary>
public sealed class NextBonusLevel
{
    public int level;
    public int superCash;
}
