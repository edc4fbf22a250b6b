using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;

namespace Dumbwaiter.Services;

/// <summary>
/// The data folder removed while the game runs (by the player, a cleaner): the next write makes
/// it again, and says so once, in a fresh log (the old one went with the folder) and to the
/// game, which shows it, instead of quietly writing into a new folder.
/// </summary>
public static class DataFolder
{
    private static readonly object s_lock = new();
    private static readonly ContextLocal<Action<string>?> s_recreated = new();
    private static readonly ContextLocal<bool> s_remade = new();

    /// <summary>
    /// Runs right after the folder is made again, before anything is written into it: the host
    /// takes its lock on the folder anew (the old lock went with the removed folder).
    /// </summary>
    public static event Action<string>? Recreated
    {
        add => s_recreated.Value += value;
        remove => s_recreated.Value -= value;
    }

    /// <summary>True once the data folder was made again during this run.</summary>
    public static bool Remade => s_remade.Value;

    /// <summary>True when <paramref name="folder"/> is the data folder of this run.</summary>
    public static bool IsDataFolder(string folder) =>
        string.Equals(
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)),
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath)),
            OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    /// <summary>Makes the data folder again when it is gone; an <see cref="IOException"/> when it cannot be.</summary>
    public static void EnsureExists()
    {
        string folder = Application.PersistentDataPath;
        if (Directory.Exists(folder))
        {
            return;
        }

        lock (s_lock)
        {
            if (Directory.Exists(folder))
            {
                return;
            }

            Directory.CreateDirectory(folder);
            s_recreated.Value?.Invoke(folder);
            Debug.ReopenLogFile();
            if (!s_remade.Value)
            {
                s_remade.Value = true;
                Debug.LogWarning("The data folder " + folder + " was removed while the game ran; it was made again (with a fresh log) and the game saves there");
            }
        }
    }
}
