using Dumbwaiter.Engine.Context;

namespace Dumbwaiter.Services;

/// <summary>
/// The current game's key-value store (<see cref="PlayerPrefsStore"/>): int, float and string
/// values in one file in the data folder, written atomically on <see cref="Save"/> and at quit.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "playerprefs.json";

    /// <summary>Good files kept beside the live one.</summary>
    public const int BackupCount = 3;

    private static PlayerPrefsStore Store => EngineContext.Current.PlayerPrefs;

    public static string? FilePath => Store.FilePath;

    /// <summary>The backup <paramref name="generation"/> (1 is the newest) of the store file.</summary>
    public static string BackupPath(int generation) => Store.BackupPath(generation);

    /// <summary>Why the latest write failed, or null when it succeeded; set from the writer's thread.</summary>
    public static string? WriteError => Store.WriteError;

    /// <summary>The file the store was loaded from when the live file could not be read, or null.</summary>
    public static string? LoadedBackup => Store.LoadedBackup;

    /// <summary>Opens the store at <paramref name="folder"/>, dropping what was in memory.</summary>
    public static void Open(string folder) => Store.Open(folder);

    /// <summary>Why the live file could not be opened (permissions, not damage), or null; nothing is written then.</summary>
    public static string? Unopenable => Store.Unopenable;

    /// <summary>Keys whose entry was present but could not be read at open, with the entry's JSON text.</summary>
    public static IReadOnlyDictionary<string, string> UnreadableEntries => Store.UnreadableEntries;

    /// <summary>The string under <paramref name="key"/> in each readable backup, newest first.</summary>
    public static IEnumerable<(string File, string Value)> BackupStrings(string key) => Store.BackupStrings(key);

    /// <summary>The live file holds something bad (found by a reader): it is not rotated into the backups.</summary>
    public static void DoNotBackUpLiveFile() => Store.DoNotBackUpLiveFile();

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>The int under <paramref name="key"/>, only when the key holds an int.</summary>
    public static bool TryGetInt(string key, out int value) => Store.TryGetInt(key, out value);

    /// <summary>The float under <paramref name="key"/>, only when the key holds a float.</summary>
    public static bool TryGetFloat(string key, out float value) => Store.TryGetFloat(key, out value);

    /// <summary>The string under <paramref name="key"/>, only when the key holds a string.</summary>
    public static bool TryGetString(string key, out string value) => Store.TryGetString(key, out value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Writes the store to disk at once if anything changed; false when the disk refused it (the old file stays).</summary>
    public static bool Save() => Store.Save();

    /// <summary>Takes the store's content now and writes it on a worker thread; <see cref="Save"/> waits for it.</summary>
    public static void SaveInBackground() => Store.SaveInBackground();

    /// <summary>Blocks until every write handed to the worker is done.</summary>
    public static void WaitForWrites() => Store.WaitForWrites();
}
