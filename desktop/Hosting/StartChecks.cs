using System.Text.Json;
using System.Text.RegularExpressions;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Sdk.Update;
using Dumbwaiter.Services;
using Morla.Core.Settings;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// What must hold before the game writes its first byte: the settings it runs on are sound, the
/// files it was asked to write can be written, and the data folder is a folder it may write in.
/// Each refusal is one line for the terminal; the start then ends with nothing written.
/// </summary>
internal static partial class StartChecks
{
    /// <summary>
    /// Null when the start may go on, else the one line that says why not; makes nothing.
    /// <paramref name="display"/> is asked last, so the display can be checked on another thread.
    /// </summary>
    public static string? Problem(CommandLineOptions options, Func<string?> display)
    {
        if (options.ArtSheetPath is { } sheet)
        {
            return WritableFile(sheet, "--art-sheet");
        }

        if (!options.Gallery && !options.Bench)
        {
            try
            {
                ConfigurationFile.Read(ConfigurationFile.DefaultPath);
            }
            catch (SettingsException e)
            {
                return "Cannot start: the settings file " + e.Message;
            }

            // The framework's own settings: a missing file takes the framework's own way out (the
            // update client its defaults), a broken one or a value out of range stops here.
            if (Refused<MorlaSettings>(MorlaSettings.ResourceName, FrameworkSettingsCheck.Problem) is { } framework)
            {
                return framework;
            }

            if (Refused<AppUpdateSettings>(AppUpdateSettings.ResourceName, FrameworkSettingsCheck.Problem) is { } update)
            {
                return update;
            }
        }

        if (options.ScreenshotPath is { } shot && WritableFile(shot, "--screenshot") is { } refusal)
        {
            return refusal;
        }

        string folder;
        try
        {
            folder = options.DataDir ?? Application.DefaultDataPath();
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "Cannot start: the data folder named in " + Application.Identity.DataDirVariable + " is not a usable path (" + e.Message + ")";
        }

        return DataFolder(folder) ?? (options.Reset ? ResetGuard.Refusal(folder) : null) ?? SaveFiles(folder) ?? display();
    }

    /// <summary>
    /// Null when every file the store and the framework read at start in <paramref name="folder"/>
    /// is missing or a regular file of a save's size that may be opened. One that may not be
    /// opened is not a damaged one: the start ends rather than put an older backup or a new game
    /// in its place.
    /// </summary>
    public static string? SaveFiles(string folder)
    {
        string[] names =
        [
            PlayerPrefs.FileName,
            .. Enumerable.Range(1, PlayerPrefs.BackupCount).Select(g => PlayerPrefs.FileName + ".bak" + g.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            "AdvancedQASettings.ini",
            "TestPlayerPrefs.txt",
            "QASettings.ini",
            "PlayerPrefs.txt",
            "device-id",
        ];
        foreach (string name in names)
        {
            string path = Path.Combine(folder, name);

            // A folder in a backup's place is the store's business: it keeps fewer backups.
            if (!Path.Exists(path) || (Directory.Exists(path) && name != PlayerPrefs.FileName))
            {
                continue;
            }

            if (RegularFile.Problem(path, RegularFile.SaveCap) is { } why)
            {
                return "Cannot start: the save file " + path + " " + why + "; it is left as it is";
            }

            try
            {
                using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "Cannot start: the save file " + path + " cannot be opened (" + Reason(e) + "); it is left as it is";
            }
        }

        return null;
    }

    /// <summary>Every check passed: only now is anything made. Null once the data folder is there.</summary>
    public static string? MakeDataFolder(CommandLineOptions options)
    {
        if (options.ArtSheetPath is not null)
        {
            // An art sheet needs no data folder.
            return null;
        }

        string folder = options.DataDir ?? Application.DefaultDataPath();
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "Cannot start: the data folder " + folder + " cannot be created (" + Reason(e) + ")";
        }
    }

    /// <summary>Null when <paramref name="folder"/> is, or can be made, a folder the game may write in; makes nothing.</summary>
    public static string? DataFolder(string folder)
    {
        if (File.Exists(folder))
        {
            return "Cannot start: the data folder " + folder + " is a file, not a folder";
        }

        if (Directory.Exists(folder))
        {
            return CanCreateIn(folder) is { } why
                ? "Cannot start: the data folder " + folder + " is not writable (" + why + "); the save there is left as it is"
                : null;
        }

        return ParentTaking(folder) is { } refusal
            ? "Cannot start: the data folder " + folder + " cannot be created (" + refusal + ")"
            : null;
    }

    /// <summary>Null when a file can be written at <paramref name="path"/>, checked without leaving anything behind.</summary>
    public static string? WritableFile(string path, string option)
    {
        if (Directory.Exists(path))
        {
            return "Cannot start: " + option + " " + path + " is a folder, not a file";
        }

        // A folder still to be made is made when the file is written.
        string? why = ParentTaking(path);
        if (why is null && File.Exists(path))
        {
            try
            {
                using var existing = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = Reason(e);
            }
        }

        return why is null ? null : "Cannot start: " + option + " " + path + " cannot be written (" + why + ")";
    }

    // The line that refuses the settings file of <paramref name="resource"/>, or null when it is missing or sound.
    private static string? Refused<T>(string resource, Func<T, string?> check)
    {
        string path = Resources.PathOf(resource);
        if (!File.Exists(path))
        {
            return null;
        }

        T settings;
        try
        {
            settings = Json.FromJson<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return "Cannot start: the settings file " + path + ": is cut short or not valid JSON (" + e.Message + ")";
        }

        return check(settings) is { } problem ? "Cannot start: the settings file " + path + ": " + problem : null;
    }

    // Null when the nearest existing folder above <paramref name="path"/> takes new entries, else why not.
    private static string? ParentTaking(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder))
            {
                return folder + " is a file";
            }

            folder = Path.GetDirectoryName(folder);
        }

        return folder is null ? "no folder to put it in" : CanCreateIn(folder);
    }

    // Creating a file is the only test that sees read-only disks, permissions and ACLs alike.
    private static string? CanCreateIn(string folder)
    {
        string probe = Path.Combine(folder, ".write-check-" + Environment.ProcessId);
        try
        {
            using var stream = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reason(e);
        }
    }

    // The system's reason without the path it names (the line names the path already).
    private static string Reason(Exception e)
    {
        if (e is UnauthorizedAccessException)
        {
            return "permission denied";
        }

        string message = QuotedPath().Replace(e.Message, string.Empty).Trim().TrimEnd('.', ':').Trim();
        return message.Length == 0 ? e.GetType().Name : message;
    }

    [GeneratedRegex(@"\s*:?\s*'[^']*'")]
    private static partial Regex QuotedPath();
}
