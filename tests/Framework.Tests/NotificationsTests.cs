using System.Globalization;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Sdk.Notifications;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Core.Settings;
using Morla.Engagement;
using TestSupport;

namespace Framework.Tests;

/// <summary>The come-back reminders: armed anew at every start, kept in the data folder, shown while the game runs.</summary>
public sealed class NotificationsTests : IDisposable
{
    private static readonly DateTime s_ten = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test case, so a schedule file cannot leak from one case
    /// into the next.
    /// </summary>
    private readonly string _folder = TestHost.NewFolder();
    private HeadlessHost? _host;

    /// <summary>
    /// The host goes first because it works in the folder that is then deleted.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        TestHost.DeleteFolder(_folder);
    }

    /// <summary>
    /// Sorted by fire time, so expected arrays are written in due order whatever the order of the
    /// settings.
    /// </summary>
    private static List<ScheduledNotification> Scheduled => LocalNotifications.Instance.Scheduled.OrderBy(n => n.FireTimeUtc).ToList();

    [Fact]
    public void EveryStartReplacesTheRemindersWithOnesCountedFromThatStart()
    {
        Start(s_ten);
        Assert.Equal(new[] { s_ten.AddHours(24), s_ten.AddHours(72), s_ten.AddHours(168) }, Scheduled.Select(n => n.FireTimeUtc));
        Assert.Equal(new[] { "We miss you!", "We miss you!", "We really miss you!" }, Scheduled.Select(n => n.Title));
        Assert.All(Scheduled, n => Assert.Equal("Come play with us!", n.Text));

        DateTime eleven = s_ten.AddHours(1);
        // An hour later the first reminder moves from 10:00 to 11:00 the next day. Had the old
        // ones stayed, six entries would be found here.
        Start(eleven);
        Assert.Equal(new[] { eleven.AddHours(24), eleven.AddHours(72), eleven.AddHours(168) }, Scheduled.Select(n => n.FireTimeUtc));

        // What the next run finds is the file, not this run's memory.
        NotificationSchedule file = Json.FromJson<NotificationSchedule>(File.ReadAllText(LocalNotifications.FilePath));
        Assert.Equal(3, file.Notifications.Count);
        NotificationChannel channel = Assert.Single(file.Channels);
        Assert.Equal(("comeback_channel_id", "Come Back Notifications Channel", "Come Back to Game notifications", 3), (channel.Id, channel.Name, channel.Description, channel.Importance));
    }

    [Fact]
    public void ADevelopmentBuildFiresThemInSecondsAndLogsEach()
    {
        Start(s_ten, development: true);

        // A development build counts five seconds for each hour: 24, 72 and 168 hours become 120,
        // 360 and 840 seconds.
        Assert.Equal(new[] { 120, 360, 840 }, Scheduled.Select(n => (int)(n.FireTimeUtc - s_ten).TotalSeconds));
        string fireTime = s_ten.AddSeconds(120).ToString(CultureInfo.InvariantCulture);
        Assert.Contains("[MORLA.DEBUG] Notificatión 1days planificada para " + fireTime, Debug.Lines);
    }

    [Fact]
    public void TheSameIdTwiceLeavesTheLaterAndAnEmptyTitleIsTheProductName()
    {
        // The second "a" replaces the first, so the one-hour reminder is gone and those at two and
        // three hours remain.
        Start(s_ten, reminders:
        [
            new() { ID = "a", Title = string.Empty, Text = "first", Hours = 1 },
            new() { ID = "b", Title = string.Empty, Text = "other", Hours = 2 },
            new() { ID = "a", Title = "Later", Text = "second", Hours = 3 },
        ]);

        Assert.Equal(new[] { ("Dumbwaiter", "other", 2.0), ("Later", "second", 3.0) }, Scheduled.Select(n => (n.Title, n.Text, (n.FireTimeUtc - s_ten).TotalHours)));
    }

    [Fact]
    public void AnEmptyListCancelsEverything()
    {
        Start(s_ten);
        // An empty array is not null, so Start passes it on instead of falling back to the default
        // reminders.
        Start(s_ten.AddHours(1), reminders: []);
        Assert.Empty(Scheduled);
    }

    [Fact]
    public void AReminderDueWhileTheGameRunsIsShownOnceAndOnesDueWhileItWasClosedAreNotShownLate()
    {
        Start(s_ten, development: true);

        // Back ten minutes later with the module off: the 120 s and 360 s reminders fell due while closed.
        var shown = new List<string>();
        Start(s_ten.AddMinutes(10), modules: []);
        LocalNotifications.Presenter = (title, text) => shown.Add(title + ": " + text);
        Assert.Equal(new[] { "We really miss you!" }, Scheduled.Select(n => n.Title));
        // The clock still stands at 10:10 and the remaining reminder is due at 10:14, so these
        // frames must show nothing.
        _host!.RunFor(3);
        Assert.Empty(shown);

        // This brings the clock to exactly 10:14, so a reminder counts as due at its fire time,
        // not just after it.
        _host.Clock.Advance(TimeSpan.FromMinutes(4));
        _host.RunFor(2);
        Assert.Equal(new[] { "We really miss you!: Come play with us!" }, shown);
        Assert.Empty(Scheduled);
        // The shown reminder must leave the file too, or the next launch would load it again.
        Assert.Empty(Json.FromJson<NotificationSchedule>(File.ReadAllText(LocalNotifications.FilePath)).Notifications);
    }

    [Fact]
    public void WithoutADesktopNotifierADueReminderIsOneLogLine()
    {
        // Zero hours makes it due at the moment of the start. Frames go on for two seconds, so a
        // reminder left in the schedule would log more than one line.
        Start(s_ten, reminders: [new() { ID = "soon", Title = "Hungry?", Text = "The kitchen misses you.", Hours = 0 }]);
        _host!.RunFor(2);
        Assert.Single(Debug.Lines, l => l == "Notifications: reminder \"Hungry?\": The kitchen misses you.");
    }

    [Fact]
    public void AtQuitTheWaitingRemindersGoToTheDesktopsSchedulerAndTheNextStartTakesThemBack()
    {
        var desktop = new RecordingScheduler();
        Start(s_ten, development: true, scheduler: desktop);
        _host!.Clock.Advance(TimeSpan.FromMinutes(3));
        _host.RunFor(2);

        // The 120 s reminder was shown while the game ran; the other two wait.
        _host.Quit();
        Assert.Equal(new[] { ("We miss you!", 360.0), ("We really miss you!", 840.0) }, desktop.Taken.Select(n => (n.Title, (n.FireTimeUtc - s_ten).TotalSeconds)));
        Assert.Equal(new[] { "timer-2", "timer-3" }, Json.FromJson<NotificationSchedule>(File.ReadAllText(LocalNotifications.FilePath)).HandedOff);
        Assert.Empty(desktop.Cancelled);

        Start(s_ten.AddHours(1), scheduler: desktop);
        Assert.Equal(new[] { "timer-2", "timer-3" }, desktop.Cancelled);
        Assert.Empty(Json.FromJson<NotificationSchedule>(File.ReadAllText(LocalNotifications.FilePath)).HandedOff);
        Assert.DoesNotContain(LocalNotifications.NoSchedulerLog, Debug.Lines);
    }

    [Fact]
    public void WithoutADesktopSchedulerTheQuitSaysSoOnceAndTheRemindersStayTheGames()
    {
        Start(s_ten);
        _host!.Quit();
        _host.Quit();

        Assert.Single(Debug.Lines, l => l == LocalNotifications.NoSchedulerLog);
        NotificationSchedule file = Json.FromJson<NotificationSchedule>(File.ReadAllText(LocalNotifications.FilePath));
        Assert.Equal(3, file.Notifications.Count);
        Assert.Empty(file.HandedOff);
    }

    /// <summary>
    /// The first two texts are not valid JSON. The last two are, but hold a null list and an
    /// unreadable date, so a syntax check alone would let them through.
    /// </summary>
    [Theory]
    [InlineData("{ \"NextId\": 4, \"Notifications\": [ { \"Id\": 1, ")]
    [InlineData("<html>")]
    [InlineData("{\"NextId\":2,\"Channels\":null,\"Notifications\":[]}")]
    [InlineData("{\"NextId\":2,\"Channels\":[],\"Notifications\":[{\"Id\":1,\"FireTimeUtc\":\"tomorrow\"}]}")]
    public void ADamagedScheduleFileIsKeptAsideAndReplaced(string damaged)
    {
        File.WriteAllText(Path.Combine(_folder, LocalNotifications.FileName), damaged);
        Start(s_ten);

        string aside = Assert.Single(Directory.GetFiles(_folder, LocalNotifications.FileName + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllText(aside));
        Assert.Contains(Debug.Captured, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Notifications: the schedule file was unreadable", StringComparison.Ordinal));
        Assert.Equal(3, Json.FromJson<NotificationSchedule>(File.ReadAllText(LocalNotifications.FilePath)).Notifications.Count);
    }

    private void Start(DateTime utc, bool development = false, Notification[]? reminders = null, List<string>? modules = null, IReminderScheduler? scheduler = null)
    {
        _host?.Dispose();
        _host = new HeadlessHost(new HostOptions { DataPath = _folder, StartUtc = utc, ClockFollowsFrames = false, Development = development, RethrowExceptions = true });
        LocalNotifications.Scheduler = scheduler;
        var settings = new MorlaSettings
        {
            encryptedPlayerPrefs = false,
            prefabs = modules ?? [NotificationsManager.ObjectName],
            notificationsSettings = reminders is null ? new NotificationsSettings() : new NotificationsSettings { ReminderNotifications = reminders },
        };
        StartupTree.CreateManagers(settings);
        _host.Step(2);
    }

    /// <summary>The desktop's scheduler as a list: what it was given and what it was asked to cancel.</summary>
    private sealed class RecordingScheduler : IReminderScheduler
    {
        public List<ScheduledNotification> Taken { get; } = new();

        public List<string> Cancelled { get; } = new();

        public IReadOnlyList<string> Schedule(IReadOnlyList<ScheduledNotification> reminders)
        {
            Taken.AddRange(reminders);
            return reminders.Select(n => "timer-" + n.Id).ToList();
        }

        public void Cancel(IReadOnlyList<string> names) => Cancelled.AddRange(names);
    }
}
