/*
 * Checks the counters for completed interstitials and rewarded videos, and the events sent when a
 * counter reaches a milestone. A test stores a count just before the world starts, posts a
 * completion message, steps the host and then compares the sent events, the log and the stored
 * count. Posting only marks a completion; the counting happens on the next frame, so the step
 * between post and assertion is required. The last tests follow a counter into the preference file
 * and a real rewarded video through the ad manager.
 */
using Analytics.Tests.Support;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Analytics;
using Morla.Core;
using Morla.Core.Settings;

namespace Analytics.Tests;

public sealed class MilestoneTests : IDisposable
{
    private AnalyticsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Null means the default thresholds stay in place, whereas an empty string gives an empty
    /// list, which turns counting off. Duplicates survive: "1,1" gives two entries.
    /// </summary>
    private static List<int>? Thresholds(string list) =>
        list == "default" ? null : list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();

    /// <summary>
    /// A development build reaches a milestone at a tenth of its figure but still sends the full
    /// figure: a stored 29 becomes 30 and sends 300. A custom threshold of 5 sends nothing there at
    /// a count of 5. Outside development the count must equal the figure, so 100 becoming 101 sends
    /// nothing. The list "1,1" sends one event, not two.
    /// </summary>
    [Theory]
    [InlineData("interstitial", false, 99, "default", "Ads_Interstitial_100 {}", "Tamsel: Interstitial Event 100", 100)]
    [InlineData("interstitial", false, 100, "default", "", "", 101)]
    [InlineData("interstitial", false, 199, "default", "Ads_Interstitial_200 {}", "Tamsel: Interstitial Event 200", 200)]
    [InlineData("interstitial", false, 300, "default", "", "", 301)]
    [InlineData("interstitial", true, 9, "default", "Ads_Interstitial_100 {}", "Tamsel: Interstitial Event 100", 10)]
    [InlineData("interstitial", true, 29, "default", "Ads_Interstitial_300 {}", "Tamsel: Interstitial Event 300", 30)]
    [InlineData("interstitial", true, 99, "default", "", "", 100)]
    [InlineData("interstitial", true, 4, "5", "", "", 5)]
    [InlineData("interstitial", false, 0, "1,1", "Ads_Interstitial_1 {}", "Tamsel: Interstitial Event 1", 1)]
    [InlineData("interstitial", false, 7, "", "", "", 7)]
    [InlineData("rewarded", false, 24, "default", "Ads_Rewarded_25 {}", "Tamsel: Rewarded Event 25", 25)]
    [InlineData("rewarded", false, 25, "default", "", "", 26)]
    [InlineData("rewarded", true, 4, "default", "Ads_Rewarded_50 {}", "Tamsel: Rewarded Event 50", 5)]
    [InlineData("rewarded", false, 3, "", "", "", 3)]
    public void ACompletionIsCountedOnTheNextFrameAndAMilestoneSendsItsFigure(
        string kind, bool development, int stored, string list, string expectedEvent, string expectedLog, int expectedStored)
    {
        bool interstitial = kind == "interstitial";
        string key = interstitial ? AnalyticsManager.InterstitialsKey : AnalyticsManager.RewardedKey;
        _world = AnalyticsWorld.Start(
            development: development,
            analytics: a =>
            {
                // Only the list for the kind under test is replaced; the other keeps its defaults.
                if (Thresholds(list) is { } thresholds)
                {
                    if (interstitial)
                    {
                        a.numberOfInterstitialsToTrack = thresholds;
                    }
                    else
                    {
                        a.numberOfRewardedToTrack = thresholds;
                    }
                }
            },
            beforeStart: () => PrefsFile.SetInt(key, stored));
        Debug.ClearCapture();

        MessageManager.Post(interstitial ? AnalyticsManager.TrackInterstitialMessageID : AnalyticsManager.TrackRewardedVideoMessageID);
        // Nothing may be sent in the same frame as the message, which shows that the post itself
        // does not count.
        Assert.Empty(AnalyticsWorld.SentEvents());
        _world.Host.Step();

        Assert.Equal(expectedEvent.Length == 0 ? Array.Empty<string>() : new[] { expectedEvent }, AnalyticsWorld.SentEvents());
        Assert.Equal(expectedLog.Length == 0 ? Array.Empty<string>() : new[] { expectedLog }, Debug.Lines.Where(l => l.StartsWith("Tamsel: ", StringComparison.Ordinal)));
        // With an empty threshold list the counter does not move at all, so 7 stays 7 and 3 stays
        // 3.
        Assert.Equal(expectedStored, PrefsFile.GetInt(key));
    }

