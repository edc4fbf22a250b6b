/*
 * Tests the on-screen ad test tool and the dummy banner overlay, both opened by keys that work
 * only in development builds. Most tests call Open, which starts an AdsWorld, presses the key and
 * returns the screen with a fresh log; they then tap buttons or call the screen, let the host run,
 * and read the log text and the state of the ad network. The overlay test needs its own window
 * size, so it creates and disposes a host itself.
 */
using Ads.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Ads.Testing;
using Morla.Core.Settings;

namespace Ads.Tests;

public sealed class AdTestScreenTests : IDisposable
{
    /// <summary>
    /// Stays null in the overlay test, hence the conditional call in Dispose.
    /// </summary>
    private AdsWorld? _world;

    public void Dispose() => _world?.Dispose();

    /// <summary>
    /// Each row pairs a button with the text it must log. ResetAdvertisementManager and
    /// TestAutoInterstitial log a text that differs from the button's name.
    /// </summary>
    [Theory]
    [InlineData("TestInterstitial", "AdTest TestInterstitial")]
    [InlineData("TestLoadInterstitial", "AdTest TestLoadInterstitial")]
    [InlineData("TestRewarded", "AdTest TestRewarded")]
    [InlineData("TestShowBanner", "AdTest TestShowBanner")]
    [InlineData("TestHideBanner", "AdTest TestHideBanner")]
    [InlineData("TestLoadBanner", "AdTest TestLoadBanner")]
    [InlineData("ResetAdvertisementManager", "AdTest Reset Advertisement Manager")]
    [InlineData("TestAutoInterstitial", "AdTest AutoInterstitialCoroutine")]
    public void EachButtonLogsItsLineWithTheTimeOnScreenAndInTheAppLog(string button, string line)
    {
        AdvertisementTesting screen = Open();
        // The stamp follows the host's clock: 75 s past noon is the 12:01:15 expected below.
        _world!.Host.Clock.Advance(TimeSpan.FromSeconds(75));

        Assert.True(UiInput.TapButton(button));
        _world.Host.Step();

        // Matching from the start of the log proves that nothing was logged between the opening
        // line and this one. What the button logs afterwards is left open.
        Assert.StartsWith("Log iniciado\n12:01:15 - " + line, screen.LogText!.Content, StringComparison.Ordinal);
        Assert.Contains("Morla AdvertisementTest : " + line, Debug.Lines);
    }

    [Fact]
    public void TheAdButtonsReachTheAdManagerAndLogItsAnswers()
    {
        AdvertisementTesting screen = Open(s => s.bannerPosition = BannerPosition.top);
        // The banner and the video asked for below come from loaded ads, so the loads have to
        // finish first.
        _world!.WaitForAds();

        Assert.True(UiInput.TapButton("TestShowBanner"));
        Assert.True(_world.Host.RunUntil(() => AdNetwork.VisibleBanner(AdsWorld.BannerUnit) is not null, 5));
        Assert.True(UiInput.TapButton("TestHideBanner"));
        _world.Host.Step();
        Assert.Null(AdNetwork.VisibleBanner(AdsWorld.BannerUnit));

        Assert.True(UiInput.TapButton("TestRewarded"));
        _world.WaitForFullscreenAd();
        // The video plays for six seconds before it is closed, and the log must then hold the
        // Rewarded result with its type and amount.
        _world.Host.RunFor(6);
        Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
        _world.Host.Step(2);
        Assert.Contains("AdTest ShowRewardedVideo Result : Rewarded // type : virtual_currency // amount : 1", screen.LogText!.Content, StringComparison.Ordinal);

        Assert.True(UiInput.TapButton("ClearLog"));
        Assert.Equal(string.Empty, screen.LogText.Content);
        Assert.True(UiInput.TapButton("ToggleLogVisibility"));
        Assert.False(screen.LogContainer!.ActiveSelf);
        Assert.True(UiInput.TapButton("ToggleButtonsVisibility"));
        Assert.False(screen.ButtonContainer!.ActiveSelf);
        // A button inside the hidden container can't be tapped, while the toggle itself still can.
        // The buttons have to be shown again before LogData2 is tapped.
        Assert.False(UiInput.TapButton("TestRewarded"));
        Assert.True(UiInput.TapButton("ToggleButtonsVisibility"));
        Assert.True(UiInput.TapButton("LogData2"));
        // The tap on LogData2 is what switches this flag on.
        Assert.True(screen.checkInterstitialReadyOnUpdate);
    }

