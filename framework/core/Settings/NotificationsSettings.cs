/*
 * Supplies default reminders at 24, 72 and 168 hours (1, 3 and 7 days); IDs must stay distinct,
 * because scheduling one again replaces the earlier reminder.
 */
namespace Morla.Core.Settings;

/// <summary>The come-back reminders scheduled at every start.</summary>
public sealed class NotificationsSettings
{
    public Notification[] ReminderNotifications =
    {
        new() { ID = "1days", Title = "We miss you!", Text = "Come play with us!", Hours = 24 },
        new() { ID = "3days", Title = "We miss you!", Text = "Come play with us!", Hours = 72 },
        new() { ID = "7days", Title = "We really miss you!", Text = "Come play with us!", Hours = 168 },
    };
}
