/*
 * Calls the static tracking methods and checks which controllers receive them, under which event
 * name and with which parameters. The s_operations table lists the calls once; the data sets refer
 * to its entries by name, and the gate test runs it from top to bottom. StartBare gives a module
 * without providers, to which a test adds controllers: NamingController exposes the base class's
 * names, RecordingController the methods called. Other tests start real providers and read what
 * reached the attribution service. The manager checks its settings first and then calls the
 * controllers in registration order.
 */
using Analytics.Tests.Support;
using Dumbwaiter.Sdk.Attribution;
using Dumbwaiter.Services;
using Morla.Analytics;
using Morla.Core.Settings;
using static Morla.Analytics.AnalyticsManager;

namespace Analytics.Tests;

public sealed class CatalogueTests : IDisposable
{
    // In a fixed order: the gate test reads the calls in this order.
    private static readonly (string Name, Action Run)[] s_operations =
    {
        ("TrackBase", () => TrackBase("Loaded", null)),
        ("TrackScreen", () => TrackScreen("Main Menu")),
        ("TrackLogin", () => TrackLogin("Game Center")),
        ("TrackInvite", () => TrackInvite(3, "Mail Box")),
        ("TrackShare", () => TrackShare("X Y")),
        ("TrackLevelProgression", () => TrackLevelProgression(5)),
        ("TrackMovesAdded", TrackMovesAdded),
        ("TrackObtainedCoins", () => TrackObtainedCoins("shop", 50)),
        ("TrackRate", () => TrackRate("menu")),
        ("TrackShowRatePopup", () => TrackShowRatePopup("menu")),
        ("TrackCustomRateEvent", () => TrackCustomRateEvent("Rate_Feedback", new Dictionary<string, object?> { ["eventName"] = "Rate_Feedback", ["extra"] = 1 })),
        ("TrackAdView4LTV", () => TrackAdView4LTV("house", "REWARDED", "boost", "full")),
        ("TrackCrossPromo", () => TrackCrossPromo(CrossPromoEvent.Shown, "com.studio.other")),
    };

    private AnalyticsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>A module with no provider of its own (only the optional template set), so only test controllers take part.</summary>
    private static AnalyticsWorld StartBare(Action<AnalyticsSettings>? analytics = null) =>
        AnalyticsWorld.Start(Array.Empty<AnalyticsProviders>(), analytics, s => s.KochavaConfigurationPrefab = "KochavaConfiguration");

    /// <summary>
    /// Each row pairs an operation with the event's name and parameters as text. "null" means that
    /// no parameter map was passed, which differs from the empty map "{}". An empty expectation
    /// means that the base class sends no event, as for TrackAdView4LTV.
    /// </summary>
    public static TheoryData<string, string> DefaultNames => new()
    {
        { "TrackScreen", "Show_Main_Menu null" },
        { "TrackLogin", "Login_Game_Center null" },
        { "TrackInvite", "Invitation_Mail_Box null" },
        { "TrackShare", "Share_X_Y null" },
        { "TrackLevelProgression", "Level_Completed null" },
        { "TrackMovesAdded", "Moves_Added null" },
        { "TrackObtainedCoins", "Coins_Added null" },
        { "TrackRate", "Rated null" },
        { "TrackShowRatePopup", "Rate_Shown null" },
        { "TrackCustomRateEvent", "Rate_Feedback {eventName=Rate_Feedback;extra=1}" },
        { "TrackCrossPromo", "CrossPromo_Shown {bundle=com.studio.other}" },
        { "TrackBase", "Loaded null" },
        { "TrackAdView4LTV", "" },
    };

