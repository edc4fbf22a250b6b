/*
 * Tunes the income boost; ConfigurationCheck demands at least 1 in each field.
 */
namespace Dumbwaiter.Game.Core;

public sealed class BoostConfiguration
{
    public int boostIncomeDuration;
    public int boostIncomeEffective;
    public int boostIncomeMaxDuration;
}
