using System.Collections;
using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Net;
using Dumbwaiter.Services;
using Morla.Core.Settings;

namespace Morla.Core.Localization;

/// <summary>
/// Loads the texts of one language from the localization file in the streaming-assets folder
/// into a key-to-text table. Nothing starts a load by itself: the caller picks the file and the
/// language. A file that is missing or broken leaves the manager not ready, with one error line.
/// </summary>
public sealed class LocalizationManager : KeepFirstSingleton<LocalizationManager>
{
    public const string missingTextString = "Localized text not found";

    /// <summary>The manager's template for the settings' module list.</summary>
    public static readonly Prefab Template = new("Localization", root =>
    {
        root.Name = "Localization";
        root.AddComponent<LocalizationManager>();
    }, rect: false);

    public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);

    public bool isReady;

    /// <summary>The framework settings; the root's when not set where the manager is placed.</summary>
    public MorlaSettings? settings;

    private Coroutine? _loading;

    public static bool IsReady => Instance is { isReady: true };

    public string? localizationFile => Settings.localizationFile;

    public string localizationLanguage => Settings.localizationLanguage;

    public LocalizedFont[]? localizedFonts => Settings.localizedFonts;

    private MorlaSettings Settings => settings ??= MorlaManager.settings;

    /// <summary>Starts loading <paramref name="fileName"/>.json for <paramref name="language"/>; not ready until it is in.</summary>
    public void LoadLocalizedText(string fileName, string language)
    {
        if (_loading is { IsRunning: true })
        {
            StopCoroutine(_loading);
        }

        // Created this frame, before its Awake: the texts it loads are the ones to serve.
        ClaimIfEmpty();
        isReady = false;
        localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
        _loading = StartCoroutine(Load(fileName, language));
    }

    /// <summary>The text of <paramref name="key"/>; empty while not ready, a marked text for a key the file lacks.</summary>
    public static string GetLocalizedValue(string key)
    {
        LocalizationManager? manager = Instance;
        if (manager is null || !manager.isReady)
        {
            return string.Empty;
        }

        return manager.localizedText.TryGetValue(key, out string? text) ? text : missingTextString + " [" + key + "]";
    }

    /// <summary>The font the settings give the current language, or null.</summary>
    public static string? GetLocalizedFont()
    {
        LocalizationManager? manager = Instance;
        if (manager is null || !manager.isReady)
        {
            return null;
        }

        LocalizedFont[]? fonts = manager.localizedFonts;
        if (fonts is null)
        {
            return null;
        }

        string language = manager.localizationLanguage;
        foreach (LocalizedFont entry in fonts)
        {
            if (entry is not null && entry.language == language)
            {
                return entry.font;
            }
        }

        return null;
    }

    protected override void OnDestroy()
    {
        ReleaseInstance();
    }

    private IEnumerator Load(string fileName, string language)
    {
        string file = fileName + ".json";
        string path = Path.Combine(Application.StreamingAssetsPath, file);
        string text;
        if (path.Contains("://", StringComparison.Ordinal) || path.Contains(":///", StringComparison.Ordinal))
        {
            // Inside a package the folder is only reachable as an address.
            using WebRequest request = WebRequest.Get(path);
            yield return request.SendWebRequest();
            if (request.Result != WebRequestResult.Success)
            {
                Debug.LogError("Cannot load localization file " + file + ": " + request.Error);
                yield break;
            }

            text = request.Text;
        }
        else
        {
            if (!File.Exists(path))
            {
                Debug.LogError("Cannot find localization file " + file);
                yield break;
            }

            try
            {
                text = File.ReadAllText(path, System.Text.Encoding.UTF8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("Cannot read localization file " + file + ": " + e.Message);
                yield break;
            }
        }

        Dictionary<string, string>? table = Parse(text, file, language);
        if (table is null)
        {
            yield break;
        }

        localizedText = table;
        Debug.Log("Data loaded, dictionary contains: " + table.Count + " entries");
        isReady = true;
    }

    /// <summary>The table for <paramref name="language"/>, or null after logging why the file cannot be used.</summary>
    private static Dictionary<string, string>? Parse(string text, string file, string language)
    {
        LocalizationData data;
        try
        {
            data = Json.FromJson<LocalizationData>(text);
        }
        catch (JsonException e)
        {
            Debug.LogError("Cannot read localization file " + file + ": " + e.Message);
            return null;
        }

        if (data.items is null)
        {
            Debug.LogError("Localization file " + file + " has no items");
            return null;
        }

        var table = new Dictionary<string, string>(data.items.Length, StringComparer.Ordinal);
        for (int i = 0; i < data.items.Length; i++)
        {
            LocalizationItem? item = data.items[i];
            if (item?.key is null)
            {
                Debug.LogError("Localization file " + file + ": item " + i + " has no key");
                return null;
            }

            if (table.ContainsKey(item.key))
            {
                Debug.LogError("Localization file " + file + ": the key " + item.key + " occurs twice");
                return null;
            }

            table.Add(item.key, Translate(item, language));
        }

        return table;
    }

    private static string Translate(LocalizationItem item, string language)
    {
        if (item.localized_values is not null)
        {
            foreach (LanguageItem? translation in item.localized_values)
            {
                if (translation is not null && translation.language == language)
                {
                    return translation.value ?? string.Empty;
                }
            }
        }

        return item.base_value ?? string.Empty;
    }
}
