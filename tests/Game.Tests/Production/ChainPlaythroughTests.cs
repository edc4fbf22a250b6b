/*
 * Plays a new game on the shipped configuration through simulated taps and checks that the first
 * barrier is reached within 30 minutes of game time. The test loops: TakeATurn picks one action by
 * priority, then the host runs for TapInterval. Floor purchases come first, then cheap upgrades
 * where cash piles up, then waking idle workers from the floors down to the dining room. Taps on
 * the building go through Tap, which scrolls and raycasts, so a covered target fails the test.
 * Changing prices, loads or speeds in the shipped settings can change the outcome.
 */
using System.Globalization;
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Services;
using Xunit.Abstractions;

namespace Game.Tests.Production;

/// <summary>A new player on the shipped settings, tapping as a person does, from the first floor to the first barrier.</summary>
public sealed class ChainPlaythroughTests
{
    /// <summary>A person taps about four times a second.</summary>
    private const double TapInterval = 0.25;

    /// <summary>
    /// Receives the time of each purchase, which helps when tuning prices because the assertions
    /// check just the limit.
    /// </summary>
    private readonly ITestOutputHelper _output;

    public ChainPlaythroughTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void ANewPlayerTapsTheirWayToTheFirstBarrier()
    {
        Configuration shipped = Resources.Load<Configuration>(Configuration.ResourceName)!;
        using var game = new GameHost(shipped);
        var barrier = (BarrierController)game.Game.barrier!;
        var room = (RestaurantController)game.Game.restaurant!;
        ScrollRect scroll = GameObject.FindObjectOfType<ScrollRect>()!;
        // Top edge of the visible area, read once; Tap uses it to decide whether a target must be
        // scrolled into view.
        float viewTop = scroll.RectTransform!.WorldRect.YMax;

        // What a new save shows: the first floor for sale and the hint to buy it.
        Assert.True(barrier.general.barrierEnabled.ActiveInHierarchy);
        Assert.Equal(GameUtilities.Currencies.Convert(new GameProcess(shipped).GetFloorPrice(0)), barrier.enable.kitchenPriceCashText.Content);
        Assert.True(barrier.tutorial_1!.ActiveSelf);

        double start = Time.GameTime;
        var bought = new List<double>();
        int sales = 0;
        double lastCash = game.Database.cash;
        // Counts rises in cash. lastCash also follows the falls, so a sale right after a purchase
        // is compared with the reduced balance and still counts.
        game.Game.onCashChange += cash =>
        {
            sales += cash > lastCash ? 1 : 0;
            lastCash = cash;
        };

        // Measured in game time, so the speed of the machine does not matter. It also ends the
        // loop if the player gets stuck.
        double limit = 30 * 60;
        while (!barrier.general.barrierDisable.ActiveSelf && Time.GameTime - start < limit)
        {
            if (TakeATurn(game, barrier, room, scroll, viewTop))
            {
                bought.Add(Time.GameTime - start);
            }

            // Runs after idle turns too, so waiting for cash costs the same quarter of a second as
            // a tap.
            game.Host.RunFor(TapInterval);
        }

        double reached = Time.GameTime - start;
        _output.WriteLine("First barrier after " + reached.ToString("F1", CultureInfo.InvariantCulture) + " s of play; floors bought at "
            + string.Join(", ", bought.Select(t => t.ToString("F1", CultureInfo.InvariantCulture))) + " s.");

        Assert.True(barrier.general.barrierDisable.ActiveSelf, "no barrier within " + limit + " s of play");
        Assert.Equal(shipped.kitchen.barrierStep, game.Floors.Count);
        Assert.True(barrier.locked.lockedContent.ActiveSelf);
        // The barrier's price derives from the floor behind it: the price at index barrierStep,
        // the first floor not yet owned, divided by unlockBarrierFactor.
        Assert.Equal(GameUtilities.Currencies.Convert(new GameProcess(shipped).GetFloorPrice(shipped.kitchen.barrierStep) / shipped.kitchen.unlockBarrierFactor), barrier.locked.barrierPriceText.Content);
        Assert.Equal([1, 2, 3, 4], game.Database.tutorialCompleted.Take(4));
        Assert.True(AudioLog.Count("Cash") > 0);
        Assert.True(sales > 0);
    }