    [Theory]
    [MemberData(nameof(DefaultNames))]
    public void TheBaseNamesEachOperationAndBlanksBecomeUnderscores(string operation, string expected)
    {
        // All settings are on and level 5 is listed, the level that the table reports. An event
        // that stays away is then the controller's doing and not a closed gate.
        _world = StartBare(a => AnalyticsWorld.AllOn(a, 5));
        NamingController naming = _world.Add<NamingController>();

        // The name must match an entry exactly. Find returns a default tuple for an unknown name,
        // and its null Run would throw here.
        Array.Find(s_operations, o => o.Name == operation).Run();

        // An empty expectation becomes an empty list, so the test then demands that nothing was
        // sent.
        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, naming.Events);
    }

    [Theory]
    [InlineData(100, "Interstitial_100 null", "Video_Reward_100 null")]
    [InlineData(25, "Interstitial_25 null", "Video_Reward_25 null")]
    public void TheBaseNamesAdMilestonesWithTheirFigure(int numAds, string interstitial, string rewarded)
    {
        _world = StartBare();
        NamingController naming = _world.Add<NamingController>();

        // Called on the controller itself and not through the manager, so no setting has to be on.
        // The figure goes into the event name, not into a parameter.
        naming.TrackInterstitial(numAds);
        naming.TrackRewardedVideo(numAds);

        Assert.Equal(new[] { interstitial, rewarded }, naming.Events);
    }

    [Fact]
    public void AMissingTextNamesTheEventWithoutCrashing()
    {
        _world = StartBare(a => AnalyticsWorld.AllOn(a));
        NamingController naming = _world.Add<NamingController>();

        // A null text counts as empty, which leaves the prefix and its underscore: "Show_" and
        // "Login_".
        TrackScreen(null);
        TrackLogin(null);

        Assert.Equal(new[] { "Show_ null", "Login_ null" }, naming.Events);
    }

    /// <summary>
    /// The same operations as Singular reports them. It differs from the base names in places: the
    /// screen name moves into a parameter with its blank kept, coins and levels carry their
    /// figures, and the popup is called Rate_Popup instead of Rate_Shown. Events without data carry
    /// an empty map, not null. The custom rate event arrives with is_admon_revenue alone, not with
    /// the two entries passed in.
    /// </summary>
    public static TheoryData<string, string> SingularNames => new()
    {
        { "TrackScreen", "Show {screenName=Main Menu}" },
        { "TrackLogin", "Login_Game_Center {}" },
        { "TrackInvite", "Invitation_Mail_Box {}" },
        { "TrackShare", "Share_X_Y {}" },
        { "TrackLevelProgression", "Level_Completed {currentLevel=5}" },
        { "TrackMovesAdded", "Moves_Added {}" },
        { "TrackObtainedCoins", "Coins_Added {coins=50;origin=shop}" },
        { "TrackRate", "Rated {origin=menu}" },
        { "TrackShowRatePopup", "Rate_Popup {}" },
        { "TrackCustomRateEvent", "Rate_Feedback {is_admon_revenue=False}" },
        { "TrackCrossPromo", "CrossPromo_Shown {bundle=com.studio.other}" },
        { "TrackBase", "Loaded {}" },
        { "TrackAdView4LTV", "" },
    };

    [Theory]
    [MemberData(nameof(SingularNames))]
    public void EachOperationReachesTheAttributionServiceUnderItsName(string operation, string expected)
    {
        _world = AnalyticsWorld.Start(new[] { AnalyticsProviders.Singular }, a => AnalyticsWorld.AllOn(a, 5));
        // Guards the rows that expect nothing: with a service that is stopped or not started, they
        // would pass for the wrong reason.
        Assert.True(AttributionService.IsInitialized);
        Assert.False(AttributionService.IsTrackingStopped);

        Array.Find(s_operations, o => o.Name == operation).Run();

        Assert.Equal(expected.Length == 0 ? Array.Empty<string>() : new[] { expected }, AnalyticsWorld.SentEvents());
    }

    [Fact]
    public void AScreenNameWithBlanksReachesTheServiceUnchangedWhileThePlaceholderOnlyLogs()
    {
        _world = AnalyticsWorld.Start(new[] { AnalyticsProviders.Kochava, AnalyticsProviders.Singular }, a => a.homeScreen = true);
        // Drops the lines logged during start-up, so the count below covers only this one call.
        Debug.ClearCapture();

        TrackScreen("Main Menu");

        // Two controllers were called but only one event was sent: Singular's. Kochava's share is
        // the log line checked next.
        Assert.Equal(new[] { "Show {screenName=Main Menu}" }, AnalyticsWorld.SentEvents());
        Assert.Equal(1, Debug.Count("[Morla] TrackEvent not implemented in KochavaAnalyticsController"));
    }

    [Fact]
    public void AnAdViewReportNamesTheControllerCountAndEachControllerAnswersInItsWay()
    {
        _world = AnalyticsWorld.Start(new[] { AnalyticsProviders.Kochava, AnalyticsProviders.Singular }, a => a.trackAdView4LTV = true);
        Debug.ClearCapture();

        TrackAdView4LTV("house", "REWARDED", "boost", "full");

        // Both controllers are counted in the first line, but only Singular logs that it lacks the
        // operation; Kochava adds no line with this prefix. The filter leaves other log output out
        // of the comparison.
        Assert.Equal(
            new[] { "[Morla] Calling 2 controllers for analytics.", "[Morla] TrackAdView4LTV not implemented in SingularAnalyticsController" },
            Debug.Lines.Where(l => l.StartsWith("[Morla]", StringComparison.Ordinal)));
        Assert.Empty(AnalyticsWorld.SentEvents());
    }

    [Fact]
    public void ACrossPromotionWithoutBundleCarriesAnEmptyMap()
    {
        _world = StartBare();
        NamingController naming = _world.Add<NamingController>();

        // No setting is turned on in this test, because cross-promotion events pass without one. A
        // null bundle gives an empty map, not a null one and not a "bundle" entry without a value.
        TrackCrossPromo(CrossPromoEvent.NotAvailable, null);
        TrackCrossPromo(CrossPromoEvent.Downloaded, "com.studio.other");

        Assert.Equal(new[] { "CrossPromo_NotAvailable {}", "CrossPromo_Downloaded {bundle=com.studio.other}" }, naming.Events);
    }

    /// <summary>
    /// Each row names one setting and the controller methods expected, in table order. The
    /// TrackEvent at either end comes from TrackBase and TrackCrossPromo, which no setting holds
    /// back. "rate" opens three operations at once. The table reports level 5, so a list holding 5
    /// lets it through and a list holding 4 blocks it.
    /// </summary>
    public static TheoryData<string, string> Gates => new()
    {
        { "none", "TrackEvent TrackEvent" },
        { "homeScreen", "TrackEvent TrackScreen TrackEvent" },
        { "login", "TrackEvent TrackLogin TrackEvent" },
        { "invite", "TrackEvent TrackInvite TrackEvent" },
        { "share", "TrackEvent TrackShare TrackEvent" },
        { "movesAdded", "TrackEvent TrackMovesAdded TrackEvent" },
        { "coinsAdded", "TrackEvent TrackObtainedCoins TrackEvent" },
        { "rate", "TrackEvent TrackRate TrackShowRatePopup TrackCustomRateEvent TrackEvent" },
        { "trackAdView4LTV", "TrackEvent TrackAdView4LTV TrackEvent" },
        { "levelsToTrack=5", "TrackEvent TrackLevelProgression TrackEvent" },
        { "levelsToTrack=4", "TrackEvent TrackEvent" },
    };

    /// <summary>With one setting on, every operation is called; base and cross-promotion events are never gated.</summary>
    [Theory]
    [MemberData(nameof(Gates))]
    public void EachSettingLetsThroughOnlyItsOwnEvents(string setting, string expected)
    {
        // "none" matches no case on purpose, which leaves each setting at its default and gives
        // the baseline of two ungated events.
        _world = StartBare(a =>
        {
            switch (setting)
            {
                case "homeScreen": a.homeScreen = true; break;
                case "login": a.login = true; break;
                case "invite": a.invite = true; break;
                case "share": a.share = true; break;
                case "movesAdded": a.movesAdded = true; break;
                case "coinsAdded": a.coinsAdded = true; break;
                case "rate": a.rate = true; break;
                case "trackAdView4LTV": a.trackAdView4LTV = true; break;
                case "levelsToTrack=5": a.levelsToTrack = new List<int> { 5 }; break;
                case "levelsToTrack=4": a.levelsToTrack = new List<int> { 4 }; break;
            }
        });
        RecordingController recorder = _world.Add<RecordingController>();

        // Runs the whole table, not only the operation that belongs to the setting, so a gate that
        // opens too much shows up as an extra name.
        foreach ((string _, Action run) in s_operations)
        {
            run();
        }

        // Recorded calls look like "TrackLevelProgression(5)". Cutting at the first parenthesis
        // leaves the method name, so arguments play no part in the comparison.
        Assert.Equal(expected, string.Join(" ", recorder.Calls.Select(c => c[..c.IndexOf('(', StringComparison.Ordinal)])));
    }

    [Fact]
    public void ALevelListedTwiceReachesEachControllerOnceAndAnEmptyListSendsNothing()
    {
        // Level 5 is in the list twice. The list only answers whether a level is tracked, so the
        // duplicate must not cause a second call.
        _world = StartBare(a => a.levelsToTrack = new List<int> { 3, 5, 5 });
        RecordingController first = _world.Add<RecordingController>();
        RecordingController second = _world.Add<RecordingController>();

        TrackLevelProgression(5);
        // The list is replaced while the module runs. The second call must see the new, empty
        // list, so each controller still holds just the one call from before.
        _world.Analytics.levelsToTrack = new List<int>();
        TrackLevelProgression(5);

        Assert.Equal(new[] { "TrackLevelProgression(5)" }, first.Calls);
        Assert.Equal(new[] { "TrackLevelProgression(5)" }, second.Calls);
    }

    [Fact]
    public void AFailingControllerEndsTheFanOutAndTheErrorReachesTheCaller()
    {
        _world = StartBare(a => a.homeScreen = true);
        // Must be added before the recorder. Controllers run in registration order, so only then
        // does the exception come before the recorder's turn.
        _world.Add<ThrowingController>();
        RecordingController after = _world.Add<RecordingController>();

        // The manager does not catch a controller's exception, so code that calls a tracking
        // method has to expect it.
        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => TrackScreen("Main"));

        Assert.Equal("screen view refused", error.Message);
        // The recorder was never reached: one failing controller costs all those behind it the
        // event.
        Assert.Empty(after.Calls);
    }

    [Fact]
    public void ControllersAreCalledInRegistrationOrderAndRegisteredOnce()
    {
        _world = StartBare(a => a.homeScreen = true);
        RecordingController first = _world.Add<RecordingController>();
        NamingController second = _world.Add<NamingController>();

        // The first controller is already registered through Add. Registering it again must
        // neither duplicate it nor move it behind the second.
        _world.Manager.RegisterAnalyticsController(first);
        TrackScreen("Main");

        // The bare module brings no controllers of its own, so the list can be compared whole, in
        // order.
        Assert.Equal(new IAnalyticsController[] { first, second }, _world.Manager.AnalyticsControllers);
        // A duplicate entry would show here as a second recorded call.
        Assert.Equal(new[] { "TrackScreen(Main)" }, first.Calls);
        Assert.Equal(new[] { "Show_Main null" }, second.Events);
    }
}
