using Dumbwaiter.Engine;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;

namespace Morla.Engagement;

/// <summary>
/// Arms the come-back reminders at every start: everything scheduled earlier is cancelled and
/// each reminder of the settings is scheduled again, counted from now (hours become seconds × 5
/// in a development build, so they can be seen).
/// </summary>
public sealed class NotificationsManager : KeepFirstSingleton<NotificationsManager>
{
    public const string ObjectName = "NotificationsManager";

    public static readonly Prefab Template = new(ObjectName, root =>
    {
        root.Name = ObjectName;
        root.AddComponent<NotificationsManager>();
    }, rect: false);

    public MorlaSettings? settings;

    private GameNotificationsManager? _center;

    /// <summary>Kept for callers of older builds; reminders are armed only at start.</summary>
    public static void RescheduleNotification(string ID)
    {
    }

    /// <summary>Seconds from now until a reminder of <paramref name="hours"/> fires.</summary>
    public static int SecondsFor(int hours) => (int)Math.Clamp((long)hours * (Application.IsDebugBuild ? 5 : 3600), 0, int.MaxValue);

    protected override void AwakeAsInstance()
    {
        var center = new GameObject(GameNotificationsManager.ObjectName, null, rect: false);
        GameObject.DontDestroyOnLoad(center);
        _center = center.AddComponent<GameNotificationsManager>();
        _center.Initialize();
    }

    protected override void Start()
    {
        GameNotificationsManager? center = GameNotificationsManager.Instance ?? _center;
        if (!IsInstance || center is null)
        {
            return;
        }

        MorlaSettings s = settings ?? LogoSceneManager.SettingsFor(this);
        center.CancelAllNotifications();
        Notification[] reminders = s.notificationsSettings?.ReminderNotifications ?? Array.Empty<Notification>();
        foreach (Notification reminder in reminders)
        {
            if (reminder is null)
            {
                continue;
            }

            string title = string.IsNullOrEmpty(reminder.Title) ? Application.ProductName : reminder.Title;
            center.ScheduleNotification(reminder.ID, SecondsFor(reminder.Hours), title, reminder.Text);
        }
    }
}
