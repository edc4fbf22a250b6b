/*
 * Checks how the floor shop and the barrier take turns at the top of the building, and how the
 * barrier's wait can end: by time, videos or diamonds, also across a restart. Most tests start a
 * GameHost, bring the barrier to its running state with AtRunningBarrier and set unlockRemaining
 * to the value under test. They then tap a button or let game time pass, and compare the state,
 * the next barrier floor and the money. ShowRoof has to come before taps on the shop or the
 * barrier, since both stand at the top.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Services;
using Morla.Ads;
using Notification = Dumbwaiter.Game.Screens.Notification;

namespace Game.Tests.Production;

// The test settings: floors cost 1000 × 1.5^n, × 3 per passed barrier; a barrier every 5 floors;
// the first barrier waits 300 s, costs 20 diamonds to skip and a video takes 60 s off.
public sealed class BarrierTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-barrier-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Only the restart test passes this folder to a game, so in the other cases there is
        // nothing to delete.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ANewGameOffersTheFirstFloorAndBuyingItEndsTheFirstHint()
    {
        using var game = new GameHost();
        BarrierController barrier = Barrier(game);
        Assert.True(barrier.general.barrierEnabled.ActiveInHierarchy);
        Assert.False(barrier.general.barrierDisable.ActiveSelf);
        Assert.Equal("1K", barrier.enable.kitchenPriceCashText.Content);
        Assert.Equal("button_grey", barrier.enable.unlockCashButton.Sprite!.Name);
        Assert.False(barrier.enable.unlockButtonDiamond.ActiveSelf);
        Assert.True(barrier.tutorial_1!.ActiveSelf);

        // Too poor: the tap does nothing.
        Assert.True(UiInput.TapButton("UnlockKitchenCoin"));
        Assert.Empty(game.Floors);

        // SetCash adds to the balance: the game starts with 40, and 1000 comes in and goes out
        // again for the floor, which leaves the 40 checked below.
        game.Game.SetCash(1000);
        Assert.Equal("button_green", barrier.enable.unlockCashButton.Sprite!.Name);
        AudioLog.Clear();
        Assert.True(UiInput.TapButton("UnlockKitchenCoin"));
        Assert.Single(game.Floors);
        Assert.Equal(40, game.Database.cash);
        Assert.True(GameManager.IsDoneTutorial(1));
        Assert.False(barrier.tutorial_1.ActiveSelf);
        Assert.Contains("OpenFloor", AudioLog.Played);
        // The second floor costs 1000 × 1.5 = 1500. The 40 left do not cover it, so the button is
        // grey again.
        Assert.Equal("1.5K", barrier.enable.kitchenPriceCashText.Content);
        Assert.Equal("button_grey", barrier.enable.unlockCashButton.Sprite!.Name);
    }

    [Fact]
    public void TheBarrierStandsAfterFiveFloorsAndClearsAfterItsWait()
    {
        using var game = new GameHost();
        BarrierController barrier = Barrier(game);
        // Four floors are added directly and the fifth is bought with the button, so the barrier
        // is reached through the purchase itself.
        game.AddFloors(4);
        game.Game.SetCash(1e6);
        ShowRoof(game);
        Assert.True(UiInput.TapButton("UnlockKitchenCoin"));
        Assert.Equal(5, game.Floors.Count);

        // Floor 5 costs 22781; the barrier a third of it.
        Assert.False(barrier.general.barrierEnabled.ActiveSelf);
        Assert.True(barrier.general.barrierDisable.ActiveSelf);
        Assert.True(barrier.locked.lockedContent.ActiveSelf);
        // Floor 5 comes to 1000 × 1.5^5 × 3, about 22781; a third of that is about 7594, shown as
        // 7.6K.
        Assert.Equal(("7.6K", "5m"), (barrier.locked.barrierPriceText.Content, barrier.locked.processTimeText.Content));
        // Read after the floor was paid for, so the next comparison sees the barrier's price
        // alone.
        double cash = game.Database.cash;

        Assert.True(UiInput.TapButton("StartBarrier"));
        Assert.Equal(cash - (22781 / 3.0), game.Database.cash, 6);
        Assert.Equal(BarrierState.Process, barrier.barrierData.state);
        Assert.False(barrier.locked.lockedContent.ActiveSelf);
        Assert.True(barrier.process.processContent.ActiveSelf);
        Assert.Equal(("5m", "20", "-1m"), (barrier.process.remainingText.Content, barrier.process.diamondText.Content, barrier.process.reduceTimeText.Content));

        // The half second carries the clock past the 150th tick. Half of the 300 seconds are then
        // left, so the skip price is 10 of 20 diamonds and the bar is half full.
        game.Host.RunFor(150.5);
        Assert.Equal(("2m30s", "10"), (barrier.process.remainingText.Content, barrier.process.diamondText.Content));
        Assert.Equal(0.5f, barrier.process.processFillBar.FillAmount, 4);

        // With the earlier 150.5 seconds this passes 300, and the wait ends without a tap.
        game.Host.RunFor(150);
        Assert.Equal(BarrierState.Unlocked, barrier.barrierData.state);
        Assert.Equal(10, barrier.barrierData.nextBarrierFloor);
        Assert.True(barrier.unlocked.ActiveSelf);
        Assert.False(barrier.processRunning);

        // The cleared barrier still has to be tapped before the floor shop returns, and the tap
        // needs the top of the building in view.
        ShowRoof(game);
        Assert.True(UiInput.TapButton("BarrierCleared"));
        // The state goes back to Locked in readiness for the barrier at floor 10, while the shop
        // is already open again.
        Assert.Equal(BarrierState.Locked, barrier.barrierData.state);
        Assert.True(barrier.general.barrierEnabled.ActiveSelf);
        Assert.False(barrier.general.barrierDisable.ActiveSelf);
        Assert.Equal("22.8K", barrier.enable.kitchenPriceCashText.Content);
    }

    [Theory]
    [InlineData(AdResult.Rewarded, 40, 0)] // fewer seconds left than a video takes off: cleared at once
    [InlineData(AdResult.Rewarded, 200, 140)]
    [InlineData(AdResult.Closed, 200, 200)]
    public void AVideoTakesTimeOffTheWait(AdResult result, int left, int after)
    {
        using var game = new GameHost();
        BarrierController barrier = AtRunningBarrier(game);
        // Set directly, with no frames run before the check, so the expected values are exact: 200
        // - 60 = 140, and 40 - 60 is held at 0.
        barrier.barrierData.unlockRemaining = left;

        // Calls the result handler itself, so the outcome of a video can be chosen without playing
        // one.
        barrier.ReduceProcessrresult(result, "coins", 1);
        Assert.Equal(after, barrier.barrierData.unlockRemaining);
        Assert.Equal(after == 0 ? BarrierState.Unlocked : BarrierState.Process, barrier.barrierData.state);
        Assert.Equal(after == 0 ? 10 : 5, barrier.barrierData.nextBarrierFloor);
        Assert.Equal(after == 0, barrier.unlocked.ActiveSelf);

        // The stopped timer does not clear the barrier a second time.
        game.Host.RunFor(2);
        Assert.Equal(after == 0 ? 10 : 5, barrier.barrierData.nextBarrierFloor);
    }

    [Fact]
    public void TheVideoButtonShortensTheWaitThroughTheAdManager()
    {
        using var game = new GameHost(beforeStart: ChainAds.Start);
        BarrierController barrier = AtRunningBarrier(game);
        // A video has to be ready before the tap; without one the button only shows a warning.
        Assert.True(ChainAds.WaitForVideo(game.Host));
        int before = barrier.barrierData.unlockRemaining;
        Assert.True(UiInput.TapButton("ReduceBarrier"));
        Assert.True(Debug.Contains(BarrierController.ReduceLog));
        ChainAds.WatchToTheEnd(game.Host);

        // The wait went on while the video played.
        Assert.InRange(barrier.barrierData.unlockRemaining, before - 60 - ChainAds.VideoSeconds - 2, before - 60);
        Assert.Equal(GameUtilities.DateTime.Convert(barrier.barrierData.unlockRemaining), barrier.process.remainingText.Content);
    }

    [Fact]
    public void WithNoVideoThePlayerIsWarned()
    {
        // No ads are started here, so there is no video to offer and the tap must end in the
        // warning and its single sound.
        using var game = new GameHost();
        BarrierController barrier = AtRunningBarrier(game);
        AudioLog.Clear();
        Assert.True(UiInput.TapButton("ReduceBarrier"));
        Assert.Equal("No available video at the moment.", Notification.instance!.warning.Content);
        Assert.Equal(["Notification"], AudioLog.Played);
    }

    /// <summary>
    /// The price is 20 × left / 300, rounded up: 150 gives 10, 151 gives 10.07 and so 11, and 1
    /// gives 0.07 and so 1, never a free skip.
    /// </summary>
    [Theory]
    [InlineData(150, 10)] // half the wait, half the diamonds
    [InlineData(151, 11)] // rounded up
    [InlineData(1, 1)]
    public void DiamondsSkipTheShareOfTheWaitStillLeft(int left, int diamonds)
    {
        using var game = new GameHost();
        BarrierController barrier = AtRunningBarrier(game);
        game.Game.SetDiamond(50);
        barrier.barrierData.unlockRemaining = left;

        Assert.True(UiInput.TapButton("SkipBarrier"));
        // The wording is part of the check: one diamond takes the singular.
        Assert.Equal("Do you want to remove barrier for <color=#00B5FFFF>" + diamonds + "</color> " + (diamonds == 1 ? "diamond" : "diamonds") + "?", Notification.instance!.confirm.Content);
        Assert.True(UiInput.TapButton("ConfirmYes"));

        // The game starts with 7 diamonds and SetDiamond adds 50, hence 57 before the price.
        Assert.Equal(57 - diamonds, game.Database.diamond);
        Assert.Equal(BarrierState.Unlocked, barrier.barrierData.state);
        Assert.Equal(10, barrier.barrierData.nextBarrierFloor);
        // Runs past the moment the skipped wait would have ended, to show that the timer has
        // stopped and does not move the next barrier again.
        game.Host.RunFor(left + 2);
        Assert.Equal(10, barrier.barrierData.nextBarrierFloor);
        Assert.False(barrier.processRunning);
    }

    [Fact]
    public void AConfirmationLeftOpenPastTheEndOfTheWaitChargesNothing()
    {
        using var game = new GameHost();
        BarrierController barrier = AtRunningBarrier(game);
        // Two seconds are left when the question opens and three pass while it stands, so the
        // barrier clears by itself before the answer.
        barrier.barrierData.unlockRemaining = 2;
        Assert.True(UiInput.TapButton("SkipBarrier"));
        game.Host.RunFor(3);
        Assert.Equal(10, barrier.barrierData.nextBarrierFloor);

        Assert.True(UiInput.TapButton("ConfirmYes"));
        // The late yes finds no running wait: the 7 starting diamonds stay and the next barrier
        // does not move a second time.
        Assert.Equal(7, game.Database.diamond);
        Assert.Equal(10, barrier.barrierData.nextBarrierFloor);
        Assert.Equal(BarrierState.Unlocked, barrier.barrierData.state);
    }

    [Fact]
    public void DiamondsSpentWhileTheQuestionIsOpenAreNotTakenTwice()
    {
        using var game = new GameHost();
        BarrierController barrier = AtRunningBarrier(game);
        // Starting from 7 this makes 20, enough for the price of 10 when the question opens.
        // Taking 15 away afterwards leaves 5, so the balance has to be checked again on yes.
        game.Game.SetDiamond(13);
        barrier.barrierData.unlockRemaining = 150;
        Assert.True(UiInput.TapButton("SkipBarrier"));
        game.Game.SetDiamond(-15);

        Assert.True(UiInput.TapButton("ConfirmYes"));
        Assert.Equal(5, game.Database.diamond);
        Assert.Equal(BarrierState.Process, barrier.barrierData.state);
        Assert.Equal("Not Enough Diamond", Notification.instance!.warning.Content);
    }

    [Fact]
    public void TooFewDiamondsOnlyWarn()
    {
        using var game = new GameHost();
        // The wait has hardly begun, so skipping costs far more than the 7 diamonds at hand, and
        // no question may open.
        AtRunningBarrier(game);
        AudioLog.Clear();
        Assert.True(UiInput.TapButton("SkipBarrier"));
        Assert.Equal("Not Enough Diamond", Notification.instance!.warning.Content);
        Assert.False(Notification.instance.confirmPopup.ActiveSelf);
        Assert.Equal(["Notification"], AudioLog.Played);
        Assert.Equal(7, game.Database.diamond);
    }

    [Theory]
    [InlineData(400, BarrierState.Unlocked, 0)] // the wait ran out while the game was closed
    [InlineData(100, BarrierState.Process, 200)]
    [InlineData(-3600, BarrierState.Process, 300)] // a clock set back does not lengthen the wait
    public void TheWaitRunsOnWhileTheGameIsClosed(int awaySeconds, BarrierState state, int left)
    {
        DateTime saved;
        using (var game = new GameHost(dataPath: _folder))
        {
            BarrierController barrier = AtRunningBarrier(game);
            // Set back to the full wait just before quitting, so the expected values do not depend
            // on ticks already taken.
            barrier.barrierData.unlockRemaining = 300;
            game.Host.Quit();
            saved = game.Host.Clock.UtcNow;
        }

        // The second game reads the same folder, with its clock moved by the time away: 100
        // seconds leave 200, 400 use up the wait, and a negative step must count as none.
        using var again = new GameHost(dataPath: _folder, startUtc: saved.AddSeconds(awaySeconds));
        BarrierController restarted = Barrier(again);
        Assert.Equal(state, restarted.barrierData.state);
        Assert.Equal(state == BarrierState.Unlocked, restarted.unlocked.ActiveSelf);
        Assert.Equal(state == BarrierState.Unlocked ? 10 : 5, restarted.barrierData.nextBarrierFloor);
        if (state == BarrierState.Process)
        {
            // The timer has shown the time left and taken its first second.
            Assert.Equal(GameUtilities.DateTime.Convert(left), restarted.process.remainingText.Content);
            // For 100 seconds away the text still shows 200 while the data already holds 199.
            Assert.Equal(left - 1, restarted.barrierData.unlockRemaining);
        }
    }

    /// <summary>
    /// With 3 the building ends before the first barrier; with 5 the last floor and the barrier
    /// fall together, and the barrier must not show either.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 5)]
    public void AtTheLastFloorNeitherPanelShows(int maxFloor, int floors)
    {
        Configuration configuration = TestConfiguration.Create();
        configuration.kitchen.maxFloor = maxFloor;
        using var game = new GameHost(configuration);
        game.AddFloors(floors);
        BarrierController barrier = Barrier(game);
        Assert.False(barrier.general.barrierEnabled.ActiveSelf);
        Assert.False(barrier.general.barrierDisable.ActiveSelf);
    }

    [Fact]
    public void WithIdleIncomeAFloorCanBeBoughtForDiamonds()
    {
        using var game = new GameHost();
        BarrierController barrier = Barrier(game);
        game.AddFloors(1);
        game.Game.SetDiamond(100);
        // Floor, elevator and restaurant are given managers, so the computation below finds income
        // that is earned without the player.
        game.Floors[0].managerController = new TestManagerSlot { hasManager = true };
        game.Elevator.managerController = new TestManagerSlot { hasManager = true };
        ((RestaurantController)game.Game.restaurant!).managerController = new TestManagerSlot { hasManager = true };
        Assert.False(barrier.enable.unlockButtonDiamond.ActiveSelf);

        // The diamond button stayed hidden after the managers were set; it appears only once the
        // idle income has been computed.
        game.Game.IdleCashCompute();
        double idle = game.Restaurant.idleCash;
        Assert.True(idle > 0);
        // One floor exists, so the next has index 1. The expected price comes from the same rule
        // and the same idle income as the one shown.
        int price = new GameProcess(game.Configuration).GetFloorPrice(1, idle);
        Assert.True(barrier.enable.unlockButtonDiamond.ActiveSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), barrier.enable.kitchenPriceDiamondText.Content);

        AudioLog.Clear();
        Assert.True(UiInput.TapButton("UnlockKitchenDiamond"));
        Assert.Equal("Do you want to unlock kitchen for <color=#00B5FFFF>" + price + "</color> diamonds?", Notification.instance!.confirm.Content);
        Assert.True(UiInput.TapButton("ConfirmYes"));
        Assert.Equal(2, game.Floors.Count);
        // The 7 starting diamonds plus the 100 added, less the price.
        Assert.Equal(107 - price, game.Database.diamond);
        Assert.Contains("OpenFloor", AudioLog.Played);
        // Unlike the cash purchase, adding a floor directly and buying one with diamonds leave the
        // first hint unfinished.
        Assert.False(GameManager.IsDoneTutorial(1));
    }

    /// <summary>
    /// The cast makes a test fail at once if the game has a barrier of another type.
    /// </summary>
    private static BarrierController Barrier(GameHost game) => (BarrierController)game.Game.barrier!;

    /// <summary>Five floors and the first barrier's timer started.</summary>
    private static BarrierController AtRunningBarrier(GameHost game)
    {
        // Five floors make the barrier stand, and the million covers its price of about 7.6K.
        // Diamonds are left at the starting 7, which the tests count on.
        game.AddFloors(5);
        game.Game.SetCash(1e6);
        ShowRoof(game);
        Assert.True(UiInput.TapButton("StartBarrier"));
        return Barrier(game);
    }

    /// <summary>Scrolls the building to its top, where the floor shop and the barrier stand.</summary>
    private static void ShowRoof(GameHost game)
    {
        // 1 is the top of the scroll range. The frame that follows lets the new position take
        // effect before a button there is tapped.
        GameObject.FindObjectOfType<ScrollRect>()!.VerticalNormalizedPosition = 1f;
        game.Host.Step();
    }
}
