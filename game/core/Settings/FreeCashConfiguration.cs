/*
 * Holds the free cash limits; ConfigurationCheck accepts 0 but nothing negative.
 */
namespace Dumbwaiter.Game.Core.Settings;

public sealed class FreeCashConfiguration
{
    public int diamondBonus;
    public int watchAdLimited;
    public int cooldownPerAds;
}
