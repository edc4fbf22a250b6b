using System.Text.RegularExpressions;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// What must hold before the game writes its first byte: the settings it runs on are sound, the
/// files it was asked to write can be written, and the data folder is a folder it may write in.
/// Each refusal is one line for the terminal; the start then ends with nothing written.
/// </summary>
internal static partial class StartChecks
{
    /// <summary>Null when the start may go on, else the one line that says why not.</summary>
    public static string? Problem(CommandLineOptions options)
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
            return "Cannot start: the data folder named in " + Application.DataDirEnvironmentVariable + " is not a usable path (" + e.Message + ")";
        }

        return DataFolder(folder) ?? (options.Reset ? ResetGuard.Refusal(folder) : null);
    }

    /// <summary>Null when <paramref name="folder"/> is, or can be made, a folder the game may write in.</summary>
    public static string? DataFolder(string folder)
    {
        if (File.Exists(folder))
        {
            return "Cannot start: the data folder " + folder + " is a file, not a folder";
        }

        if (!Directory.Exists(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "Cannot start: the data folder " + folder + " cannot be created (" + Reason(e) + ")";
            }
        }

        return CanCreateIn(folder) is { } why
            ? "Cannot start: the data folder " + folder + " is not writable (" + why + "); the save there is left as it is"
            : null;
    }

    /// <summary>Null when a file can be written at <paramref name="path"/>, checked without leaving anything behind.</summary>
    public static string? WritableFile(string path, string option)
    {
        if (Directory.Exists(path))
        {
            return "Cannot start: " + option + " " + path + " is a folder, not a file";
        }

        // A folder still to be made is made when the file is written; its nearest existing parent must take it.
        string? folder = Path.GetDirectoryName(path);
        while (folder is not null && !Directory.Exists(folder))
        {
            if (File.Exists(folder))
            {
                return "Cannot start: " + option + " " + path + " cannot be written (" + folder + " is a file)";
            }

            folder = Path.GetDirectoryName(folder);
        }

        if (folder is null)
        {
            return "Cannot start: " + option + " " + path + " cannot be written (no folder to put it in)";
        }

        string? why = CanCreateIn(folder);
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
