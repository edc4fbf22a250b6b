namespace Dumbwaiter.Sdk.Notifications;

/// <summary>One reminder waiting in the schedule.</summary>
public sealed class ScheduledNotification
{
    public int Id;
    public string Title = string.Empty;
    public string Text = string.Empty;
    public string ChannelId = string.Empty;

    /// <summary>When it falls due, UTC.</summary>
    public DateTime FireTimeUtc;
}
