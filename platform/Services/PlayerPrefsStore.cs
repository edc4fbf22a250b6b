using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dumbwaiter.Services;

/// <summary>
/// One game's key-value store: int, float and string values in one file in the data folder,
/// written atomically (temporary file, flush to disk, rename) on <see cref="Save"/> and at quit.
/// </summary>
/// <remarks>
/// The last <see cref="BackupCount"/> good files are kept beside the live one and rotated on each
/// write, so a live file that cannot be read falls back to the newest readable backup. The whole
/// file is backed up, not single keys, so every key of one backup comes from the same moment.
/// </remarks>
public sealed class PlayerPrefsStore
{
    private const string FileName = PlayerPrefs.FileName;
    private const int BackupCount = PlayerPrefs.BackupCount;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _unreadable = new(StringComparer.Ordinal);
    private readonly object _writeLock = new();
    private readonly BackgroundWriter<(string Path, byte[] Content)> _writer;

    // Kept between saves, so a save makes only the byte array it hands to the disk.
    private readonly System.Buffers.ArrayBufferWriter<byte> _serialized = new(16 * 1024);
    private string? _path;
    private bool _dirty;

    // What the live file holds when it is a good store (it is backed up before it is replaced); null otherwise.
    private byte[]? _liveContent;
    private volatile string? _writeError;

    // Set when the live file exists but may not be opened: the store then writes nothing at all.
    private string? _unopenable;

    // Said once a run: a backup slot holds something that is not a file.
    private bool _toldBackupBlocked;

