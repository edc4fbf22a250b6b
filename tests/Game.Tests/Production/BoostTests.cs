/*
 * Checks how running boosts combine into one income multiplier and how their time runs down,
 * through the BoostManager of a headless game. Item multipliers add up and a running video boost
 * doubles that sum; with nothing running the factor is 1. The tests start a GameHost, take the
 * manager from BoostManager.instance, feed it through AddBoostItem, WatchAdBoostresult or the
 * boost screen, and move time on through game.Host. Expected seconds depend on when the countdown
 * takes its first tick, so the order of adding, computing and stepping matters.
 */
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Services;
using Morla.Ads;

namespace Game.Tests.Production;

// The test settings: a video adds 300 s of ×2, up to 360 s.
public sealed class BoostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so the Guid gives each case
    /// its own save folder and no saved boost reaches another case.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-boost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Just the restart test hands this folder to a game; in the others it need not exist, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ItemsOfOneMultiplierMergeIntoOneLongerBoost()
    {
        using var game = new GameHost();
        BoostManager boosts = BoostManager.instance!;
        Assert.Equal((1, "BOOST"), (boosts.totalEffective, boosts.mainScreenRemaining.Content));
        // The multiplier is shown and hidden through the text's parent, so the parent's state is
        // what counts here.
        Assert.False(boosts.mainScreenEffective.GameObject.Parent!.ActiveSelf);

        boosts.AddBoostItem(new Boost { duration = 100, effective = 2, remaining = 100 });
        boosts.AddBoostItem(new Boost { duration = 200, effective = 2, remaining = 200 });

        Boost merged = Assert.Single(boosts.boostData!.boosts);
        // The times add up, 100 + 200 = 300, and the countdown takes one second at once, which
        // leaves 299. The multiplier stays 2 rather than growing to 4.
        Assert.Equal(299, merged.remaining);
        Assert.Equal(2, boosts.totalEffective);
        Assert.Equal("x2", boosts.mainScreenEffective.Content);
        Assert.True(boosts.mainScreenEffective.GameObject.Parent!.ActiveSelf);
        Assert.True(boosts.boostItem[0].ActiveSelf);
        Assert.False(boosts.boostItem[1].ActiveSelf);
        Assert.True(boosts.enablePanel!.ActiveSelf);
        Assert.False(boosts.disablePanel!.ActiveSelf);
    }

    [Fact]
    public void ItemsOfTwoMultipliersAndTheVideoMultiplyToTen()
    {
        using var game = new GameHost();
        BoostManager boosts = BoostManager.instance!;
        boosts.AddBoostItem(new Boost { duration = 600, effective = 2, remaining = 600 });
        boosts.AddBoostItem(new Boost { duration = 900, effective = 3, remaining = 900 });
        // Items with different multipliers stay separate and are summed, 2 + 3 = 5; the video then
        // doubles the sum to 10.
        Assert.Equal(5, boosts.totalEffective);
        boosts.WatchAdBoostresult(AdResult.Rewarded, "coins", 1);

        Assert.Equal(10, boosts.totalEffective);
        Assert.Equal("x10", boosts.mainScreenEffective.Content);
        Assert.True(boosts.boostBorder!.ActiveSelf);
        Assert.True(boosts.boostVFX!.ActiveSelf);

        // The nearest end is the video's.
        Assert.Equal(300, boosts.totalRemaining);
        // After 301 s the video's 300 s are used up and the ×2 item is the next to end: 600 less
        // 301, less the second taken on adding, is about 298.
        game.Host.RunFor(301);
        Assert.Equal(5, boosts.totalEffective);
        Assert.False(boosts.boostBorder.ActiveSelf);
        Assert.Equal(GameUtilities.DateTime.Convert(boosts.totalRemaining), boosts.mainScreenRemaining.Content);
        Assert.InRange(boosts.totalRemaining, 297, 299);
    }

    [Theory]
    [InlineData(AdResult.Rewarded, 360, "0s")] // 99 + 300 is capped at 360
    [InlineData(AdResult.Closed, 99, "4m21s")]
    [InlineData(AdResult.Failed, 99, "4m21s")]
    public void OnlyAWholeVideoAddsAndTheTotalIsCapped(AdResult result, int left, string offered)
    {
        using var game = new GameHost();
        BoostManager boosts = BoostManager.instance!;
        // The time is written straight into the data, so TotalEffectiveCompute has to work out the
        // state from it before the frame runs.
        boosts.boostData!.boostRemaining = 100;
        boosts.TotalEffectiveCompute();
        game.Host.Step();

        // The countdown has taken its first second.
        boosts.WatchAdBoostresult(result, "coins", 1);
        Assert.Equal(left, boosts.boostData.boostRemaining);
        // The offer is what one more video could still add: with 99 s left it is 360 - 99 = 261 s,
        // or 4m21s, and at the cap it is 0s.
        Assert.Equal("x2 income for additional " + offered, boosts.boostDescription!.Plain);
        Assert.StartsWith("<color=#009FD6FF>x2 income</color>", boosts.boostDescription.Content);
        Assert.Equal(left / 360f, boosts.currentBoostFill!.FillAmount, 4);
    }

    [Fact]
    public void TheBoostScreenWatchesAVideoThroughTheAdManager()
    {
        // The ad managers must exist before the scene's first frame, hence the hook instead of a
        // call after construction.
        using var game = new GameHost(beforeStart: ChainAds.Start);
        BoostManager boosts = BoostManager.instance!;
        Assert.True(ChainAds.WaitForVideo(game.Host));
        Assert.True(UiInput.TapButton("BoostButton"));
        Assert.True(game.Game.PoUpOpen);
        // With no video time running the cap leaves 360 s free, but one video gives 300 s, so the
        // offer reads 5m.
        Assert.Equal("x2 income for additional 5m", boosts.boostDescription!.Plain);

        Assert.True(UiInput.TapButton("WatchAdBoost"));
        Assert.True(Debug.Contains(BoostManager.WatchAdBoostLog));
        ChainAds.WatchToTheEnd(game.Host);

        Assert.Equal(2, boosts.totalEffective);
        // The countdown may already run during the frames that close the video, so a range is
        // accepted. With about 300 s left, the cap now limits the next offer to about 60 s.
        Assert.InRange(boosts.boostData!.boostRemaining, 295, 300);
        Assert.Equal("x2 income for additional " + GameUtilities.DateTime.Convert(360 - boosts.boostData.boostRemaining), boosts.boostDescription.Plain);
        Assert.True(UiInput.TapButton("BoostClose"));
        Assert.False(game.Game.PoUpOpen);
    }

    [Fact]
    public void WithNoVideoThePlayerIsWarned()
    {
        using var game = new GameHost();
        // Cleared once the game is up, so that Played holds just the sounds of the two taps, in
        // order.
        AudioLog.Clear();
        Assert.True(UiInput.TapButton("BoostButton"));
        Assert.True(UiInput.TapButton("WatchAdBoost"));
        // The same log line appears when a video does play, so the warning text and the unchanged
        // factor are what prove that none was shown.
        Assert.True(Debug.Contains(BoostManager.WatchAdBoostLog));
        Assert.Equal("No available video at the moment.", Dumbwaiter.Game.Screens.Notification.instance!.warning.Content);
        Assert.Equal(["Popup", "Notification"], AudioLog.Played);
        Assert.Equal(1, BoostManager.instance!.totalEffective);
    }

    [Theory]
    [InlineData(200, 300, 1)] // the 100 s boost ran out while the game was closed
    [InlineData(0, 500, 2)]
    [InlineData(-3600, 500, 2)] // a clock set back does not lengthen a boost
    public void AClosedGameCatchesUpAtTheNextStart(int awaySeconds, int longLeft, int boostsLeft)
    {
        DateTime saved;
        using (var game = new GameHost(dataPath: _folder))
        {
            // Both times are one second over the round figure because the countdown takes a second
            // at once: 500 and 100 remain when the game quits.
            BoostManager.instance!.AddBoostItem(new Boost { duration = 500, effective = 3, remaining = 501 });
            BoostManager.instance.AddBoostItem(new Boost { duration = 100, effective = 2, remaining = 101 });
            game.Host.Step();
            game.Host.Quit();
            // Read after quitting, so the time away is measured from the moment the first game
            // ended.
            saved = game.Host.Clock.UtcNow;
        }

        using var again = new GameHost(dataPath: _folder, startUtc: saved.AddSeconds(awaySeconds));
        List<Boost> running = BoostManager.instance!.boostData!.boosts;
        Assert.Equal(boostsLeft, running.Count);

        // The countdown takes the first second at once.
        Assert.Equal(longLeft - 1, running[0].remaining);
        Assert.Equal(boostsLeft == 2 ? 5 : 3, BoostManager.instance.totalEffective);
    }

    [Theory]
    [InlineData(150, 0)]
    [InlineData(20, 80)]
    public void ABackgroundStayCountsAgainstTheVideoBoost(int awaySeconds, int left)
    {
        using var game = new GameHost();
        BoostManager boosts = BoostManager.instance!;
        boosts.WatchAdBoostresult(AdResult.Rewarded, "coins", 1);
        // Replaces the 300 s the video has just paid, so that the stay of 150 s outlasts the boost
        // and the one of 20 s does not.
        boosts.boostData!.boostRemaining = 100;
        boosts.TotalEffectiveCompute();
        game.Host.Step();

        game.Host.SendToBackground();
        game.Host.ReturnFromBackground(TimeSpan.FromSeconds(awaySeconds));
        game.Host.Step();
        // Time away is subtracted in full but stops at zero: 100 - 20 = 80, while 100 - 150 gives
        // 0 and the boost ends.
        Assert.Equal(left, boosts.boostData.boostRemaining);
        Assert.Equal(left > 0 ? 2 : 1, boosts.totalEffective);
        Assert.Equal(left == 0, boosts.disablePanel!.ActiveSelf);
        if (left == 0)
        {
            Assert.Equal("BOOST", boosts.mainScreenRemaining.Content);
        }
        else
        {
            // Slightly more than a second lets exactly one tick pass, so the label goes from 80 s
            // to 79 s.
            game.Host.RunFor(1.05);
            Assert.Equal(GameUtilities.DateTime.Convert(left - 1), boosts.mainScreenRemaining.Content);
        }
    }

    [Fact]
    public void AFinishedBoostShowsBoostAgain()
    {
        using var game = new GameHost();
        BoostManager boosts = BoostManager.instance!;
        boosts.AddBoostItem(new Boost { duration = 3, effective = 2, remaining = 3 });
        // Of the 3 s one is gone as soon as the item is added, so the label starts at 2s.
        Assert.Equal("2s", boosts.mainScreenRemaining.Content);
        game.Host.RunFor(3.5);
        Assert.Equal("BOOST", boosts.mainScreenRemaining.Content);
        Assert.Empty(boosts.boostData!.boosts);
        Assert.Equal(1, boosts.totalEffective);
        Assert.False(boosts.mainScreenEffective.GameObject.Parent!.ActiveSelf);
        Assert.False(boosts.boosting);
        Assert.False(boosts.boostItem[0].ActiveSelf);
    }
}
