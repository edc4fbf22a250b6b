namespace Dumbwaiter.Game.Core.Data;

/// <summary>State of the daily diamond gift and of the video reward.</summary>
public sealed class FreeCoinData
{
    public bool free = true;
    public int watchAds;
    public string lastTimeWatchAd = GameUtilities.DateTime.Stamp();
    public string lastTimeGetFree = GameUtilities.DateTime.Stamp();
}
