using Dumbwaiter.Services;

namespace Dumbwaiter.Desktop.Hosting;

/// <summary>
/// One copy of the game at a time on a data folder: an exclusive lock on a file in it, held for
/// the whole run. The system drops the lock with the process however it ends, so a copy that was
/// killed never blocks the next start. The file itself stays: removing it could let two copies
/// lock two different files of the same name.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "Dumbwaiter.lock";

    private readonly object _gate = new();
    private FileStream _held;

    private DataFolderLock(FileStream held) => _held = held;

    /// <summary>The lock on <paramref name="folder"/> (which exists), or null with the one line that says why not.</summary>
    public static DataFolderLock? Take(string folder, string refusal, out string? problem)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock on Unix and a sharing lock on Windows.
            var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = null;
            return new DataFolderLock(held);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = refusal + ": the data folder " + folder + " is in use by another copy of the game; close it first";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = refusal + ": the data folder " + folder + " cannot be locked (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>The folder the game would use for <paramref name="options"/>.</summary>
    public static string FolderOf(CommandLineOptions options) => options.DataDir ?? Application.DefaultDataPath();

    /// <summary>
    /// Locks <paramref name="folder"/> again once it was removed and made anew while the game runs:
    /// the old lock is on a file that is gone, and without a new one a second copy could start there.
    /// </summary>
    public void Retake(string folder)
    {
        lock (_gate)
        {
            string path = Path.Combine(folder, FileName);
            try
            {
                FileStream held = new(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                _held.Dispose();
                _held = held;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("The data folder " + folder + " was made again but could not be locked (" + e.Message + "); another copy of the game may be using it");
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _held.Dispose();
        }
    }
}
