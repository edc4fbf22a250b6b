using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Ads;

/// <summary>The network's state for one ad unit: its loaded ad and, for banners, its strip.</summary>
internal sealed class AdUnit
{
    public AdUnit(AdFormat format, string id)
    {
        Format = format;
        Id = id;
    }

    public AdFormat Format { get; }

    public string Id { get; }

    public bool IsLoading { get; set; }

    /// <summary>The ad waiting to be shown; a full-screen ad is used up by its show.</summary>
    public AdInfo? Ad { get; set; }

    public HouseAdCreative? Creative { get; set; }

    public AdViewPosition Position { get; set; }

    public Color BannerBackground { get; set; } = Color.Black;

    public BannerAdView? BannerView { get; set; }

    public bool BannerRequested { get; set; }

    /// <summary>The shown banner has paid for this showing already.</summary>
    public bool BannerImpressionPaid { get; set; }
}
