using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Core;

/// <summary>
/// Holds the one live save record: loads it when created (writing a new one on the very first
/// start), and writes it when the app goes to the background or quits, and every
/// <see cref="SaveInterval"/> seconds of play while something changed, so a crash loses little.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Its JSON writer writes into a managed buffer and holds nothing to release.")]
public sealed class DataManager : Singleton<DataManager>
{
    /// <summary>Suffix of the second store key that keeps an unreadable save when no file can be written.</summary>
    public const string UnreadableKeySuffix = ".unreadable";

    /// <summary>Suffix of the store key beside the record that keeps the latest time the game has seen (UTC).</summary>
    public const string TrustedTimeKeySuffix = ".trustedTime";

    /// <summary>Seconds of play between two saves while the record changes.</summary>
    public const float SaveInterval = 30f;

    /// <summary>Environment variable with a shorter turn between saves, in seconds (crash tests use it).</summary>
    public const string SaveIntervalVariable = "DUMBWAITER_SAVE_INTERVAL";

    /// <summary>Shown once when the disk refuses a save.</summary>
    public const string CannotSaveText = "Progress cannot be saved: the disk is full or the data folder is read-only.";

    /// <summary>Shown once when the data folder was removed while the game ran and was made again.</summary>
    public const string FolderRemadeText = "The data folder was deleted while the game ran; it was made again and your progress is saved there.";

    /// <summary>It is said once, so it stays long enough to be read.</summary>
    public const float CannotSaveSeconds = 6f;

    public Configuration configuration = null!;
    public Database database = null!;

    private float _sinceSave;
    private float _saveInterval = SaveInterval;

    // The record is written out here first: a save that changed nothing costs no new text, and
    // one that did is turned into text once. The two buffers trade places at each save, so the
    // last saved record is kept to compare with (empty before the first save).
    private System.Buffers.ArrayBufferWriter<byte> _record = new(32 * 1024);
    private System.Buffers.ArrayBufferWriter<byte> _lastRecord = new(32 * 1024);
    private Utf8JsonWriter? _recordWriter;
    private bool _toldCannotSave;
    private bool _toldFolderRemade;

    /// <summary>Seconds of play between two saves; a benchmark of the frame alone puts it out of reach.</summary>
    internal float PlaySaveInterval
    {
        get => _saveInterval;
        set => _saveInterval = value;
    }

    /// <summary>Where the last unreadable save was put aside, or null.</summary>
    public string? UnreadableCopy { get; private set; }

    /// <summary>The backup file the record was taken from when the live one could not be read, or null.</summary>
    public string? LoadedBackup { get; private set; }

    /// <summary>Asked at every save during play: cash already paid out but still on its way (flying coins).</summary>
    public event Func<double>? PendingCash;

    protected override void Awake()
    {
        if (float.TryParse(Environment.GetEnvironmentVariable(SaveIntervalVariable), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float interval)
            && interval is > 0f and < SaveInterval)
        {
            _saveInterval = interval;
        }

        LoadDatabase();
    }

    public void LoadDatabase()
    {
        string key = configuration.general.dataName;
        RestoreTrustedTime(key);
        string text;
        if (PlayerPrefs.UnreadableEntries.TryGetValue(key, out string? entry))
        {
            // The store could not read the entry itself: its raw text is what was saved.
            text = entry;
        }
        else
        {
            if (!PlayerPrefs.HasKey(key))
            {
                PlayerPrefs.SetString(key, Json.ToJson(new Database(configuration)));
            }

            text = PlayerPrefs.GetString(key);
        }

        if (!TryRead(text, out Database? loaded))
        {
            // The bad text is kept aside for support and never becomes a backup. An entry the
            // store could not read was already kept aside, and warned about, with the whole file.
            bool storeWarned = entry is not null;
            UnreadableCopy = storeWarned ? PlayerPrefs.FilePath + " (kept aside whole)" : KeepAside(key, text);
            PlayerPrefs.DoNotBackUpLiveFile();
            loaded = FromBackup(key, _ => true);
            if (loaded is null)
            {
                // The text stays under its key until the next save.
                Debug.LogError("DataManager: the saved game under \"" + key + "\" cannot be read; it was kept as " + UnreadableCopy + " and a new game starts.");
                database = new Database(configuration);
                return;
            }

            string line = "DataManager: the saved game under \"" + key + "\" cannot be read; it was kept as " + UnreadableCopy + " and the backup " + LoadedBackup + " was loaded.";
            if (storeWarned)
            {
                Debug.Log(line);
            }
            else
            {
                Debug.LogWarning(line);
            }
        }
        else if (SaveRepair.LostProgress(loaded, configuration) is { } lost
            && FromBackup(key, b => SaveRepair.LostProgress(b, configuration) is null) is { } whole)
        {
            // A repair would set the player's progress to nothing while a backup still holds it.
            UnreadableCopy = KeepAside(key, text);
            PlayerPrefs.DoNotBackUpLiveFile();
            Debug.LogWarning("DataManager: the saved game under \"" + key + "\" holds " + lost + ", which a repair would lose; it was kept as " + UnreadableCopy + " and the backup " + LoadedBackup + " was loaded.");
            loaded = whole;
        }

        NotBefore(loaded);
        Settle(loaded, configuration);
        database = loaded;
    }

