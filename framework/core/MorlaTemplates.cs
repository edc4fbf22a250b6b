using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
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

    // Each game has its own table (tests and scenes register more), starting from the modules' own.
    private static readonly ContextLocal<Dictionary<string, Prefab>> s_templates = new(BuiltIn);

    public static void Register(Prefab prefab) => s_templates.Value[prefab.Name] = prefab;

    public static Prefab? Find(string name) => s_templates.Value.TryGetValue(name, out Prefab? prefab) ? prefab : null;

    public static bool Contains(string name) => s_templates.Value.ContainsKey(name);

    private static Dictionary<string, Prefab> BuiltIn()
    {
        var templates = new Dictionary<string, Prefab>(StringComparer.Ordinal);
        foreach (Prefab prefab in new[]
        {
            new Prefab("CMPManager", go => go.AddComponent<CMPManager>(), rect: false),
            AdvertisementManager.Template,
            Analytics.AnalyticsManager.Template,
            LocalizationManager.Template,
            UIBlock.Template,
            UIBlock.BlockerTemplate,
            MorlaToast.Template,
            RateManager.Template,
            BonusRateManager.Template,
            RateDialogs.RateDialog,
            RateDialogs.BonusRateDialog,
            RateTesting.Template,
            Engagement.UpdateMananger.Template,
            Engagement.NotificationsManager.Template,
            Engagement.UpdateDialog.Template,
        })
        {
            templates[prefab.Name] = prefab;
        }

        return templates;
    }
}