    [Fact]
    public void TheAutomaticInterstitialAsksAgainEvery60To90SecondsUntilStopped()
    {
        AdvertisementTesting screen = Open();
        _world!.WaitForAds();

        // The first request goes out at once, so the count is still 1 after 59 s. The second is
        // due between 60 and 90 s, and at 91 s (59 + 32) it must be there; a third can't come
        // before 120 s.
        screen.TestAutoInterstitial();
        _world.Host.RunFor(59);
        Assert.Equal(1, Count(screen, "AdTest AutoInterstitialCoroutine"));
        Assert.Contains("AdTest InterstitialCallback Result : ", screen.LogText!.Content, StringComparison.Ordinal);
        _world.Host.RunFor(32);
        Assert.Equal(2, Count(screen, "AdTest AutoInterstitialCoroutine"));
        Assert.NotNull(screen.AutoInterstitial);

        screen.TestStopAutoInterstitial();
        // 200 s is more than twice the longest wait, so a loop that was still running would have
        // logged again.
        _world.Host.RunFor(200);
        Assert.Equal(2, Count(screen, "AdTest AutoInterstitialCoroutine"));
        Assert.Null(screen.AutoInterstitial);
    }

    [Fact]
    public void TheResetRebuildsTheAdManagerUnderTheManagersObjectASecondLater()
    {
        AdvertisementTesting screen = Open();
        AdvertisementManager old = _world!.Manager;
        // The parent is read before the reset, because the old manager is destroyed inside the
        // call and the new one must end up under the same object.
        Transform managers = old.Transform.Parent!;

        screen.ResetAdvertisementManager();
        Assert.False(old.IsAlive);
        Assert.Null(GameObject.Find("Advertisement"));
        // The two runs bracket the one-second delay: nothing at 0.9 s, a new manager at 1.1 s.
        _world.Host.RunFor(0.9);
        Assert.Null(AdvertisementManager.Instance);

        _world.Host.RunFor(0.2);
        AdvertisementManager fresh = _world.Manager;
        Assert.NotSame(old, fresh);
        Assert.Equal("Advertisement", fresh.GameObject.Name);
        Assert.Same(managers, fresh.Transform.Parent);
        Assert.EndsWith(" - AdTest adManager Advertisement (AdvertisementManager)", screen.LogText!.Content, StringComparison.Ordinal);
        // The new manager has to load ads of its own, which shows that it is a working one and not
        // just an object with the right name.
        _world.WaitForAds();
        Assert.True(AdvertisementManager.IsInterstitialReady());
    }

    [Fact]
    public void OutsideDevelopmentBuildsTheKeysOpenNothing()
    {
        // Started without the development flag, unlike in Open. The key component is present and
        // gets both key presses, so the flag alone decides the outcome.
        _world = AdsWorld.Start([AdvertisementProviders.AppLovin]);
        new GameObject("DevelopmentKeys").AddComponent<DevelopmentKeys>();
        _world.Host.Step();
        Input.PressKey(DevelopmentKeys.AdTestKey);
        Input.PressKey(DevelopmentKeys.BannerOverlayKey);
        _world.Host.Step(2);

        Assert.Null(AdvertisementTesting.Instance);
        // Inactive objects are searched too, so an overlay that was created but hidden would also
        // fail the test.
        Assert.Null(GameObject.FindObjectOfType<DrawDummyBanner>(includeInactive: true));
        // The screen also refuses when it is asked directly, without a key.
        Assert.Null(AdvertisementTestScreen.Toggle());
    }

