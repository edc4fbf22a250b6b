namespace Morla.Ads;

/// <summary>The two full-screen formats the pause between interstitials tells apart.</summary>
public enum AdType
{
    Intertstitial = 0,
    Rewarded = 1,
}
