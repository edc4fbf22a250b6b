using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Dumbwaiter.Engine;

/// <summary>
/// The engine's key-value store: int, float and string values in one file in the data folder,
/// written atomically (temporary file, flush to disk, rename) on <see cref="Save"/> and at quit.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "playerprefs.json";

    private static readonly Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_unreadable = new(StringComparer.Ordinal);
    private static string? s_path;
    private static bool s_dirty;

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(Kind Kind, string Text);

    public static string? FilePath => s_path;

    /// <summary>Opens the store at <paramref name="folder"/>, dropping what was in memory.</summary>
    public static void Open(string folder)
    {
        s_values.Clear();
        s_unreadable.Clear();
        s_dirty = false;
        s_path = Path.Combine(folder, FileName);
        if (!File.Exists(s_path))
        {
            return;
        }

        List<string>? unreadable = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(s_path, Encoding.UTF8));
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (TryReadEntry(property.Value, out Entry entry))
                {
                    s_values[property.Name] = entry;
                }
                else
                {
                    // One damaged entry must not cost the others; its key counts as unreadable.
                    s_unreadable[property.Name] = property.Value.GetRawText();
                    (unreadable ??= new()).Add(property.Name);
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for support instead of overwriting it with an empty store.
            Debug.LogError("PlayerPrefs: unreadable store kept as " + KeepAside() + ": " + e.Message);
            s_values.Clear();
            s_unreadable.Clear();
            return;
        }

        if (unreadable is not null)
        {
            Debug.LogWarning("PlayerPrefs: unreadable entries " + string.Join(", ", unreadable) + "; the store was kept as " + KeepAside());
        }
    }

    /// <summary>Keys whose entry was present but could not be read at open, with the entry's JSON text.</summary>
    public static IReadOnlyDictionary<string, string> UnreadableEntries => s_unreadable;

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

    private static string KeepAside()
    {
        string aside = s_path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            AtomicFile.Write(aside, File.ReadAllBytes(s_path!));
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "nothing (" + e.Message + ")";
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

    /// <summary>Writes the store to disk at once if anything changed since the last write.</summary>
    public static void Save()
    {
        if (!s_dirty || s_path is null)
        {
            return;
        }

        var buffer = new MemoryStream();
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

        AtomicFile.Write(s_path, buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
        s_dirty = false;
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
