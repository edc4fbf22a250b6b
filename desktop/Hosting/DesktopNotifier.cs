using System.Globalization;
using System.Text;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Sdk.Notifications;
using Dumbwaiter.Services;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// The desktop's side of the reminders. While the game runs a due reminder is shown through the
/// freedesktop notification service (notify-send). When the game quits, the reminders still
/// waiting become transient timers of the user's service manager (systemd-run --user
/// --on-calendar … notify-send …), so the come-back reminders reach a player who is away; the
/// next start stops them. Every program runs with an argument list, never through a shell.
/// </summary>
internal sealed class DesktopNotifier : IReminderScheduler
{
    /// <summary>"log" keeps reminders in the log only: nothing is shown or handed to the desktop.</summary>
    public const string ModeVariable = "DUMBWAITER_REMINDERS";

    public const string UnitPrefix = "dumbwaiter-reminder-";

    private static readonly TimeSpan s_showTimeout = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan s_scheduleTimeout = TimeSpan.FromSeconds(5);

    private readonly ICommandRunner _runner;
    private readonly string? _notifySend;
    private readonly string? _systemdRun;
    private readonly string? _systemctl;
    private readonly string _folderTag;
    private int _toldShowFailed;
    private bool _toldScheduleFailed;

    public DesktopNotifier(ICommandRunner runner, Func<string, string?> findTool, string dataFolder)
    {
        _runner = runner;
        _notifySend = findTool("notify-send");
        _systemdRun = findTool("systemd-run");
        _systemctl = findTool("systemctl");

        // Each data folder (a player's profile) has its own timers, so one never stops another's.
        _folderTag = FolderTag(Path.GetFullPath(dataFolder));
    }

    /// <summary>Shows a due reminder; null when the machine has no notify-send.</summary>
    public Action<string, string>? Presenter => _notifySend is null ? null : Present;

    /// <summary>Takes the reminders at quit; null where the desktop has no user service manager to hold them.</summary>
    public IReminderScheduler? Scheduler => _notifySend is not null && _systemdRun is not null && _systemctl is not null ? this : null;

    /// <summary>Gives the local-notification service this machine's presenter and scheduler, and takes back the last run's timers.</summary>
    public static void Install(string dataFolder)
    {
        bool logOnly = string.Equals(Environment.GetEnvironmentVariable(ModeVariable), "log", StringComparison.OrdinalIgnoreCase);
        var notifier = new DesktopNotifier(CommandRunner.Instance, FindOnPath, dataFolder);
        LocalNotifications.Presenter = logOnly ? null : notifier.Presenter;
        LocalNotifications.Scheduler = logOnly ? null : notifier.Scheduler;
        LocalNotifications.Instance.CancelHandedOff();
    }

    /// <summary>The timer unit that holds reminder <paramref name="id"/> of this data folder.</summary>
    public string UnitName(int id) => UnitPrefix + _folderTag + "-" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The arguments of notify-send for one reminder.</summary>
    public static List<string> NotifyArguments(string title, string text) =>
        ["--app-name=" + Application.ProductName, "--", title, text];

    /// <summary>The arguments of systemd-run that leave <paramref name="reminder"/> to the user's service manager.</summary>
    public List<string> TimerArguments(ScheduledNotification reminder)
    {
        var arguments = new List<string>
        {
            "--user",
            "--quiet",
            "--collect",
            "--unit=" + UnitName(reminder.Id),
            "--description=" + Application.ProductName + " reminder",
            "--on-calendar=" + reminder.FireTimeUtc.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC",
            "--timer-property=AccuracySec=1s",
            "--",
            _notifySend!,
        };
        arguments.AddRange(NotifyArguments(reminder.Title, reminder.Text));
        return arguments;
    }

    public IReadOnlyList<string> Schedule(IReadOnlyList<ScheduledNotification> reminders)
    {
        var taken = new List<string>(reminders.Count);
        foreach (ScheduledNotification reminder in reminders)
        {
            // The game is quitting: each hand-over is waited for, briefly, so its failure can be told.
            CommandResult result = _runner.RunAsync(_systemdRun!, TimerArguments(reminder), s_scheduleTimeout).GetAwaiter().GetResult();
            if (result.Succeeded)
            {
                taken.Add(UnitName(reminder.Id));
            }
            else if (!_toldScheduleFailed)
            {
                _toldScheduleFailed = true;
                Debug.LogWarning("Notifications: systemd-run could not take the reminders (exit " + result.ExitCode + ": " + result.Error + "); those due while the game is closed are not shown");
            }
        }

        return taken;
    }

    public void Cancel(IReadOnlyList<string> names)
    {
        // The names come back from a file in the data folder: only this folder's own timers are stopped.
        var arguments = new List<string>(names.Count + 2) { "--user", "stop" };
        foreach (string name in names)
        {
            if (IsOwnUnit(name))
            {
                arguments.Add(name + ".timer");
            }
        }

        if (arguments.Count == 2)
        {
            return;
        }

        // Timers that already fired are gone by themselves; the start does not wait for this.
        _ = _runner.RunAsync(_systemctl!, arguments, s_scheduleTimeout);
    }

    // FNV-1a over the path's bytes: a stable tag, no cipher library loaded for it.
    private static string FolderTag(string folder)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(folder))
        {
            hash = (hash ^ b) * 16777619;
        }

        return hash.ToString("x8", CultureInfo.InvariantCulture);
    }

    private bool IsOwnUnit(string name)
    {
        string prefix = UnitPrefix + _folderTag + "-";
        return name.Length > prefix.Length && name.StartsWith(prefix, StringComparison.Ordinal)
            && name.AsSpan(prefix.Length).IndexOfAnyExceptInRange('0', '9') < 0;
    }

    private void Present(string title, string text) => _ = PresentAsync(title, text);

    private async Task PresentAsync(string title, string text)
    {
        CommandResult result = await _runner.RunAsync(_notifySend!, NotifyArguments(title, text), s_showTimeout).ConfigureAwait(false);
        if (result.Succeeded)
        {
            return;
        }

        bool first = Interlocked.Exchange(ref _toldShowFailed, 1) == 0;
        MainThread.Post(() =>
        {
            if (first)
            {
                Debug.LogWarning("Notifications: notify-send failed (exit " + result.ExitCode + ": " + result.Error + "); reminders it cannot show go to the log");
            }

            LocalNotifications.LogReminder(title, text);
        });
    }

    private static string? FindOnPath(string name)
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
