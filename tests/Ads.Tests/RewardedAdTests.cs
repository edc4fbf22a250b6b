/*
 * Shows rewarded house ads through the AppLovin provider and checks the effects outside the ad
 * itself: the paused game, the callback results, the attribution record and the prefs file. A test
 * starts an AdsWorld, waits until ads are loaded where it wants to show one, and requests the
 * video by a direct call or by a message on the bus. After a close it steps the host before
 * reading the results. The world's unencrypted prefs let the last test read the file as text.
 */
using System.Text.Json;
using Ads.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Sdk.Attribution;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Core;
using Morla.Core.Settings;

namespace Ads.Tests;

public sealed class RewardedAdTests : IDisposable
{
    private AdsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// AdsWorld sets the rewarded length to 5 s. Closing at 6 s yields Rewarded and then Skipped,
    /// because the close reports its own result even after a full view; an early close yields
    /// Skipped alone.
    /// </summary>
    [Theory]
    [InlineData(6.0, "Rewarded virtual_currency 1|Skipped virtual_currency 1")]
    [InlineData(2.0, "Skipped virtual_currency 1")]
    public void TheRewardedPanelCountsDownPausesTheGameAndPaysOnlyAFullView(double closeAfter, string expected)
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.AppLovin }, configure: s =>
        {
            s.UsePauseGameOnAndroid = true;
            s.UsePauseMusicOnAndroid = true;
        });
        var music = new GameObject("Music", null, rect: false);
        AudioSource source = music.AddComponent<AudioSource>();
        source.Clip = "theme";
        source.Play();
        music.AddComponent<PauseMusic>();
        int trackedViews = 0;
        // Counts the messages that announce a rewarded view to analytics. A view that was not paid
        // must not send one.
        MessageManager.main.AddObserver("AnalyticsManager.TrackRewardedVideo", _ => trackedViews++);
        _world.WaitForAds();
        var results = new List<string>();

        Assert.True(AdvertisementManager.ShowRewardedVideo((r, t, a) => results.Add(r + " " + t + " " + a)));
        FullscreenAdPanel panel = _world.WaitForFullscreenAd();
        Assert.Equal(FullscreenAdPanel.RewardedObjectName, panel.GameObject.Name);
        // From here on the game's time scale is zero, yet the countdown below still moves, so it
        // can't depend on scaled time.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(AudioListener.Pause);
        Assert.True(source.IsPaused);
        Assert.Equal("Reward in 5", CountdownText());

        _world.Host.RunFor(2.1);
        // After 2.1 s, 2.9 s of the 5 remain, and the text rounds up to 3.
        Assert.Equal("Reward in 3", CountdownText());
        // For the full view this adds 3.9 s, which takes the total to 6 s and past the reward.
        _world.Host.RunFor(closeAfter - 2.1);
        Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
        // Lets the close take effect before the results and the resumed game are checked.
        _world.Host.Step(2);

        Assert.Equal(expected, string.Join('|', results));
        Assert.Equal(expected.Contains("Rewarded", StringComparison.Ordinal) ? 1 : 0, trackedViews);
        Assert.False(AdNetwork.IsFullscreenAdShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(AudioListener.Pause);
        Assert.False(source.IsPaused);
        Assert.True(Debug.Contains("Rewarded ad displayed"));
        Assert.True(Debug.Contains("//----------> UnpauseGame"));
        Assert.Equal(AdType.Rewarded, _world.Manager.LastAdType);
    }

    [Fact]
    public void EveryImpressionsRevenueGoesToAttributionAsOneLine()
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.AppLovin });
        _world.WaitForAds();

        // A null callback is allowed: the ad still shows and its revenue is still reported.
        Assert.True(AdvertisementManager.ShowRewardedVideo(null));
        _world.WaitForFullscreenAd();
        _world.Host.Step(2);

        // The panel is still open at this point, so revenue is recorded when the ad is displayed
        // and doesn't wait for a close or a reward.
        AttributionEvent revenue = Assert.Single(AttributionService.Events);
        Assert.Equal(AttributionService.AdRevenueEventName, revenue.Name);
        var expected = new Dictionary<string, object?>
        {
            ["network"] = "AppLovin",
            ["currency"] = "USD",
            ["amount"] = AdNetwork.Settings.rewardedRevenue,
            ["adType"] = "REWARDED",
            ["placementName"] = string.Empty,
            ["adUnitId"] = AdsWorld.RewardedUnit,
            ["networkName"] = AdNetwork.Settings.networkName,
            ["placementId"] = "house-rewarded-1",
            ["precision"] = "estimated",
        };
        // Compares keys and values whatever their order, so a missing or an extra attribute fails
        // too.
        Assert.Equal(expected, revenue.Attributes);
        Assert.True(Debug.Contains("Rewarded ad revenue paid"));
        Assert.Contains(Debug.Lines, l => l.StartsWith("TrackAdRevenue >> [AdInfo adUnitIdentifier: " + AdsWorld.RewardedUnit + ", adFormat: REWARDED", StringComparison.Ordinal));

        // 0xEF is the first byte of a UTF-8 byte order mark, which would stand in front of the
        // JSON on the first line.
        Assert.NotEqual(0xEF, File.ReadAllBytes(AttributionService.FilePath)[0]);
        string line = Assert.Single(File.ReadAllLines(AttributionService.FilePath));
        using JsonDocument json = JsonDocument.Parse(line);
        JsonElement attributes = json.RootElement.GetProperty("attributes");
        Assert.Equal("ad_revenue", json.RootElement.GetProperty("event").GetString());
        Assert.Equal("AppLovin", attributes.GetProperty("network").GetString());
        // GetDouble throws on a JSON string, so the amount has to be written as a number.
        Assert.Equal(AdNetwork.Settings.rewardedRevenue, attributes.GetProperty("amount").GetDouble());
        Assert.Equal(AdsWorld.RewardedUnit, attributes.GetProperty("adUnitId").GetString());
    }

    [Fact]
    public void ARewardedRequestOverTheBusIsServedAndAWronglyTypedCallbackCountsAsNone()
    {
        _world = AdsWorld.Start(new[] { AdvertisementProviders.AppLovin });
        _world.WaitForAds();
        var results = new List<AdResult>();

        // The bus carries arguments as plain objects, so the lambda is cast to give the receiver
        // the exact delegate type it looks for.
        MessageManager.Post(AdvertisementManager.ShowRewardedMessageID, null, new Dictionary<string, object?> { ["callback"] = (RewardedAdCallback)((r, _, _) => results.Add(r)) });
        // Closed as soon as it appears, long before the 5 s are up, so Skipped is the only result.
        _world.WaitForFullscreenAd().Close();
        _world.Host.Step(2);
        Assert.Equal(new[] { AdResult.Skipped }, results);

        // The string can't serve as a callback. The log line below shows that the request still
        // went on to the manager's time check instead of failing on the cast.
        MessageManager.Post(AdvertisementManager.ShowInterstitialMessageID, null, new Dictionary<string, object?> { ["callback"] = "not a callback", ["level"] = 5 });
        Assert.True(Debug.Contains("MORLA: Not enough time to Show InterstitialAd"));
    }

    [Fact]
    public void PausingTheAppWritesTheLevelCountToThePreferenceFile()
    {
        _world = AdsWorld.Start();
        // Asking is not free of side effects: a granted request also counts a level, which is
        // where the 1 in the file comes from.
        Assert.True(_world.Manager.WillShowInterstitial(0));

        _world.Host.SendToBackground();

        // A line in the plain prefs file holds key, value and .NET type, separated by " : ".
        Assert.Contains(AdvertisementManager.LevelsKey + " : 1 : System.Int32", File.ReadAllText(PrefsFile.PlainFilePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Works only while a full-screen ad is up. Single throws if the panel has no countdown text or
    /// more than one.
    /// </summary>
    private static string CountdownText() =>
        AdNetwork.FullscreenAd!.GetComponentsInChildren<Text>().Single(t => t.Name == FullscreenAdPanel.CountdownTextName).Content;
}
