namespace Morla.Engagement;

/// <summary>The platform's local-notification service as the reminders use it.</summary>
public abstract class PlatformCenter
{
    public abstract void Initialize();

    public abstract void ScheduleNotification(string ID, int seconds, string title, string body);

    public abstract void CancelAllNotifications();
}
