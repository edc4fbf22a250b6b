namespace Morla.Analytics;

/// <summary>A placeholder the manager never creates; it has no initialisation of its own.</summary>
public sealed class FirebaseAnalyticsController : BaseAnalyticsController
{
    public override AnalyticsProviders provider => AnalyticsProviders.Firebase;
}
