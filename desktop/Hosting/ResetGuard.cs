using Dumbwaiter.Services;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// --reset empties the data folder, and the folder can come from the command line: only a
/// folder that is empty or already holds the game's store may be emptied, never any folder.
/// </summary>
internal static class ResetGuard
{
    /// <summary>Null when <paramref name="folder"/> may be reset, else why not.</summary>
    public static string? Refusal(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return null;
        }

        // The lock of a copy that ran here, and the log, make no folder the game's or another's.
        bool empty = !Directory.EnumerateFileSystemEntries(folder)
            .Select(Path.GetFileName)
            .Any(name => name is not (DataFolderLock.FileName or "Dumbwaiter.log"));
        bool ours = File.Exists(Path.Combine(folder, PlayerPrefs.FileName));
        return empty || ours
            ? null
            : "Refusing to reset " + folder + ": it is not a Dumbwaiter data folder (no " + PlayerPrefs.FileName + " in it)";
    }
}
