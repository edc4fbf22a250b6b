namespace Dumbwaiter.Game.Core.Settings;

public sealed class GeneralConfiguration
{
    public string dataName = string.Empty;
    public double startCash;
    public int startDiamond;
    public int idleCashRate;
    public int minOfflineTime;
    public int maxOfflineTime;
    public int baseInstantCoin;
    public int instantCoinTime;

    /// <summary>Diamonds given once for rating the game with stars.</summary>
    public int rateGiftDiamonds;
}
