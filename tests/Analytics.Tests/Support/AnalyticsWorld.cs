using System.Globalization;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Sdk.Attribution;
using Dumbwaiter.Sdk.Consent;
using Dumbwaiter.Services;
using Morla.Analytics;
using Morla.Analytics.Controllers;
using Morla.Consent;
using Morla.Core.Settings;
using TestSupport;

namespace Analytics.Tests.Support;

/// <summary>
/// A headless engine with the framework started the way the app starts it: the managers object
/// from the bootstrap, which creates the consent manager and the analytics module. By default
/// the consent platform answers at once for a player who needs to give no consent, so every
/// vendor counts as granted.
/// </summary>
internal sealed class AnalyticsWorld : IDisposable
{
    /// <summary>Credentials of the attribution service's form: an 18-character key, a 32-digit hexadecimal secret.</summary>
    public const string ApiKey = "test_attribution_1";
    public const string ApiSecret = "0123456789abcdef0123456789abcdef";

    private AnalyticsWorld(HeadlessHost host, MorlaSettings settings)
    {
        Host = host;
        Settings = settings;
    }

    public HeadlessHost Host { get; }

    public MorlaSettings Settings { get; }

    public AnalyticsSettings Analytics => Settings.analyticsSettings!;

    public AnalyticsManager Manager => AnalyticsManager.Instance ?? throw new InvalidOperationException("no analytics manager");

    /// <summary>The names of the named events the attribution service took, with their attributes.</summary>
    public static IEnumerable<string> SentEvents() =>
        AttributionService.Events.Where(e => e.Name != AttributionService.AdRevenueEventName).Select(e => e.Name + " " + Format(e.Attributes));

    public static string Format(IReadOnlyDictionary<string, object?>? map) =>
        map is null
            ? "null"
            : "{" + string.Join(";", map.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + (p.Value is null ? "null" : Convert.ToString(p.Value, CultureInfo.InvariantCulture)))) + "}";

    /// <summary>
    /// Starts the engine and the framework. <paramref name="providers"/> is the settings' provider
    /// list; <paramref name="analytics"/> and <paramref name="configure"/> change the settings;
    /// <paramref name="platform"/> the consent platform; <paramref name="beforeStart"/> runs
    /// once the data folder is in place, before the managers exist.
    /// </summary>
    public static AnalyticsWorld Start(
        AnalyticsProviders[]? providers = null,
        Action<AnalyticsSettings>? analytics = null,
        Action<MorlaSettings>? configure = null,
        bool development = false,
        Action<ConsentPlatformSettings>? platform = null,
        string? dataPath = null,
        Action? beforeStart = null)
    {
        var host = new HeadlessHost(new HostOptions { RethrowExceptions = true, Development = development, DataPath = dataPath });
        var settings = new MorlaSettings
        {
            encryptedPlayerPrefs = false,
            prefabs = new List<string> { "CMPManager", AnalyticsManager.ObjectName },
            CMP_Settings = new DidomiSettings { APIkey = "4f7c2a91-3b6e-4d08-a5c1-9e2f60d8b734", noticeId = "Dw8Hk3Qp" },
            LoadAnalyticsModule = true,
            analyticsProviders = new List<AnalyticsProviders>(providers ?? new[] { AnalyticsProviders.Singular }),
            analyticsSettings = new AnalyticsSettings { SingularAPIKey = ApiKey, SingularAPISecret = ApiSecret },
        };
        analytics?.Invoke(settings.analyticsSettings);
        configure?.Invoke(settings);
        Resources.Override(MorlaSettings.ResourceName, settings);

        var consent = new ConsentPlatformSettings
        {
            consentRequired = false,
            initDelaySeconds = 0f,
            vendors = { new ConsentVendor { id = SingularAnalyticsController.CMP_IAB_ID, name = "Singular" } },
        };
        platform?.Invoke(consent);
        ConsentPlatform.Instance.Settings = consent;

        beforeStart?.Invoke();
        StartupTree.CreateManagers();
        host.Step(3);
        return new AnalyticsWorld(host, settings);
    }

    /// <summary>Every analytics setting switched on, with the given levels to track.</summary>
    public static void AllOn(AnalyticsSettings a, params int[] levels)
    {
        a.homeScreen = a.login = a.share = a.invite = a.rate = a.movesAdded = a.coinsAdded = a.trackAdView4LTV = true;
        a.levelsToTrack = levels.ToList();
    }

    /// <summary>Adds a test controller to the manager's object, where it registers itself.</summary>
    public T Add<T>()
        where T : BaseAnalyticsController, new() => Manager.GameObject.AddComponent<T>();

    /// <summary>Steps until the consent platform has answered.</summary>
    public void WaitForConsentPlatform() => Assert.True(Host.RunUntil(() => CMPManager.Instance?.IsCMPReady() == true, 5));

    public void Dispose() => Host.Dispose();
}
