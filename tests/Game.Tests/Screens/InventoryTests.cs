/*
 * Checks the inventory of boost items: how they merge into slots, what using one does to the
 * running boosts, and what survives a restart. A test adds items through Inventory.Add and steps
 * the host before it looks for slots. It then compares the slot's texts, the saved list in
 * game.Database.item and the boosts held by BoostManager, which must agree. Slots collects the
 * living slots and TapUse presses the button of one of them, which needs the inventory to be
 * shown.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Shop;
using Morla.Ads;

namespace Game.Tests.Screens;

/// <summary>
/// An item's kind is its duration together with its multiplier. Items equal in both share one slot
/// and one database entry; a difference in either gives a slot of its own.
/// </summary>
public sealed class InventoryTests
{
    [Fact]
    public void TheSameItemTwiceIsOneSlotThatCountsDownAsItIsUsedAndGoesWithTheLast()
    {
        using var game = new GameHost(beforeStart: ShopTests.NoTimeService);
        Inventory inventory = Inventory.Instance;
        inventory.Add(new Item { duration = 600, effective = 2, itemCount = 1 });
        inventory.Add(new Item { duration = 600, effective = 2, itemCount = 1 });
        game.Host.Step();

        InventoryItem slot = Assert.Single(Slots());
        Assert.Equal(("Left: 2", "10m", "x2"), (slot.itemCount.Content, slot.itemValue.Content, slot.itemEffective!.Content));
        Assert.Equal(2, Assert.Single(game.Database.item).itemCount);
        inventory.Show(true);

        // A video boost keeps the countdown between its ticks, so an item's start is seen as it is.
        BoostManager boosts = BoostManager.instance!;
        // Calling the handler directly grants the video boost without showing an ad. It is not
        // listed in boostData.boosts, where the item's boost is alone below, but its x2 multiplies
        // the item's x2 to make 4.
        boosts.WatchAdBoostresult(AdResult.Rewarded, string.Empty, 0);
        AudioLog.Clear();

        Assert.True(TapUse(slot));
        Assert.Equal("Left: 1", slot.itemCount.Content);
        Boost running = Assert.Single(boosts.boostData!.boosts);
        Assert.Equal((600, 2, 600), (running.duration, running.effective, running.remaining));
        Assert.Equal(2 * 2, boosts.totalEffective);
        Assert.Equal(1, AudioLog.Count(SoundManager.Boost));

        // The second item of the same multiplier extends the running boost.
        Assert.True(TapUse(slot));
        // No game time passes between the two taps, so 600 + 600 leaves exactly 1200. Only the
        // time grows; the multiplier stays at 4.
        Assert.Equal(1200, Assert.Single(boosts.boostData.boosts).remaining);
        Assert.Equal(2 * 2, boosts.totalEffective);
        // The slot of a used-up item is looked at after one more step, when its object must be
        // gone.
        game.Host.Step();
        Assert.False(slot.IsAlive);
        Assert.Empty(Slots());
        Assert.Empty(game.Database.item);
        Assert.Null(slot.item);
        Assert.Equal(2, AudioLog.Count(SoundManager.Boost));
    }

    [Fact]
    public void ItemsDifferingInMultiplierOrDurationHaveSlotsOfTheirOwnWithTheirIcons()
    {
        using var game = new GameHost(beforeStart: ShopTests.NoTimeService);
        Inventory inventory = Inventory.Instance;
        (int Duration, int Effective)[] kinds = [(3600, 2), (7200, 2), (3600, 3), (3600, 5), (60, 7)];
        foreach ((int duration, int effective) in kinds)
        {
            inventory.Add(new Item { duration = duration, effective = effective, itemCount = 1 });
        }

        game.Host.Step();

        InventoryItem[] slots = Slots();
        Assert.Equal(kinds, slots.Select(s => (s.item!.duration, s.item.effective)));
        Assert.Equal(["1h", "2h", "1h", "1h", "1m"], slots.Select(s => s.itemValue.Content));
        Assert.All(slots, s => Assert.Equal("Left: 1", s.itemCount.Content));

        // Stronger boosts have bigger icons; a multiplier without a picture shows none.
        float[] sizes = slots.Take(4).Select(s => s.itemIcon.RectTransform!.SizeDelta.X).ToArray();
        // Both are x2, so the longer duration must not change the icon's size.
        Assert.Equal(sizes[0], sizes[1]);
        Assert.True(sizes[1] < sizes[2] && sizes[2] < sizes[3]);
        Assert.All(slots.Take(4), s => Assert.Equal("boost", s.itemIcon.Sprite!.Name));
        Assert.Null(inventory.GetItemSprite(7));
        Assert.False(slots[4].itemIcon.Enabled);
    }

    [Fact]
    public void ABoostFromTheInventoryRunsItsFullDurationAndTheInventoryShowsIt()
    {
        using var game = new GameHost(beforeStart: ShopTests.NoTimeService);
        Inventory inventory = Inventory.Instance;
        inventory.Add(new Item { duration = 90, effective = 3, itemCount = 1 });
        inventory.Show(true);
        game.Host.Step();
        GameObject running = inventory.runningPanel!;
        // The idle panel shows although an item is owned: the panels follow the running boost, not
        // the stock.
        Assert.Equal((false, true), (running.ActiveSelf, inventory.idlePanel!.ActiveSelf));

        Assert.True(TapUse(Assert.Single(Slots())));
        game.Host.RunFor(10.5);

        Assert.Equal((true, false), (running.ActiveSelf, inventory.idlePanel.ActiveSelf));
        // 90 seconds less 10.5 leaves 79.5, which reads as 1m19s. The half second keeps the check
        // away from the edge of a tick.
        Assert.Equal(("x3", "1m19s"), (BoostManager.instance!.inventoryEffective!.Content, BoostManager.instance.inventoryRemaining!.Content));
        Assert.True(inventory.emptyHint!.ActiveSelf);

        // Together with the 10.5 seconds before, 91.5 have passed, just over the boost's 90.
        game.Host.RunFor(81);
        Assert.Equal(1, BoostManager.instance.totalEffective);
        Assert.Equal((false, true), (running.ActiveSelf, inventory.idlePanel.ActiveSelf));
        Assert.Equal(BoostManager.NoBoostText, BoostManager.instance.inventoryRemaining.Content);
    }

    [Fact]
    public void TheSavedItemsComeBackAfterARestartAndKindsOwnedNoneOfAreDropped()
    {
        // A fresh folder name for each run keeps saves of other runs out of the result.
        string folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-inventory-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameHost(dataPath: folder, beforeStart: ShopTests.NoTimeService))
            {
                Inventory.Instance.Add(new Item { duration = 3600, effective = 2, itemCount = 3 });
                Inventory.Instance.Add(new Item { duration = 7200, effective = 5, itemCount = 1 });
                // Goes straight into the database, past Inventory.Add, to put an entry with none
                // left into the save.
                first.Database.item.Add(new Item { duration = 60, effective = 3, itemCount = 0 });
                first.Host.Quit();
            }

            using var second = new GameHost(dataPath: folder, beforeStart: ShopTests.NoTimeService);
            second.Host.Step();
            Assert.Equal(["Left: 3", "Left: 1"], Slots().Select(s => s.itemCount.Content));
            // The empty kind must be gone from the saved list itself, not merely hidden from the
            // slots.
            Assert.Equal([3600, 7200], second.Database.item.Select(i => i.duration));
            Assert.False(Inventory.Instance.emptyHint!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void UsingNeedsTheBoostsRunningAndLeavesTheItemWithoutThem()
    {
        using var game = new GameHost(beforeStart: ShopTests.NoTimeService);
        Inventory.Instance.Add(new Item { duration = 60, effective = 2, itemCount = 1 });
        game.Host.Step();
        InventoryItem slot = Assert.Single(Slots());
        BoostData data = BoostManager.instance!.boostData!;
        // With the boost data taken away there is nothing to add a boost to, so Use must leave
        // both the item and its count alone.
        BoostManager.instance.boostData = null;

        slot.Use();

        BoostManager.instance.boostData = data;
        Assert.Empty(data.boosts);
        Assert.Equal(1, Assert.Single(game.Database.item).itemCount);
    }

    /// <summary>
    /// Inactive slots are included because a test may read them while the inventory is closed; the
    /// IsAlive filter drops slots already destroyed.
    /// </summary>
    private static InventoryItem[] Slots() =>
        Inventory.Instance.itemContent.GameObject.GetComponentsInChildren<InventoryItem>(includeInactive: true).Where(s => s.IsAlive).ToArray();

    /// <summary>
    /// Slots have buttons of the same name, so the tap goes to the centre of this slot's own button
    /// instead of being found by name.
    /// </summary>
    private static bool TapUse(InventoryItem slot)
    {
        Button button = slot.Transform.Find("UseButton")!.GameObject.GetComponent<Button>()!;
        return UiInput.Tap(button.RectTransform!.WorldRect.Center);
    }
}
