/*
 * Checks the manager screen from the player's side: hiring for cash or a video, selling,
 * assigning, starting skills and coming back after a restart. A test prepares floors, cash and
 * profiles in a GameHost, opens the screen by a location's manager button, and taps its way on. It
 * then compares the saved profiles in game.Restaurant.profile, the slot at the location and the
 * entries listed on the screen, which should refer to the same profile objects. Videos come from
 * ChainAds, which has to be started before the game; without it no video is ready.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Managers;
using Dumbwaiter.Sdk.Ads;
using Dumbwaiter.Services;
using Game.Tests.Production;
using Morla.Ads;

namespace Game.Tests.Screens;

/// <summary>
/// A new game holds 40 cash and SetCash adds to the balance instead of replacing it. Many of the
/// amounts below rest on both.
/// </summary>
public sealed class ManagerScreenTests
{
    /// <summary>
    /// Logged when the video hire is tapped, whether or not a video is ready, so it proves that the
    /// tap reached the video route even when no ad follows.
    /// </summary>
    private const string HireLog = "------------------------------------------------------------videoreward Hire Manager";
    private const string SellLog = "------------------------------------------------------------videoreward sell manager 100%";

    [Fact]
    public void HiringForCashPlacesTheFirstManagerAndPoolsTheNextAtAPriceSharedByEveryFloor()
    {
        using var game = new GameHost();
        game.AddFloors(2);
        // 40 + 960 makes a round 1000, so the two hires leave 900 and then 750.
        game.Game.SetCash(1000 - 40);
        Assert.True(TapManagerButton(game.Floors[0]));
        ManagerPopup screen = ManagerPopup.Instance;
        Assert.True(game.Game.PoUpOpen);
        Assert.Equal(("100", "button_green"), (screen.managerPriceText.Content, screen.hireManagerButton.Sprite!.Name));
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("HireManagerButton"));

        ManagerProfile first = Assert.Single(game.Restaurant.profile);
        // The floor had no manager, so the first hire is placed on it at once; floors count from
        // 0.
        Assert.Equal((true, 0, 100.0, Location.Kitchen), (first.assign, first.kitchenFloor, first.price, first.location));
        Assert.Same(first, Slot(game.Floors[0]).managerProfile);
        Assert.Same(first, Assert.Single(Entries(screen.assignContent)).profile);
        // The kitchen price grows by half with each hire: 100, then 150, then 225. The recruitment
        // counter goes up along with it.
        Assert.Equal((1, 900.0, "150"), (game.Restaurant.kitchenRecruitment, game.Database.cash, screen.managerPriceText.Content));
        Assert.Equal(1, AudioLog.Count(SoundManager.Paper));
        // A placed manager sets the floor's transporter working without a tap.
        Assert.False(game.Floors[0].transporterController[0].isIdle);

        Assert.True(UiInput.TapButton("HireManagerButton"));
        ManagerProfile second = game.Restaurant.profile[1];
        // The floor's slot is taken by now, so the second manager waits in the pool.
        Assert.False(second.assign);
        Assert.Same(second, Assert.Single(Entries(screen.unassignContent)).profile);
        Assert.Equal((750.0, "225"), (game.Database.cash, screen.managerPriceText.Content));

        Assert.True(UiInput.TapButton("ManagerCloseButton"));
        Assert.False(game.Game.PoUpOpen);
        Assert.True(TapManagerButton(game.Floors[1]));
        // The other floor has no manager of its own, but it lists the same pool and asks the same
        // 225, because price and pool belong to the kitchens together.
        Assert.Empty(Entries(screen.assignContent));
        Assert.Same(second, Assert.Single(Entries(screen.unassignContent)).profile);
        Assert.Equal("225", screen.managerPriceText.Content);
    }

    [Fact]
    public void WithAVideoReadyATapOnTheCashHireTheMomentTheScreenOpensHiresForCash()
    {
        using var game = new GameHost(beforeStart: () =>
        {
            ChainAds.Start();
            // With the tutorials marked as done before the start, the hire hint does not hold back
            // the video button, so both hire buttons are there when the screen opens.
            DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        });
        game.AddFloors(1);
        game.Game.SetCash(1000);
        Assert.True(ChainAds.WaitForVideo(game.Host));
        // Read after the wait for the video, so that only the hire can account for the difference
        // below.
        double cash = game.Database.cash;

        Assert.True(TapManagerButton(game.Floors[0]));
        Assert.True(UiInput.TapButton("HireManagerButton"), "the video hire lies over the cash hire");

        Assert.Equal(cash - 100, game.Database.cash);
        Assert.Single(game.Restaurant.profile);
        // The video button has to begin to the right of the cash button's right edge; an overlap
        // could turn a cash tap into a video hire.
        Assert.True(UiInput.FindButton("HireSpecialButton")!.RectTransform!.WorldRect.X > UiInput.FindButton("HireManagerButton")!.RectTransform!.WorldRect.XMax);
    }

    [Theory]
    [InlineData("ManagerSlot", Location.Kitchen, "100")]
    [InlineData("ElevatorManagerSlot", Location.Elevator, "300")]
    [InlineData("RestaurantManagerSlot", Location.Restaurant, "250")]
    public void EveryLocationsManagerButtonOpensTheScreenForItsKind(string button, Location location, string price)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        // One waiting manager of each kind, so that finding a single entry below proves the list
        // is filtered by location.
        game.Restaurant.profile.AddRange([Pooled(1), new ManagerProfile { location = Location.Elevator }, new ManagerProfile { location = Location.Restaurant }]);
        game.Game.SetCash(1000);
        Assert.True(UiInput.TapButton(button));
        ManagerPopup screen = ManagerPopup.Instance;
        Assert.Equal(location, screen.ShownLocation);
        Assert.Equal(price, screen.managerPriceText.Content);
        Assert.Equal(location, Assert.Single(Entries(screen.unassignContent)).profile.location);

        Assert.True(UiInput.TapButton("HireManagerButton"));
        // A new hire is appended to the list, so the last profile is the one just made.
        ManagerProfile hired = game.Restaurant.profile[^1];
        Assert.Equal((location, true), (hired.location, hired.assign));
        // The test does not set the skill, so it checks only that the skill suits the location.
        Assert.True(GameProcess.Suits(hired.skill, location));
        Assert.Same(hired, ManagerPopup.SlotOf(hired)!.managerProfile);
    }

    [Fact]
    public void HiringWithTooLittleCashDoesNothing()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        // Steps 1 to 5 are done and 6 is left open, which makes the hire hint the next one due.
        game.Database.tutorialCompleted.AddRange([1, 2, 3, 4, 5]);
        TapManagerButton(game.Floors[0]);
        ManagerPopup screen = ManagerPopup.Instance;
        Assert.Equal("button_grey", screen.hireManagerButton.Sprite!.Name);

        // The hint asks for a hire only once it is affordable.
        Assert.False(screen.tutorial_6!.ActiveSelf);

        // The grey button still takes the tap, so the refusal comes from the hire itself. Neither
        // the counter nor the 40 cash may change.
        Assert.True(UiInput.TapButton("HireManagerButton"));
        Assert.Empty(game.Restaurant.profile);
        Assert.Equal((0, 40.0), (game.Restaurant.kitchenRecruitment, game.Database.cash));

        // The hire hint stays until a manager really is hired.
        Assert.False(GameManager.IsDoneTutorial(6));
        // 40 + 60 is exactly the price of 100: having just enough is enough, and the open screen
        // updates without being reopened.
        game.Game.SetCash(60);
        Assert.Equal("button_green", screen.hireManagerButton.Sprite!.Name);
        Assert.True(screen.tutorial_6.ActiveSelf);
        Assert.True(UiInput.TapButton("HireManagerButton"));
        Assert.True(GameManager.IsDoneTutorial(6));
        // The first hire removes the hint and brings out the video hire.
        Assert.Equal((false, true), (screen.tutorial_6.ActiveSelf, screen.hireSpecialButton.ActiveSelf));
    }

    [Fact]
    public void AVideoHireIsFreeNeverAJuniorAndRaisesTheCounter()
    {
        using var game = new GameHost(beforeStart: () =>
        {
            ChainAds.Start();
            DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        });
        Assert.True(ChainAds.WaitForVideo(game.Host));
        Assert.True(UiInput.TapButton("ElevatorManagerSlot"));
        ManagerPopup screen = ManagerPopup.Instance;
        Assert.Equal("300", screen.managerPriceText.Content);

        Assert.True(UiInput.TapButton("HireSpecialButton"));
        Assert.True(Debug.Contains(HireLog));
        ChainAds.WatchToTheEnd(game.Host);

        ManagerProfile hired = Assert.Single(game.Restaurant.profile);
        // The recorded price is 0, and a sale refunds from that price, so a manager hired for a
        // video cannot be sold for cash.
        Assert.Equal((0.0, Location.Elevator, true), (hired.price, hired.location, hired.assign));
        Assert.NotEqual(Experience.Junior, hired.experience);
        Assert.True(game.Elevator.HasManager);
        // The hire counts toward the price though it cost nothing: the elevator's next manager
        // goes from 300 to 750, while the cash stays at 40.
        Assert.Equal((1, 40.0), (game.Restaurant.elevatorRecruitment, game.Database.cash));
        Assert.Equal("750", screen.managerPriceText.Content);
    }

    [Fact]
    public void AFirstFreeHireAsksForConsentThenShowsTheVideoAndOnlyTheWatchedVideoHires()
    {
        using var game = new GameHost(beforeStart: () =>
        {
            // Starts the ads with consent still to be asked for, so the notice comes between the
            // tap and the video.
            ChainAds.Start(consent: true);
            DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]);
        });
        Assert.True(ChainAds.WaitForVideo(game.Host));
        Assert.True(Dumbwaiter.Sdk.Consent.ConsentPlatform.Instance.ShouldConsentBeCollected());
        Assert.True(UiInput.TapButton("ElevatorManagerSlot"));

        Assert.True(UiInput.TapButton("HireSpecialButton"));
        game.Host.Step();
        Assert.True(Dumbwaiter.Sdk.Consent.ConsentPlatform.Instance.IsNoticeVisible);
        Assert.True(UiInput.TapButton(Dumbwaiter.Sdk.Consent.ConsentNotice.AgreeButtonName));
        // Agreeing leads on to the video without a second tap on the hire button. No one is hired
        // yet, as consent alone earns nothing.
        game.Host.Step(2);
        Assert.Empty(game.Restaurant.profile);
        Assert.True(AdNetwork.IsFullscreenAdShowing);

        ChainAds.WatchToTheEnd(game.Host);
        ManagerProfile hired = Assert.Single(game.Restaurant.profile);
        Assert.Equal((0.0, Location.Elevator), (hired.price, hired.location));
    }

    [Theory]
    [InlineData(AdResult.Failed, "No available video at the moment.")]
    [InlineData(AdResult.Closed, "Watch the whole video to get the reward.")]
    public void AFreeHireWithoutAWatchedVideoHiresNoOneAndSaysWhy(AdResult result, string warning)
    {
        using var game = new GameHost(beforeStart: () => DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]));
        Assert.True(UiInput.TapButton("ElevatorManagerSlot"));

        // The result is handed to the screen directly. Failed and Closed both hire no one, but
        // they must give different reasons.
        ManagerPopup.Instance.HireManagerresult(result, "virtual_currency", 1);
        Assert.Empty(game.Restaurant.profile);
        Assert.Equal(warning, Notification.instance!.warning.Content);
        // The same popup also shows successes, so the text alone would not prove that it appears
        // as a warning.
        Assert.False(Notification.instance.ShowsSuccess);
    }

    [Fact]
    public void WithoutAVideoTheHireAndTheFullSaleWarn()
    {
        // ChainAds is not started here, so no video can be ready. Step 6 is marked as done because
        // the video hire stays hidden until then.
        using var game = new GameHost(beforeStart: () => DataManager.Instance.database.tutorialCompleted.Add(6));
        game.AddFloors(1);
        game.Restaurant.profile.Add(Pooled(1001));
        TapManagerButton(game.Floors[0]);
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("HireSpecialButton"));
        Assert.True(Debug.Contains(HireLog));
        Assert.Equal("No available video at the moment.", Notification.instance!.warning.Content);
        Assert.Equal(1, AudioLog.Count(SoundManager.Notification));

        ManagerItem entry = Entries(ManagerPopup.Instance.unassignContent)[0];
        Assert.True(TapIn(entry, "UnassignLayout/SellButton"));
        Assert.True(UiInput.TapButton("SellFullButton"));
        Assert.True(Debug.Contains(SellLog));
        // The log is not cleared after the hire's warning, so the refused sale makes it two.
        Assert.Equal(2, AudioLog.Count(SoundManager.Notification));
        // The refused sale leaves the dialog open and the manager in the list, so the player can
        // still choose the other sale.
        Assert.True(ManagerPopup.Instance.sellManager.popup.ActiveSelf);
        Assert.Single(game.Restaurant.profile);
    }

    /// <summary>
    /// Half of 1001 is 500.5 and the refund is a whole 500, while a watched video pays the full
    /// 1001. A price of 0 stands for a manager hired for free, who brings nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 1001, 500)]
    [InlineData(true, 1001, 1001)]
    [InlineData(false, 0, 0)]
    public void SellingRefundsHalfOrAllOfTheHiringPrice(bool video, double paid, double refund)
    {
        using var game = new GameHost(beforeStart: ChainAds.Start);
        game.AddFloors(1);
        ManagerProfile sold = Pooled(paid);
        game.Restaurant.profile.Add(sold);
        TapManagerButton(game.Floors[0]);
        ManagerItem entry = Assert.Single(Entries(ManagerPopup.Instance.unassignContent));

        Assert.True(TapIn(entry, "UnassignLayout/SellButton"));
        SellManagerPopup dialog = ManagerPopup.Instance.sellManager;
        // The dialog describes the profile made by Pooled: a Senior whose skill lowers the upgrade
        // cost.
        Assert.Equal((GameUtilities.Currencies.Convert(paid), "Senior", "-20 Upgrade Cost", "Duration: 1m"), (dialog.price.Content, dialog.experience.Content, dialog.effective.Content, dialog.duration.Content));
        if (video)
        {
            Assert.True(ChainAds.WaitForVideo(game.Host));
            Assert.True(UiInput.TapButton("SellFullButton"));
            ChainAds.WatchToTheEnd(game.Host);
        }
        else
        {
            Assert.True(UiInput.TapButton("SellHalfButton"));
        }

        Assert.Empty(game.Restaurant.profile);
        // The 40 is the starting cash, so the rest is the refund alone.
        Assert.Equal(40 + refund, game.Database.cash);
        Assert.False(entry.GameObject.ActiveSelf);
        // The entry is hidden at once, but the dialog is given a moment to close before it is
        // checked.
        game.Host.RunFor(0.3);
        Assert.False(dialog.popup.ActiveSelf);
        Assert.Equal("Manager sold for <color=#FBFF00FF>" + GameUtilities.Currencies.Convert(refund) + "</color> coins", Notification.instance!.warning.Content);
    }

    [Fact]
    public void AFullSaleWhoseVideoIsClosedEarlyKeepsTheManagerAndPaysNothing()
    {
        using var game = new GameHost(beforeStart: ChainAds.Start);
        game.AddFloors(1);
        game.Restaurant.profile.Add(Pooled(1001));
        TapManagerButton(game.Floors[0]);
        ManagerItem entry = Assert.Single(Entries(ManagerPopup.Instance.unassignContent));
        Assert.True(TapIn(entry, "UnassignLayout/SellButton"));
        Assert.True(ChainAds.WaitForVideo(game.Host));

        Assert.True(UiInput.TapButton("SellFullButton"));
        Assert.True(game.Host.RunUntil(() => AdNetwork.IsFullscreenAdShowing, 2));
        game.Host.RunFor(1);
        Assert.True(UiInput.TapButton(FullscreenAdPanel.CloseButtonName));
        Assert.True(game.Host.RunUntil(() => !AdNetwork.IsFullscreenAdShowing, 2));
        // A few more steps after the ad has gone, so that a sale wrongly made by a late result
        // would still be caught.
        game.Host.Step(3);

        Assert.Single(game.Restaurant.profile);
        Assert.Equal(40, game.Database.cash);
        Assert.True(ManagerPopup.Instance.sellManager.popup.ActiveSelf);
    }

    [Fact]
    public void AssigningFromThePoolSendsThePlacedManagerBackToIt()
    {
        using var game = new GameHost();
        game.AddFloors(2);
        ManagerProfile placed = Pooled(100);
        ManagerProfile waiting = Pooled(150);
        game.Restaurant.profile.AddRange([placed, waiting]);
        TapManagerButton(game.Floors[1]);
        ManagerPopup screen = ManagerPopup.Instance;
        // The first manager is placed by a tap as well, so the slot is filled the way a player
        // fills it before the swap is tried.
        Assert.True(TapIn(Entries(screen.unassignContent).Single(e => e.profile == placed), "UnassignLayout/AssignButton"));
        Assert.Equal((true, 1), (placed.assign, placed.kitchenFloor));

        // Entries is read again after each tap, because assigning moves managers between the two
        // areas.
        Assert.True(TapIn(Entries(screen.unassignContent).Single(e => e.profile == waiting), "UnassignLayout/AssignButton"));

        ManagerController slot = Slot(game.Floors[1]);
        Assert.Same(waiting, slot.managerProfile);
        // A slot holds one manager, so placing the second must also clear the first one's assign
        // flag; otherwise two profiles would claim the same floor.
        Assert.Equal((true, false), (waiting.assign, placed.assign));
        Assert.Same(waiting, Assert.Single(Entries(screen.assignContent)).profile);
        Assert.Same(placed, Assert.Single(Entries(screen.unassignContent)).profile);

        Assert.True(TapIn(Entries(screen.assignContent)[0], "AssignedLayout/UnassignButton"));
        Assert.False(slot.hasManager);
        Assert.Empty(Entries(screen.assignContent));
        Assert.Equal(2, Entries(screen.unassignContent).Count);
        // Taking the manager off only clears the assignment; both profiles are kept.
        Assert.All(game.Restaurant.profile, p => Assert.False(p.assign));
    }

    [Fact]
    public void AnEntrysSkillButtonStartsAReadyPlacedManagerOnly()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        ManagerProfile pooled = Pooled(100);
        game.Restaurant.profile.Add(pooled);
        game.Game.SetCash(1000);
        TapManagerButton(game.Floors[0]);
        ManagerPopup screen = ManagerPopup.Instance;
        UiInput.TapButton("HireManagerButton");
        ManagerProfile placed = Slot(game.Floors[0]).managerProfile!;

        Assert.True(TapIn(Entries(screen.unassignContent)[0], "SkillButton"));
        // The button of a waiting manager takes the tap, but the skill stays Ready, as there is no
        // place for it to work on.
        Assert.Equal(ManagerState.Ready, pooled.state);

        ManagerItem entry = Entries(screen.assignContent)[0];
        Assert.True(TapIn(entry, "SkillButton"));
        Assert.Equal(ManagerState.Boosting, placed.state);
        // The icon changes to its "off_" picture while the skill runs.
        Assert.Equal("off_" + placed.skill, entry.skillImage.Sprite!.Name);

        // No time passes between this reading and the second tap, so an equal value shows that the
        // tap neither restarts nor extends the skill.
        int left = placed.remainingTime;
        Assert.True(TapIn(entry, "SkillButton"));
        Assert.Equal((ManagerState.Boosting, left), (placed.state, placed.remainingTime));
    }

    [Fact]
    public void EntriesAreMadeOnceAndReused()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Restaurant.profile.AddRange([Pooled(1), Pooled(2), Pooled(3)]);
        TapManagerButton(game.Floors[0]);
        ManagerPopup screen = ManagerPopup.Instance;
        // The prices serve to tell the entries apart: profiles added as 1, 2, 3 are listed as 3,
        // 2, 1.
        Assert.Equal([3.0, 2.0, 1.0], Entries(screen.unassignContent).Select(e => e.profile.price));
        UiInput.TapButton("ManagerCloseButton");
        // Closing hides the entries and keeps the objects, which is what makes the reuse below
        // possible.
        Assert.All(screen.profileItem, e => Assert.False(e.GameObject.ActiveSelf));

        TapManagerButton(game.Floors[0]);
        // Still three objects after reopening; making new ones would have brought the list to six.
        Assert.Equal(3, screen.profileItem.Count);
        Assert.Equal(3, Entries(screen.unassignContent).Count);
    }

    [Fact]
    public void HiresAndSkillsSurviveARestartAndTheSkillRanOnWhileTheGameWasClosed()
    {
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-managers-" + Guid.NewGuid().ToString("N"));
        // A fixed clock makes the time between the two games exactly the 20 seconds added below.
        var start = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
        try
        {
            using (var game = new GameHost(dataPath: folder, startUtc: start))
            {
                game.AddFloors(1);
                game.Game.SetCash(1000);
                TapManagerButton(game.Floors[0]);
                UiInput.TapButton("HireManagerButton");
                UiInput.TapButton("HireManagerButton");
                TapIn(Entries(ManagerPopup.Instance.assignContent)[0], "SkillButton");
                // The game goes to the background and is then disposed with no call to Quit, so
                // hires and the running skill have to be saved without one.
                game.Host.SendToBackground();
            }

            using var again = new GameHost(dataPath: folder, startUtc: start.AddSeconds(20));
            Assert.Equal((2, 2), (again.Restaurant.profile.Count, again.Restaurant.kitchenRecruitment));
            ManagerController slot = Slot(again.Floors[0]);
            ManagerProfile placed = slot.managerProfile!;
            // After loading, the slot must hold the very object in the saved list. With a copy,
            // changes made through the slot would not reach the save.
            Assert.Same(again.Restaurant.profile[0], placed);
            Assert.Equal(ManagerState.Boosting, placed.state);
            int run = GameProcess.Instance.GetManagerSkillDuration(placed.experience, placed.skill);
            // The skill loses the 20 seconds spent closed, with one second of leeway either way
            // for ticks around the save and the start.
            Assert.InRange(placed.remainingTime, run - 21, run - 19);
            Assert.False(again.Floors[0].transporterController[0].isIdle);

            TapManagerButton(again.Floors[0]);
            // Two hires bring the price to 225, so the counter came back from the save too.
            Assert.Equal("225", ManagerPopup.Instance.managerPriceText.Content);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The assign flag is left at false, which puts the manager in the pool, and the kitchen
    /// location makes the kitchen screen list it.
    /// </summary>
    private static ManagerProfile Pooled(double price) =>
        new() { price = price, location = Location.Kitchen, skill = ManagerSkill.UpgradeCost, experience = Experience.Senior };

    private static ManagerController Slot(KitchenController floor) => (ManagerController)floor.managerController!;

    /// <summary>Taps the floor's manager button, as the player does on a floor without a manager.</summary>
    private static bool TapManagerButton(KitchenController floor) => UiInput.Tap(((RectTransform)floor.Transform.Find("ManagerSlot")!).WorldRect.Center);

    /// <summary>The active entries of an area, top first.</summary>
    private static List<ManagerItem> Entries(Transform area)
    {
        var entries = new List<ManagerItem>();
        for (int i = 0; i < area.ChildCount; i++)
        {
            // Hidden entries stay under the area after the screen closes or a manager is sold, so
            // only active children count, and only those that carry a ManagerItem.
            if (area.GetChild(i).GameObject is { ActiveSelf: true } child && child.GetComponent<ManagerItem>() is { } item)
            {
                entries.Add(item);
            }
        }

        return entries;
    }

    /// <summary>
    /// The path starts at the entry, since entries have buttons of the same names. The button must
    /// be on the screen, because the tap goes by position.
    /// </summary>
    private static bool TapIn(ManagerItem entry, string path) => UiInput.Tap(((RectTransform)entry.Transform.Find(path)!).WorldRect.Center);
}
