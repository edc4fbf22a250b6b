/*
 * Checks the upgrade screens of the kitchen, elevator and restaurant against the rules they are
 * meant to show. The usual path is to start a GameHost, add floors, put a level straight into the
 * data, set the cash, open the screen by a tap and compare its texts with worked numbers or with
 * GameProcess. Most tests then buy through the button and look at level, cash and texts again. A
 * level written into the data takes effect only after Upgrade is called on its controller. The
 * popups are reached through their Instance, and AudioLog must be cleared before sounds are
 * counted.
 */
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Upgrade;
using Dumbwaiter.Services;

namespace Game.Tests.Screens;

public sealed class UpgradeScreenTests
{
    // Floor 0 of the test settings costs 1000; its upgrades grow by 15 % a level.
    private const double FirstKitchenLevel = 1150;

    [Fact]
    public void TheFloorsLevelButtonOpensItsScreenWithTheFiguresNowAndAfterOneLevel()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        // SetCash adds to the 40 a new game holds, so the balance is exactly the price of 1150.
        // The green button below therefore shows that having just enough is enough.
        game.Game.SetCash(FirstKitchenLevel - 40);
        AudioLog.Clear();

        Assert.True(TapLevelButton(game.Floors[0]));

        KitchenPopup screen = KitchenPopup.Instance;
        Assert.True(screen.popup.ActiveInHierarchy);
        Assert.True(game.Game.PoUpOpen);
        Assert.Equal(1, AudioLog.Count(SoundManager.Popup));
        // The bars show the level as a share of the next boost level: 1 / 10 now and 2 / 10 after
        // the purchase.
        Assert.Equal(
            ("Kitchen Lv. 1", "Level 1", "Next boost at level 10", 0.1f, 0.2f),
            (screen.title.Content, screen.currentLevel.Content, screen.nextLevel.Content, screen.currentLevelFill.FillAmount, screen.nextLevelFill.FillAmount));

        // Level 1 → 2: the load grows by 10 %, the cook stays alone and walks no faster.
        Assert.Equal(("1", "+0"), (screen.currentTransporter.Content, screen.nextTransporter.Content));
        Assert.Equal(("1.3", "+0"), (screen.currentSpeed.Content, screen.nextSpeed.Content));
        Assert.Equal(("1.2K", "+120"), (screen.currentCapacity.Content, screen.nextCapacity.Content));
        // The load and the working speed both grow by a tenth, so filling takes 1200 / 480 = 2.5
        // seconds before and 1320 / 528 = 2.5 after. The trip keeps its length in time and the
        // total rises by the same tenth.
        Assert.Equal(("480/s", "+48/s"), (screen.currentWorking.Content, screen.nextWorking.Content));
        // One cook's output before rounding: 1320 / (1320 / 528 + 7.4 / 1.3) = 161.1 against 146.5.
        Assert.Equal(("146/s", "+14.6/s"), (screen.currentTotal.Content, screen.nextTotal.Content));

