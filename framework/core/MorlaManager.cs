using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Consent;
using Morla.Core.Settings;

namespace Morla.Core;

/// <summary>
/// The framework root: owns the settings, the play counters (launches, play time, install date,
/// build versions), the per-vendor consent questions and the creation of the module objects.
/// Its data is static, so it can be read before and without the instance.
/// </summary>
public sealed class MorlaManager : Component
{
    public const string PlayerPrefInstallDate = "MORLA_InstallDate";
    public const string PlayerPrefGameTime = "MORLA_GameTime";
    public const string PlayerPrefBuildVersions = "MORLA_GameBuildVersions";
    public const string PlayerPrefNumAppLaunch = "MORLA_numAppLaunch";
    public const string PlayerPrefInvariant = "MORLA_Invariant";
    public const string PlayerPrefLevels = "MORLA_levels";

    /// <summary>The invariant culture's general date-time pattern; framework dates are UTC in this form.</summary>
    public const string InvariantDateFormat = "MM/dd/yyyy HH:mm:ss";

    private const float FirstGameTimeSave = 20f;
    private const float GameTimeSaveInterval = 10f;

    private static readonly Action s_flushNow = PrefsFile.Flush;
    private static readonly Action s_flushInBackground = PrefsFile.FlushInBackground;

    private static readonly string[] s_dateKeys =
    {
        PlayerPrefInstallDate,
        "RateManager::showDate",
        "RateManager::ratedDate",
        "BonusRateManager::showDate",
        "BonusRateManager::ratedDate",
    };

    private static readonly ContextLocal<float> s_gameTime = new();

    /// <summary>Play seconds accumulated in earlier runs, loaded once at start.</summary>
    public static float gameTime
    {
        get => s_gameTime.Value;
        set => s_gameTime.Value = value;
    }

    private static readonly ContextLocal<int> s_numAppLaunch = new();

    /// <summary>Launches including the current one, set once at start.</summary>
    public static int numAppLaunch
    {
        get => s_numAppLaunch.Value;
        set => s_numAppLaunch.Value = value;
    }

    private static readonly ContextLocal<List<int>> s_gameBuildVersions = new(static () => new());

    /// <summary>Every build version code that ran on this device, in the order first seen.</summary>
    public static List<int> gameBuildVersions
    {
        get => s_gameBuildVersions.Value;
        set => s_gameBuildVersions.Value = value;
    }

    private static readonly ContextLocal<MorlaSettings?> s_settings = new();

    /// <summary>A settings record used instead of the built-in "TamselSettings".</summary>
    public static MorlaSettings? _settings
    {
        get => s_settings.Value;
        set => s_settings.Value = value;
    }

    private bool _started;

    /// <summary>The settings in use; a missing settings record is a build error, not a player's problem.</summary>
    public static MorlaSettings settings =>
        _settings
        ?? Resources.Load<MorlaSettings>(MorlaSettings.ResourceName)
        ?? throw new InvalidOperationException("Tamsel Settings not found!");

    /// <summary>Earlier play time plus the engine's game clock of this run.</summary>
    public static float GetGameTime() => gameTime + (float)Time.GameTime;

    public static int GetNumAppLaunch() => numAppLaunch;

    /// <summary>The first start's UTC time; now when it was never stored.</summary>
    public static DateTime GetInstallDate()
    {
        if (PrefsFile.HasKey(PlayerPrefInstallDate)
            && TryParseInvariant(PrefsFile.GetString(PlayerPrefInstallDate), out DateTime installed))
        {
            return installed;
        }

        return Clock.UtcNow;
    }

    public static TimeSpan timeSpanSinceInstall() => Clock.UtcNow - GetInstallDate();

    public static double realtimeSinceInstall() => timeSpanSinceInstall().TotalSeconds;

    public static int GetBuildVersion() => settings.androidBuildVersionCode;

    public List<int> GetBuildVersions() => gameBuildVersions;

    public static bool IsConsentRequired() => ConsentPlatform.Instance.IsConsentRequired();

    public static bool IsConsentEnabledForVendor(string vendorID)
    {
        if (!IsCmpReady())
        {
            Debug.Log("MorlaManager: IsConsentEnabledForVendor CMP not ready yet");
            return false;
        }

        if (!IsConsentRequired())
        {
            Debug.Log("MorlaManager: IsConsentEnabledForVendor " + vendorID + " NO CONSENT REQUIRED");
            return true;
        }

        bool enabled = ConsentPlatform.Instance.GetUserStatus().EnabledVendors.Contains(vendorID);
        Debug.Log("MorlaManager: IsConsentEnabledForVendor " + vendorID + " :: " + enabled);
        return enabled;
    }

    /// <summary>Before the consent platform is ready every vendor counts as disabled.</summary>
    public static bool IsConsentDisabledForVendor(string vendorID)
    {
        if (!IsCmpReady())
        {
            Debug.Log("MorlaManager: IsConsentDisabledForVendor CMP not ready yet");
            return true;
        }

        bool disabled = ConsentPlatform.Instance.GetUserStatus().DisabledVendors.Contains(vendorID);
        Debug.Log("MorlaManager: IsConsentDisabledForVendor " + vendorID + " :: " + disabled);
        return disabled;
    }