    public PlayerPrefsStore()
    {
        _writer = new BackgroundWriter<(string Path, byte[] Content)>(
            write => Write(write.Path, write.Content),
            (_, e) =>
            {
                _writeError = e.Message;
                _dirty = true;
            });
    }

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, string Text);

    public string? FilePath => _path;

    /// <summary>The backup <paramref name="generation"/> (1 is the newest) of the store file.</summary>
    public string BackupPath(int generation) => _path + ".bak" + generation.ToString(CultureInfo.InvariantCulture);

    /// <summary>Why the latest write failed, or null when it succeeded; set from the writer's thread.</summary>
    public string? WriteError => _writeError;

    /// <summary>The file the store was loaded from when the live file could not be read, or null.</summary>
    public string? LoadedBackup { get; private set; }

    /// <summary>Opens the store at <paramref name="folder"/>, dropping what was in memory.</summary>
    public void Open(string folder)
    {
        WaitForWrites();
        _values.Clear();
        _unreadable.Clear();
        _dirty = false;
        _liveContent = null;
        _writeError = null;
        _unopenable = null;
        _toldBackupBlocked = false;
        LoadedBackup = null;
        _path = Path.Combine(folder, FileName);
        RemoveTemporaryFiles();

        string? problem = null;
        if (File.Exists(_path))
        {
            try
            {
                byte[] content = RegularFile.ReadAllBytes(_path, RegularFile.SaveCap);
                ReadInto(content, _values, _unreadable);
                _liveContent = content;
                if (_unreadable.Count > 0)
                {
                    Debug.LogWarning("PlayerPrefs: unreadable entries " + string.Join(", ", _unreadable.Keys) + "; the store was kept as " + KeepAside());
                }

                return;
            }
            catch (UnauthorizedAccessException e)
            {
                // A file that may not be opened is not a damaged one: no backup replaces it, nothing is written.
                RefuseUnopenable(_path, e);
                return;
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                _values.Clear();
                _unreadable.Clear();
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
                    ReadInto(RegularFile.ReadAllBytes(backup, RegularFile.SaveCap), _values, _unreadable);
                    LoadedBackup = backup;

                    // The next write puts a good live file back; the bad one is not backed up.
                    _dirty = true;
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
                _values.Clear();
                _unreadable.Clear();
            }
        }

        if (problem is not null)
        {
            Debug.LogError("PlayerPrefs: " + problem);
        }
    }

    /// <summary>Why the live file could not be opened (permissions, not damage), or null; nothing is written then.</summary>
    public string? Unopenable => _unopenable;

    /// <summary>Keys whose entry was present but could not be read at open, with the entry's JSON text.</summary>
    public IReadOnlyDictionary<string, string> UnreadableEntries => _unreadable;

    /// <summary>The string under <paramref name="key"/> in each readable backup, newest first.</summary>
    public IEnumerable<(string File, string Value)> BackupStrings(string key)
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
    public void DoNotBackUpLiveFile() => _liveContent = null;

    private void RefuseUnopenable(string path, UnauthorizedAccessException e)
    {
        _values.Clear();
        _unreadable.Clear();
        _unopenable = path + " cannot be opened (" + e.Message + ")";
        Debug.LogError("PlayerPrefs: " + _unopenable + "; nothing will be saved");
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
    private string KeepAside()
    {
        try
        {
            byte[] content = RegularFile.ReadAllBytes(_path!, RegularFile.SaveCap);
            string aside = AtomicFile.UnusedPath(_path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), string.Empty);
            AtomicFile.Write(aside, content);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "nothing (" + e.Message + ")";
        }
    }

    /// <summary>A write killed half-way leaves its temporary file; the files it would have replaced are whole.</summary>
    private void RemoveTemporaryFiles()
    {
        string? folder = Path.GetDirectoryName(_path);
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

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _dirty |= _values.Remove(key);

    public void DeleteAll()
    {
        _dirty |= _values.Count > 0;
        _values.Clear();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out Entry e) && e.Kind == Kind.Int && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out Entry e) && e.Kind == Kind.Float && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text : defaultValue;

    /// <summary>The int under <paramref name="key"/>, only when the key holds an int.</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return _values.TryGetValue(key, out Entry e) && e.Kind == Kind.Int && int.TryParse(e.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The float under <paramref name="key"/>, only when the key holds a float.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        return _values.TryGetValue(key, out Entry e) && e.Kind == Kind.Float && float.TryParse(e.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>The string under <paramref name="key"/>, only when the key holds a string.</summary>
    public bool TryGetString(string key, out string value)
    {
        bool found = _values.TryGetValue(key, out Entry e) && e.Kind == Kind.String;
        value = found ? e.Text : string.Empty;
        return found;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value.ToString(CultureInfo.InvariantCulture)));

    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, value ?? string.Empty));

    /// <summary>Writes the store to disk at once if anything changed; false when the disk refused it (the old file stays).</summary>
    public bool Save()
    {
        WaitForWrites();
        if (!_dirty || _path is null)
        {
            return _writeError is null;
        }

        byte[] content = Serialize();
        _dirty = false;
        return Write(_path, content);
    }

    /// <summary>
    /// Takes the store's content now and writes it on a worker thread, so the frame does not wait for
    /// the disk. Only the newest content waits for the worker (a fast-forward that saves faster than
    /// the disk writes skips the stale ones); <see cref="Save"/> waits for it.
    /// </summary>
    public void SaveInBackground()
    {
        if (!_dirty || _path is null)
        {
            return;
        }

        byte[] content = Serialize();
        string path = _path;
        _dirty = false;
        _writer.Enqueue((path, content));
    }

    /// <summary>Blocks until every write handed to the worker is done.</summary>
    public void WaitForWrites() => _writer.WaitForWrites();

    private byte[] Serialize()
    {
        lock (_serialized)
        {
            _serialized.ResetWrittenCount();
            WriteStore(_serialized);
            return _serialized.WrittenSpan.ToArray();
        }
    }

    private void WriteStore(System.Buffers.IBufferWriter<byte> buffer)
    {
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach ((string key, Entry entry) in _values)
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
    private bool Write(string path, byte[] content)
    {
        lock (_writeLock)
        {
            if (_unopenable is { } why)
            {
                _writeError = why;
                return false;
            }

            string? temporary = null;
            string? backup = null;
            try
            {
                temporary = AtomicFile.WriteTemporary(path, content);
                int slots = BackupSlots();
                if (_liveContent is { } previous && File.Exists(path) && slots > 0)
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
                _liveContent = content;
                _writeError = null;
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
                _dirty = true;
                _writeError = e.Message;
                return false;
            }
        }
    }

    /// <summary>
    /// How many backups can be kept: the slots from the newest down to the first that holds
    /// something other than a file (a folder, say). Rotation stays above it, so no backup is moved
    /// onto a place the new one cannot take.
    /// </summary>
    private int BackupSlots()
    {
        for (int generation = 1; generation <= BackupCount; generation++)
        {
            string slot = BackupPath(generation);
            if (Directory.Exists(slot) || (Path.Exists(slot) && !File.Exists(slot)))
            {
                if (!_toldBackupBlocked)
                {
                    _toldBackupBlocked = true;
                    Debug.LogWarning("PlayerPrefs: " + slot + " is not a file; " + (generation - 1) + " backups are kept until it is moved away");
                }

                return generation - 1;
            }
        }

        return BackupCount;
    }

    private void Set(string key, Entry entry)
    {
        if (_values.TryGetValue(key, out Entry old) && old == entry)
        {
            return;
        }

        _values[key] = entry;
        _dirty = true;
    }
}
