namespace Dumbwaiter.Game.Core.Settings;

/// <summary>A level that pays diamonds when an upgrade reaches it.</summary>
public sealed class NextBonusLevel
{
    public int level;
    public int superCash;
}
