using System.Text.Json.Serialization;

namespace Dumbwaiter.Sim.Players;

/// <summary>The income at one moment of play, on the clock since the new save.</summary>
public sealed record IncomeSample(double Seconds, double IncomePerSecond);

/// <summary>One stretch the game was open, on the clock since the new save.</summary>
public sealed record Session(double Start, double End);

/// <summary>A cash pack bought: what it paid against the income of that moment.</summary>
public sealed record PackPurchase(double Seconds, double Cash, double IncomePerSecond);

/// <summary>What one day of the run brought in diamonds and ads; day 1 is the first 24 hours.</summary>
public sealed class DayTally
{
    /// <summary>Diamonds from the daily gift and the free-diamond videos.</summary>
    public int FreeDiamonds { get; set; }

    /// <summary>Diamonds from upgrade bonus levels and anything else the player did not ask for.</summary>
    public int BonusDiamonds { get; set; }

    public int DiamondsSpent { get; set; }

    public int Interstitials { get; set; }

    public int Videos { get; set; }

    public double PlaySeconds { get; set; }

    /// <summary>The idle income at the day's end, what the shop's packs are priced from.</summary>
    public double IdleIncome { get; set; }

    /// <summary>The income at the day's end, sales or idle, whichever is higher.</summary>
    public double IncomePerSecond { get; set; }
}

/// <summary>Where the cash earned came from.</summary>
public sealed class CashSources
{
    public double Sales { get; set; }

    public double AwayPay { get; set; }

    public double Packs { get; set; }

    /// <summary>The extra of a welcome-back pay doubled by a video.</summary>
    public double Gifts { get; set; }

    [JsonIgnore]
    public double Total => Sales + AwayPay + Packs + Gifts;
}
