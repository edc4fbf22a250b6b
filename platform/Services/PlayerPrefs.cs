using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dumbwaiter.Services;

/// <summary>
/// The engine's key-value store: int, float and string values in one file in the data folder,
/// written atomically (temporary file, flush to disk, rename) on <see cref="Save"/> and at quit.
/// </summary>
/// <remarks>
/// The last <see cref="BackupCount"/> good files are kept beside the live one and rotated on each
/// write, so a live file that cannot be read falls back to the newest readable backup. The whole
/// file is backed up, not single keys, so every key of one backup comes from the same moment.
/// </remarks>
public static class PlayerPrefs
{
    public const string FileName = "playerprefs.json";

    /// <summary>Good files kept beside the live one.</summary>
    public const int BackupCount = 3;

    private static readonly Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_unreadable = new(StringComparer.Ordinal);
    private static readonly object s_writeLock = new();
    private static readonly BackgroundWriter<(string Path, byte[] Content)> s_writer = new(
        static write => Write(write.Path, write.Content),
        static (_, e) =>
        {
            s_writeError = e.Message;
            s_dirty = true;
        });

    // Kept between saves, so a save makes only the byte array it hands to the disk.
    private static readonly System.Buffers.ArrayBufferWriter<byte> s_serialized = new(16 * 1024);
    private static string? s_path;
    private static bool s_dirty;

    // What the live file holds when it is a good store (it is backed up before it is replaced); null otherwise.
    private static byte[]? s_liveContent;
    private static volatile string? s_writeError;

    // Set when the live file exists but may not be opened: the store then writes nothing at all.
    private static string? s_unopenable;

