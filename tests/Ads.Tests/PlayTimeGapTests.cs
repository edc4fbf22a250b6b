/*
 * Drives the ad manager on a simulated clock and checks at which played second the next
 * interstitial is let through. Open builds a world with a provider that reports itself ready and a
 * timer that keeps asking for interstitials; the tests then advance play with RunFor and compare
 * the provider's recorded shows with the stamps in the prefs. Worlds opened within one test share
 * a data folder, so a second one continues from the prefs of the first. The _world field holds the
 * world currently open.
 */
using Ads.Tests.Support;
using Dumbwaiter.Engine;
using Morla.Ads;
using Morla.Core;
using Morla.Core.Settings;

namespace Ads.Tests;

/// <summary>
/// The gap between interstitials is play: hours with the game closed or minimised do not count,
/// so a player who plays in short sessions is not shown one at the start of every session.
/// </summary>
public sealed class PlayTimeGapTests : IDisposable
{
    private const int TenMinutes = 600;

    private static readonly DateTime s_start = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Utc);

    private static readonly TimeSpan s_away = TimeSpan.FromHours(4);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps one case's prefs from
    /// leaking into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-ads-gap-" + Guid.NewGuid().ToString("N"));
    private AdsWorld? _world;

    public void Dispose()
    {
        _world?.Dispose();
        try
        {
            // Comes after the world is disposed, so the host is finished with the folder. A folder
            // that was never created raises DirectoryNotFoundException, which is an IOException
            // and is swallowed as well.
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp clean-up.
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FourHoursAwayDoNotShortenTheTenMinutesOfPlayBetweenInterstitials(bool closed)
    {
        // 12 minutes of play: the first interstitial comes once 10 minutes are played.
        FakeProvider provider = Open(s_start);
        _world!.Host.RunFor(12 * 60);
        Assert.Single(provider.Shows);
        float firstAt = PrefsFile.GetFloat(AdvertisementManager.PlayedAtLastInterstitialKey);
        Assert.InRange(firstAt, TenMinutes, 12 * 60);

        if (closed)
        {
            DateTime closedAt = _world.Host.Clock.UtcNow;
            _world.Host.Quit();
            // The old world must be disposed before Open overwrites the field. The reopened game
            // gets a new provider with an empty list, so "before" is 0 here but 1 in the
            // background case.
            _world.Dispose();
            provider = Open(closedAt + s_away);
        }
        else
        {
            _world.Host.SendToBackground();
            _world.Host.ReturnFromBackground(s_away);
        }

        int before = provider.Shows.Count;
        // Play now stands at 17 minutes. The first show came at 600 s or later, so at most 420 s
        // of the 600 s gap have passed.
        _world.Host.RunFor(5 * 60);
        Assert.Equal(before, provider.Shows.Count);

        // At 22 minutes of play, at least 600 s have passed since a first show that came no later
        // than 720 s.
        _world.Host.RunFor(5 * 60);
        Assert.Equal(before + 1, provider.Shows.Count);
        float secondAt = PrefsFile.GetFloat(AdvertisementManager.PlayedAtLastInterstitialKey);
        Assert.True(secondAt - firstAt > TenMinutes, "second interstitial " + (secondAt - firstAt) + " s of play after the first");
        // Play adds up over both sessions: 12 + 5 + 5 minutes is about 1320 s, while the second
        // session alone would reach only 600 s.
        Assert.True(MorlaManager.GetGameTime() > 19 * 60);
    }

    [Fact]
    public void PrefsWithoutAStoredStampAllowTheFirstInterstitial()
    {
        // A zero threshold removes the wait before the first interstitial, leaving only the gap
        // after an earlier ad to decide.
        Open(s_start, s => s.playedTimeBeforeFirstInterstitial = 0f);

        Assert.False(PrefsFile.HasKey(AdvertisementManager.PlayedAtLastAdKey));
        Assert.True(_world!.Manager.WillShowInterstitial(4));
    }

    [Fact]
    public void AStampAheadOfThePlayTimeStartsTheGapNowInsteadOfNever()
    {
        Open(s_start, s => s.playedTimeBeforeFirstInterstitial = 0f);
        PrefsFile.SetFloat(AdvertisementManager.PlayedAtLastAdKey, 1e9f);
        PrefsFile.SetFloat(AdvertisementManager.PlayedAtLastInterstitialKey, 1e9f);

        // Play time would not catch up with a stamp of 1e9 s, so this refused request has to
        // restart the gap from the present; 601 s later the answer turns to yes.
        Assert.False(_world!.Manager.WillShowInterstitial(4));
        _world.Host.RunFor(TenMinutes + 1);
        Assert.True(_world.Manager.WillShowInterstitial(4));
    }

    /// <summary>Opens the game on the test's folder with the shipped gaps: 10 minutes of play first, 10 minutes after any ad.</summary>
    private FakeProvider Open(DateTime utc, Action<MorlaSettings>? configure = null)
    {
        _world = AdsWorld.Start(
            configure: s =>
            {
                s.playedTimeBeforeFirstInterstitial = TenMinutes;
                s.timePreventInterstitialFromReward = TenMinutes;
                s.timePreventInterstitualFromInterstitial = TenMinutes;
                // Runs last, so a test's own values replace the ten-minute defaults.
                configure?.Invoke(s);
            },
            dataPath: _folder,
            startUtc: utc);
        var provider = new FakeProvider("A", 0);
        _world.Manager.RegisterAdManager(provider);
        var canvas = new GameObject("GameCanvas", null, rect: true);
        canvas.AddComponent<Dumbwaiter.Engine.UI.Canvas>();
        var popUp = new GameObject("InterstitialWarning", canvas.Transform);
        popUp.SetActive(false);
        InterstitialTimerTamsel timer = new GameObject("InterstitialTimer", canvas.Transform).AddComponent<InterstitialTimerTamsel>();
        timer.InterstitialTimerPopUp = popUp;
        timer.InterstitialSecondsInterval = 60;
        return provider;
    }
}
