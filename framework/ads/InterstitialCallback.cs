namespace Morla.Ads;

/// <summary>Hears how an interstitial request ended; may be called more than once per request.</summary>
public delegate void InterstitialCallback(AdResult result);
