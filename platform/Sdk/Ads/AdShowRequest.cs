namespace Dumbwaiter.Sdk.Ads;

/// <summary>A show call as the network received it (tests read these).</summary>
public sealed record AdShowRequest(AdFormat Format, string AdUnitId, string? Placement, string? CustomData);
