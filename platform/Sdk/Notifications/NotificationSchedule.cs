namespace Dumbwaiter.Platform.Notifications;

/// <summary>The schedule file's content: the channels, the waiting reminders and the next identifier.</summary>
public sealed class NotificationSchedule
{
    public int NextId = 1;
    public List<NotificationChannel> Channels = new();
    public List<ScheduledNotification> Notifications = new();
}
