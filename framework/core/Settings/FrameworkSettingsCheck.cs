using System.Globalization;
using Dumbwaiter.Engine.Net;
using Dumbwaiter.Sdk.Update;

namespace Morla.Core.Settings;

/// <summary>
/// The ranges the framework's authored settings must keep for a start to end and its modules
/// to run: a logo or loading time of years never lets the game show, a reminder without a text
/// cannot be scheduled, a time-out that is not a number cannot be waited for. Each problem is
/// one line naming the field.
/// </summary>
public static class FrameworkSettingsCheck
{
    /// <summary>Longest the logo (<see cref="MorlaSettings.animationTime"/>) or the loading bar may take, in seconds.</summary>
    public const int LongestStartSeconds = 30;

    /// <summary>Latest a come-back reminder may be set for: a year, in hours.</summary>
    public const int LatestReminderHours = 365 * 24;

    /// <summary>The first field of "TamselSettings" out of its range, or null when they are all sound.</summary>
    public static string? Problem(MorlaSettings s)
    {
        string? problem = Outside("animationTime", s.animationTime, 0, LongestStartSeconds)
            ?? OutsideFloat("loadingTime", s.loadingTime, 0, LongestStartSeconds);
        if (problem is not null || s.notificationsSettings is not { } notifications)
        {
            return problem;
        }

        if (notifications.ReminderNotifications is not { } reminders)
        {
            return "notificationsSettings.ReminderNotifications must be a list";
        }

        for (int i = 0; i < reminders.Length; i++)
        {
            string at = "notificationsSettings.ReminderNotifications[" + i + "]";
            if (reminders[i] is not { } reminder)
            {
                return at + " must be a reminder";
            }

            problem = Empty(at + ".ID", reminder.ID)
                ?? Empty(at + ".Text", reminder.Text)
                ?? (reminder.Title is null ? at + ".Title must be a text (empty for the product name)" : null)
                ?? Outside(at + ".Hours", reminder.Hours, 1, LatestReminderHours);
            if (problem is not null)
            {
                return problem;
            }
        }

        return null;
    }

    /// <summary>The first field of "AppUpdateSettings" out of its range, or null when they are all sound.</summary>
    public static string? Problem(AppUpdateSettings s) =>
        (s.feedUrl is null ? "feedUrl must be a text (empty for no update check)" : null)
        ?? OutsideFloat("timeoutSeconds", s.timeoutSeconds, HttpsFetch.ShortestTimeoutSeconds, HttpsFetch.LongestTimeoutSeconds);

    private static string? Outside(string field, double value, double min, double max) =>
        double.IsFinite(value) && value >= min && value <= max ? null : Range(field, min, max, Number(value));

    // A float field is quoted as written (1E+12, not the double it widens to).
    private static string? OutsideFloat(string field, float value, double min, double max) =>
        float.IsFinite(value) && value >= min && value <= max ? null : Range(field, min, max, value.ToString(CultureInfo.InvariantCulture));

    private static string Range(string field, double min, double max, string value) =>
        field + " must be from " + Number(min) + " to " + Number(max) + " (it is " + value + ")";

    private static string? Empty(string field, string? text) => string.IsNullOrEmpty(text) ? field + " must not be empty" : null;

    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}
