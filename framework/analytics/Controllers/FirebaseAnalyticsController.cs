using Morla.Core.Settings;

namespace Morla.Analytics.Controllers;

/// <summary>A placeholder the manager never creates; it has no initialisation of its own.</summary>
public sealed class FirebaseAnalyticsController : BaseAnalyticsController
{
    public override AnalyticsProviders provider => AnalyticsProviders.Firebase;
}
