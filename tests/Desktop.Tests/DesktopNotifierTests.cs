/*
 * Checks the command lines DesktopNotifier builds to show reminders, hand them to systemd timers
 * and take them back. Each test gives the notifier a RecordingRunner and a tool lookup, calls its
 * Scheduler or Presenter, then reads the recorded runs and the captured log. The lookup decides
 * what the notifier offers: a tool it answers null for can leave Presenter or Scheduler null. The
 * runner's exit code and error text play the part of a desktop that accepts or refuses.
 */
using Desktop.Tests.Harness;
using Dumbwaiter.Desktop.Hosting;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Sdk.Notifications;
using Dumbwaiter.Services;

namespace Desktop.Tests;

/// <summary>
/// What the desktop is asked to run for the reminders, read from a recording runner: no test
/// leaves a timer with the machine's service manager or pops up a notification.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class DesktopNotifierTests : IDisposable
{
    private const string Folder = "/home/ana/.local/share/Dumbwaiter";

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own host and
    /// disposes it at the end.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AtQuitEachReminderBecomesAUserTimerThatRunsNotifySendAndTheNextStartStopsThem()
    {
        var runner = new RecordingRunner();
        var notifier = new DesktopNotifier(runner, AllTools, Folder);
        string unit2 = notifier.UnitName(2);
        string unit3 = notifier.UnitName(3);
        // A unit name ends in eight hex digits and the reminder's id. The digits depend on the
        // data folder, as the next check shows: the same id under another folder gets another
        // name, so two folders' timers do not collide.
        Assert.Matches("^dumbwaiter-reminder-[0-9a-f]{8}-2$", unit2);
        Assert.NotEqual(unit2, new DesktopNotifier(runner, AllTools, "/home/bo/.local/share/Dumbwaiter").UnitName(2));

        // Scheduler is not null here because AllTools finds every tool. Schedule answers the unit
        // names of the timers that were accepted, which Cancel takes later.
        IReadOnlyList<string> taken = notifier.Scheduler!.Schedule(
        [
            new ScheduledNotification { Id = 2, Title = "We miss you!", Text = "Come play with us!", FireTimeUtc = new DateTime(2027, 1, 6, 14, 35, 0, DateTimeKind.Utc) },
            new ScheduledNotification { Id = 3, Title = "We really miss you!", Text = "It's \"$HOME\"; rm -rf ~", FireTimeUtc = new DateTime(2027, 1, 10, 9, 5, 7, DateTimeKind.Utc) },
        ]);

        Assert.Equal(new[] { unit2, unit3 }, taken);
        // The first -- ends systemd-run's options and the second ends notify-send's, so a title or
        // text that starts with a dash is still read as text. Times are written in UTC with
        // leading zeros: 9:05:07 becomes 09:05:07. Joining with spaces hides where one argument
        // ends, hence the separate check of the last argument below.
        Assert.Equal(
            new[]
            {
                "/usr/bin/systemd-run --user --quiet --collect --unit=" + unit2 + " --description=Dumbwaiter reminder --on-calendar=2027-01-06 14:35:00 UTC --timer-property=AccuracySec=1s -- /usr/bin/notify-send --app-name=Dumbwaiter -- We miss you! Come play with us!",
                "/usr/bin/systemd-run --user --quiet --collect --unit=" + unit3 + " --description=Dumbwaiter reminder --on-calendar=2027-01-10 09:05:07 UTC --timer-property=AccuracySec=1s -- /usr/bin/notify-send --app-name=Dumbwaiter -- We really miss you! It's \"$HOME\"; rm -rf ~",
            },
            runner.Runs.Select(r => r.Program + " " + string.Join(' ', r.Arguments)));

        // The text travels as one argument of its own, whatever it holds.
        Assert.Equal("It's \"$HOME\"; rm -rf ~", runner.Runs[1].Arguments[^1]);

        // Emptied so that the single run found below can only be the one Cancel makes.
        runner.Runs.Clear();
        string otherFolders = new DesktopNotifier(runner, AllTools, "/home/bo/.local/share/Dumbwaiter").UnitName(2);
        // Six names go in and two come out. The other folder's unit, an option, a foreign service
        // and a name with one letter too many must not reach systemctl, which would act on them.
        notifier.Cancel([.. taken, otherFolders, "--kill-whom=all", "pipewire", unit2 + "x"]);
        (string program, List<string> arguments) = Assert.Single(runner.Runs);
        Assert.Equal("/usr/bin/systemctl", program);
        // Both timers are stopped in one call. The names were scheduled without a suffix, so
        // .timer is added here to address the timer and not the service it starts.
        Assert.Equal(new[] { "--user", "stop", unit2 + ".timer", unit3 + ".timer" }, arguments);
    }

    [Fact]
    public void ATimerTheServiceManagerRefusesIsNotKeptAndIsLoggedOnce()
    {
        var runner = new RecordingRunner { ExitCode = 1, Error = "Failed to connect to bus: No medium found" };
        var notifier = new DesktopNotifier(runner, AllTools, Folder);

        IReadOnlyList<string> taken = notifier.Scheduler!.Schedule(
        [
            new ScheduledNotification { Id = 1, Title = "a", Text = "b", FireTimeUtc = DateTime.UtcNow.AddDays(1) },
            new ScheduledNotification { Id = 2, Title = "c", Text = "d", FireTimeUtc = DateTime.UtcNow.AddDays(3) },
        ]);

        Assert.Empty(taken);
        // The second reminder is still tried after the first is refused, yet the two failures
        // share one warning.
        Assert.Equal(2, runner.Runs.Count);
        string warning = Assert.Single(Debug.Captured, e => e.Level == LogLevel.Warning).Message;
        Assert.Contains("exit 1: Failed to connect to bus: No medium found", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Without notify-send both are gone, since the timer's own command is notify-send. Without
    /// systemctl a timer could be started but not stopped, so scheduling is not offered either.
    /// </summary>
    public static TheoryData<string, bool, bool> Machines => new()
    {
        // The tool that is missing, whether reminders can be shown, whether they can be handed over.
        { "none", true, true },
        { "systemd-run", true, false },
        { "systemctl", true, false },
        { "notify-send", false, false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void WhatTheDesktopOffersFollowsTheToolsItHas(string missing, bool shows, bool schedules)
    {
        var notifier = new DesktopNotifier(new RecordingRunner(), tool => tool == missing ? null : AllTools(tool), Folder);

        Assert.Equal(shows, notifier.Presenter is not null);
        Assert.Equal(schedules, notifier.Scheduler is not null);
    }

    [Fact]
    public void WithoutASchedulerTheQuitLeavesOneLogLineAndRunsNothing()
    {
        var runner = new RecordingRunner();
        var notifier = new DesktopNotifier(runner, tool => tool == "systemd-run" ? null : AllTools(tool), Folder);
        // This is static state and is set to null here, as the lookup found no systemd-run.
        LocalNotifications.Scheduler = notifier.Scheduler;
        // Due a day ahead, so the reminder is still waiting when the game quits.
        LocalNotifications.Instance.SendNotification("We miss you!", "Come play with us!", Clock.Now.AddDays(1), "comeback_channel_id");
        _host.Step();

        // Quitting twice must not write the log line a second time.
        _host.Quit();
        _host.Quit();

        Assert.Single(Debug.Lines, l => l == LocalNotifications.NoSchedulerLog);
        Assert.Empty(runner.Runs);
    }

    [Fact]
    public void ANotifySendThatFailsIsLoggedOnceAndEachReminderItMissedGoesToTheLog()
    {
        var runner = new RecordingRunner { ExitCode = 1, Error = "GDBus.Error: no notification server" };
        Action<string, string> present = new DesktopNotifier(runner, AllTools, Folder).Presenter!;

        present("We miss you!", "Come play with us!");
        present("We really miss you!", "Come play with us!");
        _host.Step(2);

        Assert.Equal(new[] { "/usr/bin/notify-send --app-name=Dumbwaiter -- We miss you! Come play with us!", "/usr/bin/notify-send --app-name=Dumbwaiter -- We really miss you! Come play with us!" },
            runner.Runs.Select(r => r.Program + " " + string.Join(' ', r.Arguments)));
        // The failure itself is warned about once, while each reminder's title and text is logged,
        // so the player's missed messages are not lost with it.
        string warning = Assert.Single(Debug.Captured, e => e.Level == LogLevel.Warning).Message;
        Assert.StartsWith("Notifications: notify-send failed (exit 1: GDBus.Error: no notification server)", warning, StringComparison.Ordinal);
        Assert.Contains("Notifications: reminder \"We miss you!\": Come play with us!", Debug.Lines);
        Assert.Contains("Notifications: reminder \"We really miss you!\": Come play with us!", Debug.Lines);
    }

    /// <summary>
    /// Answers a path for any name, so notify-send becomes /usr/bin/notify-send whether or not the
    /// machine has it.
    /// </summary>
    private static string? AllTools(string tool) => "/usr/bin/" + tool;

    /// <summary>Records every program it is asked to run and answers with the exit code it is given.</summary>
    private sealed class RecordingRunner : ICommandRunner
    {
        public int ExitCode { get; init; }

        public string Error { get; init; } = string.Empty;

        public List<(string Program, List<string> Arguments)> Runs { get; } = new();

        /// <summary>
        /// Answers with a task that is already complete and ignores the timeout, so a caller never
        /// waits.
        /// </summary>
        public Task<CommandResult> RunAsync(string program, IReadOnlyList<string> arguments, TimeSpan timeout)
        {
            lock (Runs)
            {
                // The arguments are copied, so a list the caller changes later does not alter the
                // record.
                Runs.Add((program, arguments.ToList()));
            }

            return Task.FromResult(new CommandResult(ExitCode, Error));
        }
    }
}
