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

    public Configuration configuration = null!;
    public Database database = null!;

    /// <summary>Where the last unreadable save was put aside, or null.</summary>
    public string? UnreadableCopy { get; private set; }

    protected override void Awake() => LoadDatabase();

    public void LoadDatabase()
    {
        string key = configuration.general.dataName;
        if (!PlayerPrefs.HasKey(key))
        {
            PlayerPrefs.SetString(key, Json.ToJson(new Database(configuration)));
        }

        string text = PlayerPrefs.GetString(key);
        if (TryRead(text, out Database? loaded))
        {
            // Saves from before the statistics were kept start counting now.
            loaded.statistics ??= new Statistics();
            database = loaded;
            return;
        }

        // The text stays under its key until the next save; by then a copy is kept aside for support.
        UnreadableCopy = KeepAside(key, text);
        Debug.LogError("DataManager: the saved game under \"" + key + "\" cannot be read; it was kept as " + UnreadableCopy + " and a new game starts.");
        database = new Database(configuration);
    }

    /// <summary>Raised just before the record is written, so payouts still under way can settle into it.</summary>
    public event Action? Saving;

    public void SaveDatabase()
    {
        Saving?.Invoke();
        database.restaurant[database.targetRestaurant].dateTime = GameUtilities.DateTime.Stamp();
        PlayerPrefs.SetString(configuration.general.dataName, Json.ToJson(database));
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
