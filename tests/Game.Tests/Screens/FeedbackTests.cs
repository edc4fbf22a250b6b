/*
 * Drives a whole game through GameHost and checks what the player sees and hears in return. Button
 * taps go in through UiInput, time moves by running or stepping the host, and results are read
 * from the notification popup, the celebration and the AudioLog. Unpaid videos are tested two
 * ways: once by closing a running ad, and once by calling the features' result handlers directly.
 * The screens are reached through static instances, so a test creates its GameHost before it
 * touches them. Where sounds are counted, the AudioLog is cleared just before the action.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Managers;
using Dumbwaiter.Game.Screens.Offline;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Game.Tests.Production;
using Morla.Ads;

namespace Game.Tests.Screens;

/// <summary>The player hears back: a video left early, a support mail that may not open, a milestone reached.</summary>
public sealed class FeedbackTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVideoLeftEarlySaysTheRewardNeedsTheWholeVideo(bool watchToTheEnd)
    {
        using var game = new GameHost(beforeStart: ChainAds.Start);
        BoostManager boosts = BoostManager.instance!;
        Assert.True(ChainAds.WaitForVideo(game.Host));
        Assert.True(UiInput.TapButton("BoostButton"));
        Assert.True(UiInput.TapButton("WatchAdBoost"));
        // The ad need not be up right after the tap, so the host runs until it shows, with 2 as
        // the limit.
        Assert.True(game.Host.RunUntil(() => AdNetwork.IsFullscreenAdShowing, 2));
        if (watchToTheEnd)
        {
            ChainAds.WatchToTheEnd(game.Host);
        }
        else
        {
            game.Host.RunFor(1);
            Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
            Assert.True(game.Host.RunUntil(() => !AdNetwork.IsFullscreenAdShowing, 2));
            // The ad being gone does not prove its result has arrived; three more steps give the
            // warning time to appear.
            game.Host.Step(3);
        }

        Notification notification = Notification.instance!;
        bool warned = notification.warningPopup.ActiveSelf && notification.warning.Content == VideoReward.NotWatched;
        // Leaving early must give (true, 1), the warning with the multiplier still at 1. Watching
        // to the end must give (false, 2), no warning and a doubled income.
        Assert.Equal((!watchToTheEnd, watchToTheEnd ? 2 : 1), (warned, boosts.totalEffective));
    }

    /// <summary>
    /// These names pick the handler in the test's switch. "diamonds" is its default arm, so a name
    /// added here without an arm of its own would test the diamonds handler again.
    /// </summary>
    public static TheoryData<string> VideoFeatures => new() { "boost", "barrier", "offline", "hire", "sell", "diamonds" };

    [Theory]
    [MemberData(nameof(VideoFeatures))]
    public void EveryVideoFeatureSaysSoWhenItsVideoEndsUnpaid(string feature)
    {
        using var game = new GameHost();
        // No screen is opened first, so the lookups by type include inactive objects to find
        // popups that are still closed.
        RewardedAdCallback handler = feature switch
        {
            "boost" => BoostManager.instance!.WatchAdBoostresult,
            "barrier" => ((BarrierController)game.Game.barrier!).ReduceProcessrresult,
            "offline" => GameObject.FindObjectOfType<OfflinePopup>(includeInactive: true)!.DoubleRewardresult,
            "hire" => ManagerPopup.Instance.HireManagerresult,
            "sell" => GameObject.FindObjectOfType<SellManagerPopup>(includeInactive: true)!.Sellresult,
            _ => GameObject.FindObjectOfType<GetFreeCoin>(includeInactive: true)!.WatchAdsFreeDiamondsresult,
        };
        AudioLog.Clear();

        handler(AdResult.Skipped, "coins", 1);

        Assert.Equal((true, VideoReward.NotWatched), (Notification.instance!.warningPopup.ActiveSelf, Notification.instance.warning.Content));
        // Exactly one sound, so a handler that warned twice would fail here.
        Assert.Equal(1, AudioLog.Count(SoundManager.Notification));
    }

    [Fact]
    public void ContactSupportOpensTheMailAndShowsTheAddressLongEnoughToWriteItDown()
    {
        using var game = new GameHost();
        string address = GameObject.FindObjectOfType<ReroridavSupportButton>(includeInactive: true)!.supportMail;
        Assert.False(string.IsNullOrEmpty(address));
        Assert.True(UiInput.TapButton("SettingsButton"));

        Assert.True(UiInput.TapButton("SupportButton"));

        // The "?" after the address shows that the address is complete and that a query follows
        // it. Single also rules out a second opened link.
        Assert.StartsWith("mailto:" + address + "?", Assert.Single(Application.OpenedUrls));
        Notification notification = Notification.instance!;
        Assert.True(notification.warningPopup.ActiveSelf);
        Assert.Contains(address, notification.warning.Content, StringComparison.Ordinal);
        // The same four seconds outlast the plain warning at the end of this test, so a popup
        // still open here really has a longer life.
        game.Host.RunFor(4);
        Assert.True(notification.warningPopup.ActiveSelf, "the address went away before it could be written down");

        // An ordinary warning after it keeps the usual short life.
        notification.Warning("Not Enough Diamond");
        game.Host.RunFor(4);
        Assert.False(notification.warningPopup.ActiveSelf);
    }

    [Theory]
    [InlineData("cash")]
    [InlineData("diamonds")]
    [InlineData("barrier")]
    public void ANewFloorAndAClearedBarrierAreCelebrated(string milestone)
    {
        using var game = new GameHost();
        var barrier = (BarrierController)game.Game.barrier!;
        game.Game.SetCash(1e6);
        game.Game.SetDiamond(1000);
        if (milestone == "barrier")
        {
            game.AddFloors(5);
            // Position 1 is the top end of the scroll area; the step lets the new position take
            // effect before the tap.
            GameObject.FindObjectOfType<ScrollRect>()!.VerticalNormalizedPosition = 1f;
            game.Host.Step();
            Assert.True(UiInput.TapButton("StartBarrier"));
            // Leaves 2 on the unlock countdown, so the RunFor(3) below carries it past the end to
            // Unlocked.
            barrier.barrierData.unlockRemaining = 2;
        }
        else
        {
            game.AddFloors(1);
            game.Game.IdleCashCompute();
        }

        Celebration celebration = Celebration.Current!;
        // The preparation must not have started the celebration already, or the check after the
        // milestone would prove nothing.
        Assert.False(celebration.Playing);
        AudioLog.Clear();

        switch (milestone)
        {
            case "cash":
                Assert.True(UiInput.TapButton("UnlockKitchenCoin"));
                break;
            case "diamonds":
                // Paying with diamonds asks first, so the floor opens only after the ConfirmYes
                // tap; the cash button needs no second tap.
                barrier.UnlockKitchenWithDiamond();
                Assert.True(UiInput.TapButton("ConfirmYes"));
                break;
            default:
                game.Host.RunFor(3);
                Assert.Equal(BarrierState.Unlocked, barrier.barrierData.state);
                break;
        }

        Assert.True(celebration.Playing);
        Assert.True(celebration.flash.Enabled);
        Assert.Equal(1, AudioLog.Count(SoundManager.OpenFloor));
        Assert.True(barrier.RectTransform!.WorldRect.Contains(new System.Numerics.Vector2(celebration.Transform.Position.X, celebration.Transform.Position.Y)), "the burst is away from the roof's panel");

        // Runs slightly past the duration, then checks the pieces as well as the flag, since a
        // piece left enabled would stay on the screen.
        game.Host.RunFor(Celebration.Duration + 0.2);
        Assert.False(celebration.Playing);
        Assert.All(celebration.pieces, piece => Assert.False(piece.Enabled));
    }
}
