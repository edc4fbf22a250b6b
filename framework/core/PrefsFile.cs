using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;

namespace Morla.Core;

/// <summary>
/// The framework's typed key-value store: one in-memory table written to a single text file in
/// the persistent-data folder on <see cref="Flush"/>, plain or enciphered. Values older builds
/// kept in the engine's <see cref="PlayerPrefs"/> move over key by key on first read.
/// Main thread only.
/// </summary>
public static class PrefsFile
{
    public const string StampKey = "stamp";

    /// <summary>Name of the build setting holding the fixed first four characters of the cipher key.</summary>
    public const string KeyPartSettingName = "MorlaPrefsKeyPart";

    private const string EntrySeparator = " ; ";
    private const string FieldSeparator = " : ";

    private const string StringTypeName = "System.String";
    private const string IntTypeName = "System.Int32";
    private const string FloatTypeName = "System.Single";
    private const string BoolTypeName = "System.Boolean";
    private const string LongTypeName = "System.Int64";
    private const string DecimalTypeName = "System.Decimal";
    private const string DateTimeTypeName = "System.DateTime";

    private static readonly char[] s_seperators = { ';', ':' };

    // Each game has its own table and file writer.
    private static readonly ContextLocal<Store> s_store = new(static () => new Store());

    /// <summary>Write the enciphered file on flush; the startup scene sets it from the framework settings.</summary>
    public static bool securityModeEnabled
    {
        get => s_store.Value.SecurityModeEnabled;
        set => s_store.Value.SecurityModeEnabled = value;
    }

    private static Store State => s_store.Value;

    public static string PlainFileName => Application.IsDebugBuild ? "PlayerPrefs.txt" : "QASettings.ini";

    public static string EncryptedFileName => Application.IsDebugBuild ? "TestPlayerPrefs.txt" : "AdvancedQASettings.ini";

    public static string PlainFilePath => Path.Combine(Application.PersistentDataPath, PlainFileName);

    public static string EncryptedFilePath => Path.Combine(Application.PersistentDataPath, EncryptedFileName);

    /// <summary>Where an unreadable enciphered file was moved at start-up, or null.</summary>
    public static string? KeptAsidePath
    {
        get => s_store.Value.KeptAsidePath;
        private set => s_store.Value.KeptAsidePath = value;
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return State.Table.ContainsKey(key);
    }

    public static void SetString(string key, string value) => Set(key, value ?? string.Empty);

    public static void SetInt(string key, int value) => Set(key, value);

    public static void SetFloat(string key, float value) => Set(key, value);

    public static void SetBool(string key, bool value) => Set(key, value);

    public static void SetLong(string key, long value) => Set(key, value);

    public static void SetDecimal(string key, decimal value) => Set(key, value);

    /// <summary>Kept as the decimal text of the date's binary form (ticks with kind).</summary>
    public static void SetDateTime(string key, DateTime value) => Set(key, value.ToBinary().ToString(CultureInfo.InvariantCulture));

    public static string GetString(string key) => GetString(key, string.Empty);

    public static string GetString(string key, string defaultValue)
    {
        EnsureLoaded();
        if (State.Table.TryGetValue(key, out object? stored))
        {
            return stored as string ?? Convert.ToString(stored, CultureInfo.CurrentCulture) ?? defaultValue;
        }

        if (PlayerPrefs.TryGetString(key, out string moved))
        {
            return Migrate(key, moved);
        }

        return StoreDefault(key, defaultValue ?? string.Empty);
    }

    public static int GetInt(string key) => GetInt(key, 0);

