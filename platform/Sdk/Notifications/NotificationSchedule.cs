namespace Dumbwaiter.Sdk.Notifications;

/// <summary>
/// The schedule file's content: the channels, the waiting reminders, the next identifier, and the
/// names of the reminders the last run handed to the desktop's scheduler when it quit.
/// </summary>
public sealed class NotificationSchedule
{
    public int NextId = 1;
    public List<NotificationChannel> Channels = new();
    public List<ScheduledNotification> Notifications = new();
    public List<string> HandedOff = new();
}
