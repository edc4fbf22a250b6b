namespace Dumbwaiter.Sdk.Attribution;

/// <summary>One ad impression's revenue as the attribution service takes it.</summary>
public sealed class AttributionAdRevenue
{
    public AttributionAdRevenue(string network, string currency, double amount)
    {
        this.network = network;
        this.currency = currency;
        this.amount = amount;
    }

    /// <summary>The mediation platform that reports the revenue.</summary>
    public string network;
    public string currency;
    public double amount;
    public string? adType;
    public string? placementName;
    public string? adUnitId;

    /// <summary>The network that served the ad.</summary>
    public string? networkName;
    public string? placementId;
    public string? precision;
}
