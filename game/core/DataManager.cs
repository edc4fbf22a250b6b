using System.Text.Json;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Game.Core;

/// <summary>
/// Holds the one live save record: loads it when created (writing a new one on the very first
/// start), and writes it when the app goes to the background or quits.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    /// <summary>Suffix of the second store key that keeps an unreadable save when no file can be written.</summary>
    public const string UnreadableKeySuffix = ".unreadable";

    /// <summary>Suffix of the store key beside the record that keeps the latest time the game has seen (UTC).</summary>
    public const string TrustedTimeKeySuffix = ".trustedTime";

    public Configuration configuration = null!;
    public Database database = null!;

    /// <summary>Where the last unreadable save was put aside, or null.</summary>
    public string? UnreadableCopy { get; private set; }

    protected override void Awake() => LoadDatabase();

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

        if (TryRead(text, out Database? loaded))
        {
            NotBefore(loaded);
            SaveRepair.Repair(loaded, configuration);

            // Saves from before the statistics were kept start counting now.
            loaded.statistics ??= new Statistics();
            if (!Enum.IsDefined(loaded.soundSetting.notation))
            {
                loaded.soundSetting.notation = NumberNotation.Letters;
            }

            database = loaded;
            return;
        }

        // The text stays under its key until the next save; by then a copy is kept aside for support.
        UnreadableCopy = KeepAside(key, text);
        Debug.LogError("DataManager: the saved game under \"" + key + "\" cannot be read; it was kept as " + UnreadableCopy + " and a new game starts.");
        database = new Database(configuration);
    }

    /// <summary>The clock never reads earlier than the latest time the last save recorded.</summary>
    private static void RestoreTrustedTime(string key)
    {
        if (PlayerPrefs.TryGetString(key + TrustedTimeKeySuffix, out string text)
            && DateTime.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out DateTime utc)
            && utc.Kind == DateTimeKind.Utc)
        {
            TrustedClock.NotBefore(utc);
        }
    }

    /// <summary>A save from before the trusted time was kept: its own save time is the latest seen.</summary>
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

    /// <summary>Raised just before the record is written, so payouts still under way can settle into it.</summary>
    public event Action? Saving;

    public void SaveDatabase()
    {
        Saving?.Invoke();
        string key = configuration.general.dataName;
        database.restaurant[database.targetRestaurant].dateTime = GameUtilities.DateTime.Stamp();
        PlayerPrefs.SetString(key, Json.ToJson(database));
        PlayerPrefs.SetString(key + TrustedTimeKeySuffix, TrustedClock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (pauseStatus)
        {
            SaveDatabase();
        }
    }

    protected override void OnApplicationQuit() => SaveDatabase();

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
        string file = Path.Combine(Application.PersistentDataPath, SafeFileName(key) + "-unreadable-" + stamp + ".json");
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