    /// <summary>One tap, the most useful there is; true when it bought a floor.</summary>
    private static bool TakeATurn(GameHost game, BarrierController barrier, RestaurantController room, ScrollRect scroll, float viewTop)
    {
        // Floor prices are indexed from 0, so the number of floors owned is the index of the next
        // one: with two floors, index 2 is for sale.
        if (barrier.general.barrierEnabled.ActiveSelf && game.Database.cash >= new GameProcess(game.Configuration).GetFloorPrice(game.Floors.Count))
        {
            int floors = game.Floors.Count;
            Assert.True(Tap(barrier.enable.unlockCashButton, scroll, viewTop));
            return game.Floors.Count == floors + 1;
        }

        // The elevator and the dining room carry what the floors cook: a person raises the one
        // that leaves cash waiting, while a level costs little beside the next floor.
        var rules = new GameProcess(game.Configuration);
        // An upgrade counts as cheap up to a tenth of the next floor's price: if that floor costs
        // 1000, at most 100 is spent, and never more than the cash in hand.
        double small = rules.GetFloorPrice(game.Floors.Count) / 10;
        double waiting = game.Floors.Sum(f => f.kitchenData.cash);
        double lift = rules.GetUpgradePrice(game.Elevator.elevatorData.level, 1, 0, Location.Elevator, 0);
        // More cash on the floors than one cabin load means the elevator is the bottleneck.
        if (waiting > game.Elevator.elevatorProperties.load && lift <= Math.Min(small, game.Database.cash))
        {
            return Upgrade(game.Elevator.levelText, "Elevator", scroll, viewTop);
        }

        double dining = rules.GetUpgradePrice(room.restaurantData.level, 1, 0, Location.Restaurant, 0);
        // The same test one stage later: the store holds more than one waiter can carry.
        if (game.Restaurant.elevator.cash > room.restaurantProperties.loadPerWaiter && dining <= Math.Min(small, game.Database.cash))
        {
            return Upgrade(room.levelText, "Restaurant", scroll, viewTop);
        }

        foreach (KitchenController floor in game.Floors)
        {
            // One tap per turn, so the first floor with an idle worker is served and the others
            // wait for later turns.
            if (floor.transporterController.Exists(c => c.isIdle))
            {
                Assert.True(Tap(floor.RoomBG, scroll, viewTop));
                return false;
            }
        }

        // Skipped while the cabin is moving or when no floor holds cash, as the trip would bring
        // nothing.
        if (!game.Elevator.transporting && game.Floors.Exists(f => f.kitchenData.cash > 0))
        {
            Assert.True(Tap(game.Elevator.targetCabin.GameObject.GetComponent<Image>()!, scroll, viewTop));
            return false;
        }

        if (game.Restaurant.elevator.cash > 0 && room.waiterController.Exists(w => w.isIdle))
        {
            Assert.True(Tap(room.GameObject.GetComponent<Image>()!, scroll, viewTop));
        }

        return false;
    }

    /// <summary>Opens the place's upgrade screen from its level button, buys one level and closes the screen; false as nothing was bought.</summary>
    private static bool Upgrade(Text levelText, string screen, ScrollRect scroll, float viewTop)
    {
        // The level button is the parent of the level text, so the tap is aimed at the parent's
        // image.
        Assert.True(Tap(levelText.Transform.Parent!.GameObject.GetComponent<Image>()!, scroll, viewTop));
        Assert.True(UiInput.TapButton(screen + "UpgradeButton"));
        // The screen is closed in the same turn, so the next turn starts from the building again.
        Assert.True(UiInput.TapButton(screen + "CloseButton"));
        return false;
    }

    /// <summary>Scrolls the building until the target is on screen, then taps its middle.</summary>
    private static bool Tap(Graphic target, ScrollRect scroll, float viewTop)
    {
        Vector2 centre = target.RectTransform!.WorldRect.Center;
        // Keeps 40 units clear of both edges, so a target that is barely visible is scrolled as
        // well.
        if (centre.Y < 40f || centre.Y > viewTop - 40f)
        {
            // Moves by the distance to the middle of the view: with viewTop 800 and a centre at
            // 1000, that is 400 - 1000 = -600. The centre is then read again, since the old point
            // no longer applies.
            scroll.ScrollBy(new Vector2(0f, (viewTop / 2f) - centre.Y));
            centre = target.RectTransform.WorldRect.Center;
        }

        Graphic? hit = UiInput.Raycast(centre);
        // Taps only if the topmost graphic at that point belongs to the target; anything lying
        // over it makes this false, and the caller's assertion fails.
        return hit is not null && hit.Transform.IsChildOf(target.Transform) && UiInput.Tap(centre);
    }
}
