namespace Dumbwaiter.Server.Scores;

/// <summary>
/// What the game's rules allow a player to make: the kitchens of the floors claimed, each at its
/// top level with every cook, under the strongest skill and every boost at once. Sales cannot
/// outrun the kitchens for long, so income per second above that, or cash earned faster than it
/// over the time the service has seen the player, cannot come from play.
/// </summary>
public sealed class Plausibility
{
    private readonly GameRules _rules;
    private readonly double[] _boundByFloors;

    public Plausibility(GameRules rules)
    {
        _rules = rules;
        _boundByFloors = new double[rules.MaxFloor + 1];
        double factor = rules.BoostIncomeEffective * rules.MaxItemBoost * rules.MaxSkillEffective * rules.Headroom;
        // The game takes (100 + f) / 100 in 32-bit float, a hair above the exact factor.
        double levels = Math.Pow((100f + (float)rules.UpgradeBonusFactor) / 100f, rules.KitchenMaxLevel - 1);
        double t = rules.TransporterCapacityFactor;
        double sum = 0;
        for (int floor = 0; floor < rules.MaxFloor; floor++)
        {
            double price = Math.Pow(rules.UnlockPriceFactor, floor) * rules.BaseUnlockPrice * Math.Pow(rules.UnlockBarrierFactor, floor / rules.BarrierStep);
            double capacity = price * (t / Math.Pow(t, floor)) * levels;

            // A cook never makes more than its capacity per cooking time, whatever the walk.
            sum += rules.MaxTransporters * capacity / rules.BaseCookingTime;
            _boundByFloors[floor + 1] = sum * factor;
        }
    }

    public int MaxFloor => _rules.MaxFloor;

    /// <summary>The highest income per second <paramref name="floors"/> floors can make.</summary>
    public double MaxIncome(int floors) => _boundByFloors[Math.Clamp(floors, 0, _rules.MaxFloor)];

    /// <summary>Why the claim is impossible, or null when the game allows it.</summary>
    public string? CheckIncome(double income, int floors)
    {
        if (floors > _rules.MaxFloor)
        {
            return "the game has no more than " + _rules.MaxFloor + " floors";
        }

        return income > MaxIncome(floors) ? "income is above what " + floors + " floors can make" : null;
    }

    /// <summary>
    /// Why <paramref name="earnedSince"/> cash earned over <paramref name="seconds"/> seconds of the
    /// player's time seen is impossible with at most <paramref name="floors"/> floors, or null.
    /// </summary>
    public string? CheckEarned(double earnedSince, double seconds, int floors)
    {
        double allowed = MaxIncome(floors) * (Math.Max(0, seconds) + _rules.EarnedGraceSeconds);
        return earnedSince > allowed ? "cash earned faster than " + floors + " floors can make it" : null;
    }
}
