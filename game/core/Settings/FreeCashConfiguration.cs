/*
 * RequiredFields matches these fields to JSON keys by exact name.
 */
namespace Dumbwaiter.Game.Core;

public sealed class FreeCashConfiguration
{
    public int diamondBonus;
    public int watchAdLimited;
    public int cooldownPerAds;
}