    /// <summary>
    /// With a manager only the box at its banner position is drawn; without one both are. The 1125
    /// x 2436 window adds the NOTCH box.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, true, "Phone", "Dummy Bottom Banner Phone")]
    [InlineData(720, 1280, false, "Phone", "Dummy Top Banner Phone|Dummy Bottom Banner Phone")]
    [InlineData(1536, 2048, true, "Tablet", "Dummy Bottom Banner Tablet")]
    [InlineData(1125, 2436, true, "Phone", "Dummy Bottom Banner Phone|NOTCH")]
    public void TheBannerOverlayDrawsTheBoxesForTheWindowAndTheBannerPosition(int width, int height, bool adManager, string device, string boxes)
    {
        var host = new HeadlessHost(new HostOptions { Development = true, ScreenWidth = width, ScreenHeight = height, LogToConsole = false });
        try
        {
            if (adManager)
            {
                new GameObject("Advertisement").AddComponent<AdvertisementManager>().settings = new MorlaSettings { bannerPosition = BannerPosition.bottom };
            }

            new GameObject("DevelopmentKeys").AddComponent<DevelopmentKeys>();
            host.Step();
            Input.PressKey(DevelopmentKeys.BannerOverlayKey);
            host.Step(2);

            DrawDummyBanner overlay = GameObject.FindObjectOfType<DrawDummyBanner>()!;
            Assert.Equal(device, overlay.device);
            Assert.Equal(boxes, string.Join('|', overlay.VisibleLabels()));
            // Heights are fractions of the window height. A phone window of 1280 expects 77.5 +
            // 1068.75 = 1146.25, and a tablet window of 2048 expects 2048 - 180 = 1868.
            float h = device == "Tablet" ? 0.087890625f : 0.060546875f;
            float expectedTop = device == "Tablet" ? height - (h * height) : (h * height) + (0.8349609375f * height);
            Assert.Equal(expectedTop, overlay.bottomBannerRect.Y, 2);
            Assert.Equal(overlay.topBannerRect.Width, overlay.bottomBannerRect.Width);

            // The second press deactivates the overlay but doesn't destroy it, so the reference
            // can still be read.
            Input.PressKey(DevelopmentKeys.BannerOverlayKey);
            host.Step();
            Assert.False(overlay.GameObject.ActiveSelf);
        }
        finally
        {
            // Runs even when an assertion fails, so that the host doesn't outlive its row.
            host.Dispose();
        }
    }

    /// <summary>
    /// Counts the lines that end with the text right after the stamp's separator; a line with more
    /// text behind it isn't counted.
    /// </summary>
    private static int Count(AdvertisementTesting screen, string line) =>
        screen.LogText!.Content.Split('\n').Count(l => l.EndsWith(" - " + line, StringComparison.Ordinal));

    /// <summary>
    /// Starts the world with AppLovin as its only provider and opens the screen by key. The key
    /// component gets a step before the press, and the screen gets two after it. The check on the
    /// log gives each test a known start, which the tests that match or count lines depend on.
    /// </summary>
    private AdvertisementTesting Open(Action<MorlaSettings>? configure = null)
    {
        _world = AdsWorld.Start([AdvertisementProviders.AppLovin], configure, development: true);
        new GameObject("DevelopmentKeys").AddComponent<DevelopmentKeys>();
        _world.Host.Step();
        Input.PressKey(DevelopmentKeys.AdTestKey);
        _world.Host.Step(2);
        AdvertisementTesting screen = AdvertisementTesting.Instance ?? throw new InvalidOperationException("no ad test screen");
        Assert.Equal("Log iniciado", screen.LogText!.Content);
        return screen;
    }
}