    // Said once a run: a backup slot holds something that is not a file.
    private static bool s_toldBackupBlocked;

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, string Text);

    public static string? FilePath => s_path;

    /// <summary>The backup <paramref name="generation"/> (1 is the newest) of the store file.</summary>
    public static string BackupPath(int generation) => s_path + ".bak" + generation.ToString(CultureInfo.InvariantCulture);

    /// <summary>Why the latest write failed, or null when it succeeded; set from the writer's thread.</summary>
    public static string? WriteError => s_writeError;

    /// <summary>The file the store was loaded from when the live file could not be read, or null.</summary>
    public static string? LoadedBackup { get; private set; }

    /// <summary>Opens the store at <paramref name="folder"/>, dropping what was in memory.</summary>
    public static void Open(string folder)
    {
        WaitForWrites();
        s_values.Clear();
        s_unreadable.Clear();
        s_dirty = false;
        s_liveContent = null;
        s_writeError = null;
        s_unopenable = null;
        s_toldBackupBlocked = false;
        LoadedBackup = null;
        s_path = Path.Combine(folder, FileName);
        RemoveTemporaryFiles();

        string? problem = null;
        if (File.Exists(s_path))
        {
            try
            {
                byte[] content = RegularFile.ReadAllBytes(s_path, RegularFile.SaveCap);
                ReadInto(content, s_values, s_unreadable);
                s_liveContent = content;
                if (s_unreadable.Count > 0)
                {
                    Debug.LogWarning("PlayerPrefs: unreadable entries " + string.Join(", ", s_unreadable.Keys) + "; the store was kept as " + KeepAside());
                }

                return;
            }
            catch (UnauthorizedAccessException e)
            {
                // A file that may not be opened is not a damaged one: no backup replaces it, nothing is written.
                RefuseUnopenable(s_path, e);
                return;
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                s_values.Clear();
                s_unreadable.Clear();
                problem = "unreadable store kept as " + KeepAside() + ": " + e.Message;
            }
        }

        for (int generation = 1; generation <= BackupCount; generation++)
        {
            string backup = BackupPath(generation);
            try
            {
                if (File.Exists(backup))
                {
                    ReadInto(RegularFile.ReadAllBytes(backup, RegularFile.SaveCap), s_values, s_unreadable);
                    LoadedBackup = backup;

                    // The next write puts a good live file back; the bad one is not backed up.
                    s_dirty = true;
                    Debug.LogWarning("PlayerPrefs: " + (problem ?? "the store file is missing") + "; loaded the backup " + backup);
                    return;
                }
            }
            catch (UnauthorizedAccessException e)
            {
                // An older backup must not silently stand in for one that may not be opened.
                RefuseUnopenable(backup, e);
                return;
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                s_values.Clear();
                s_unreadable.Clear();
            }
        }

        if (problem is not null)
        {
            Debug.LogError("PlayerPrefs: " + problem);
        }
    }

    /// <summary>Why the live file could not be opened (permissions, not damage), or null; nothing is written then.</summary>
    public static string? Unopenable => s_unopenable;

    /// <summary>Keys whose entry was present but could not be read at open, with the entry's JSON text.</summary>
    public static IReadOnlyDictionary<string, string> UnreadableEntries => s_unreadable;

    /// <summary>The string under <paramref name="key"/> in each readable backup, newest first.</summary>
    public static IEnumerable<(string File, string Value)> BackupStrings(string key)
    {
        WaitForWrites();
        for (int generation = 1; generation <= BackupCount; generation++)
        {
            string backup = BackupPath(generation);
            var values = new Dictionary<string, Entry>(StringComparer.Ordinal);
            try
            {
                if (!File.Exists(backup) || backup == LoadedBackup)
                {
                    continue;
                }

                ReadInto(RegularFile.ReadAllBytes(backup, RegularFile.SaveCap), values, new Dictionary<string, string>(StringComparer.Ordinal));
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                continue;
            }

            if (values.TryGetValue(key, out Entry entry) && entry.Kind == Kind.String)
            {
                yield return (backup, entry.Text);
            }
        }
    }

    /// <summary>The live file holds something bad (found by a reader): it is not rotated into the backups.</summary>
    public static void DoNotBackUpLiveFile() => s_liveContent = null;

    private static void RefuseUnopenable(string path, UnauthorizedAccessException e)
    {
        s_values.Clear();
        s_unreadable.Clear();
        s_unopenable = path + " cannot be opened (" + e.Message + ")";
        Debug.LogError("PlayerPrefs: " + s_unopenable + "; nothing will be saved");
    }

    private static void ReadInto(byte[] content, Dictionary<string, Entry> values, Dictionary<string, string> unreadable)
    {
        using JsonDocument document = JsonDocument.Parse(Encoding.UTF8.GetString(content));
        foreach (JsonProperty property in document.RootElement.EnumerateObject())
        {
            if (TryReadEntry(property.Value, out Entry entry))
            {
                values[property.Name] = entry;
            }
            else
            {
                // One damaged entry must not cost the others; its key counts as unreadable.
                unreadable[property.Name] = property.Value.GetRawText();
            }
        }
    }

    private static bool TryReadEntry(JsonElement value, out Entry entry)
    {
        entry = default;
        if (value.ValueKind != JsonValueKind.Object
            || !value.TryGetProperty("t", out JsonElement tag) || tag.ValueKind != JsonValueKind.Number || !tag.TryGetInt32(out int kind)
            || !Enum.IsDefined((Kind)kind)
            || !value.TryGetProperty("v", out JsonElement text) || text.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        entry = new Entry((Kind)kind, text.GetString() ?? string.Empty);
        return true;
    }

    /// <summary>Copies the live file aside byte for byte, for support; a failed copy leaves nothing behind.</summary>
    private static string KeepAside()
    {
        try
        {
            byte[] content = RegularFile.ReadAllBytes(s_path!, RegularFile.SaveCap);
            string aside = AtomicFile.UnusedPath(s_path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), string.Empty);
            AtomicFile.Write(aside, content);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "nothing (" + e.Message + ")";
        }
    }

    /// <summary>A write killed half-way leaves its temporary file; the files it would have replaced are whole.</summary>
    private static void RemoveTemporaryFiles()
    {
        string? folder = Path.GetDirectoryName(s_path);
        if (folder is null || !Directory.Exists(folder))
        {
            return;
        }

        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, FileName + "*" + AtomicFile.TemporarySuffix))
            {
                AtomicFile.TryDelete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable folder shows itself at the first write.
        }
    }

    public static bool HasKey(string key) => s_values.ContainsKey(key);

    public static void DeleteKey(string key) => s_dirty |= s_values.Remove(key);

    public static void DeleteAll()
    {
        s_dirty |= s_values.Count > 0;
        s_values.Clear();
    }

    public static int GetInt(string key, int defaultValue = 0) =>
        s_values.TryGetValue(key, out Entry e) && e.Kind == Kind.Int && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        s_values.TryGetValue(key, out Entry e) && e.Kind == Kind.Float && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        s_values.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text : defaultValue;

    /// <summary>The int under <paramref name="key"/>, only when the key holds an int.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        value = 0;
        return s_values.TryGetValue(key, out Entry e) && e.Kind == Kind.Int && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The float under <paramref name="key"/>, only when the key holds a float.</summary>
    public static bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        return s_values.TryGetValue(key, out Entry e) && e.Kind == Kind.Float && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The string under <paramref name="key"/>, only when the key holds a string.</summary>
    public static bool TryGetString(string key, out string value)
    {
        bool found = s_values.TryGetValue(key, out Entry e) && e.Kind == Kind.String;
        value = found ? e.Text : string.Empty;
        return found;
    }

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? string.Empty));

    /// <summary>Writes the store to disk at once if anything changed; false when the disk refused it (the old file stays).</summary>
    public static bool Save()
    {
        WaitForWrites();
        if (!s_dirty || s_path is null)
        {
            return s_writeError is null;
        }

        byte[] content = Serialize();
        s_dirty = false;
        return Write(s_path, content);
    }

    /// <summary>
    /// Takes the store's content now and writes it on a worker thread, so the frame does not wait for
    /// the disk. Only the newest content waits for the worker (a fast-forward that saves faster than
    /// the disk writes skips the stale ones); <see cref="Save"/> waits for it.
    /// </summary>
    public static void SaveInBackground()
    {
        if (!s_dirty || s_path is null)
        {
            return;
        }

        byte[] content = Serialize();
        string path = s_path;
        s_dirty = false;
        s_writer.Enqueue((path, content));
    }

    /// <summary>Blocks until every write handed to the worker is done.</summary>
    public static void WaitForWrites() => s_writer.WaitForWrites();

    private static byte[] Serialize()
    {
        lock (s_serialized)
        {
            s_serialized.ResetWrittenCount();
            WriteStore(s_serialized);
            return s_serialized.WrittenSpan.ToArray();
        }
    }

    private static void WriteStore(System.Buffers.IBufferWriter<byte> buffer)
    {
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach ((string key, Entry entry) in s_values)
            {
                writer.WriteStartObject(key);
                writer.WriteNumber("t", (int)entry.Kind);
                writer.WriteString("v", entry.Text);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
        }
    }

    /// <summary>
    /// New content and the old live content to temporary files first (a full disk fails here, before
    /// anything is touched), then only renames: the backups move down a place, then the live file.
    /// </summary>
    private static bool Write(string path, byte[] content)
    {
        lock (s_writeLock)
        {
            if (s_unopenable is { } why)
            {
                s_writeError = why;
                return false;
            }

            string? temporary = null;
            string? backup = null;
            try
            {
                temporary = AtomicFile.WriteTemporary(path, content);
                int slots = BackupSlots();
                if (s_liveContent is { } previous && File.Exists(path) && slots > 0)
                {
                    backup = AtomicFile.WriteTemporary(BackupPath(1), previous);
                    for (int generation = slots - 1; generation >= 1; generation--)
                    {
                        string from = BackupPath(generation);
                        if (File.Exists(from))
                        {
                            File.Move(from, BackupPath(generation + 1), overwrite: true);
                        }
                    }

                    File.Move(backup, BackupPath(1), overwrite: true);
                    backup = null;
                }

                AtomicFile.BeforeReplaceHook(temporary);
                File.Move(temporary, path, overwrite: true);
                s_liveContent = content;
                s_writeError = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                foreach (string? left in new[] { temporary, backup })
                {
                    if (left is not null)
                    {
                        AtomicFile.TryDelete(left);
                    }
                }

                // Written again at the next save, when the disk may take it.
                s_dirty = true;
                s_writeError = e.Message;
                return false;
            }
        }
    }

    /// <summary>
    /// How many backups can be kept: the slots from the newest down to the first that holds
    /// something other than a file (a folder, say). Rotation stays above it, so no backup is moved
    /// onto a place the new one cannot take.
    /// </summary>
    private static int BackupSlots()
    {
        for (int generation = 1; generation <= BackupCount; generation++)
        {
            string slot = BackupPath(generation);
            if (Directory.Exists(slot) || (Path.Exists(slot) && !File.Exists(slot)))
            {
                if (!s_toldBackupBlocked)
                {
                    s_toldBackupBlocked = true;
                    Debug.LogWarning("PlayerPrefs: " + slot + " is not a file; " + (generation - 1) + " backups are kept until it is moved away");
                }

                return generation - 1;
            }
        }

        return BackupCount;
    }

    private static void Set(string key, Entry entry)
    {
        if (s_values.TryGetValue(key, out Entry old) && old == entry)
        {
            return;
        }

        s_values[key] = entry;
        s_dirty = true;
    }
}
