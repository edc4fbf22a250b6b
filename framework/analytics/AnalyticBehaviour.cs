using Dumbwaiter.Engine;
using Morla.Core;

namespace Morla.Analytics;

/// <summary>Put on a screen's object: reports a view of <see cref="screenName"/> when the screen starts.</summary>
public sealed class AnalyticBehaviour : Component
{
    public string? screenName;

    /// <summary>Makes <paramref name="screen"/> report a view of <paramref name="name"/> when it starts.</summary>
    public static AnalyticBehaviour Attach(GameObject screen, string name)
    {
        AnalyticBehaviour behaviour = screen.GetComponent<AnalyticBehaviour>() ?? screen.AddComponent<AnalyticBehaviour>();
        behaviour.screenName = name;
        return behaviour;
    }

    protected override void Start() =>
        MessageManager.main.PostNotification(
            AnalyticsManager.TrackScreenMessageID,
            this,
            new Dictionary<string, object?>(StringComparer.Ordinal) { [AnalyticsManager.ScreenNameKey] = screenName });
}
