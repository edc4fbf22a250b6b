/*
 * Checks the payout offered for time spent away from the game: its amount, how it is collected or
 * doubled, and how it survives saves, backgrounding, quitting and a crash. Tests usually start
 * through Away, which edits the first restaurant of the loaded save before the game starts, so the
 * game itself computes the offer from idle income, timestamp and boosts. Screen then finds the
 * popup, taps or direct calls drive it, and the host's clock is run until the coins land.
 * In-memory state is read from the host's Database and written state through Saved; tests that
 * restart share one data folder between hosts.
 */
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Managers;
using Dumbwaiter.Game.Screens.Offline;
using Dumbwaiter.Services;
using Game.Tests.Production;
using Morla.Ads;

namespace Game.Tests.Screens;

public sealed class OfflineScreenTests
{
    /// <summary>
    /// Written when the double button is pressed, whether or not a video is ready: both the
    /// rewarded test and the no-video test look for it.
    /// </summary>
    private const string DoubleLog = "------------------------------------------------------------videoreward x2 offline";

    /// <summary>
    /// Settings: minOfflineTime 60, maxOfflineTime 7200, boostIncomeEffective 2. Boosts are given
    /// as they stood at the last save; the game catches them up on the absence before paying.
    /// </summary>
    [Theory]
    [InlineData(600, 10.0, "", 0, 6000.0)]
    [InlineData(60, 10.0, "", 0, 600.0)]
    [InlineData(36000, 10.0, "", 0, 72000.0)]
    [InlineData(600, 10.0, "2,3", 0, 30000.0)]
    [InlineData(600, 10.0, "", 1000, 12000.0)]
    [InlineData(600, 10.0, "2,3", 1000, 60000.0)]
    [InlineData(600, 10.0, "2@100", 100, 6000.0)]
    [InlineData(600, 2.5, "", 0, 1500.0)]
    [InlineData(59, 10.0, "", 0, 0.0)]
    [InlineData(3600, 0.0, "2", 1000, 0.0)]
    [InlineData(-3600, 10.0, "", 0, 0.0)]
    public void TheGainIsTheIdleIncomeOverTheCappedAbsenceTimesTheBoostsThatOutlastedIt(int away, double idle, string boosts, int boostRemaining, double gain)
    {
        // Running items add up and the timed boost doubles the result: 600 s × 10 × (2 + 3) =
        // 30000, and with 1000 s of timed boost left 60000. A boost with only 100 s left did not
        // outlast the 600 s and counts for nothing. 36000 s is cut to 7200, giving 72000; 59 s is
        // under the minimum and a negative absence, a save stamped in the future, also gives 0.
        using var game = Away(away, idle, boosts, boostRemaining);
        OfflinePopup screen = Screen();

        Assert.Equal(gain, screen.offlineCashGain);
        Assert.Equal(gain > 0, screen.popup.ActiveSelf);
        // The game's own popup flag has to follow the screen, so a zero gain must leave both
        // unset.
        Assert.Equal(gain > 0, game.Game.PoUpOpen);
        if (gain > 0)
        {
            Assert.Equal(GameUtilities.Currencies.Convert(gain), screen.offlineCash.Content);
            Assert.Equal(GameUtilities.Currencies.Convert(gain * 2), screen.rewardedCash.Content);
            // The time shown is the paid time, after the cap, so a 36000 s absence reads as 7200
            // s.
            Assert.Equal(GameUtilities.DateTime.Convert(Math.Min(away, 7200)), screen.awayTime!.Content);
            // Away clears the log as its last setup step, so this covers the whole start: the
            // screen opens without the popup sound.
            Assert.Equal(0, AudioLog.Count(SoundManager.Popup));
        }
    }

    [Fact]
    public void ANewGameOpensNothing()
    {
        // Started without Away, so no earlier save time or idle income is planted.
        using var game = new GameHost();
        game.Host.Step(3);
        Assert.False(Screen().popup.ActiveSelf);
        Assert.False(game.Game.PoUpOpen);
    }

    [Fact]
    public void CollectingPaysThePlainAmountAsTheCoinsLand()
    {
        using var game = Away(600, 10.0, "", 0);
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("OfflineCollectButton"));