        // The price of 1150 is shown rounded as 1.2K.
        Assert.Equal(("Level Up x1", "1.2K"), (screen.levelNumber.Content, screen.upgradePrice.Content));
        Assert.Equal("button_green", screen.upgradeButton.Sprite!.Name);
        Assert.False(screen.bonusDiamond.GameObject.ActiveSelf);
        Assert.True(UiInput.TapButton("KitchenCloseButton"));
        // Closing takes a moment, so the screen is checked only after time has run.
        game.Host.RunFor(0.3);
        Assert.False(screen.popup.ActiveInHierarchy);
        Assert.False(game.Game.PoUpOpen);
        // A closed screen lets go of its floor, so later changes there have no screen to refresh.
        Assert.Null(screen.kitchenController);
    }

    [Fact]
    public void BuyingRaisesTheLevelTakesThePriceAndRefreshesWithoutThePopupSound()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        floor.kitchenData.level = 9;
        // Upgrade does not raise the level; it applies the one already in the data. The floor
        // stays at 9 here and the purchase below takes it to 10.
        floor.Upgrade();
        game.Game.SetCash(100_000);
        TapLevelButton(floor);
        KitchenPopup screen = KitchenPopup.Instance;
        Assert.Equal("+1", screen.nextTransporter.Content);
        // Level 10 is a bonus level, so one purchase from 9 brings a second cook and 2 diamonds.
        // The balance of 9 checked below is the 7 held before plus these 2.
        Assert.Equal("+2", screen.bonusDiamond.Content);
        double price = new GameProcess(game.Configuration).GetUpgradePrice(9, 1, 0, Location.Kitchen, 0);
        var refreshed = new List<string>();
        // Subscribed after the screen was opened, so it hears the event after the screen does. It
        // notes the title at that moment, and the single entry expected below also shows that a
        // purchase raises the event once.
        game.Game.onCashChange += _ => refreshed.Add(screen.title.Content);
        // Forgets the sound of opening the screen, so a popup sound counted later could only come
        // from the refresh.
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("KitchenUpgradeButton"));

        Assert.Equal(10, floor.kitchenData.level);
        Assert.Equal(100_040 - price, game.Database.cash);
        Assert.Equal(9, game.Database.diamond);
        Assert.Equal(2, floor.transporterController.Count);
        Assert.Equal("Level \n10", floor.levelText.Content);
        Assert.Equal(("Kitchen Lv. 10", "Next boost at level 25", "2", "+0"), (screen.title.Content, screen.nextLevel.Content, screen.currentTransporter.Content, screen.nextTransporter.Content));

        // The cash event refreshed the screen before this later subscriber heard it.
        Assert.Equal(["Kitchen Lv. 10"], refreshed);
        Assert.False(screen.bonusDiamond.GameObject.ActiveSelf);
        Assert.Equal((1, 0), (AudioLog.Count(SoundManager.Upgrade), AudioLog.Count(SoundManager.Popup)));

        // The floor asking again (the screen covers its button) refreshes the open screen, silently.
        floor.kitchenData.level = 11;
        // Takes the path for a screen that is already open: the texts are read again from the
        // floor's data, but the popup sound stays out.
        floor.ShowKitchenProperties();
        Assert.Equal("Kitchen Lv. 11", screen.title.Content);
        Assert.Equal(0, AudioLog.Count(SoundManager.Popup));
    }

    /// <summary>
    /// Step 0 stands for Max. With 30,000 it offers 11 levels, which cost about 28,000, since 12
    /// would cost about 33,350. It stops at level 100, so 95 gives 5, and it still shows one level
    /// when there is no cash. A fixed step is not shortened: 50 from level 96 would pass 100, so it
    /// is refused however much cash there is.
    /// </summary>
    public static TheoryData<int, int, double, string, bool, int> Steps => new()
    {
        // step, level, cash, levels shown, button enabled, level after a tap on the button
        { 1, 1, 2000, "Level Up x1", true, 2 },
        { 10, 1, 2000, "Level Up x10", false, 1 },
        { 0, 1, 0, "Level Up x1", false, 1 },
        { 0, 1, 30_000, "Level Up x11", true, 12 },
        { 0, 95, 1e30, "Level Up x5", true, 100 },
        { 50, 96, 1e30, "Level Up x50", false, 96 },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void TheStepDecidesHowManyLevelsAreShownAndBought(int step, int level, double cash, string shown, bool enabled, int after)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        floor.kitchenData.level = level;
        floor.Upgrade();
        // Subtracting the present balance makes the added amount land exactly on the row's figure;
        // for a row with no cash it adds -40.
        game.Game.SetCash(cash - game.Database.cash);
        TapLevelButton(floor);
        KitchenPopup screen = KitchenPopup.Instance;

        Assert.True(UiInput.TapButton("KitchenStep" + (step == 0 ? "Max" : step.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(step, screen.upgradeStep);
        // The count is read back from the row's text, so the expected price belongs to the levels
        // shown. For Max that differs from the step, which is 0.
        int n = int.Parse(shown["Level Up x".Length..], System.Globalization.CultureInfo.InvariantCulture);
        double price = new GameProcess(game.Configuration).GetUpgradePrice(level, n, 0, Location.Kitchen, 0);
        Assert.Equal((shown, GameUtilities.Currencies.Convert(price)), (screen.levelNumber.Content, screen.upgradePrice.Content));
        Assert.Equal(enabled ? "button_green" : "button_grey", screen.upgradeButton.Sprite!.Name);

        // The result of the tap is left unchecked because the button is disabled in some rows.
        // Level and cash tell whether anything was bought.
        UiInput.TapButton("KitchenUpgradeButton");
        Assert.Equal(after, floor.kitchenData.level);
        Assert.Equal(after == level ? cash : cash - price, game.Database.cash);
    }

    [Fact]
    public void AtTheMaximumLevelEveryGainReadsMaxAndNothingCanBeBought()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        // Starts one level short, so the maximum is reached by a purchase while the screen is open
        // and the texts must change over to Max by themselves.
        floor.kitchenData.level = 99;
        floor.Upgrade();
        game.Game.SetCash(1e30);
        TapLevelButton(floor);
        KitchenPopup screen = KitchenPopup.Instance;
        UiInput.TapButton("KitchenUpgradeButton");
        Assert.Equal(100, floor.kitchenData.level);
        Assert.True(screen.IsMaxLevel());
        // Taken after the last purchase, so the comparison at the end shows that a further tap
        // costs nothing.
        double cash = game.Database.cash;

        Assert.All(
            new[] { screen.nextTransporter, screen.nextSpeed, screen.nextWorking, screen.nextCapacity, screen.nextTotal, screen.levelNumber },
            t => Assert.Equal("Max", t.Content));
        Assert.Equal(("0", "button_grey"), (screen.upgradePrice.Content, screen.upgradeButton.Sprite!.Name));
        Assert.Equal(("Boost maximum.", 1f, 1f), (screen.nextLevel.Content, screen.currentLevelFill.FillAmount, screen.nextLevelFill.FillAmount));

        // Choosing another step recalculates the screen. At the maximum this must not bring back a
        // price or a level count.
        UiInput.TapButton("KitchenStep10");
        UiInput.TapButton("KitchenUpgradeButton");
        Assert.Equal((100, cash, "Max"), (floor.kitchenData.level, game.Database.cash, screen.levelNumber.Content));
    }

    [Fact]
    public void PastTheLastBonusLevelBothBarsAreFull()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Floors[0].kitchenData.level = 60;
        game.Floors[0].Upgrade();
        TapLevelButton(game.Floors[0]);
        KitchenPopup screen = KitchenPopup.Instance;
        // With no boost level ahead there is nothing to divide the level by, so both bars are
        // simply full.
        Assert.Equal(("Boost maximum.", 1f, 1f), (screen.nextLevel.Content, screen.currentLevelFill.FillAmount, screen.nextLevelFill.FillAmount));
        Assert.False(screen.bonusDiamond.GameObject.ActiveSelf);
    }

    [Fact]
    public void APurchaseAcrossSeveralBonusLevelsShowsAndAwardsTheirSum()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        floor.kitchenData.level = 9;
        floor.Upgrade();
        game.Game.SetCash(1e30);
        TapLevelButton(floor);
        KitchenPopup screen = KitchenPopup.Instance;

        UiInput.TapButton("KitchenStep50");
        Assert.True(screen.bonusDiamond.GameObject.ActiveSelf);
        // From 9 to 59 the purchase passes level 10, worth 2 diamonds, and further bonus levels
        // worth the other 15. The bar for the level after buying is full because 59 lies beyond
        // the next boost level, 10.
        Assert.Equal(("+17", 1f), (screen.bonusDiamond.Content, screen.nextLevelFill.FillAmount));

        UiInput.TapButton("KitchenUpgradeButton");
        // The 7 diamonds held before plus 17 make 24, and the cooks go from one to four.
        Assert.Equal((59, 24), (floor.kitchenData.level, game.Database.diamond));
        Assert.Equal(4, floor.transporterController.Count);
    }

    [Fact]
    public void TheOpenScreenFollowsTheCashAndAClosedOneDoesNot()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        TapLevelButton(game.Floors[0]);
        KitchenPopup screen = KitchenPopup.Instance;
        UiInput.TapButton("KitchenStepMax");
        // The 40 a new game holds buys nothing, so Max falls back to showing one level on a grey
        // button.
        Assert.Equal(("Level Up x1", "button_grey"), (screen.levelNumber.Content, screen.upgradeButton.Sprite!.Name));

        game.Game.SetCash(30_000);
        Assert.Equal(("Level Up x11", "button_green"), (screen.levelNumber.Content, screen.upgradeButton.Sprite!.Name));

        UiInput.TapButton("KitchenCloseButton");
        // Takes the cash back to 40. An open screen would return to "Level Up x1", so the
        // unchanged text shows that the closed one no longer listens.
        game.Game.SetCash(-30_000);
        Assert.Equal("Level Up x11", screen.levelNumber.Content);
    }

    [Fact]
    public void TheChosenStepStaysAcrossOpeningsAndFloors()
    {
        using var game = new GameHost();
        game.AddFloors(2);
        // The two floors differ in level as well as in base price, so figures left over from floor
        // 0 would show up in the title and the price.
        game.Floors[1].kitchenData.level = 5;
        game.Floors[1].Upgrade();
        TapLevelButton(game.Floors[0]);
        KitchenPopup screen = KitchenPopup.Instance;
        UiInput.TapButton("KitchenStep10");
        // The markers follow the order of the steps, so index 1 is the one for 10 levels. The
        // handle must rest on it now and again after the screen is reopened for another floor.
        Assert.Equal(screen.selection[1].LocalPosition, screen.handle.LocalPosition);
        UiInput.TapButton("KitchenCloseButton");

        TapLevelButton(game.Floors[1]);
        Assert.Same(game.Floors[1], screen.kitchenController);
        // The last argument is the floor's index and the second the number of levels, so this is
        // the price of ten levels on floor 1 starting from level 5.
        double price = new GameProcess(game.Configuration).GetUpgradePrice(5, 10, 0, Location.Kitchen, 1);
        Assert.Equal(("Kitchen Lv. 5", "Level Up x10", GameUtilities.Currencies.Convert(price)), (screen.title.Content, screen.levelNumber.Content, screen.upgradePrice.Content));
        Assert.Equal(screen.selection[1].LocalPosition, screen.handle.LocalPosition);
    }

    [Fact]
    public void AManagersDiscountLowersThePrice()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Floors[0].boostController.upgradeCostReduced = 20;
        // Twenty percent off 1150 is 920, and the balance is set to exactly that. Ending at 0
        // shows that the reduced price is the one taken and not only the one shown.
        game.Game.SetCash(FirstKitchenLevel * 0.8 - 40);
        TapLevelButton(game.Floors[0]);
        KitchenPopup screen = KitchenPopup.Instance;
        Assert.Equal(("920", "button_green"), (screen.upgradePrice.Content, screen.upgradeButton.Sprite!.Name));

        UiInput.TapButton("KitchenUpgradeButton");
        Assert.Equal((2, 0.0), (game.Floors[0].kitchenData.level, game.Database.cash));
    }

    [Fact]
    public void TheElevatorScreenShowsTheGainOfTheTripItWillMake()
    {
        using var game = new GameHost();
        game.Game.SetCash(1000);
        Assert.True(UiInput.TapButton("ElevatorLevelButton"));
        ElevatorPopup screen = ElevatorPopup.Instance;
        Assert.True(screen.popup.ActiveInHierarchy);

        // No floor yet: the elevator still counts one floor's trip, and so does its gain.
        var rules = new GameProcess(game.Configuration);
        ElevatorProperties now = game.Elevator.elevatorProperties;
        // The first argument is the trip for a single floor, the second the level after buying.
        // The screen has to use the same trip for both of its figures, or the gain would mix two
        // distances.
        ElevatorProperties then = rules.GetElevatorProperties(2f, 2);
        Assert.Equal(("Elevator Lv. 1", "Next boost at level 20"), (screen.title.Content, screen.nextLevel.Content));
        Assert.Equal(("31", "+" + GameUtilities.Currencies.Convert(then.load - now.load)), (screen.currentLoad.Content, screen.nextLoad.Content));
        Assert.Equal(("1.12", "+0.13"), (screen.currentSpeed.Content, screen.nextSpeed.Content));
        Assert.Equal("18/s", screen.currentLoading.Content);
        // Unrounded: 34 / (34 / 20 + 4 / 1.25) = 6.94 against 31 / (31 / 18 + 4 / 1.12) = 5.86.
        Assert.Equal(("5.86/s", "+1.08/s"), (screen.currentTotal.Content, screen.nextTotal.Content));

        double price = rules.GetUpgradePrice(1, 1, 0, Location.Elevator, 0);
        UiInput.TapButton("ElevatorUpgradeButton");
        Assert.Equal(2, game.Restaurant.elevator.level);
        // The elevator itself must now carry the load that the screen promised, not only display
        // it.
        Assert.Equal(then.load, game.Elevator.elevatorProperties.load);
        // The 1000 added above came on top of the starting 40.
        Assert.Equal(1040 - price, game.Database.cash);
        Assert.Equal("Elevator Lv. 2", screen.title.Content);
        Assert.True(UiInput.TapButton("ElevatorCloseButton"));
        game.Host.RunFor(0.3);
        Assert.False(screen.popup.ActiveInHierarchy);
    }

    [Fact]
    public void TheDiningRoomScreenBuysAWaiterAtItsBonusLevel()
    {
        using var game = new GameHost();
        var room = (RestaurantController)game.Game.restaurant!;
        room.restaurantData.level = 4;
        room.Upgrade();
        game.Game.SetCash(10_000);
        Assert.True(UiInput.TapButton("RestaurantLevelButton"));
        RestaurantPopup screen = RestaurantPopup.Instance;

        var rules = new GameProcess(game.Configuration);
        // Worked out for level 5 over the room's own distance, so the difference in load is due to
        // the level alone.
        RestaurantProperties then = rules.GetRestaurantProperties(room.Distance(), 5);
        Assert.Equal(("Restaurant Lv. 4", "Next boost at level 15"), (screen.title.Content, screen.nextLevel.Content));
        // The new waiter comes with level 5 although the caption names 15 as the next boost, so
        // the caption cannot be used to tell when a waiter is due.
        Assert.Equal(("1", "+1"), (screen.currentWaiter.Content, screen.nextWaiter.Content));
        Assert.Equal(("1.1", "+0"), (screen.currentSpeed.Content, screen.nextSpeed.Content));
        Assert.Equal("+" + GameUtilities.Currencies.Convert(then.loadPerWaiter - room.restaurantProperties.loadPerWaiter), screen.nextLoadPerWaiter.Content);

        double price = rules.GetUpgradePrice(4, 1, 0, Location.Restaurant, 0);
        Assert.True(UiInput.TapButton("RestaurantUpgradeButton"));
        Assert.Equal((5, 2), (room.restaurantData.level, room.waiterController.Count));
        Assert.Equal(10_040 - price, game.Database.cash);
        Assert.Equal(("Restaurant Lv. 5", "2"), (screen.title.Content, screen.currentWaiter.Content));
    }

    [Fact]
    public void AnOpenScreenTakesTheTapsMeantForTheBuildingBelow()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        TapLevelButton(game.Floors[0]);
        // The tap lands on the open screen, so the floor does not receive it and its cook stays
        // idle.
        Assert.False(game.TapFloor(0));
        Assert.True(game.Floors[0].transporterController[0].isIdle);
    }

    [Fact]
    public void TheElevatorsGainStaysTrueAfterFloorsMakeItsTripLonger()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Elevator.elevatorData.level = 20;
        // Applies level 20 while there is only one floor. The five floors added next lengthen the
        // trip, so figures kept from this moment would be too high for the elevator's later work.
        game.Elevator.Upgrade();
        game.AddFloors(5);
        game.Game.SetCash(1e9);

        // Down to the lobby, where the elevator's level button is.
        GameObject.Find("BuildingView")!.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0f;
        // The new scroll position needs a frame before the level button's rectangle can be used
        // for a tap.
        game.Host.Step();
        Assert.True(UiInput.Tap(game.Elevator.levelText.RectTransform!.WorldRect.Center));
        ElevatorPopup screen = ElevatorPopup.Instance;
        (double before, double gain) = (Rate(screen.currentTotal.Content), Rate(screen.nextTotal.Content));
        Assert.StartsWith("+", screen.nextTotal.Content);
        // If the present total still came from the short trip and the next one from the long trip,
        // the difference could turn out negative.
        Assert.True(gain > 0, screen.nextTotal.Content);

        // What the screen shows is what the elevator (and the idle income) works with.
        Assert.Equal(Math.Round(before, MidpointRounding.ToEven), game.Elevator.elevatorProperties.transportation, 0.5);

        Assert.True(UiInput.TapButton("ElevatorUpgradeButton"));
        // Both numbers were read from rounded texts, so one percent of the total is allowed as a
        // difference.
        Assert.Equal(before + gain, Rate(screen.currentTotal.Content), before * 0.01);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void AnEarlyKitchenLevelShowsItsSmallGainAndDelivers(int level)
    {
        // Uses the shipped settings because their early gains are fractions of one cash per
        // second, which a display rounded to whole numbers would show as nothing.
        using var game = new GameHost(Shipped());
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        floor.kitchenData.level = level;
        floor.Upgrade();
        game.Game.SetCash(1e6);

        Assert.True(TapLevelButton(floor));
        KitchenPopup screen = KitchenPopup.Instance;
        (double before, double gain) = (Rate(screen.currentTotal.Content), Rate(screen.nextTotal.Content));
        Assert.True(gain > 0, "the gain reads " + screen.nextTotal.Content);

        Assert.True(UiInput.TapButton("KitchenUpgradeButton"));
        // The present total, the gain and the new total are each rounded for display, so their sum
        // may be off by a few hundredths.
        Assert.Equal(before + gain, Rate(screen.currentTotal.Content), 0.02);
    }

    [Fact]
    public void MaxOffersWhatTheCashPaysForAndBuysIt()
    {
        // Floor 0 at level 1 with 52: three levels cost 37, four 53.
        using var game = new GameHost(Shipped());
        game.AddFloors(1);
        // Brings the balance to exactly 52, one short of the price of four levels. Rounding a
        // price or the cash in the wrong direction would offer a fourth level here.
        game.Game.SetCash(52 - game.Database.cash);
        Assert.True(TapLevelButton(game.Floors[0]));
        Assert.True(UiInput.TapButton("KitchenStepMax"));
        KitchenPopup screen = KitchenPopup.Instance;
        // Three levels for 37 fit into 52, and buying them takes the floor from level 1 to 4.
        Assert.Equal(("Level Up x3", "button_green"), (screen.levelNumber.Content, screen.upgradeButton.Sprite!.Name));

        Assert.True(UiInput.TapButton("KitchenUpgradeButton"));
        Assert.Equal(4, game.Floors[0].kitchenData.level);
    }

    [Fact]
    public void NoCaptionSpeaksOfMiningOrTransport()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        // Includes inactive objects, so the captions of screens that have not been opened are
        // searched as well.
        string[] shown = GameObject.FindObjectsOfType<Text>(includeInactive: true).Select(t => t.Plain).ToArray();
        // Shows that the upgrade captions were really found; with an empty list the check for
        // unwanted words would pass without testing anything.
        Assert.Contains(shown, t => t.Contains("per Cook", StringComparison.Ordinal));
        Assert.DoesNotContain(shown, t => t.Contains("Extraction", StringComparison.OrdinalIgnoreCase) || t.Contains("Transportation", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Taps the spot on the screen and does not call the button directly, so the result is false
    /// when something else lies over it.
    /// </summary>
    private static bool TapLevelButton(KitchenController floor) => UiInput.Tap(floor.levelText.RectTransform!.WorldRect.Center);

    /// <summary>The shipped settings, read afresh: their early levels make a fraction of one cash a second more.</summary>
    private static Configuration Shipped() =>
        Json.FromJson<Configuration>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", Configuration.ResourceName + ".json")));

    /// <summary>A per-second text ("+1.52/s", "12.3K/s") as a number.</summary>
    private static double Rate(string text)
    {
        // Strips the sign and the unit, so "+1.52/s" becomes 1.52. A minus sign is kept, which
        // lets a negative gain be read as one.
        string number = text.TrimStart('+').Replace("/s", string.Empty, StringComparison.Ordinal);
        // Only K and M are known: "12.3K/s" gives 12,300. Any other suffix stays in the text and
        // makes the parse throw, so amounts must stay within millions in letter notation.
        double scale = number.EndsWith('K') ? 1e3 : number.EndsWith('M') ? 1e6 : 1;
        return double.Parse(number.TrimEnd('K', 'M'), CultureInfo.InvariantCulture) * scale;
    }
}
