using Dumbwaiter.Engine;
using Morla.Consent;
using Morla.Engagement;

namespace Framework.Tests;

/// <summary>A second copy of a framework manager takes its whole object with it; the first stays the instance.</summary>
public sealed class SecondInstanceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { RethrowExceptions = true });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Managers => new()
    {
        nameof(TransparencyManager),
        nameof(RateManager),
        nameof(BonusRateManager),
        nameof(UpdateMananger),
        nameof(NotificationsManager),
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
        Assert.Same(kept, Instance(manager));
    }

    private static Component Add(GameObject owner, string manager) => manager switch
    {
        nameof(TransparencyManager) => owner.AddComponent<TransparencyManager>(),
        nameof(RateManager) => owner.AddComponent<RateManager>(),
        nameof(BonusRateManager) => owner.AddComponent<BonusRateManager>(),
        nameof(UpdateMananger) => owner.AddComponent<UpdateMananger>(),
        _ => owner.AddComponent<NotificationsManager>(),
    };

    private static Component? Instance(string manager) => manager switch
    {
        nameof(TransparencyManager) => TransparencyManager.Instance,
        nameof(RateManager) => RateManager.Instance,
        nameof(BonusRateManager) => BonusRateManager.Instance,
        nameof(UpdateMananger) => UpdateMananger.Instance,
        _ => NotificationsManager.Instance,
    };

    private sealed class SiblingMarker : Component
    {
    }
}
