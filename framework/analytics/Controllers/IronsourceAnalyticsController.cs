using Morla.Core.Settings;

namespace Morla.Analytics.Controllers;

/// <summary>A placeholder: level progression, coins and events do nothing; the other operations end in the empty event.</summary>
public sealed class IronsourceAnalyticsController : BaseAnalyticsController
{
    public override AnalyticsProviders provider => AnalyticsProviders.Ironsource;

    public override void TrackLevelProgression(int currentLevel)
    {
    }

    public override void TrackObtainedCoins(string? origin, int coins)
    {
    }

    public override void TrackEvent(string? eventName, Dictionary<string, object?>? eventParams)
    {
    }

    public override void Init()
    {
        if (Order < 0)
        {
            GameObject.SetActive(false);
            return;
        }

        _initialized = false;
    }
}
