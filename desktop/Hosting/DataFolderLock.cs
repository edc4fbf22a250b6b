using Dumbwaiter.Engine;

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

    private readonly FileStream _held;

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

    public void Dispose() => _held.Dispose();
}
