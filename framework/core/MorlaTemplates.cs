using Dumbwaiter.Engine;
using Morla.Ads;
using Morla.Consent;
using Morla.Core.Localization;
using Morla.Core.UI;
using Morla.Engagement;

namespace Morla.Core;

/// <summary>
/// The framework's object templates by name. The settings' <c>prefabs</c> list names the module
/// templates the root creates as its children; each module's template is registered here.
/// </summary>
public static class MorlaTemplates
{
    /// <summary>The service managers' template: the root and the main-thread dispatcher on one object.</summary>
    public static readonly Prefab Managers = new("Managers", root =>
    {
        root.AddComponent<MorlaManager>();
        root.AddComponent<Dispatcher>();
    }, rect: false);

    private static readonly Dictionary<string, Prefab> s_templates = new(StringComparer.Ordinal);

    static MorlaTemplates()
    {
        Register(new Prefab("CMPManager", go => go.AddComponent<CMPManager>(), rect: false));
        Register(AdvertisementManager.Template);
        Register(Analytics.AnalyticsManager.Template);
        Register(LocalizationManager.Template);
        Register(UIBlock.Template);
        Register(UIBlock.BlockerTemplate);
        Register(MorlaToast.Template);
        Register(RateManager.Template);
        Register(BonusRateManager.Template);
        Register(RateDialogs.RateDialog);
        Register(RateDialogs.BonusRateDialog);
        Register(RateTesting.Template);
        Register(Engagement.UpdateMananger.Template);
        Register(Engagement.NotificationsManager.Template);
        Register(Engagement.UpdateDialog.Template);
    }

    public static void Register(Prefab prefab) => s_templates[prefab.Name] = prefab;

    public static Prefab? Find(string name) => s_templates.TryGetValue(name, out Prefab? prefab) ? prefab : null;

    public static bool Contains(string name) => s_templates.ContainsKey(name);
}
