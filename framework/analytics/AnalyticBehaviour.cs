using Dumbwaiter.Engine;

namespace Morla.Analytics;

/// <summary>Put on a screen's object: reports a view of <see cref="screenName"/> when the screen starts.</summary>
public sealed class AnalyticBehaviour : Component
{
    public string? screenName;

    protected override void Start() =>
        MessageManager.main.PostNotification(
            AnalyticsManager.TrackScreenMessageID,
            this,
            new Dictionary<string, object?>(StringComparer.Ordinal) { [AnalyticsManager.ScreenNameKey] = screenName });
}
