namespace Dumbwaiter.Game.Core.Data;

/// <summary>
/// The welcome-back payout that was on the screen when the record was written during play. The
/// record's time is stamped anew at every save, so without it a crash would lose the payout; a
/// start offers it again, and a collect or a save on leaving (which holds it in the cash) clears it.
/// </summary>
public sealed class AwayOffer
{
    public double cash;

    /// <summary>Seconds of absence the cash pays for.</summary>
    public int seconds;

    /// <summary>Seconds the player was away, the cap's cut included.</summary>
    public int awaySeconds;
}
