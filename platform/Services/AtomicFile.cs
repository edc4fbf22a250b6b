using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Services;

/// <summary>Replaces a file so that a crash at any moment leaves either the old or the new content.</summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file a write goes through; one left behind is from a killed write.</summary>
    public const string TemporarySuffix = ".tmp";

    /// <summary>Test hook: called after the temporary file is written, before it replaces the target.</summary>
    internal static Action<string>? BeforeReplace
    {
        get => s_beforeReplace.Value;
        set => s_beforeReplace.Value = value;
    }

    private static readonly FileStreamOptions s_ownerOnly = OwnerOnly();
    private static readonly ContextLocal<Action<string>?> s_beforeReplace = new();

    private static FileStreamOptions OwnerOnly()
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
    }

    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string temporary = WriteTemporary(full, content);
        try
        {
            BeforeReplace?.Invoke(temporary);
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    internal static void BeforeReplaceHook(string temporary) => BeforeReplace?.Invoke(temporary);

    public static void WriteAllText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes <paramref name="content"/> beside <paramref name="path"/> and forces it to disk; the
    /// caller moves it into place. A failed write leaves no partial file behind.
    /// </summary>
    public static string WriteTemporary(string path, ReadOnlySpan<byte> content)
    {
        string full = Path.GetFullPath(path);
        string folder = Path.GetDirectoryName(full)!;
        if (DataFolder.IsDataFolder(folder))
        {
            // Gone while the game ran: made again, and said so.
            DataFolder.EnsureExists();
        }
        else
        {
            Directory.CreateDirectory(folder);
        }

        string temporary = full + TemporarySuffix;
        try
        {
            // A kept file holds the player's service token: readable by its owner alone.
            using var stream = new FileStream(temporary, s_ownerOnly);
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }

        return temporary;
    }

    /// <summary>
    /// <paramref name="stem"/> + <paramref name="extension"/> when nothing is there, else the first
    /// free of stem-2, stem-3, ...: a copy kept aside never replaces another (two in one second, or
    /// a folder of that name).
    /// </summary>
    public static string UnusedPath(string stem, string extension)
    {
        string path = stem + extension;
        for (int n = 2; Path.Exists(path); n++)
        {
            path = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + extension;
        }

        return path;
    }

    /// <summary>Removes a file if it is there; failing that is not worth an error.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that turned read-only keeps it; the next start cleans it.
        }
    }
}
