/*
 * Checks the route from a posted message to the controllers: how payloads are read, which defaults
 * replace missing or mistyped values, and when observers are registered and removed. The payload
 * cases put a RecordingController on the manager and compare the calls it received with the
 * expected text. The lifetime tests count observers in the static MessageManager across start,
 * destruction, a second manager and a switched-off module. That shared registry is why the world
 * is disposed after each test.
 */
using Analytics.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Sdk.Attribution;
using Dumbwaiter.Services;
using Morla.Analytics;
using Morla.Analytics.Controllers;
using Morla.Core;
using Morla.Core.Settings;

namespace Analytics.Tests;

public sealed class MessageTests : IDisposable
{
    /// <summary>
    /// The ids that must have exactly one observer while a manager is active. TrackBase and
    /// TrackShowRatePopup are left out on purpose, as a test below expects no observer for them.
    /// </summary>
    private static readonly string[] s_observed =
    {
        AnalyticsManager.TrackScreenMessageID,
        AnalyticsManager.TrackLoginMessageID,
        AnalyticsManager.TrackShareMessageID,
        AnalyticsManager.TrackInviteMessageID,
        AnalyticsManager.TrackRateMessageID,
        AnalyticsManager.TrackCustomRateEventMessageID,
        AnalyticsManager.TrackLevelProgressionMessageID,
        AnalyticsManager.TrackMovesAddedMessageID,
        AnalyticsManager.TrackObtainedCoinsMessageID,
        AnalyticsManager.TrackInterstitialMessageID,
        AnalyticsManager.TrackRewardedVideoMessageID,
    };

