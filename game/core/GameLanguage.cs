using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Localization;
using Morla.Core.Settings;

namespace Dumbwaiter.Game.Core;

/// <summary>
/// Which language the game speaks: the player's choice once made, else the system language at
/// the first start. The texts are loaded before a scene builds its labels.
/// </summary>
public static class GameLanguage
{
    /// <summary>The player's choice in the engine's store.</summary>
    public const string PrefKey = "GameLanguage.language";

    /// <summary>The base texts of the localization file are English.</summary>
    public const string English = "base";

    public const string Spanish = "Spanish";

    public const string DefaultFile = "Localization";

    /// <summary>Languages in the order the settings screen offers them, each named in itself.</summary>
    public static readonly (string Language, string Name)[] Languages = [(English, "English"), (Spanish, "Español")];

    private static readonly ContextLocal<string?> s_loaded = new();

    /// <summary>The language in use: the stored choice when it is one we ship, else the system's.</summary>
    public static string Current =>
        PlayerPrefs.TryGetString(PrefKey, out string chosen) && IsShipped(chosen) ? chosen : FromSystem(Application.SystemLanguage);

    /// <summary>The language the system's two-letter code asks for; English for any we do not ship.</summary>
    public static string FromSystem(string twoLetterCode) =>
        string.Equals(twoLetterCode, "es", StringComparison.OrdinalIgnoreCase) ? Spanish : English;

    public static string NameOf(string language)
    {
        foreach ((string code, string name) in Languages)
        {
            if (code == language)
            {
                return name;
            }
        }

        return language;
    }

    /// <summary>The language after <paramref name="language"/> in the settings' list.</summary>
    public static string Next(string language)
    {
        for (int i = 0; i < Languages.Length; i++)
        {
            if (Languages[i].Language == language)
            {
                return Languages[(i + 1) % Languages.Length].Language;
            }
        }

        return Languages[0].Language;
    }

    /// <summary>Loads the texts of <see cref="Current"/> unless they are in already.</summary>
    public static void Apply()
    {
        MorlaSettings settings = MorlaManager.settings;
        string language = Current;
        settings.localizationLanguage = language;

        // The packages' own panels (ads, update, privacy) speak the game's language too.
        Dumbwaiter.Sdk.SdkText.Language = language == Spanish ? "es" : "en";
        LocalizationManager manager = LocalizationManager.Instance ?? CreateManager();
        if (s_loaded.Value == language && manager.isReady)
        {
            return;
        }

        s_loaded.Value = language;
        manager.LoadLocalizedText(string.IsNullOrEmpty(settings.localizationFile) ? DefaultFile : settings.localizationFile, language);
    }

    /// <summary>Keeps <paramref name="language"/> as the player's choice and loads its texts.</summary>
    public static void Choose(string language)
    {
        PlayerPrefs.SetString(PrefKey, language);
        PlayerPrefs.Save();
        Apply();
    }

    private static bool IsShipped(string language)
    {
        foreach ((string code, _) in Languages)
        {
            if (code == language)
            {
                return true;
            }
        }

        return false;
    }

    // Without the framework's managers (tools, tests) the texts still load.
    private static LocalizationManager CreateManager()
    {
        GameObject root = GameObject.Instantiate(LocalizationManager.Template);
        GameObject.DontDestroyOnLoad(root);
        return root.GetComponent<LocalizationManager>()!;
    }
}
