using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Notifications;

/// <summary>
/// The local-notification service's foothold in the frame loop: it looks for due reminders once a
/// second, and hands the waiting ones to the desktop when the game quits.
/// </summary>
internal sealed class LocalNotificationsRunner : Component
{
    private const double CheckInterval = 1.0;

    private double _nextCheck;

    protected override void Update()
    {
        double now = Time.RealtimeSinceStartup;
        if (now < _nextCheck)
        {
            return;
        }

        _nextCheck = now + CheckInterval;
        LocalNotifications.Instance.ShowDue();
    }

    protected override void OnApplicationQuit() => LocalNotifications.Instance.HandOff();
}