    public static bool LimitDataSharingForVendor(string vendorID)
    {
        if (!IsCmpReady())
        {
            Debug.Log("MorlaManager: LimitDataSharingForVendor CMP not ready yet");
            return false;
        }

        bool limit = !ConsentPlatform.Instance.GetUserStatus().EnabledVendors.Contains(vendorID);
        Debug.Log("MorlaManager: LimitDataSharingForVendor " + vendorID + " :: " + limit);
        return limit;
    }

    /// <summary>A UTC date in the framework's stored form.</summary>
    public static string FormatDate(DateTime utc) => utc.ToString(InvariantDateFormat, CultureInfo.InvariantCulture);

    internal static bool TryParseInvariant(string text, out DateTime utc) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    /// <summary>Rewrites dates stored by older builds in the device's format to the invariant form, once.</summary>
    internal static void ConvertDatesToInvariant()
    {
        if (PrefsFile.HasKey(PlayerPrefInvariant))
        {
            return;
        }

        foreach (string key in s_dateKeys)
        {
            if (!PrefsFile.HasKey(key))
            {
                continue;
            }

            string stored = PrefsFile.GetString(key);
            if (!DateTime.TryParse(stored, CultureInfo.CurrentCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out DateTime date)
                && !TryParseInvariant(stored, out date))
            {
                date = Clock.UtcNow.AddDays(-1);
            }

            PrefsFile.SetString(key, FormatDate(date));
        }

        PrefsFile.SetInt(PlayerPrefInvariant, 1);
    }

    protected override void Awake() => ConvertDatesToInvariant();

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);

        if (!PrefsFile.HasKey(PlayerPrefInstallDate))
        {
            PrefsFile.SetString(PlayerPrefInstallDate, FormatDate(Clock.UtcNow));
        }

        InvokeRepeating(TimedGameTimeSave, FirstGameTimeSave, GameTimeSaveInterval);
        gameTime = PrefsFile.GetFloat(PlayerPrefGameTime, 0f);
        if (!float.IsFinite(gameTime) || gameTime < 0f)
        {
            // A damaged counter would poison every later play-time save.
            Debug.LogWarning("Morla: stored " + PlayerPrefGameTime + " was " + gameTime.ToString(CultureInfo.InvariantCulture) + "; set to 0.");
            gameTime = 0f;
        }

        int launches = PrefsFile.GetInt(PlayerPrefNumAppLaunch, 0);
        if (launches < 0)
        {
            Debug.LogWarning("Morla: stored " + PlayerPrefNumAppLaunch + " was " + launches.ToString(CultureInfo.InvariantCulture) + "; set to 0.");
            launches = 0;
        }

        numAppLaunch = launches + 1;
        PrefsFile.SetInt(PlayerPrefNumAppLaunch, numAppLaunch);

        RecordBuildVersion();
        _started = true;

        // The launch counts at once: a crash before the first play-time save must not drop it.
        PrefsFile.Flush();

        CreateModules();
    }

    protected override void OnApplicationFocus(bool hasFocus) => SaveGameTime();

    protected override void OnApplicationPause(bool pauseStatus) => SaveGameTime();

    protected override void OnApplicationQuit() => SaveGameTime();

    private static bool IsCmpReady() => CMPManager.Instance is { } manager && manager.IsCMPReady();

    private static void RecordBuildVersion()
    {
        string stored = PrefsFile.GetString(PlayerPrefBuildVersions);
        if (!string.IsNullOrEmpty(stored))
        {
            var versions = new List<int>();
            foreach (string piece in stored.Split(','))
            {
                // A damaged list must not stop the app from starting; unreadable pieces are dropped.
                if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int version))
                {
                    versions.Add(version);
                }
            }

            gameBuildVersions = versions;
        }

        int current = GetBuildVersion();
        if (!gameBuildVersions.Contains(current))
        {
            gameBuildVersions.Add(current);
            PrefsFile.SetString(PlayerPrefBuildVersions, JoinVersions());
            PrefsFile.Flush();
        }

        Debug.Log("Morla: Current GameBuildVersion " + current);
        Debug.Log("Morla: All GameBuildVersions " + JoinVersions());
    }

    private static string JoinVersions() => string.Join(",", gameBuildVersions.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    private void CreateModules()
    {
        List<string>? prefabs = settings.prefabs;
        if (prefabs is null)
        {
            return;
        }

        foreach (string name in prefabs)
        {
            Prefab? template = MorlaTemplates.Find(name);
            if (template is null)
            {
                Debug.LogError("Morla: module template not found: " + name);
                continue;
            }

            GameObject.Instantiate(template, Transform);
        }
    }

    private void SaveGameTime() => SaveGameTime(s_flushNow);

    // Rewritten every 10 s of play: waiting for the disk each time would dominate a fast-forward,
    // so the timed save writes on a worker; the app's leaving (focus, pause, quit) writes at once.
    private void TimedGameTimeSave() => SaveGameTime(s_flushInBackground);

    private void SaveGameTime(Action flush)
    {
        // Before start the earlier play time is not loaded yet; saving then would lose it.
        if (!_started)
        {
            return;
        }

        PrefsFile.SetFloat(PlayerPrefGameTime, GetGameTime());
        Dispatcher.InvokeAsync(flush);
    }
}