    public static int GetInt(string key, int defaultValue)
    {
        EnsureLoaded();
        if (State.Table.TryGetValue(key, out object? stored))
        {
            return Unbox(stored, defaultValue);
        }

        if (PlayerPrefs.TryGetInt(key, out int moved))
        {
            return Migrate(key, moved);
        }

        return StoreDefault(key, defaultValue);
    }

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue)
    {
        EnsureLoaded();
        if (State.Table.TryGetValue(key, out object? stored))
        {
            return Unbox(stored, defaultValue);
        }

        if (PlayerPrefs.TryGetFloat(key, out float moved))
        {
            return Migrate(key, moved);
        }

        return StoreDefault(key, defaultValue);
    }

    // The engine store holds only ints, floats and strings, so bools, longs and decimals have nothing to move over.
    public static bool GetBool(string key) => GetBool(key, false);

    public static bool GetBool(string key, bool defaultValue) => GetWithoutMigration(key, defaultValue);

    public static long GetLong(string key) => GetLong(key, 0L);

    public static long GetLong(string key, long defaultValue) => GetWithoutMigration(key, defaultValue);

    public static decimal GetDecimal(string key) => GetDecimal(key, 0m);

    public static decimal GetDecimal(string key, decimal defaultValue) => GetWithoutMigration(key, defaultValue);

    public static DateTime GetDateTime(string key) => GetDateTime(key, default);

    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        EnsureLoaded();
        if (State.Table.TryGetValue(key, out object? stored))
        {
            return stored switch
            {
                DateTime date => date,
                string text when TryParseDateTime(text, out DateTime date) => date,
                _ => defaultValue,
            };
        }

        if (PlayerPrefs.TryGetString(key, out string movedText) && TryParseDateTime(movedText, out DateTime moved))
        {
            Migrate(key, movedText);
            return moved;
        }

        StoreDefault(key, defaultValue.ToBinary().ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        State.Table.Remove(key);
        State.Changed = true;
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        State.Table.Clear();
        State.Changed = true;
    }

    public static void EnableEncryption(bool enabled) => securityModeEnabled = enabled;

    public static bool WasReadPlayerPrefsFileEncrypted()
    {
        EnsureLoaded();
        return State.WasEncrypted;
    }

    /// <summary>Writes the file when anything changed since start-up (atomically: temporary file, flush, rename).</summary>
    public static void Flush()
    {
        EnsureLoaded();
        WaitForWrites();
        if (!State.Changed)
        {
            return;
        }

        if (Prepare() is { } write)
        {
            WriteFile(write);
        }
    }

    /// <summary>
    /// As <see cref="Flush"/>, but the file is written on a worker thread so the frame does not wait
    /// for the disk. Only the newest content is kept for the worker: a fast-forward that flushes
    /// faster than the disk writes skips the stale ones. <see cref="Flush"/> waits for it.
    /// </summary>
    public static void FlushInBackground()
    {
        EnsureLoaded();
        if (!State.Changed || Prepare() is not { } write)
        {
            return;
        }

        State.Writer.Enqueue(write);
    }

    /// <summary>Blocks until the worker has written what it was handed.</summary>
    public static void WaitForWrites() => State.Writer.WaitForWrites();

    /// <summary>The file's content now, or null when it cannot be enciphered.</summary>
    private static PendingWrite? Prepare()
    {
        State.SerializedOutput = Serialize();
        try
        {
            string target = securityModeEnabled ? EncryptedFilePath : PlainFilePath;
            string other = securityModeEnabled ? PlainFilePath : EncryptedFilePath;
            string content = State.SerializedOutput;
            if (securityModeEnabled)
            {
                try
                {
                    content = Encrypt(State.SerializedOutput);
                }
                catch (CryptographicException e)
                {
                    Debug.LogError("Files compromised. Reason = " + e.Message);
                    return null;
                }
            }

            return new PendingWrite(target, other, content);
        }
        finally
        {
            State.SerializedOutput = string.Empty;
        }
    }

    private static void WriteFile(PendingWrite write) => WriteFile(State, write);

    private static void WriteFile(Store store, PendingWrite write)
    {
        try
        {
            // Enciphered under a device id the next start could not find, the file would be lost.
            if (!SystemInfo.KeepDeviceId())
            {
                throw new IOException("the device id is not on disk yet");
            }

            AtomicFile.WriteAllText(write.Target, write.Content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TellWriteFailed(store, write);
            return;
        }

        store.ToldWriteFailed = false;

        // Only after the new file is safely in place.
        try
        {
            File.Delete(write.Other);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("PlayerPrefs::Flush() could not remove " + write.Other + ": " + e.Message);
        }
    }

    // Tried again at every flush; said once until one succeeds.
    private static void TellWriteFailed(Store store, PendingWrite write)
    {
        if (!store.ToldWriteFailed)
        {
            store.ToldWriteFailed = true;
            Debug.LogWarning("PlayerPrefs::Flush() opening file for writing failed: " + write.Target);
        }
    }

    /// <summary>Drops the in-memory table and reads the files again on next use (a new data folder, tests).</summary>
    internal static void Reload()
    {
        WaitForWrites();
        State.Table.Clear();
        State.Changed = false;
        State.SerializedInput = string.Empty;
        State.SerializedOutput = string.Empty;
        State.Bytes = Array.Empty<byte>();
        State.WasEncrypted = false;
        State.Loaded = false;
        State.ToldWriteFailed = false;
        State.SecurityModeEnabled = false;
        State.KeptAsidePath = null;
    }

    /// <summary>The fixed key part as baked into this build.</summary>
    internal static string KeyPart()
    {
        string? part = typeof(PrefsFile).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == KeyPartSettingName)?.Value;
        if (part is null || part.Length != 4)
        {
            throw new InvalidOperationException("Build setting " + KeyPartSettingName + " must hold exactly 4 characters.");
        }

        return part;
    }

    internal static string Escape(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal)
            .Replace(";", "\\;", StringComparison.Ordinal)
            .Replace(":", "\\:", StringComparison.Ordinal);

    internal static string Unescape(string text)
    {
        foreach (char separator in s_seperators)
        {
            text = text.Replace("\\" + separator, separator.ToString(), StringComparison.Ordinal);
        }

        return text.Replace("\\\\", "\\", StringComparison.Ordinal);
    }

    internal static string Encrypt(string text)
    {
        if (text.Length == 0)
        {
            return string.Empty;
        }

        return Convert.ToBase64String(DesCbc.Encrypt(Encoding.UTF8.GetBytes(text), State.Bytes, State.Bytes));
    }

    internal static string Decrypt(string text)
    {
        if (text.Length == 0)
        {
            return string.Empty;
        }

        byte[] plain = DesCbc.Decrypt(Convert.FromBase64String(text), State.Bytes, State.Bytes);
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(plain);
    }

    private static void EnsureLoaded()
    {
        if (State.Loaded)
        {
            return;
        }

        State.Loaded = true;

        // A write killed half-way leaves its temporary file; the file it would have replaced is whole.
        AtomicFile.TryDelete(PlainFilePath + AtomicFile.TemporarySuffix);
        AtomicFile.TryDelete(EncryptedFilePath + AtomicFile.TemporarySuffix);
        string stamp = PlayerPrefs.GetString(StampKey);
        if (string.IsNullOrEmpty(stamp))
        {
            // The device id is itself kept in the data folder, so a run that ends before the
            // engine store is saved still finds the same stamp next time.
            stamp = SystemInfo.DeviceUniqueIdentifier;
            PlayerPrefs.SetString(StampKey, stamp);
        }

        State.Bytes = Encoding.ASCII.GetBytes(KeyPart() + stamp.PadRight(4, '0')[..4]);

        State.SerializedInput = string.Empty;
        if (File.Exists(EncryptedFilePath))
        {
            State.WasEncrypted = true;
            try
            {
                // Only a regular file of a sane size: a FIFO or a device in its place would never end.
                State.SerializedInput = Decrypt(RegularFile.ReadAllText(EncryptedFilePath, RegularFile.SaveCap));
            }
            catch (Exception e) when (e is CryptographicException or FormatException or DecoderFallbackException or RefusedFileException)
            {
                Debug.LogError("Files corrupted. The game will be reinitiated. Reason = " + e.Message);
                KeepAside(EncryptedFilePath);
                State.SerializedInput = string.Empty;
            }
        }
        else if (File.Exists(PlainFilePath))
        {
            try
            {
                State.SerializedInput = RegularFile.ReadAllText(PlainFilePath, RegularFile.SaveCap);
            }
            catch (RefusedFileException e)
            {
                Debug.LogError("Files corrupted. The game will be reinitiated. Reason = " + e.Message);
                KeepAside(PlainFilePath);
            }
        }

        if (State.SerializedInput.Length > 0)
        {
            if (State.SerializedInput[^1] == '\n')
            {
                State.SerializedInput = State.SerializedInput[..^1];
                if (State.SerializedInput.Length > 0 && State.SerializedInput[^1] == '\r')
                {
                    State.SerializedInput = State.SerializedInput[..^1];
                }
            }

            Deserialize(State.SerializedInput);
        }
    }

    // The player's data may still be recoverable (say, the stamp comes back), so the next flush must not overwrite it.
    private static void KeepAside(string path)
    {
        string aside = path + ".corrupted-" + Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            KeptAsidePath = aside;
            Debug.LogWarning("PlayerPrefs: unreadable file kept as " + aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("PlayerPrefs: could not keep " + path + " aside: " + e.Message);
        }
    }

    private static void Deserialize(string text)
    {
        foreach (string entry in text.Split(EntrySeparator))
        {
            string[] parameterContent = entry.Split(FieldSeparator);
            if (parameterContent.Length != 3)
            {
                Debug.LogWarning("PlayerPrefs::Deserialize() parameterContent has " + parameterContent.Length + " elements");
                continue;
            }

            string key = Unescape(parameterContent[0]);
            string value = Unescape(parameterContent[1]);
            string typeName = parameterContent[2];
            try
            {
                object? converted = ConvertValue(value, typeName);
                if (converted is null)
                {
                    Debug.LogError("Unsupported type: " + typeName);
                    continue;
                }

                State.Table[key] = converted;
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // One unreadable value must not cost the player the rest of the file.
                Debug.LogWarning("PlayerPrefs::Deserialize() skipping " + key + ": " + e.Message);
            }
        }
    }

    private static object? ConvertValue(string value, string typeName) => typeName switch
    {
        StringTypeName => value,
        IntTypeName => int.Parse(value, NumberStyles.Integer, CultureInfo.CurrentCulture),
        FloatTypeName => float.Parse(value, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture),
        BoolTypeName => bool.Parse(value),
        LongTypeName => long.Parse(value, NumberStyles.Integer, CultureInfo.CurrentCulture),
        DecimalTypeName => decimal.Parse(value, NumberStyles.Number, CultureInfo.CurrentCulture),
        DateTimeTypeName => DateTime.Parse(value, CultureInfo.CurrentCulture),
        _ => null,
    };

    private static string Serialize()
    {
        var builder = new StringBuilder();
        foreach ((string key, object value) in State.Table)
        {
            if (builder.Length > 0)
            {
                builder.Append(EntrySeparator);
            }

            builder.Append(Escape(key))
                .Append(FieldSeparator)
                .Append(Escape(Convert.ToString(value, CultureInfo.CurrentCulture) ?? string.Empty))
                .Append(FieldSeparator)
                .Append(value.GetType().FullName);
        }

        return builder.ToString();
    }

    private static void Set(string key, object value)
    {
        EnsureLoaded();
        State.Table[key] = value;
        State.Changed = true;
    }

    private static T GetWithoutMigration<T>(string key, T defaultValue)
        where T : struct
    {
        EnsureLoaded();
        if (State.Table.TryGetValue(key, out object? stored))
        {
            return Unbox(stored, defaultValue);
        }

        return StoreDefault(key, defaultValue);
    }

    private static T Unbox<T>(object stored, T defaultValue)
        where T : struct
    {
        if (stored is T value)
        {
            return value;
        }

        // A key written with another type by an older build: convert when the text allows it.
        try
        {
            return (T)Convert.ChangeType(stored, typeof(T), CultureInfo.CurrentCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            return defaultValue;
        }
    }

    private static T Migrate<T>(string key, T value)
        where T : notnull
    {
        State.Table[key] = value;
        State.Changed = true;
        PlayerPrefs.DeleteKey(key);
        return value;
    }

    private static T StoreDefault<T>(string key, T defaultValue)
        where T : notnull
    {
        State.Table[key] = defaultValue;
        State.Changed = true;
        return defaultValue;
    }

    private static bool TryParseDateTime(string text, out DateTime value)
    {
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary))
        {
            try
            {
                value = DateTime.FromBinary(binary);
                return true;
            }
            catch (ArgumentException)
            {
                // Not a valid binary date; fall through to the text form.
            }
        }

        return DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out value);
    }

    private sealed record PendingWrite(string Target, string Other, string Content);

    /// <summary>One game's table, what it read and its writer.</summary>
    private sealed class Store
    {
        public readonly Dictionary<string, object> Table = new(StringComparer.Ordinal);
        public readonly BackgroundWriter<PendingWrite> Writer;
        public bool Changed;
        public string SerializedOutput = string.Empty;
        public string SerializedInput = string.Empty;
        public byte[] Bytes = Array.Empty<byte>();
        public bool WasEncrypted;
        public bool Loaded;
        public volatile bool ToldWriteFailed;
        public bool SecurityModeEnabled;
        public string? KeptAsidePath;

        public Store() => Writer = new BackgroundWriter<PendingWrite>(write => WriteFile(this, write), (write, _) => TellWriteFailed(this, write));
    }
}
