namespace Dumbwaiter.Game.Core.Data;

/// <summary>Running totals of the player's game, counted as it runs and shown on the statistics screen.</summary>
public sealed class Statistics
{
    /// <summary>Sales, away pay and cash bought in the shop.</summary>
    public double cashEarned;

    // Where the cash earned came from; older saves start them at zero.
    public double cashFromSales;
    public double cashFromAwayPay;
    public double cashFromPacks;

    /// <summary>The second half of an away payout doubled by a video, and any cash gift.</summary>
    public double cashFromGiftsAndVideos;
    public double cashSpentOnUpgrades;
    public int managersHired;
    public int skillsUsed;
    public int floorsBought;
    public int barriersCleared;
    public int videosWatched;

    /// <summary>Seconds the game ran in front of the player.</summary>
    public double timePlayed;

    /// <summary>Seconds of absence the welcome-back screen paid for.</summary>
    public double timeAwayPaid;

    /// <summary>Best sales per second over a minute of play, or the idle income when that was higher.</summary>
    public double bestIncomePerSecond;
}
