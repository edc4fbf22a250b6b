/*
 * Drives the shop and the popups around it through a running game and checks labels, balances,
 * sounds and saved items. A purchase goes from a buy button, or BuyCoin and BuyBoost, to the
 * confirmation of the shared Notification, and diamonds are spent only after ConfirmYes. Boosts
 * then land in the database's item list, while cash arrives later as coins, so cash tests must run
 * the host on. Every test but the last boots its own GameHost, which starts with 40 cash and 7
 * diamonds; the last reads the shipped settings without a game. AudioLog is shared, so tests clear
 * it just before the action whose sounds they count.
 */
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Services;

namespace Game.Tests.Screens;

public sealed class ShopTests
{
    // With no idle income the test settings pay 500 as instant cash; a pack of 10 is 5000.
    private const double BaseInstant = 500;

    [Fact]
    public void TheShopButtonOpensTheShopWithItsLabelsAndTheCloseButtonClosesIt()
    {
        using var game = new GameHost(beforeStart: NoTimeService);
        ShopManager shop = Shop();
        // Cleared after the game has started, so the count below covers only the tap on the shop
        // button.
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("ShopButton"));
        Assert.True(shop.targetPopup.ActiveInHierarchy);
        Assert.True(game.Game.PoUpOpen);
        Assert.Equal(1, AudioLog.Count(SoundManager.Popup));
        // These are the starting balances, which later tests build on: the 40 in the expected cash
        // sums is this amount.
        Assert.Equal(("40", "7"), (game.Game.shopScreenCash!.Content, game.Game.shopScreenDiamond!.Content));
        // Expected labels go through the same converter as the game, so this checks the formula
        // (instant cash times the pack's multiple) and not the number format; fixed texts such as
        // "5K" are checked in other tests.
        Assert.All(shop.coinProduct, p => Assert.Equal(GameUtilities.Currencies.Convert(BaseInstant * p.value), p.valueLabel!.Content));
        Assert.All(shop.coinProduct, p => Assert.Equal(p.price.ToString(CultureInfo.CurrentCulture), p.priceLabel!.Content));
        Assert.All(shop.boostProduct, p => Assert.Equal("+" + GameUtilities.DateTime.Convert(p.time), p.valueLabel!.Content));
        Assert.All(shop.boostProduct, p => Assert.Equal(p.price.ToString(CultureInfo.CurrentCulture), p.priceLabel!.Content));