    private AnalyticsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Builds a payload with case-sensitive keys. Calling it with no arguments gives an empty
    /// dictionary, which is a different case from a null payload, and a repeated key throws.
    /// </summary>
    private static Dictionary<string, object?> Data(params (string Key, object? Value)[] entries) =>
        entries.ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);

    /// <summary>
    /// An id that was never registered and one whose observers have all gone both count as 0, so
    /// callers need not tell them apart.
    /// </summary>
    private static int ObserverCount(string messageID) =>
        MessageManager.main.observers.TryGetValue(messageID, out List<MessageObserver>? chain) ? chain.Count : 0;

    private static string[] Warnings() => Debug.Captured.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    /// <summary>
    /// Each row holds the action, the payload, the expected controller call and the expected
    /// warning, where an empty string means none. Fallbacks differ by message: a screenName of 7
    /// gives null, but an invite with "four" and 3 falls back to 1 and SocialNetwork. Obtained
    /// coins need an origin: without one nothing is passed on and no warning appears, while a
    /// missing or mistyped amount becomes 0 with a warning.
    /// </summary>
    public static TheoryData<string, Dictionary<string, object?>?, string, string> Messages => new()
    {
        { "TrackScreen", null, "TrackScreen(ScreenName)", "" },
        { "TrackScreen", Data(("screenName", "Main Menu")), "TrackScreen(Main Menu)", "" },
        { "TrackScreen", Data(("screenName", 7)), "TrackScreen(null)", "" },
        { "TrackLogin", null, "TrackLogin(Facebook)", "" },
        { "TrackLogin", Data(("socialNetwork", 1)), "TrackLogin(null)", "" },
        { "TrackShare", Data(), "TrackShare(SocialNetwork)", "" },
        { "TrackInvite", Data(("amount", 4), ("socialNetwork", "Mail")), "TrackInvite(4,Mail)", "" },
        { "TrackInvite", Data(("amount", "four"), ("socialNetwork", 3)), "TrackInvite(1,SocialNetwork)", "" },
        { "TrackRate", null, "TrackRate(Rate)", "" },
        { "TrackRate", Data(("origin", "settings")), "TrackRate(settings)", "" },
        { "TrackCustomRateEvent", null, "", "" },
        { "TrackCustomRateEvent", Data(("other", 1)), "", "" },
        { "TrackCustomRateEvent", Data(("eventName", 5)), "", "" },
        { "TrackCustomRateEvent", Data(("eventName", "Rated_on_shown_3"), ("extra", 1)), "TrackCustomRateEvent(Rated_on_shown_3,{eventName=Rated_on_shown_3;extra=1})", "" },
        { "TrackLevelProgression", null, "", "" },
        { "TrackLevelProgression", Data(("level", 5)), "TrackLevelProgression(5)", "" },
        { "TrackLevelProgression", Data(("level", 6)), "", "" },
        { "TrackLevelProgression", Data(), "TrackLevelProgression(0)", "" },
        { "TrackLevelProgression", Data(("level", "5")), "TrackLevelProgression(0)", "AnalyticsManager.TrackLevelProgression: Incorrect level format" },
        { "TrackMovesAdded", null, "TrackMovesAdded()", "" },
        { "TrackObtainedCoins", Data(("origin", "shop"), ("coins", 50)), "TrackObtainedCoins(shop,50)", "" },
        { "TrackObtainedCoins", Data(("origin", "shop"), ("coins", "ten")), "TrackObtainedCoins(shop,0)", "AnalyticsManager.TrackObtainedCoins: Incorrect obtained coins format" },
        { "TrackObtainedCoins", Data(("origin", "shop")), "TrackObtainedCoins(shop,0)", "AnalyticsManager.TrackObtainedCoins: Incorrect obtained coins format" },
        { "TrackObtainedCoins", Data(("coins", 5)), "", "" },
        { "TrackObtainedCoins", null, "", "" },
        { "TrackShowRatePopup", Data(("origin", "menu")), "", "" },
        { "TrackBase", null, "", "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void AMessageIsReadWithItsDefaultsAndHandedOn(string action, Dictionary<string, object?>? data, string expected, string warning)
    {
        // With no providers the manager registers observers only if the optional template is set,
        // so it is set here. Levels 0 and 5 are switched on: 5 passes, 6 is dropped, and the
        // mistyped "5" is still reported because it becomes 0.
        _world = AnalyticsWorld.Start(Array.Empty<AnalyticsProviders>(), a => AnalyticsWorld.AllOn(a, 0, 5), s => s.KochavaConfigurationPrefab = "KochavaConfiguration");
        // The provider list is empty, so the recorder is the only controller and its calls are
        // exactly what the manager handed on.
        RecordingController recorder = _world.Add<RecordingController>();
        Debug.ClearCapture();

        // The id is put together from text instead of the constants, so renaming an id string
        // breaks these rows.
        MessageManager.Post("AnalyticsManager." + action, this, data);

        // Compares the whole list, so a message handed on twice fails as well as one that is lost.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, recorder.Calls);
        Assert.Equal(warning.Length == 0 ? Array.Empty<string>() : new[] { warning }, Warnings());
    }

    [Fact]
    public void AScreenComponentReportsItsViewWhenTheScreenStarts()
    {
        _world = AnalyticsWorld.Start(new[] { AnalyticsProviders.Singular }, a => a.homeScreen = true);
        var screen = new GameObject("KitchenScreen", null, rect: false);
        // The name is set before the next frame runs, because the component reports it when it
        // starts.
        screen.AddComponent<AnalyticBehaviour>().screenName = "Kitchen Floor";

        _world.Host.Step();

        Assert.Equal(new[] { "Show {screenName=Kitchen Floor}" }, AnalyticsWorld.SentEvents());
    }

    [Fact]
    public void ObserversAreRegisteredOnceAtStartAndRemovedWhenTheManagerGoes()
    {
        _world = AnalyticsWorld.Start();
        Assert.All(s_observed, id => Assert.Equal(1, ObserverCount(id)));
        // These ids have no observer, which is why their rows in Messages expect neither a call
        // nor a warning.
        Assert.Equal(0, ObserverCount(AnalyticsManager.TrackBaseMessageID));
        Assert.Equal(0, ObserverCount(AnalyticsManager.TrackShowRatePopupMessageID));

        GameObject.Destroy(_world.Manager.GameObject);
        // Destruction needs a frame to complete before the instance and its observers are checked.
        _world.Host.Step();

        Assert.Null(AnalyticsManager.Instance);
        Assert.All(s_observed, id => Assert.Equal(0, ObserverCount(id)));
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstStays()
    {
        _world = AnalyticsWorld.Start();
        AnalyticsManager first = _world.Manager;

        GameObject second = GameObject.Instantiate(AnalyticsManager.Template, first.Transform.Parent);
        _world.Host.Step(2);

        Assert.False(second.IsAlive);
        Assert.Same(first, AnalyticsManager.Instance);
        // Still one each: the second manager neither adds observers of its own nor takes the first
        // one's away as it goes.
        Assert.All(s_observed, id => Assert.Equal(1, ObserverCount(id)));
    }

    [Fact]
    public void ASwitchedOffModuleCreatesNothingObservesNothingAndCountsNothing()
    {
        _world = AnalyticsWorld.Start(
            new[] { AnalyticsProviders.Singular, AnalyticsProviders.Kochava },
            a => AnalyticsWorld.AllOn(a, 0),
            s => s.LoadAnalyticsModule = false);
        Debug.ClearCapture();

        foreach (string id in s_observed)
        {
            // The level and coins are mistyped deliberately. A manager that still listened would
            // log format warnings, so the empty warning list below shows that nothing read the
            // payload.
            MessageManager.Post(id, this, Data(("level", "x"), ("origin", "shop"), ("coins", "x"), ("eventName", "Rated")));
        }

        // Direct calls do not pass through the observers, so they need their own check that the
        // module is off.
        AnalyticsManager.TrackInterstitial();
        AnalyticsManager.TrackScreen("Main");
        _world.Host.Step(2);

        Assert.Empty(_world.Manager.GameObject.GetComponents<BaseAnalyticsController>());
        Assert.All(s_observed, id => Assert.Equal(0, ObserverCount(id)));
        Assert.Empty(AttributionService.Events);
        Assert.Empty(AttributionService.Calls);
        // The key must not exist at all, even after two frames in which a pending completion would
        // have been counted.
        Assert.False(PrefsFile.HasKey(AnalyticsManager.InterstitialsKey));
        Assert.Empty(Warnings());
        Assert.DoesNotContain(Debug.Lines, l => l.Contains("[Morla]", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("KochavaConfiguration", false)]
    public void AnEmptyProviderListIsAnErrorUnlessTheOptionalTemplateIsSet(string? template, bool error)
    {
        _world = AnalyticsWorld.Start(Array.Empty<AnalyticsProviders>(), configure: s => s.KochavaConfigurationPrefab = template);

        Assert.Equal(error, Debug.Captured.Any(e => e.Level == LogLevel.Error && e.Message == "No Analytics Providers selected on Settings file!"));
        Assert.Empty(_world.Manager.GameObject.GetComponents<BaseAnalyticsController>());
        // The error case stops before registration, leaving 0 observers. With the template set,
        // each id has one although there are still no controllers.
        Assert.All(s_observed, id => Assert.Equal(error ? 0 : 1, ObserverCount(id)));
    }
}
