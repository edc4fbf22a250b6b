using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.Notifications;

/// <summary>
/// Our stand-in for the device's local-notification service. The schedule lives in one JSON file
/// in the data folder, written atomically after each change. While the game runs, a reminder that
/// falls due is handed to the <see cref="Presenter"/> (the desktop's notification service), or
/// logged when there is none. When the game quits, the reminders still waiting go to the
/// desktop's <see cref="Scheduler"/>, which shows them while the game is closed; the next start
/// cancels them. Without a scheduler, reminders that fell due while the game was closed are
/// dropped, not shown late. A damaged schedule file is logged, kept aside and replaced.
/// </summary>
public sealed class LocalNotifications
{
    public const string FileName = "notifications.json";

    public const string NoSchedulerLog = "Notifications: this desktop has no scheduler to take the reminders; those due while the game is closed are not shown";

    private static readonly ContextLocal<IReminderScheduler?> s_scheduler = new();
    private static readonly ContextLocal<Action<string, string>?> s_presenter = new();
    private static readonly ContextLocal<LocalNotifications?> s_instance = new();
    private static readonly ContextLocal<bool> s_toldNoScheduler = new();

    private NotificationSchedule? _schedule;
    private LocalNotificationsRunner? _runner;

    private LocalNotifications()
    {
    }

    public static LocalNotifications Instance => s_instance.Value ??= new LocalNotifications();

    /// <summary>Shows a due reminder (title, text); null logs it instead. The desktop host sets it.</summary>
    public static Action<string, string>? Presenter
    {
        get => s_presenter.Value;
        set => s_presenter.Value = value;
    }

    /// <summary>The desktop's timer service for reminders due after the game quits; null where there is none.</summary>
    public static IReminderScheduler? Scheduler
    {
        get => s_scheduler.Value;
        set => s_scheduler.Value = value;
    }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>
    /// This is the live list, not a copy. Reading it can trigger the first load, which may drop
    /// overdue reminders and write the file.
    /// </summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => Schedule.Notifications;

    public IReadOnlyList<NotificationChannel> Channels => Schedule.Channels;

    private NotificationSchedule Schedule
    {
        get
        {
            if (_schedule is null)
            {
                // Stored before the runner is created, so code that reads Schedule during that
                // step gets this object instead of loading again.
                _schedule = Load();
                EnsureRunner();
            }

            return _schedule;
        }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        List<NotificationChannel> channels = Schedule.Channels;
        // Registering an id again replaces the earlier channel, which keeps one entry per id.
        channels.RemoveAll(c => c.Id == channel.Id);
        channels.Add(channel);
        Save();
    }

    /// <summary>Schedules a reminder for <paramref name="fireTimeLocal"/> (local time); answers its identifier.</summary>
    public int SendNotification(string title, string text, DateTime fireTimeLocal, string channelId)
    {
        NotificationSchedule schedule = Schedule;
        // ConvertTimeToUtc throws when a Local or Utc kind does not match the zone passed in, so
        // the kind is cleared and the clock reading is taken as it stands in Clock.LocalZone. At
        // UTC+2, 18:00 is stored as 16:00.
        DateTime local = DateTime.SpecifyKind(fireTimeLocal, DateTimeKind.Unspecified);
        var notification = new ScheduledNotification
        {
            Id = schedule.NextId++,
            Title = title,
            Text = text,
            ChannelId = channelId,
            FireTimeUtc = TimeZoneInfo.ConvertTimeToUtc(local, Clock.LocalZone),
        };
        schedule.Notifications.Add(notification);
        Save();
        return notification.Id;
    }

    public void CancelNotification(int id)
    {
        // An unknown id changes nothing and writes nothing.
        if (Schedule.Notifications.RemoveAll(n => n.Id == id) > 0)
        {
            Save();
        }
    }

    /// <summary>Cancels every reminder of the app, those handed to the desktop by an earlier run too.</summary>
    public void CancelAllNotifications()
    {
        CancelHandedOff();
        Schedule.Notifications.Clear();
        Save();
    }

    /// <summary>Takes back what the last run handed to the desktop's scheduler: the player is here.</summary>
    public void CancelHandedOff()
    {
        NotificationSchedule schedule = Schedule;
        if (schedule.HandedOff.Count == 0)
        {
            return;
        }

        string[] names = schedule.HandedOff.ToArray();
        schedule.HandedOff.Clear();
        Save();
        Scheduler?.Cancel(names);
    }

