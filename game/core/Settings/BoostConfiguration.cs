/*
 * Holds the income boost's tuning; ConfigurationCheck refuses any value below 1.
 */
namespace Dumbwaiter.Game.Core.Settings;

public sealed class BoostConfiguration
{
    public int boostIncomeDuration;
    public int boostIncomeEffective;
    public int boostIncomeMaxDuration;
}
