namespace Morla.Ads;

/// <summary>How an ad request ended, as the providers report it.</summary>
public enum AdResult
{
    Skipped = 0,
    Failed = 1,
    NotReady = 2,
    Closed = 3,
    Rewarded = 4,
    Shown = 5,
}