        // Long enough for the screen to close but too short for the first coin to land. The offer
        // is already zeroed and the collect sound played while cash still stands at the starting
        // 40.
        game.Host.RunFor(0.3);
        Assert.False(Screen().popup.ActiveSelf);
        Assert.False(game.Game.PoUpOpen);
        Assert.Equal(0.0, Screen().offlineCashGain);
        Assert.Equal(1, AudioLog.Count(SoundManager.Collect));
        Assert.Equal(40.0, game.Database.cash);
        Assert.True(game.Host.RunUntil(() => game.Database.cash == 40 + 6000, 5));
        // Runs on after the exact total is reached, so a coin landing late and overpaying would
        // show up.
        game.Host.RunFor(2);
        Assert.Equal(40.0 + 6000, game.Database.cash);
        Assert.Equal(12, AudioLog.Count(SoundManager.Cash));
    }

    [Fact]
    public void AWatchedVideoPaysTwiceTheAmount()
    {
        // ChainAds.Start goes in as beforeStart, so Away calls it before it edits the save and
        // before the game starts.
        using var game = Away(600, 10.0, "", 0, ChainAds.Start);
        Assert.True(ChainAds.WaitForVideo(game.Host));

        Assert.True(UiInput.TapButton("OfflineDoubleButton"));
        Assert.True(Debug.Contains(DoubleLog));
        ChainAds.WatchToTheEnd(game.Host);

        game.Host.RunFor(0.3);
        Assert.False(Screen().popup.ActiveSelf);
        Assert.False(game.Game.PoUpOpen);
        // The doubled payout is 2 × 6000 on top of the starting 40, and it too arrives over time
        // rather than at once.
        Assert.True(game.Host.RunUntil(() => game.Database.cash == 40 + 12000, 5));
    }

    [Fact]
    public void WithoutAVideoTheScreenWarnsAndStaysOpen()
    {
        // No ad chain is started here, so the double button finds no video to play.
        using var game = Away(600, 10.0, "", 0);
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("OfflineDoubleButton"));

        Assert.True(Debug.Contains(DoubleLog));
        Assert.Equal("No available video at the moment.", Notification.instance!.warning.Content);
        Assert.Equal(1, AudioLog.Count(SoundManager.Notification));
        Assert.True(Screen().popup.ActiveSelf);
        // The failed attempt must not use up the offer: the plain 6000 can still be collected.
        Assert.True(UiInput.TapButton("OfflineCollectButton"));
        Assert.True(game.Host.RunUntil(() => game.Database.cash == 40 + 6000, 5));
    }

    [Theory]
    [InlineData(AdResult.Skipped)]
    [InlineData(AdResult.Failed)]
    [InlineData(AdResult.NotReady)]
    [InlineData(AdResult.Closed)]
    [InlineData(AdResult.Shown)]
    public void AVideoEndingWithoutARewardLeavesThePlainAmountOnOffer(AdResult result)
    {
        using var game = Away(600, 10.0, "", 0);
        OfflinePopup screen = Screen();

        // Calls the result handler directly, so each ending can be tried without playing a video.
        screen.DoubleRewardresult(result, "virtual_currency", 1);
        // Gives a wrongly started payment time to land before cash is checked.
        game.Host.RunFor(2);

        Assert.True(screen.popup.ActiveSelf);
        Assert.True(game.Game.PoUpOpen);
        Assert.Equal((6000.0, 40.0), (screen.offlineCashGain, game.Database.cash));
    }

    [Fact]
    public void ALateRewardOrASecondShowingAfterCollectingPaysNothingMore()
    {
        using var game = Away(600, 10.0, "", 0);
        OfflinePopup screen = Screen();
        Assert.True(UiInput.TapButton("OfflineCollectButton"));
        // Lets the payout finish, so the log cleared next holds nothing from the legitimate
        // collection.
        game.Host.RunFor(3);
        AudioLog.Clear();

        // The offer is zero by now, so neither a reward arriving late nor a new Show has anything
        // to pay or to open for.
        screen.DoubleRewardresult(AdResult.Rewarded, "virtual_currency", 1);
        screen.Show();
        game.Host.RunFor(3);

        Assert.False(screen.popup.ActiveSelf);

        Assert.Equal(40.0 + 6000, game.Database.cash);
        Assert.Equal(0, AudioLog.Count(SoundManager.Collect));
    }

    [Fact]
    public void APayoutOpenWhileTheAppIsAwayIsInTheSaveAndIsOfferedAgainOnReturn()
    {
        // A unique folder keeps this test's save apart from those of other tests and earlier runs.
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-offline-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var game = Away(600, 10.0, "", 0, dataPath: folder))
            {
                // Going to the background writes the open payout into the save as if collected,
                // with its statistics, because the process may never come back.
                game.Host.SendToBackground();
                Assert.Equal(40.0 + 6000, Saved(game).cash);
                Assert.Equal((6000.0, 600.0), (Saved(game).statistics.cashEarned, Saved(game).statistics.timeAwayPaid));

                // On return the early payment is taken back in memory, cash to 40 and both
                // statistics to 0, and the screen offers it again. Without that rollback,
                // collecting would pay twice.
                game.Host.ReturnFromBackground(TimeSpan.FromMinutes(5));
                Assert.Equal(40.0, game.Database.cash);
                Assert.Equal((0.0, 0.0), (game.Database.statistics.cashEarned, game.Database.statistics.timeAwayPaid));
                Assert.True(Screen().popup.ActiveSelf);

                // Sent away again and never brought back: the save keeps the payout.
                game.Host.SendToBackground();
            }

            // A fresh process on the same folder finds the payout as cash already in the save. The
            // closed popup shows that it is not offered a second time.
            using (var back = new GameHost(dataPath: folder, startUtc: new DateTime(2026, 1, 15, 12, 5, 30, DateTimeKind.Utc)))
            {
                Assert.Equal(40.0 + 6000, back.Database.cash);
                Assert.Equal((6000.0, 600.0), (back.Database.statistics.cashEarned, back.Database.statistics.timeAwayPaid));
                Assert.False(Screen().popup.ActiveSelf);
            }
        }
        finally
        {
            // Both hosts sit in using blocks that end inside the try, so they are disposed before
            // their folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void QuittingWithThePayoutOpenKeepsItInTheSave()
    {
        using var game = Away(600, 10.0, "", 0);
        // Quitting settles the open offer without a tap, as going to the background does.
        game.Host.Quit();
        Assert.Equal(40.0 + 6000, Saved(game).cash);
    }

    /// <summary>The time in the background (a minimised window) is time away; what was collected before is not paid again.</summary>
    [Theory]
    [InlineData(30, 0.0)]
    [InlineData(600, 6000.0)]
    [InlineData(3 * 3600, 72000.0)]
    public void ComingBackFromTheBackgroundOffersTheTimeAwayAndNotThePayoutCollected(int seconds, double offered)
    {
        using var game = Away(600, 10.0, "", 0);
        // Collects the first 600 s before leaving, so that anything offered later can come only
        // from the background time.
        Assert.True(UiInput.TapButton("OfflineCollectButton"));
        game.Host.RunFor(3);

        game.Host.SendToBackground();
        game.Host.ReturnFromBackground(TimeSpan.FromSeconds(seconds));
        // 30 s is under the minimum and offers nothing, 600 s gives 6000, and three hours are
        // capped at 7200 s for 72000. Cash stays at 6040 because the new offer is not yet
        // collected.
        game.Host.Step(3);

        Assert.Equal(offered > 0, Screen().popup.ActiveSelf);
        Assert.Equal(offered, Screen().offlineCashGain);
        Assert.Equal(40.0 + 6000, game.Database.cash);
    }

    [Fact]
    public void TheIdleIncomeOfAManagedChainIsPaidAtTheNextStart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-offline-" + Guid.NewGuid().ToString("N"));
        var start = new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);
        try
        {
            double idle;
            using (var game = new GameHost(dataPath: folder, startUtc: start))
            {
                game.AddFloors(1);
                // A manager is placed at each of the three stages, kitchen, elevator and
                // restaurant, before the idle income is computed.
                foreach (Location location in new[] { Location.Kitchen, Location.Elevator, Location.Restaurant })
                {
                    ManagerProfile profile = GameProcess.Instance.GetManagerProfile(location, 0, false);
                    profile.assign = true;
                    // The profile has to be both in the restaurant's list, which is saved, and in
                    // its slot, on which ManagerAssign is then called.
                    game.Restaurant.profile.Add(profile);
                    ManagerPopup.SlotOf(profile)!.managerProfile = profile;
                    ManagerPopup.SlotOf(profile)!.ManagerAssign();
                }

                // Refreshes idleCash now, so the value read next is the one the save made by Quit
                // carries to the next start.
                game.Game.IdleCashCompute();
                idle = game.Restaurant.idleCash;
                Assert.True(idle > 0);
                game.Host.Quit();
            }

            using var back = new GameHost(dataPath: folder, startUtc: start.AddHours(1));
            // One hour is under the 7200 s cap and no boost was added, so the offer is the saved
            // idle income times 3600 exactly.
            Assert.Equal(idle * 3600, Screen().offlineCashGain);
            Assert.True(back.Game.PoUpOpen);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The back key collects the plain amount exactly as the collect button does, once however often it is pressed.</summary>
    [Theory]
    [InlineData("collect", 1)]
    [InlineData("escape", 1)]
    [InlineData("escape", 2)]
    [InlineData("escape", 3)]
    public void TheBackKeyCollectsThePlainAmountOnce(string how, int presses)
    {
        using var game = Away(600, 10.0, "", 0);
        for (int i = 0; i < presses; i++)
        {
            if (how == "collect")
            {
                Assert.True(UiInput.TapButton("OfflineCollectButton"));
            }
            else
            {
                Input.PressKey(KeyCode.Escape);
            }

            // One frame per press lets the game see each key separately; the second and third
            // presses therefore arrive after the first has already begun the collection.
            game.Host.Step();
        }

        // IsOpen must be false straight after the presses, while ActiveSelf is checked only after
        // the payout has run its course.
        Assert.False(ScreenPopup.IsOpen(Screen().popup));
        Assert.True(game.Host.RunUntil(() => game.Database.cash == 40 + 6000, 5));
        game.Host.RunFor(3);
        Assert.False(Screen().popup.ActiveSelf);
        Assert.Equal(40.0 + 6000, game.Database.cash);
        // Repeated presses must not inflate the statistics either: 6000 earned, 600 s paid and
        // 6000 from away pay, whatever the number of presses.
        Assert.Equal((6000.0, 600.0, 6000.0), (game.Database.statistics.cashEarned, game.Database.statistics.timeAwayPaid, game.Database.statistics.cashFromAwayPay));
        Assert.Equal(1, AudioLog.Count(SoundManager.Collect));
    }

    /// <summary>The cash earned is kept by source: the plain payout is away pay, what a video adds is the video's.</summary>
    [Theory]
    [InlineData(1, 6000.0, 0.0)]
    [InlineData(2, 6000.0, 6000.0)]
    public void AwayPayAndWhatAVideoAddsAreCountedApart(int factor, double awayPay, double video)
    {
        using var game = Away(600, 10.0, "", 0);
        // The factor multiplies the offer: 1 is the plain collection, 2 the rewarded one, where
        // the second 6000 is booked under gifts and videos. The two sources must add up to
        // cashEarned.
        Screen().Close(factor);
        game.Host.RunFor(3);

        Statistics s = game.Database.statistics;
        Assert.Equal((awayPay, video, 0.0, awayPay + video), (s.cashFromAwayPay, s.cashFromGiftsAndVideos, s.cashFromPacks, s.cashEarned));
        Assert.Equal(40 + awayPay + video, game.Database.cash);
    }

    /// <summary>When the cap cut the absence short, the screen says how much of it was paid.</summary>
    [Theory]
    [InlineData(600, null)]
    [InlineData(7200, null)]
    [InlineData(7260, "2h of 2h1m paid: the most the restaurant keeps while you are away")]
    [InlineData(26 * 3600, "2h of 1d2h paid: the most the restaurant keeps while you are away")]
    public void TheScreenSaysWhenTheCapCutThePayout(int away, string? note)
    {
        using var game = Away(away, 10.0, "", 0);
        Text shown = Screen().cappedNote!;

        // An absence of exactly 7200 s loses nothing, so the note stays hidden; 7260 s is 2h1m, of
        // which 2h is paid.
        Assert.Equal(note is not null, shown.GameObject.ActiveInHierarchy);
        if (note is not null)
        {
            Assert.Equal(note, shown.Content);
            Assert.Equal(72000.0, Screen().offlineCashGain);
        }
    }

    /// <summary>
    /// Killed with the welcome-back screen open after a save during play (which stamps a new time):
    /// the next start offers the payout again, and once it is collected and saved, never again.
    /// </summary>
    [Fact]
    public void ACrashWithThePayoutOpenOffersItAgainOnceAtTheNextStart()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-offline-" + Guid.NewGuid().ToString("N"));
        var start = new DateTime(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);
        try
        {
            using (var game = Away(600, 2.0, "", 0, dataPath: folder))
            {
                Assert.True(Screen().popup.ActiveSelf);
                // Runs past one save interval with the screen still open, so a save is written
                // during play with a newer timestamp than the absence being paid.
                game.Host.RunFor(DataManager.SaveInterval + 5);
                // The save keeps the offer, 600 s × 2 = 1200, in a field of its own; without it
                // the new timestamp would erase the absence.
                Assert.Equal(1200.0, Saved(game).restaurant[0].awayOffer.cash);

                // Disposed without quitting: only what the saves during play wrote is on disk.
            }

            using (var again = new GameHost(dataPath: folder, startUtc: start.AddSeconds(60)))
            {
                Assert.True(Screen().popup.ActiveSelf);
                // The offer comes back with its original 600 s: the short gap since the last save
                // adds nothing.
                Assert.Equal((1200.0, 600), (Screen().offlineCashGain, Screen().offlineSeconds));
                Assert.Equal(40.0, again.Database.cash);

                Assert.True(UiInput.TapButton("OfflineCollectButton"));
                // Another interval passes so that the collected cash and the emptied offer reach
                // the disk together before the next restart.
                again.Host.RunFor(DataManager.SaveInterval + 5);
                Assert.Equal(0.0, Saved(again).restaurant[0].awayOffer.cash);
                Assert.Equal(40.0 + 1200, Saved(again).cash);
            }

            using var third = new GameHost(dataPath: folder, startUtc: start.AddSeconds(130));
            Assert.False(Screen().popup.ActiveSelf);
            Assert.Equal(40.0 + 1200, third.Database.cash);
            // 1200 in total across three starts shows that the payout was booked once.
            Assert.Equal(1200.0, third.Database.statistics.cashFromAwayPay);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>An offer kept in the save is added to the new absence, which follows the usual rules.</summary>
    [Theory]
    [InlineData(30, 5000.0)]
    [InlineData(600, 11000.0)]
    [InlineData(-3600, 5000.0)]
    public void AnOfferKeptInTheSaveIsAddedToTheNewAbsence(int away, double offered)
    {
        // Away runs beforeStart first and never touches awayOffer itself, so the planted offer is
        // still there when the game starts.
        using var game = Away(away, 10.0, "", 0, beforeStart: () => DataManager.Instance.database.restaurant[0].awayOffer = new AwayOffer { cash = 5000, seconds = 500, awaySeconds = 500 });
        Assert.True(Screen().popup.ActiveSelf);
        Assert.Equal(offered, Screen().offlineCashGain);
        // 30 s and a negative absence add neither cash nor time, leaving 5000 for 500 s; 600 s
        // adds 6000 and makes 1100 s.
        Assert.Equal(offered == 5000 ? 500 : 1100, Screen().offlineSeconds);
    }

    /// <summary>
    /// Looks the popup up on each call, so a test that starts a second host does not keep hold of
    /// the first one's screen.
    /// </summary>
    private static OfflinePopup Screen() => GameObject.FindObjectOfType<OfflinePopup>()!;

    /// <summary>
    /// Parses the text last saved, which can differ from the host's live Database, as it does after
    /// a return from the background.
    /// </summary>
    private static Database Saved(GameHost game) => Json.FromJson<Database>(game.SavedText);

    /// <summary>
    /// The game scene started <paramref name="away"/> seconds after its last save with the given
    /// idle income and boosts: "2,3" for running items, "2@100" for a ×2 item with 100 s left.
    /// </summary>
    private static GameHost Away(int away, double idle, string boosts, int boostRemaining, Action? beforeStart = null, string? dataPath = null) =>
        new(dataPath: dataPath, beforeStart: () =>
        {
            beforeStart?.Invoke();
            Restaurant restaurant = DataManager.Instance.database.restaurant[0];
            restaurant.idleCash = idle;
            // Counted back from the game's clock, not the machine's; a negative away puts the
            // stamp in the future.
            restaurant.dateTime = GameUtilities.DateTime.ToText(Clock.Now.AddSeconds(-away));
            restaurant.boost.boostRemaining = boostRemaining;
            // Dropping empty entries makes the empty string mean no items.
            foreach (string entry in boosts.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] parts = entry.Split('@');
                // An item without "@" gets 100000 s, longer than any absence these tests use, so
                // it covers the whole time away.
                int remaining = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 100000;
                restaurant.boost.boosts.Add(new Boost { effective = int.Parse(parts[0], CultureInfo.InvariantCulture), duration = remaining, remaining = remaining });
            }

            // Cleared last, so the sounds counted by the tests begin with the start of the game.
            AudioLog.Clear();
        });
}
