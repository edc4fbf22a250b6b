/*
 * Holds the kitchens' tuning, including the floor and barrier counts that decide how long
 * Configuration.barrier must be.
 */
namespace Dumbwaiter.Game.Core.Settings;

public sealed class KitchenConfiguration
{
    public int maxLevel;
    public int maxFloor;
    /// <summary>
    /// At least 1, because maxFloor is divided by it.
    /// </summary>
    public int barrierStep;
    public int baseUnlockPrice;
    public int baseManagerPrice;
    public int minSuperCashUnlock;
    /// <summary>
    /// Must not be below minSuperCashUnlock.
    /// </summary>
    public int maxSuperCashUnlock;
    public float baseCookingTime;
    public float baseWalkingSpeed;
    public float hireManagerFactor;
    public float unlockPriceFactor;
    public float upgradePriceFactor;
    public float upgradeBonusFactor;
    public float unlockBarrierFactor;
    public float transporterCapacityFactor;
    public int[] bonusTransporterLevel = [];
    public NextBonusLevel[] bonus = [];
}
