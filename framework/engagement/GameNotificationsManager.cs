/*
 * Passes reminder calls on to a DesktopCenter that Initialize creates. Until then platformCenter
 * is null and both calls do nothing, so NotificationsManager initializes it in its awake step,
 * before its Start schedules anything.
 */
using Dumbwaiter.Engine;
using Morla.Core;

namespace Morla.Engagement;

/// <summary>The reminders' link to the platform's notification center.</summary>
public sealed class GameNotificationsManager : KeepFirstSingleton<GameNotificationsManager>
{
    public const string ObjectName = "GameNotificationsManager";

    public PlatformCenter? platformCenter;

    public void Initialize()
    {
        platformCenter = new DesktopCenter();
        platformCenter.Initialize();
    }

    public void ScheduleNotification(string ID, int seconds, string title, string body) =>
        platformCenter?.ScheduleNotification(ID, seconds, title, body);

    public void CancelAllNotifications() => platformCenter?.CancelAllNotifications();
}
