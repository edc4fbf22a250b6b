using Morla.Core.Settings;

namespace Morla.Analytics.Controllers;

/// <summary>A placeholder: it takes part in the fan-out, and its events go nowhere.</summary>
public sealed class FacebookAnalyticsController : BaseAnalyticsController
{
    public override AnalyticsProviders provider => AnalyticsProviders.Facebook;

    public override void TrackEvent(string? eventName, Dictionary<string, object?>? eventParams)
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
