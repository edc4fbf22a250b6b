/*
 * Tests the on-screen pieces that request ads: the timer that warns before an interstitial, the
 * button that offers a rewarded video, and the controls meant for development builds. StartTimer
 * and Screen build the small UI tree these components sit in, and FakeProvider records what gets
 * through the ad manager. Time moves only when a test runs the host, so checks are placed about
 * 0.1 s before and after each expected moment.
 */
using Ads.Tests.Support;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Morla.Ads;
using Morla.Ads.Buttons;
using Morla.Core;
using Morla.Core.Settings;

namespace Ads.Tests;

public sealed class TimerAndButtonTests : IDisposable
{
    private AdsWorld? _world;

    public void Dispose() => _world?.Dispose();

    [Fact]
    public void TheTimerWarnsAtSixtySecondsAsksAtSixtyTwoAndWarnsAgainAtOneHundredTwentyTwo()
    {
        (InterstitialTimerTamsel timer, FakeProvider provider) = StartTimer();
        GameObject warning = timer.InterstitialTimerPopUp!;

        // The steps add up to 59.9, 60.1, 61.9, 62.1, 121.9 and 122.1 s. The warning shows at 60
        // s, the request follows 2 s later, and the next 60 s count from that request.
        _world!.Host.RunFor(59.9);
        Assert.False(warning.ActiveSelf);
        _world.Host.RunFor(0.2);
        Assert.True(warning.ActiveSelf);
        Assert.True(timer.InterstitialTimerClose!.ActiveSelf);
        Assert.True(Debug.Contains("---------------------------intestitial Timer ready"));

        _world.Host.RunFor(1.8);
        Assert.Empty(provider.Shows);
        _world.Host.RunFor(0.2);
        Assert.Equal(new[] { "kind:Any" }, provider.Shows);
        Assert.False(warning.ActiveSelf);
        Assert.False(timer.InterstitialTimerClose.ActiveSelf);
        // The timer's request counts as one level in the prefs.
        Assert.Equal(1, PrefsFile.GetInt(AdvertisementManager.LevelsKey));

        _world.Host.RunFor(59.8);
        Assert.False(warning.ActiveSelf);
        _world.Host.RunFor(0.2);
        Assert.True(warning.ActiveSelf);
    }

    [Fact]
    public void AnOpenGameScreenPutsTheAttemptOffByAWholeInterval()
    {
        (InterstitialTimerTamsel timer, FakeProvider provider) = StartTimer();
        bool screenOpen = true;
        // The delegate reads the local variable on each call, so setting screenOpen to false later
        // takes effect without assigning it again.
        InterstitialTimerTamsel.IsGamePopupOpen = () => screenOpen;

        _world!.Host.RunFor(60.1);
        Assert.True(Debug.Contains("---------------------------intestitial Timer not ready"));
        Assert.False(timer.InterstitialTimerPopUp!.ActiveSelf);

        screenOpen = false;
        // The screen closes just after the attempt at 60 s was dropped. The timer doesn't make up
        // for it: nothing shows at 119.9 s, and the warning comes at 120.1 s.
        _world.Host.RunFor(59.8);
        Assert.False(timer.InterstitialTimerPopUp.ActiveSelf);
        _world.Host.RunFor(0.2);
        Assert.True(timer.InterstitialTimerPopUp.ActiveSelf);
        // Takes the clock to about 122.2 s, past the 2 s of warning, so the request has gone out.
        _world.Host.RunFor(2.1);
        Assert.Single(provider.Shows);
    }

    [Fact]
    public void TheWarningAppearsEvenWhenTheManagerDeclines()
    {
        (InterstitialTimerTamsel timer, FakeProvider provider) = StartTimer(s => s.numLaunchesBeforeFirstInterstitial = 9);

        _world!.Host.RunFor(60.1);
        // The timer shows its warning before it asks the manager, so a refusal can't hold the
        // warning back. It only means that no ad follows when the warning closes.
        Assert.True(timer.InterstitialTimerPopUp!.ActiveSelf);
        _world.Host.RunFor(2.1);

        Assert.False(timer.InterstitialTimerPopUp.ActiveSelf);
        Assert.Empty(provider.Shows);
        Assert.True(Debug.Contains("MORLA: Not enough appLaunches before first interstitial : 1 / 9"));
    }

    [Fact]
    public void TheAdButtonHidesWithoutAVideoAndComesBackWhenOneIsReady()
    {
        _world = AdsWorld.Start();
        var provider = new FakeProvider("A", 0, ready: false);
        _world.Manager.RegisterAdManager(provider);
        GameObject button = new GameObject("WatchVideo", Screen().Transform);
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        button.AddComponent<AdButton>();

        _world.Host.Step();
        Assert.False(button.ActiveSelf);

        // The button has to notice a ready video while its own object is inactive. The second
        // round shows that the check is still running after the button has returned and hidden
        // once.
        for (int round = 0; round < 2; round++)
        {
            provider.RewardedReady = true;
            _world.Host.RunFor(0.25);
            Assert.True(button.ActiveSelf);
            // Being active is not enough; the UI lookup must find the button too, as a tap would.
            Assert.NotNull(UiInput.FindButton("WatchVideo"));

            provider.RewardedReady = false;
            _world.Host.RunFor(0.25);
            Assert.False(button.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TestControlsExistOnlyInADevelopmentBuild(bool development)
    {
        // The AppLovin provider is needed for the last check, where the tap opens the network's
        // mediation debugger.
        _world = AdsWorld.Start(new[] { AdvertisementProviders.AppLovin }, development: development);
        GameObject canvas = Screen();
        var action = new GameObject("MediationTestAction", canvas.Transform);
        action.AddComponent<AdvertisementTestAction>();
        var labCave = new GameObject("LabCaveTestButton", canvas.Transform);
        labCave.AddComponent<Image>();
        labCave.AddComponent<Button>();
        labCave.AddComponent<LabCaveTest>();
        // Gives the components time to remove their objects when the build is not a development
        // one.
        _world.Host.Step(2);

        Assert.Equal(development, action.IsAlive);
        Assert.Equal(development, labCave.IsAlive);
        if (development)
        {
            Assert.True(UiInput.TapButton("LabCaveTestButton"));
            Assert.NotNull(AdNetwork.MediationDebugger);
        }
    }

    /// <summary>
    /// Buttons and pop-ups in these tests are created under a canvas, as UI objects need one above
    /// them.
    /// </summary>
    private static GameObject Screen()
    {
        var canvas = new GameObject("GameCanvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>
    /// No host time passes between adding the timer and returning, so the seconds in the tests
    /// count from zero. The pop-up starts inactive because the tests read its own active flag to
    /// tell whether the warning is up.
    /// </summary>
    private (InterstitialTimerTamsel Timer, FakeProvider Provider) StartTimer(Action<MorlaSettings>? configure = null)
    {
        _world = AdsWorld.Start(configure: configure);
        var provider = new FakeProvider("A", 0);
        _world.Manager.RegisterAdManager(provider);
        GameObject canvas = Screen();
        var popUp = new GameObject("InterstitialWarning", canvas.Transform);
        var close = new GameObject("InterstitialWarningClose", popUp.Transform);
        popUp.SetActive(false);
        var timerObject = new GameObject("InterstitialTimer", canvas.Transform);
        InterstitialTimerTamsel timer = timerObject.AddComponent<InterstitialTimerTamsel>();
        timer.InterstitialTimerPopUp = popUp;
        timer.InterstitialTimerClose = close;
        timer.InterstitialSecondsInterval = 60;
        return (timer, provider);
    }
}
