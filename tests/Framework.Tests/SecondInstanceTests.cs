/*
 * Checks the single-instance rule of the framework's managers, with the manager's name as the test
 * parameter. Names come from Managers; Add turns a name into a component on a given object, and
 * Instance turns the same name into that type's static Instance. One test adds two copies and
 * expects the later object to be destroyed, the other destroys the kept copy and expects a later
 * one to take its place. Both step the shared host between actions, so that the components get a
 * frame before the results are asserted.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Morla.Ads;
using Morla.Analytics;
using Morla.Backend;
using Morla.Consent;
using Morla.Core.Localization;
using Morla.Core.UI;
using Morla.Engagement;

namespace Framework.Tests;

/// <summary>A second copy of a framework manager takes its whole object with it; the first stays the instance.</summary>
public sealed class SecondInstanceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class object per case, so a manager name starts with its own host
    /// and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A name added here needs its own arm in both Add and Instance. An unmatched name falls to the
    /// default arm in both, so its case would exercise NotificationsManager instead.
    /// </summary>
    public static TheoryData<string> Managers => new()
    {
        nameof(TransparencyManager),
        nameof(RateManager),
        nameof(BonusRateManager),
        nameof(UpdateMananger),
        nameof(NotificationsManager),
        nameof(GameNotificationsManager),
        nameof(CMPManager),
        nameof(FacebookManager),
        nameof(BackEndManager),
        nameof(UIBlock),
        nameof(LocalizationManager),
        nameof(AnalyticsManager),
        nameof(AdvertisementManager),
    };

    [Theory]
    [MemberData(nameof(Managers))]
    public void TheSecondCopyDestroysItsOwnObject(string manager)
    {
        var first = new GameObject("First");
        Component kept = Add(first, manager);
        var second = new GameObject("Second");
        // A sibling component shows whether the object went, not just the manager.
        second.AddComponent<SiblingMarker>();
        Add(second, manager);
        _host.Step();

        Assert.False(second.IsAlive, "the second copy's object is still there");
        Assert.True(first.IsAlive);
        // The same reference shows that the later copy did not take over the static Instance
        // before it went.
        Assert.Same(kept, Instance(manager));
    }

    [Theory]
    [MemberData(nameof(Managers))]
    public void OnceTheKeptCopyIsGoneTheNextCopyIsKept(string manager)
    {
        var first = new GameObject("First");
        Add(first, manager);
        _host.Step();
        // The destruction needs a frame as well. After it the static Instance must read null, or
        // the next copy would be taken for a second one.
        GameObject.Destroy(first);
        _host.Step();
        Assert.Null(Instance(manager));

        var next = new GameObject("Next");
        Component kept = Add(next, manager);
        _host.Step();

        Assert.True(next.IsAlive, "the next copy went as if it were a second one");
        Assert.Same(kept, Instance(manager));
    }

    private static Component Add(GameObject owner, string manager) => manager switch
    {
        nameof(TransparencyManager) => owner.AddComponent<TransparencyManager>(),
        nameof(RateManager) => owner.AddComponent<RateManager>(),
        nameof(BonusRateManager) => owner.AddComponent<BonusRateManager>(),
        nameof(UpdateMananger) => owner.AddComponent<UpdateMananger>(),
        nameof(GameNotificationsManager) => owner.AddComponent<GameNotificationsManager>(),
        nameof(CMPManager) => owner.AddComponent<CMPManager>(),
        nameof(FacebookManager) => owner.AddComponent<FacebookManager>(),
        nameof(BackEndManager) => owner.AddComponent<BackEndManager>(),
        nameof(UIBlock) => owner.AddComponent<UIBlock>(),
        nameof(LocalizationManager) => owner.AddComponent<LocalizationManager>(),
        nameof(AnalyticsManager) => owner.AddComponent<AnalyticsManager>(),
        nameof(AdvertisementManager) => owner.AddComponent<AdvertisementManager>(),
        _ => owner.AddComponent<NotificationsManager>(),
    };

    private static Component? Instance(string manager) => manager switch
    {
        nameof(TransparencyManager) => TransparencyManager.Instance,
        nameof(RateManager) => RateManager.Instance,
        nameof(BonusRateManager) => BonusRateManager.Instance,
        nameof(UpdateMananger) => UpdateMananger.Instance,
        nameof(GameNotificationsManager) => GameNotificationsManager.Instance,
        nameof(CMPManager) => CMPManager.Instance,
        nameof(FacebookManager) => FacebookManager.Instance,
        nameof(BackEndManager) => BackEndManager.Instance,
        nameof(UIBlock) => UIBlock.Instance,
        nameof(LocalizationManager) => LocalizationManager.Instance,
        nameof(AnalyticsManager) => AnalyticsManager.Instance,
        nameof(AdvertisementManager) => AdvertisementManager.Instance,
        _ => NotificationsManager.Instance,
    };

    private sealed class SiblingMarker : Component
    {
    }
}
