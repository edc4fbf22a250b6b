namespace Dumbwaiter.Sdk.Notifications;

/// <summary>
/// The desktop's own timer service: it shows the reminders that fall due while the game is
/// closed, which the game itself cannot.
/// </summary>
public interface IReminderScheduler
{
    /// <summary>Hands <paramref name="reminders"/> over; answers a name for each one taken, to cancel it later.</summary>
    IReadOnlyList<string> Schedule(IReadOnlyList<ScheduledNotification> reminders);

    /// <summary>Cancels what an earlier run handed over (those already shown are simply gone).</summary>
    void Cancel(IReadOnlyList<string> names);
}