    /// <summary>Reads a record text with the checks and repairs of a load (a save brought in from elsewhere).</summary>
    public static bool TryReadRecord(string text, Configuration configuration, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Database? database)
    {
        if (!TryRead(text, out database))
        {
            return false;
        }

        Settle(database, configuration);
        return true;
    }

    private static void Settle(Database loaded, Configuration configuration)
    {
        SaveRepair.Repair(loaded, configuration);

        // Saves from before the statistics were kept start counting now.
        loaded.statistics ??= new Statistics();
        if (!Enum.IsDefined(loaded.soundSetting.notation))
        {
            loaded.soundSetting.notation = NumberNotation.Letters;
        }
    }

    private Database? FromBackup(string key, Func<Database, bool> usable)
    {
        foreach ((string file, string value) in PlayerPrefs.BackupStrings(key))
        {
            if (TryRead(value, out Database? loaded) && usable(loaded))
            {
                LoadedBackup = file;
                PlayerPrefs.SetString(key, value);
                return loaded;
            }
        }

        return null;
    }

    /// <summary>The clock never reads earlier than the latest time the last save recorded.</summary>
    private static void RestoreTrustedTime(string key)
    {
        if (PlayerPrefs.TryGetString(key + TrustedTimeKeySuffix, out string text)
            && DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out DateTime utc)
            && utc.Kind == DateTimeKind.Utc
            && !TrustedClock.NotBefore(utc))
        {
            TrustedClock.TellTakenAsNow("trusted time", text);
        }
    }

    /// <summary>A save from before the trusted time was kept: its own save time is the latest seen (the repair tells of one far ahead).</summary>
    private static void NotBefore(Database d)
    {
        foreach (Restaurant? r in d.restaurant)
        {
            if (r?.dateTime is { Length: > 0 } text && GameUtilities.DateTime.TryParse(text, out DateTime local))
            {
                try
                {
                    TrustedClock.NotBefore(TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), Clock.LocalZone));
                }
                catch (ArgumentException)
                {
                    // A local time the zone skips (a daylight-saving gap) proves nothing.
                }
            }
        }
    }

    /// <summary>Raised just before the record is written when the app leaves, so payouts still under way can settle into it.</summary>
    public event Action? Saving;

    /// <summary>
    /// Raised before every write of the record, during play too: counts kept beside the record go
    /// into it. Handlers must not change what the player sees.
    /// </summary>
    public event Action? Writing;

    /// <summary>Writes the record at once (the app leaves): payouts under way settle first.</summary>
    public void SaveDatabase()
    {
        Saving?.Invoke();
        Write(pending: 0, inPlay: false);
    }

    protected override void Update()
    {
        if (!_toldCannotSave && PlayerPrefs.WriteError is { } error)
        {
            TellCannotSave(error);
        }

        if (!_toldFolderRemade && DataFolder.Remade)
        {
            // The log has said it already.
            _toldFolderRemade = true;
            Screens.Notification.instance?.Warning(Localized.Text("warning.data_folder_remade", FolderRemadeText), CannotSaveSeconds);
        }

        _sinceSave += Time.UnscaledDeltaTime;
        if (_sinceSave >= _saveInterval)
        {
            SaveDuringPlay();
        }
    }

    /// <summary>The save of a turn of play: the frame only takes the snapshot, a worker writes it.</summary>
    internal void SaveDuringPlay()
    {
        double pending = 0;
        if (PendingCash is { } pendingCash)
        {
            foreach (Func<double> source in Delegate.EnumerateInvocationList(pendingCash))
            {
                pending += source();
            }
        }

        Write(pending, inPlay: true);
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            SaveDatabase();
        }
    }

    protected override void OnApplicationQuit() => SaveDatabase();

    /// <summary>
    /// Stamps and stores the record. During play the coins still flying keep flying: the record
    /// counts them as landed, and the live cash is left as it is, so nothing is credited twice.
    /// The disk write of a save during play runs off the frame.
    /// </summary>
    private void Write(double pending, bool inPlay)
    {
        _sinceSave = 0f;
        Writing?.Invoke();
        string key = configuration.general.dataName;
        Restaurant selected = database.restaurant[database.targetRestaurant];
        double cash = database.cash;
        database.cash = cash + pending;
        string text;
        try
        {
            if (inPlay && _lastRecord.WrittenCount > 0 && RecordBytes().SequenceEqual(_lastRecord.WrittenSpan))
            {
                // Nothing changed since the last save (its stamp included).
                return;
            }

            selected.dateTime = GameUtilities.DateTime.Stamp();
            text = System.Text.Encoding.UTF8.GetString(RecordBytes());
            (_record, _lastRecord) = (_lastRecord, _record);
        }
        finally
        {
            database.cash = cash;
        }

        PlayerPrefs.SetString(key, text);
        PlayerPrefs.SetString(key + TrustedTimeKeySuffix, TrustedClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        if (inPlay)
        {
            PlayerPrefs.SaveInBackground();
        }
        else if (!PlayerPrefs.Save() && !_toldCannotSave)
        {
            TellCannotSave(PlayerPrefs.WriteError ?? "unknown");
        }
    }

    /// <summary>The record as <see cref="Json.ToJson"/> writes it, in UTF-8, valid until the next call.</summary>
    private ReadOnlySpan<byte> RecordBytes()
    {
        _record.ResetWrittenCount();
        if (_recordWriter is null)
        {
            _recordWriter = new Utf8JsonWriter(_record, Json.WriterOptions);
        }
        else
        {
            _recordWriter.Reset(_record);
        }

        JsonSerializer.Serialize(_recordWriter, database, Json.Options);
        _recordWriter.Flush();
        return _record.WrittenSpan;
    }

    /// <summary>Once a run: the game goes on, the old save stays as it was.</summary>
    private void TellCannotSave(string error)
    {
        _toldCannotSave = true;
        Debug.LogWarning("DataManager: progress cannot be saved: " + error);
        Screens.Notification.instance?.Warning(Localized.Text("warning.cannot_save", CannotSaveText), CannotSaveSeconds);
    }

    private static bool TryRead(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Database? database)
    {
        try
        {
            database = Json.FromJson<Database>(text);
        }
        catch (JsonException)
        {
            database = null;
            return false;
        }

        return IsWhole(database);
    }

    /// <summary>A text can parse and still miss the parts every reader relies on.</summary>
    private static bool IsWhole(Database d)
    {
        if (d.item is null || d.freeCashData is null || d.soundSetting is null || d.restaurant is null || d.tutorialCompleted is null)
        {
            return false;
        }

        if (d.targetRestaurant < 0 || d.targetRestaurant >= d.restaurant.Count)
        {
            return false;
        }

        foreach (Restaurant? r in d.restaurant)
        {
            if (r?.boost?.boosts is null || r.barrier is null || r.elevator is null || r.restaurant is null
                || r.kitchen is null || r.profile is null || r.kitchen.Contains(null!) || r.profile.Contains(null!))
            {
                return false;
            }
        }

        return true;
    }

    private static string KeepAside(string key, string text)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string file = AtomicFile.UnusedPath(Path.Combine(Application.PersistentDataPath, SafeFileName(key) + "-unreadable-" + stamp), ".json");
        try
        {
            AtomicFile.WriteAllText(file, text);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlayerPrefs.SetString(key + UnreadableKeySuffix, text);
            PlayerPrefs.Save();
            return "store key \"" + key + UnreadableKeySuffix + "\"";
        }
    }

    private static string SafeFileName(string key)
    {
        char[] invalid = Path.GetInvalidFileNameChars();
        char[] chars = key.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (Array.IndexOf(invalid, chars[i]) >= 0)
            {
                chars[i] = '_';
            }
        }

        return new string(chars);
    }
}
