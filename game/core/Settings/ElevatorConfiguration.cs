/*
 * Holds the elevator's tuning; ConfigurationCheck bounds each number and keeps bonus levels within
 * maxLevel.
 */
namespace Dumbwaiter.Game.Core.Settings;

public sealed class ElevatorConfiguration
{
    public int maxLevel;
    public int baseManagerPrice;
    public int baseUpgradePrice;
    public float loadFactor;
    /// <summary>
    /// Must be above 0, as must baseMovementSpeed.
    /// </summary>
    public float baseLoadingTime;
    public float baseMovementSpeed;
    public float hireManagerFactor;
    public float upgradePriceFactor;
    public float movementSpeedFactor;
    public float upgradeLoadBonusFactor;
    public NextBonusLevel[] bonus = [];
}