    /// <summary>At quit: hands the reminders still waiting to the desktop's scheduler.</summary>
    internal void HandOff()
    {
        CancelHandedOff();
        NotificationSchedule schedule = Schedule;
        DateTime now = Clock.UtcNow;
        List<ScheduledNotification> waiting = schedule.Notifications.FindAll(n => n.FireTimeUtc > now);
        if (waiting.Count == 0)
        {
            return;
        }

        if (Scheduler is not { } scheduler)
        {
            if (!s_toldNoScheduler.Value)
            {
                s_toldNoScheduler.Value = true;
                Debug.Log(NoSchedulerLog);
            }

            return;
        }

        schedule.HandedOff.AddRange(scheduler.Schedule(waiting));
        if (schedule.HandedOff.Count > 0)
        {
            Save();
        }
    }

    /// <summary>A reminder that could not be shown, as one log line.</summary>
    public static void LogReminder(string title, string text) =>
        Debug.Log("Notifications: reminder \"" + title + "\": " + text);

    /// <summary>Shows every reminder that has fallen due and takes it off the schedule.</summary>
    internal void ShowDue()
    {
        List<ScheduledNotification> waiting = Schedule.Notifications;
        DateTime now = Clock.UtcNow;
        bool changed = false;
        for (int i = 0; i < waiting.Count; i++)
        {
            ScheduledNotification notification = waiting[i];
            if (notification.FireTimeUtc > now)
            {
                continue;
            }

            // Stepping i back makes the loop's increment land on the entry that slid into this
            // slot: removing index 0 sets i to -1, and the next pass looks at 0 again. Removal
            // comes before Show, so a presenter that reads the schedule no longer finds the entry.
            waiting.RemoveAt(i--);
            changed = true;
            Show(notification);
        }

        // One write covers the whole pass, and a pass with nothing due leaves the file alone.
        if (changed)
        {
            Save();
        }
    }

    private static void Show(ScheduledNotification notification)
    {
        if (Presenter is { } present)
        {
            try
            {
                present(notification.Title, notification.Text);
                return;
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
            {
                Debug.LogWarning("Notifications: could not show the reminder: " + e.Message);
            }
        }

        LogReminder(notification.Title, notification.Text);
    }

    private static NotificationSchedule Load()
    {
        string path = FilePath;
        if (!File.Exists(path))
        {
            return new NotificationSchedule();
        }

        NotificationSchedule schedule;
        try
        {
            schedule = Json.FromJson<NotificationSchedule>(File.ReadAllText(path));
            if (schedule.Channels is null || schedule.Notifications is null || schedule.Notifications.Any(n => n is null) || schedule.Channels.Any(c => c is null))
            {
                throw new JsonException("the schedule has empty entries");
            }

            // A file from before the hand-over has no list of it.
            schedule.HandedOff ??= new List<string>();
            schedule.HandedOff.RemoveAll(string.IsNullOrWhiteSpace);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            KeepAside(path, e.Message);
            var fresh = new NotificationSchedule();
            Write(fresh);
            return fresh;
        }

        // Reminders that fell due while the game was closed are not shown late.
        DateTime now = Clock.UtcNow;
        int dropped = schedule.Notifications.RemoveAll(n => n.FireTimeUtc.ToUniversalTime() <= now);
        if (schedule.NextId < 1 || schedule.Notifications.Any(n => n.Id >= schedule.NextId))
        {
            schedule.NextId = schedule.Notifications.Count == 0 ? 1 : schedule.Notifications.Max(n => n.Id) + 1;
        }

        if (dropped > 0)
        {
            Write(schedule);
        }

        return schedule;
    }

    private static void KeepAside(string path, string reason)
    {
        string aside = path + ".corrupt-" + Clock.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            Debug.LogWarning("Notifications: the schedule file was unreadable (" + reason + "); kept as " + Path.GetFileName(aside) + " and started anew");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Notifications: the schedule file was unreadable (" + reason + ") and could not be kept aside: " + e.Message);
        }
    }

    private static void Write(NotificationSchedule schedule)
    {
        try
        {
            // The whole schedule is written each time, so a failed write is made good by the next
            // one that succeeds.
            AtomicFile.WriteAllText(FilePath, Json.ToJson(schedule, indented: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Notifications: could not store the schedule: " + e.Message);
        }
    }

    private void Save() => Write(Schedule);

    private void EnsureRunner()
    {
        if (_runner is not null && _runner.IsAlive)
        {
            return;
        }

        // Kept across scene loads, because Schedule calls this method only once, right after
        // loading.
        var host = new GameObject("LocalNotifications", null, rect: false);
        GameObject.DontDestroyOnLoad(host);
        _runner = host.AddComponent<LocalNotificationsRunner>();
    }
}
