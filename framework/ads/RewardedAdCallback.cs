namespace Morla.Ads;

/// <summary>Hears how a rewarded request ended, with the reward as the network describes it.</summary>
public delegate void RewardedAdCallback(AdResult result, string type, double amount);
