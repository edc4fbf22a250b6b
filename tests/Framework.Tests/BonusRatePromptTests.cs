/*
 * Plays through the bonus rating dialog by tapping its buttons and checks the reported events and
 * the values saved in PrefsFile. Each test builds a RateHarness, opens the dialog with
 * BonusRateManager.TryToShowRate and steps the host once before touching the screen. RunFor then
 * lets the delayed parts of a tap or a close happen, while MorlaManager.gameTime is set by hand to
 * move the played time that decides whether the dialog may open again.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Framework.Tests.Support;
using Morla.Core;
using Morla.Engagement;

namespace Framework.Tests;

public sealed class BonusRatePromptTests
{
    /// <summary>
    /// The rows sit on either side of the split: two stars lead to the feedback screen, three to
    /// the opener.
    /// </summary>
    [Theory]
    [InlineData(2, "BonusFeedbackScreen", "Bonus_Rate_Bad_experience")]
    [InlineData(3, "BonusOpenerScreen", "Bonus_Rate_Good_experience")]
    public void AStarFillsTheRowPaysTheGiftAndLeadsOnByItsCount(int star, string screen, string eventName)
    {
        using var rate = new RateHarness();
        Assert.True(BonusRateManager.TryToShowRate(0, null));
        rate.Host.Step();
        Assert.True(RateHarness.Bonus.bonusRatePopup!.isStarsScreenOpened());
        Assert.Equal([1, 2, 3, 4, 5], RateHarness.Bonus._rateStars.Select(s => s.numStar));

        Assert.True(UiInput.TapButton("BonusStar" + star));
        rate.Host.Step();
        // For two stars the expected row is true, true, false, false, false.
        Assert.Equal(Enumerable.Range(1, 5).Select(n => n <= star), RateHarness.Bonus._rateStars.Select(s => s.FullStar!.ActiveSelf));
        Assert.Empty(rate.Events);

        // The tap is worked off in stages. After 0.2 seconds only the success event is out and the
        // gift flag is still unset; after 0.4 the flag, the star count and the next screen are in
        // place.
        rate.Host.RunFor(0.2);
        Assert.Equal(["bonus_success"], rate.Events);
        Assert.False(PrefsFile.GetBool(BonusRateManager.GiftReceivedKey));
        rate.Host.RunFor(0.2);

        Assert.Equal(["bonus_success", eventName], rate.Events);
        Assert.Same(GameObject.Find(screen), RateHarness.Bonus.bonusRatePopup._currentScreen);
        Assert.Equal(star, PrefsFile.GetInt(BonusRateManager.RatedStarsKey));
        Assert.True(PrefsFile.GetBool(BonusRateManager.GiftReceivedKey));
    }

    [Fact]
    public void ThreeStarsThenRateOnANewInstallationReportsTheFirstShowing()
    {
        using var rate = new RateHarness();
        BonusRateManager.TryToShowRate(0, null);
        rate.Host.Step();
        UiInput.TapButton("BonusStar3");
        rate.Host.RunFor(0.5);
        Assert.True(rate.Tap("RATE"));

        Assert.Equal(["bonus_success", "Bonus_Rate_Good_experience", "Bonus_Rate_Rated_on_shown_1", "Rated"], rate.Events);
        Assert.Equal(1, PrefsFile.GetInt(BonusRateManager.RatedKey));
    }

    [Fact]
    public void AfterTheGiftTheDialogOpensOnTheReceivedScreenAndARatingCarriesThePostGiftMark()
    {
        // A zero interval lets the second showing follow after one played minute instead of the
        // usual wait.
        using var rate = new RateHarness(s => s.bonusRateSettings!.intervalMinutes = 0);
        MorlaManager.gameTime = 100f;
        BonusRateManager.TryToShowRate(0, null);
        rate.Host.Step();
        UiInput.TapButton("BonusStar1");
        rate.Host.RunFor(0.5);
        Assert.True(rate.Tap("DISLIKERATE"));
        rate.Host.RunFor(0.5);
        Assert.Equal(1, RateHarness.Bonus.GetDismissTimes());

        MorlaManager.gameTime += 60f;
        Assert.True(BonusRateManager.TryToShowRate(0, null));
        rate.Host.Step();
        Assert.True(GameObject.Find("BonusReceivedScreen")!.ActiveSelf);
        Assert.True(rate.Tap("RATE"));

        // The second event from the end is read because "Rated" follows it. The 2 counts this
        // showing, and the suffix appears because the gift was already received.
        Assert.Equal("Bonus_Rate_Rated_on_shown_2_post_gift", rate.Events[^2]);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ClosingFromTheStarsIsReportedAndFromElsewhereOnlyCounted(bool onStars, int reported)
    {
        using var rate = new RateHarness();
        BonusRateManager.TryToShowRate(0, null);
        rate.Host.Step();
        // The second row leaves the stars before closing, so the close is still counted but its
        // event is not reported.
        if (!onStars)
        {
            RateHarness.Bonus.bonusRatePopup!.showOkKoRateScreen();
        }

        Assert.True(rate.Tap("CLOSERATE"));
        rate.Host.RunFor(0.5);

        Assert.Equal(reported, rate.Events.Count(e => e == "Bonus_Rate_Closed_From_StarsPage"));
        Assert.Equal(1, RateHarness.Bonus.GetCloseTimes());
        Assert.False(BonusRateManager.IsDialogOpen);
    }

    [Fact]
    public void TheQuestionScreenSetsTheGiftFlagWithoutPayingOrReporting()
    {
        // Without stars the dialog opens on a question, and its OK button takes the place of the
        // star tap.
        using var rate = new RateHarness(s => s.bonusRateSettings!.useStars = false);
        BonusRateManager.TryToShowRate(0, null);
        rate.Host.Step();
        Assert.True(rate.Tap("RATEOK"));

        Assert.True(PrefsFile.GetBool(BonusRateManager.GiftReceivedKey));
        Assert.True(GameObject.Find("BonusOpenerScreen")!.ActiveSelf);
        Assert.Empty(rate.Events);
    }

    [Fact]
    public void TheBonusIntervalNeedsMoreThanTwentyPlayedMinutes()
    {
        using var rate = new RateHarness();
        MorlaManager.gameTime = 60f;
        BonusRateManager.TryToShowRate(0, null);
        rate.Host.Step();
        Assert.True(rate.Tap("CLOSERATE"));
        rate.Host.RunFor(0.5);

        // Twenty minutes are 1200 seconds: 1195 is refused, and ten more make 1205, which is
        // allowed. The five seconds on each side leave room for the time the close takes.
        MorlaManager.gameTime += (20f * 60f) - 5f;
        Assert.False(BonusRateManager.TryToShowRate(0, null));
        MorlaManager.gameTime += 10f;
        Assert.True(BonusRateManager.TryToShowRate(0, null));
    }
}
