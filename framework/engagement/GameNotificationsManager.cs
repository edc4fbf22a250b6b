/*
 * Passes reminder calls on to a PlatformCenter, which Initialize creates, so NotificationsManager
 * calls Initialize right after adding this component and schedules only later, in its Start.
 */
using Dumbwaiter.Engine;

namespace Morla.Engagement;

/// <summary>The reminders' link to the platform's notification center.</summary>
public sealed class GameNotificationsManager : Component
{
    public const string ObjectName = "GameNotificationsManager";

    private static GameNotificationsManager? s_instance;

    /// <summary>
    /// Null until Initialize has run; until then scheduling and cancelling silently do nothing.
    /// </summary>
    public PlatformCenter? platformCenter;

    static GameNotificationsManager()
    {
        EngineStatics.OnReset(() => s_instance = null);
    }

    public static GameNotificationsManager? Instance => s_instance is not null && s_instance.IsAlive ? s_instance : null;

    public void Initialize()
    {
        platformCenter = new DesktopCenter();
        platformCenter.Initialize();
    }

    public void ScheduleNotification(string ID, int seconds, string title, string body) =>
        platformCenter?.ScheduleNotification(ID, seconds, title, body);

    public void CancelAllNotifications() => platformCenter?.CancelAllNotifications();

    protected override void Awake()
    {
        // A second live copy destroys its own object and leaves the first in place; a dead one is
        // replaced.
        if (Instance is not null && s_instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }

        s_instance = this;
    }
}