    [Fact]
    public void CompletionsWithinOneFrameCountOnceAndInterstitialsComeFirst()
    {
        _world = AnalyticsWorld.Start(beforeStart: () =>
        {
            // Both counters start one below a milestone, so a single count of each kind is enough
            // to send its event.
            PrefsFile.SetInt(AnalyticsManager.InterstitialsKey, 99);
            PrefsFile.SetInt(AnalyticsManager.RewardedKey, 24);
        });

        // The rewarded message goes first and the interstitial one is posted twice, so both the
        // fixed order and the merging can be seen.
        MessageManager.Post(AnalyticsManager.TrackRewardedVideoMessageID);
        MessageManager.Post(AnalyticsManager.TrackInterstitialMessageID);
        MessageManager.Post(AnalyticsManager.TrackInterstitialMessageID);
        // Two frames more than needed, to show that the marks are cleared and not counted again.
        _world.Host.Step(3);

        Assert.Equal(new[] { "Ads_Interstitial_100 {}", "Ads_Rewarded_25 {}" }, AnalyticsWorld.SentEvents());
        // 100 and not 101: two posts within one frame add one.
        Assert.Equal(100, PrefsFile.GetInt(AnalyticsManager.InterstitialsKey));
        Assert.Equal(25, PrefsFile.GetInt(AnalyticsManager.RewardedKey));
    }

    [Fact]
    public void GoingToTheBackgroundWritesTheCountersToThePreferenceFile()
    {
        _world = AnalyticsWorld.Start(beforeStart: () => PrefsFile.SetInt(AnalyticsManager.InterstitialsKey, 41));
        MessageManager.Post(AnalyticsManager.TrackInterstitialMessageID);
        _world.Host.Step();
        // The step has already raised the count to 42 in memory, but the file does not hold it
        // yet.
        Assert.DoesNotContain("Analyticas_Tamsel_Interstitials : 42 : System.Int32", ReadPrefsFile());

        _world.Host.SendToBackground();

        Assert.Contains("Analyticas_Tamsel_Interstitials : 42 : System.Int32", ReadPrefsFile());
    }

    [Fact]
    public void ARewardedVideoWatchedToTheEndReachesItsMilestoneThroughTheAdManager()
    {
        _world = AnalyticsWorld.Start(
            configure: s =>
            {
                // The ad manager is listed along with the consent and analytics managers, so the
                // completion comes from a shown ad and not from a message posted by the test.
                s.prefabs = new List<string> { "CMPManager", AdvertisementManager.ObjectName, AnalyticsManager.ObjectName };
                s.advertisementProviders = new List<AdvertisementProviders> { AdvertisementProviders.AppLovin };
                s.AppLovinSettings = new AppLovinSettings
                {
                    AppLovin_SDK_KEY = new string('k', 40) + "-" + new string('7', 40) + "_abcd",
                    AndroidInterstitialAdUnitId = "test-interstitial",
                    AndroidRewardedAdUnitId = "test-rewarded",
                    AndroidBannerAdUnitId = "test-banner",
                };
            },
            beforeStart: () =>
            {
                // Without the delays the ad loads quickly, and a one-second video keeps the run
                // short.
                AdNetwork.Settings = new AdNetworkSettings { initDelaySeconds = 0f, loadDelaySeconds = 0f, rewardedSeconds = 1 };
                PrefsFile.SetInt(AnalyticsManager.RewardedKey, 24);
            });
        Assert.True(_world.Host.RunUntil(() => AdNetwork.IsRewardedAdReady("test-rewarded"), 5));

        Assert.True(AdvertisementManager.ShowRewardedVideo(null));
        Assert.True(_world.Host.RunUntil(() => AdNetwork.IsFullscreenAdShowing, 5));
        // 1.5 seconds is longer than the one-second video, so it has been watched to the end
        // before the close button is tapped.
        _world.Host.RunFor(1.5);
        Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
        _world.Host.Step(2);

        Assert.Equal(new[] { "Ads_Rewarded_25 {}" }, AnalyticsWorld.SentEvents());
        Assert.Equal(25, PrefsFile.GetInt(AnalyticsManager.RewardedKey));
    }

    /// <summary>
    /// A missing file reads as empty text, so a check that a line is absent also passes before the
    /// first write. Needs a started world.
    /// </summary>
    private string ReadPrefsFile()
    {
        string path = Path.Combine(_world!.Host.DataPath, PrefsFile.PlainFileName);
        return File.Exists(path) ? File.ReadAllText(path) : string.Empty;
    }
}
