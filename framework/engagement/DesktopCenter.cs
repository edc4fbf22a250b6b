using System.Globalization;
using Dumbwaiter.Sdk.Notifications;
using Dumbwaiter.Services;

namespace Morla.Engagement;

/// <summary>
/// The desktop's notification center: registers the come-back channel and schedules reminders on
/// the local-notification service, replacing an earlier reminder of the same ID.
/// </summary>
public sealed class DesktopCenter : PlatformCenter
{
    public const string channel_id = "comeback_channel_id";

    /// <summary>The come-back channel as it is registered.</summary>
    public static readonly NotificationChannel Channel = new()
    {
        Id = channel_id,
        Name = "Come Back Notifications Channel",
        Description = "Come Back to Game notifications",
        Importance = 3,
    };

    /// <summary>Reminder ID → the service's identifier; lives only in memory, for this run.</summary>
    public readonly Dictionary<string, int> ScheduledIDs = new(StringComparer.Ordinal);

    private static LocalNotifications Service => LocalNotifications.Instance;

    public override void Initialize() => Service.RegisterChannel(Channel);

    public override void ScheduleNotification(string ID, int seconds, string title, string body)
    {
        if (ScheduledIDs.TryGetValue(ID, out int earlier))
        {
            Service.CancelNotification(earlier);
            ScheduledIDs.Remove(ID);
        }

        DateTime fireTime = Clock.Now.AddSeconds(seconds);
        ScheduledIDs[ID] = Service.SendNotification(title, body, fireTime, channel_id);
        if (Application.IsDebugBuild)
        {
            Debug.Log("[MORLA.DEBUG] Notificatión " + ID + " planificada para " + fireTime.ToString(CultureInfo.CurrentCulture));
        }
    }

    public override void CancelAllNotifications() => Service.CancelAllNotifications();
}
