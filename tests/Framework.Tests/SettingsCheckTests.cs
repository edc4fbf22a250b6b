/*
 * Feeds damaged copies of the shipped JSON settings to FrameworkSettingsCheck and compares the
 * problem text it returns. For a case, ABrokenFieldIsNamed reads the shipped file, Broken swaps
 * one field in the parsed tree with Step walking down to it, and the resulting text is
 * deserialised into the matching settings type before the check. The files on disk are read and
 * not written, so cases do not affect one another. A null problem means the settings pass.
 */
using System.Text.Json.Nodes;
using Dumbwaiter.Sdk.Update;
using Dumbwaiter.Services;
using Morla.Core.Settings;

namespace Framework.Tests;

/// <summary>The shipped framework settings, broken one way per case: what a start must refuse, naming the field.</summary>
public sealed class SettingsCheckTests
{
    /// <summary>
    /// The value column is JSON text, so null is a JSON null and a quoted NaN is a JSON string that
    /// ends up as the number NaN. 1e308 does not fit a float and arrives as Infinity, which is what
    /// its message shows, while 1e12 fits and is printed as 1E+12.
    /// </summary>
    [Theory]
    [InlineData("TamselSettings", "animationTime", "2147483647", "animationTime must be from 0 to 30 (it is 2147483647)")]
    [InlineData("TamselSettings", "animationTime", "-1", "animationTime must be from 0 to 30 (it is -1)")]
    [InlineData("TamselSettings", "loadingTime", "1e12", "loadingTime must be from 0 to 30 (it is 1E+12)")]
    [InlineData("TamselSettings", "loadingTime", "\"NaN\"", "loadingTime must be from 0 to 30 (it is NaN)")]
    [InlineData("TamselSettings", "loadingTime", "-0.5", "loadingTime must be from 0 to 30 (it is -0.5)")]
    [InlineData("TamselSettings", "notificationsSettings.ReminderNotifications[1].Text", "null", "notificationsSettings.ReminderNotifications[1].Text must not be empty")]
    [InlineData("TamselSettings", "notificationsSettings.ReminderNotifications[0].ID", "\"\"", "notificationsSettings.ReminderNotifications[0].ID must not be empty")]
    [InlineData("TamselSettings", "notificationsSettings.ReminderNotifications[2].Title", "null", "notificationsSettings.ReminderNotifications[2].Title must be a text")]
    [InlineData("TamselSettings", "notificationsSettings.ReminderNotifications[2].Hours", "-24", "notificationsSettings.ReminderNotifications[2].Hours must be from 1 to 8760 (it is -24)")]
    [InlineData("TamselSettings", "notificationsSettings.ReminderNotifications[1]", "null", "notificationsSettings.ReminderNotifications[1] must be a reminder")]
    [InlineData("TamselSettings", "notificationsSettings.ReminderNotifications", "null", "notificationsSettings.ReminderNotifications must be a list")]
    [InlineData("AppUpdateSettings", "timeoutSeconds", "\"NaN\"", "timeoutSeconds must be from 0.1 to 120 (it is NaN)")]
    [InlineData("AppUpdateSettings", "timeoutSeconds", "\"Infinity\"", "timeoutSeconds must be from 0.1 to 120 (it is Infinity)")]
    [InlineData("AppUpdateSettings", "timeoutSeconds", "1e308", "timeoutSeconds must be from 0.1 to 120 (it is Infinity)")]
    [InlineData("AppUpdateSettings", "timeoutSeconds", "0", "timeoutSeconds must be from 0.1 to 120 (it is 0)")]
    [InlineData("AppUpdateSettings", "feedUrl", "null", "feedUrl must be a text")]
    public void ABrokenFieldIsNamed(string file, string field, string value, string expected)
    {
        string text = Broken(File.ReadAllText(Path.Combine(Application.ResourcesPath, file + ".json")), field, value);

        // File names other than MorlaSettings.ResourceName are read as AppUpdateSettings, so a
        // case for a third settings file would need its own branch.
        string? problem = file == MorlaSettings.ResourceName
            ? FrameworkSettingsCheck.Problem(Json.FromJson<MorlaSettings>(text))
            : FrameworkSettingsCheck.Problem(Json.FromJson<AppUpdateSettings>(text));

        Assert.NotNull(problem);
        // A prefix is compared, so the check may add more text after the part given in the case.
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void TheShippedSettingsPass()
    {
        Assert.Null(FrameworkSettingsCheck.Problem(Json.FromJson<MorlaSettings>(File.ReadAllText(Path.Combine(Application.ResourcesPath, "TamselSettings.json")))));
        Assert.Null(FrameworkSettingsCheck.Problem(Json.FromJson<AppUpdateSettings>(File.ReadAllText(Path.Combine(Application.ResourcesPath, "AppUpdateSettings.json")))));
        // Settings built in code must pass as well, not just the ones read from the files.
        Assert.Null(FrameworkSettingsCheck.Problem(new MorlaSettings { notificationsSettings = new NotificationsSettings() }));
        Assert.Null(FrameworkSettingsCheck.Problem(new AppUpdateSettings()));
    }

    // Sets the field at a dotted path (with [i] steps) to a JSON value.
    private static string Broken(string json, string field, string value)
    {
        JsonNode root = JsonNode.Parse(json)!;
        string[] steps = field.Split('.');
        JsonNode parent = root;
        // For notificationsSettings.ReminderNotifications[1].Text this walks the first two steps
        // and stops at the reminder object, leaving Text to be replaced below. A path of one step
        // skips the loop and keeps the root as parent.
        foreach (string step in steps[..^1])
        {
            parent = Step(parent, step);
        }

        string last = steps[^1];
        // Parsing the text null gives a C# null, which the assignments below store as a JSON null.
        JsonNode? replacement = JsonNode.Parse(value);
        if (last.EndsWith(']'))
        {
            int open = last.IndexOf('[');
            parent[last[..open]]!.AsArray()[int.Parse(last[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)] = replacement;
        }
        else
        {
            parent[last] = replacement;
        }

        return root.ToJsonString();
    }

    private static JsonNode Step(JsonNode parent, string step)
    {
        if (!step.EndsWith(']'))
        {
            return parent[step]!;
        }

        // For ReminderNotifications[1], open is 21, the name is the text before it and the index
        // is the 1 between the brackets.
        int open = step.IndexOf('[');
        return parent[step[..open]]![int.Parse(step[(open + 1)..^1], System.Globalization.CultureInfo.InvariantCulture)]!;
    }
}
