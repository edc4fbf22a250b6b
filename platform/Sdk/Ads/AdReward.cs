namespace Dumbwaiter.Sdk.Ads;

/// <summary>What a finished rewarded ad grants, as the ad unit is configured.</summary>
public sealed record AdReward(string Label, int Amount);