        Assert.True(UiInput.TapButton("ShopCloseButton"));
        // The popup is checked only after 0.3 of running time, which lets the closing finish
        // before its state is read.
        game.Host.RunFor(0.3);
        Assert.False(shop.targetPopup.ActiveInHierarchy);
        Assert.False(game.Game.PoUpOpen);
    }

    [Fact]
    public void TheShopButtonSitsClearOfTheOtherButtonsOverTheBuilding()
    {
        using var game = new GameHost(beforeStart: NoTimeService);
        Rect shop = UiInput.FindButton("ShopButton")!.RectTransform!.WorldRect;
        // The shop button itself is left out, since it would overlap itself, and so are buttons
        // without a RectTransform, which have no rectangle to compare.
        Button[] others = GameObject.Find("HudCanvas")!.GetComponentsInChildren<Button>()
            .Where(b => b.Name != "ShopButton" && b.RectTransform is not null)
            .ToArray();

        // Assert.All passes on an empty list, so without this check a renamed canvas child or a
        // changed hierarchy could leave the test comparing nothing.
        Assert.NotEmpty(others);
        Assert.All(others, b =>
        {
            Rect r = b.RectTransform!.WorldRect;
            // Two rectangles overlap when they cross on both axes. The comparisons are strict, so
            // buttons that only share an edge pass: if the shop ends at X 10 and another starts at
            // 10, 10 < 10 is false.
            Assert.False(r.X < shop.XMax && shop.X < r.XMax && r.Y < shop.YMax && shop.Y < r.YMax, b.Name + " overlaps the shop button");
        });
        Assert.True(UiInput.TapButton("ShopButton"));
    }

    /// <summary>
    /// Instant cash is 60 times the idle income, or 500 when there is none. So 2.4 gives 144, times
    /// 10 is 1440, shown as "1.4K"; 1000 gives 60000, times 300 is "18M". The 144 shows that 500 is
    /// a replacement for zero income and not a minimum.
    /// </summary>
    [Theory]
    [InlineData(0, 10, "5K")]
    [InlineData(2.4, 10, "1.4K")]
    [InlineData(1000, 300, "18M")]
    public void APackIsWorthItsMultipleOfTheInstantCashAtTheIdleIncomeOfTheMomentItOpens(double idleCash, int value, string label)
    {
        using var game = new GameHost(beforeStart: () =>
        {
            NoTimeService();
            // The multiple has to be set before the start, because the labels are first filled in
            // while the game starts.
            Shop().coinProduct[0].value = value;
        });
        Text shown = Shop().coinProduct[0].valueLabel!;
        string atStart = GameUtilities.Currencies.Convert(BaseInstant * value);
        Assert.Equal(atStart, shown.Content);
        // Income changes while the shop is closed, and the label must keep its old text through a
        // frame: prices are worked out when the shop opens, not on each step.
        game.Restaurant.idleCash = idleCash;
        game.Host.Step();
        Assert.Equal(atStart, shown.Content);

        Shop().ShowPopup(true);

        Assert.Equal(label, Shop().coinProduct[0].valueLabel!.Content);
    }

    /// <summary>
    /// Follows one pack through its whole purchase: 10 times 500 is 5000 cash for 5 of the 7
    /// diamonds, which leaves 2.
    /// </summary>
    [Fact]
    public void ACashPackIsPaidInDiamondsAfterTheConfirmationAndArrivesAsCoins()
    {
        using var game = new GameHost(beforeStart: () =>
        {
            NoTimeService();
            Shop().coinProduct[0].value = 10;
            Shop().coinProduct[0].price = 5;
        });
        Assert.True(UiInput.TapButton("ShopButton"));
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("BuyCoin0"));
        Notification notification = Notification.instance!;
        Assert.True(notification.confirmPopup.ActiveSelf);
        Assert.Equal("Do you want to buy <color=#FBFF00FF>5K</color> cash for <color=#00B5FFFF>5</color> diamonds?", notification.confirm.Content);
        // Opening the confirmation must not touch the balance; the diamonds go only on yes.
        Assert.Equal(7, game.Database.diamond);

        Assert.True(UiInput.TapButton("ConfirmYes"));
        Assert.Equal(("2", "2"), (game.Database.diamond.ToString(CultureInfo.CurrentCulture), game.Game.shopScreenDiamond!.Content));
        Assert.Equal(1, AudioLog.Count(SoundManager.Purchased));
        // The diamonds are gone at once but the cash is still 40, because it is credited by the
        // coins when they arrive.
        Assert.Equal(40, game.Database.cash);

        Assert.True(game.Host.RunUntil(() => game.Database.cash == 40 + (10 * BaseInstant), 10));
        Assert.Equal(1, AudioLog.Count(SoundManager.Collect));
        Assert.Equal("5K", game.Game.shopScreenCash!.Content);
        // Running on after the full amount has arrived shows that no late coin pays a second time.
        game.Host.RunFor(2);
        Assert.Equal(40 + (10 * BaseInstant), game.Database.cash);
        Statistics s = game.Database.statistics;
        // The pack counts as earned cash and as pack cash, but must not leak into sales or away
        // pay.
        Assert.Equal((10.0 * BaseInstant, 10.0 * BaseInstant, 0.0, 0.0), (s.cashEarned, s.cashFromPacks, s.cashFromSales, s.cashFromAwayPay));
    }

    [Fact]
    public void ClosingTheShopWhileTheCoinsFlyStillPaysEveryCoin()
    {
        using var game = new GameHost(beforeStart: NoTimeService);
        // Raised far above the starting 7 so that the price of the third pack cannot stop the
        // purchase.
        game.Database.diamond = 1000;
        double paid = BaseInstant * Shop().coinProduct[2].value;
        Shop().ShowPopup(true);
        Shop().BuyCoin(2);
        Assert.True(UiInput.TapButton("ConfirmYes"));
        // One frame gets the coins under way before the shop is closed; payment must not depend on
        // the popup staying active.
        game.Host.Step();

        Assert.True(UiInput.TapButton("ShopCloseButton"));

        Assert.True(game.Host.RunUntil(() => game.Database.cash == 40 + paid, 10));
    }

    [Theory]
    [InlineData("BuyCoin0", "ConfirmNo")]
    [InlineData("BuyBoost0", "ConfirmClose")]
    public void SayingNoSpendsNothing(string buy, string no)
    {
        using var game = new GameHost(beforeStart: NoTimeService);
        game.Database.diamond = 1000;
        Assert.True(UiInput.TapButton("ShopButton"));

        Assert.True(UiInput.TapButton(buy));
        Assert.True(UiInput.TapButton(no));
        // Time is given for a payment to arrive, since cash from a purchase comes late and an
        // immediate check would miss it.
        game.Host.RunFor(2);

        Assert.Equal((1000, 40.0), (game.Database.diamond, game.Database.cash));
        Assert.Empty(game.Database.item);
        Assert.False(Notification.instance!.confirmPopup.ActiveSelf);
    }

    [Theory]
    [InlineData("BuyCoin0")]
    [InlineData("BuyBoost0")]
    public void TooFewDiamondsWarnAndOpenNoConfirmation(string buy)
    {
        using var game = new GameHost(beforeStart: NoTimeService);
        ShopManager shop = Shop();
        // One diamond below the cheaper of the two prices is too little for either product, so the
        // same setup serves both rows.
        game.Database.diamond = Math.Min(shop.coinProduct[0].price, shop.boostProduct[0].price) - 1;
        Assert.True(UiInput.TapButton("ShopButton"));
        AudioLog.Clear();

        Assert.True(UiInput.TapButton(buy));

        Notification notification = Notification.instance!;
        Assert.Equal(("Not Enough Diamond", true), (notification.warning.Content, notification.warningPopup.ActiveSelf));
        Assert.False(notification.confirmPopup.ActiveSelf);
        Assert.Equal(1, AudioLog.Count(SoundManager.Notification));
        Assert.Equal(0, AudioLog.Count(SoundManager.Purchased));
    }

    [Fact]
    public void DiamondsSpentWhileTheConfirmationWaitsAreCheckedAgainOnYes()
    {
        using var game = new GameHost(beforeStart: NoTimeService);
        BoostProduct item = Shop().boostProduct[0];
        game.Database.diamond = item.price;
        Shop().BuyBoost(0);
        // SetDiamond takes a change and not a new balance: here it lowers the exact price by one,
        // so the first check passed and the second, on yes, must refuse.
        game.Game.SetDiamond(-1);

        Assert.True(UiInput.TapButton("ConfirmYes"));

        Assert.Equal(item.price - 1, game.Database.diamond);
        Assert.Empty(game.Database.item);
        Assert.Equal("Not Enough Diamond", Notification.instance!.warning.Content);
    }

    [Fact]
    public void ABoostItemGoesIntoTheSavedInventory()
    {
        using var game = new GameHost(beforeStart: NoTimeService);
        game.Database.diamond = 1000;
        BoostProduct product = Shop().boostProduct[1];
        Assert.True(UiInput.TapButton("ShopButton"));
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("BuyBoost1"));
        Assert.Equal("Do you want to buy a ×" + product.value + " income boost for " + GameUtilities.DateTime.Convert(product.time) + " for <color=#00B5FFFF>" + product.price + "</color> diamonds?", Notification.instance!.confirm.Content);
        Assert.True(UiInput.TapButton("ConfirmYes"));

        Item item = Assert.Single(game.Database.item);
        Assert.Equal((product.time, product.value, 1), (item.duration, item.effective, item.itemCount));
        // The inventory and the database hold the same list object, so a bought item shows in the
        // inventory and in the save without being copied. Replacing either list would break that
        // link.
        Assert.Same(game.Database.item, Inventory.Instance.items);
        Assert.Equal(1000 - product.price, game.Database.diamond);
        Assert.Equal(1, AudioLog.Count(SoundManager.Purchased));

        game.Host.SendToBackground();
        // The save is read after the game goes to the background. The exact text pins the field
        // names and their order, so renaming a field of Item fails here.
        Assert.Contains("\"item\":[{\"duration\":" + product.time + ",\"effective\":" + product.value + ",\"itemCount\":1}]", game.SavedText);
    }

    [Fact]
    public void TheShopAndTheInventoryLeadToEachOtherAndTheBoostScreenToTheInventory()
    {
        using var game = new GameHost(beforeStart: NoTimeService);
        ShopManager shop = Shop();
        Inventory inventory = Inventory.Instance;

        Assert.True(UiInput.TapButton("ShopButton"));
        Assert.True(UiInput.TapButton("ShopInventoryButton"));
        game.Host.RunFor(0.3);
        // One popup replaces the other, so PoUpOpen has to stay true through the change; if the
        // closing popup cleared it last, the game would count as having no popup open.
        Assert.Equal((false, true, true), (shop.targetPopup.ActiveSelf, inventory.popup.ActiveSelf, game.Game.PoUpOpen));

        Assert.True(UiInput.TapButton("InventoryShopButton"));
        game.Host.RunFor(0.3);
        Assert.Equal((true, false, true), (shop.targetPopup.ActiveSelf, inventory.popup.ActiveSelf, game.Game.PoUpOpen));
        Assert.True(UiInput.TapButton("ShopCloseButton"));

        Assert.True(UiInput.TapButton("BoostButton"));
        Assert.True(UiInput.TapButton("BoostInventoryButton"));
        game.Host.RunFor(0.3);
        Assert.Equal((false, true, true), (Dumbwaiter.Game.Production.BoostManager.instance!.targetPopup!.ActiveSelf, inventory.popup.ActiveSelf, game.Game.PoUpOpen));
        Assert.True(UiInput.TapButton("InventoryCloseButton"));
        game.Host.RunFor(0.3);
        // Only when the last popup closes without opening another does the flag drop.
        Assert.Equal((false, false), (inventory.popup.ActiveSelf, game.Game.PoUpOpen));
    }

    [Fact]
    public void TheShippedShopSettingsOfferPacksAndItemsAndATimeServiceThatNeedsNoServer()
    {
        // Only the engine is needed to load the resource, so no game is started and no test
        // settings replace the shipped values. Exceptions are rethrown so that a failure inside
        // the host fails the test.
        using var host = new HeadlessHost(new HostOptions { RethrowExceptions = true });
        ShopSettings settings = Resources.Load<ShopSettings>(ShopSettings.ResourceName)!;

        // No address: the device answers from its trusted clock (a made-up address would never answer).
        Assert.Equal(string.Empty, settings.timeServiceUrl);
        Assert.InRange(settings.timeServiceTimeout, 1, 30);
        Assert.Equal(3, settings.cashPacks.Length);
        Assert.Equal(3, settings.boostItems.Length);
        Assert.All(settings.cashPacks, p => Assert.True(p.value > 0 && p.price > 0));
        Assert.All(settings.boostItems, b => Assert.True(b.time > 0 && b.value > 1 && b.price > 0));

        // Bigger packs and items cost more, and every item multiplier has its own picture on the boost screen.
        Assert.Equal(settings.cashPacks.Select(p => p.price).Order(), settings.cashPacks.Select(p => p.price));
        Assert.Equal(settings.boostItems.Select(b => b.price).Order(), settings.boostItems.Select(b => b.price));
        // Both the values and their order are fixed here, so adding or changing a multiplier means
        // updating this list.
        Assert.Equal([2, 3, 5], settings.boostItems.Select(b => b.value));
    }

    /// <summary>Tests that are not about the daily gift ask no time service.</summary>
    internal static void NoTimeService() => FreeCoin().timeServiceUrl = string.Empty;

    /// <summary>
    /// Looked up afresh on each call, since every test has its own game. Inactive objects are
    /// included, and it also works from a beforeStart callback; if nothing is found the caller
    /// fails on the null.
    /// </summary>
    internal static ShopManager Shop() => GameObject.FindObjectOfType<ShopManager>(includeInactive: true)!;

    internal static GetFreeCoin FreeCoin() => GameObject.FindObjectOfType<GetFreeCoin>(includeInactive: true)!;
}
