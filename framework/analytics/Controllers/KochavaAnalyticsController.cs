using Morla.Core.Settings;

namespace Morla.Analytics.Controllers;

/// <summary>A placeholder: level progression and ad views do nothing, every other event ends in the base's log line.</summary>
public sealed class KochavaAnalyticsController : BaseAnalyticsController
{
    public override AnalyticsProviders provider => AnalyticsProviders.Kochava;

    public override void TrackLevelProgression(int currentLevel)
    {
    }

    public override void TrackAdView4LTV(string? networkName, string? adType, string? placement, string? size)
    {
    }

    public override void Init()
    {
        if (Order < 0)
        {
            GameObject.SetActive(false);
        }
    }
}
