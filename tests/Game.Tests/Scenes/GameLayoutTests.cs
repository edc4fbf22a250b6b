/*
 * Measures the world rectangles of live scene objects and asserts on how they overlap. Y grows
 * upwards here, so YMax is a top edge, and two rectangles count as clear of each other when the
 * area of their intersection is zero, which lets touching edges pass. Each test brings the scene
 * into the state it needs, steps the host and only then reads positions, since a rectangle taken
 * earlier could be out of date. HudRow, Walk and Area hold the geometry that the tests lean on.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Game.Screens.Upgrade;

namespace Game.Tests.Scenes;

/// <summary>What the player must be able to see: nothing of the scene hides what it points at.</summary>
public sealed class GameLayoutTests
{
    [Fact]
    public void WaitersAtRestStandClearOfTheDiningRoomsLevelButton()
    {
        using var game = new GameHost();
        game.Host.Step();
        var restaurant = (RestaurantController)game.Game.restaurant!;
        Rect button = GameObject.Find("RestaurantLevelButton")!.RectTransform!.WorldRect;

        // Without this check an empty list of waiters would let the loop below pass with nothing
        // measured.
        Assert.NotEmpty(restaurant.waiterController);
        foreach (WaiterController waiter in restaurant.waiterController)
        {
            Rect body = waiter.RectTransform!.WorldRect;
            Assert.True(body.Intersect(button).Width * body.Intersect(button).Height == 0f, $"waiter {body} behind the level button {button}");
        }
    }

    [Fact]
    public void TheHireHintPointsAtTheFloorsManagerSlotWithoutCoveringIt()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Host.Step();
        KitchenController floor = game.Floors[0];
        // Calls the floor's hint directly instead of playing the tutorial up to it, then steps
        // once before measuring.
        floor.Tutorial_5();
        game.Host.Step();

        Rect slot = floor.Transform.Find("ManagerSlot")!.GameObject.RectTransform!.WorldRect;
        Rect ribbon = floor.tutorial_5!.Transform.Find("Ribbon")!.GameObject.RectTransform!.WorldRect;
        Rect pointer = floor.tutorial_5.Transform.Find("Pointer")!.GameObject.RectTransform!.WorldRect;

        Assert.Equal(0f, ribbon.Intersect(slot).Width * ribbon.Intersect(slot).Height);
        Assert.InRange(pointer.Center.X, slot.X, slot.XMax);
        // The arrow points up from below, so its top edge is the tip. It may end up to 6 units
        // short of the slot's bottom edge or reach 1 unit into it: with the slot's bottom at 100,
        // anything from 94 to 101 passes.
        Assert.InRange(pointer.YMax, slot.Y - 6f, slot.Y + 1f);
    }

    /// <summary>What a hint must leave in sight: every figure, button and portrait of the chain.</summary>
    private static readonly string[] s_mustSee =
    [
        "ManagerSlot", "ElevatorManagerSlot", "RestaurantManagerSlot", "LevelButton", "ElevatorLevelButton", "RestaurantLevelButton",
        "LevelUp0", "LevelUp1", "LevelUp2", "CashLabel", "Dishes", "FloorBadge", "ElevatorStore", "StoreCashText", "Cabin",
        "UnlockKitchenCoin", "UnlockKitchenDiamond", "RestaurantSign",
    ];

    [Theory]
    [InlineData("Tutorial1", "UnlockKitchenCoin", HintFrom.Above)]
    [InlineData("Tutorial2", "RoomBG", HintFrom.Above)]
    [InlineData("Tutorial3", "Cabin", HintFrom.Right)]
    [InlineData("Tutorial4", "DiningRoom", HintFrom.Above)]
    [InlineData("Tutorial5", "ManagerSlot", HintFrom.Below)]
    public void EachHintPointsAtWhatItNamesAndCoversNothingElse(string hintName, string targetName, HintFrom from)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        game.Host.Step();
        Transform floor = game.Floors[0].Transform;
        // The hints have different owners: the barrier holds the first, the elevator the third and
        // fourth, and the rest are looked up by name under the floor. A new hint that is not a
        // child of the floor needs an arm of its own here.
        GameObject hint = hintName switch
        {
            "Tutorial1" => ((BarrierController)game.Game.barrier!).tutorial_1!,
            "Tutorial3" => game.Elevator.tutorial_3!,
            "Tutorial4" => game.Elevator.tutorial_4!,
            _ => floor.Find(hintName)!.GameObject,
        };
        // Switches the hint on by hand, so the layout is tested without the tutorial's own
        // conditions for showing it.
        hint.SetActive(true);
        game.Host.Step();

        // The floor's own child is preferred, and the search of the whole scene serves only
        // targets the floor does not have. A name in neither place ends in a null dereference, not
        // in a failed assertion.
        Rect target = (floor.Find(targetName) ?? GameObject.Find(targetName)!.Transform).GameObject.RectTransform!.WorldRect;
        Rect pointer = hint.Transform.Find("Pointer")!.GameObject.RectTransform!.WorldRect;
        Rect ribbon = hint.Transform.Find("Ribbon")!.GameObject.RectTransform!.WorldRect;
        // The tip is the edge of the arrow facing the target: the top edge for a hint from below,
        // the left edge for one from the right, and the bottom edge for one from above.
        Vector2 tip = from switch
        {
            HintFrom.Below => new Vector2(pointer.Center.X, pointer.YMax),
            HintFrom.Right => new Vector2(pointer.X, pointer.Center.Y),
            _ => new Vector2(pointer.Center.X, pointer.Y),
        };
        // The target is grown by 3 units on each side, so a tip that stops just short still
        // counts. A target spanning 100 to 200 accepts a tip from 97 to 203.
        Assert.True(new Rect(target.X - 3f, target.Y - 3f, target.Width + 6f, target.Height + 6f).Contains(tip), $"{hintName} points at {tip}, {targetName} is {target}");

        foreach (Graphic graphic in GameObject.FindObjectsOfType<Graphic>())
        {
            GameObject go = graphic.GameObject;
            // Objects are matched by name among those carrying a Graphic, so a name in s_mustSee
            // is checked only if its object has one and is active. The hint's own target is left
            // out, since the arrow is allowed to touch it.
            if (go.ActiveInHierarchy && go.RectTransform is { } rect && Array.IndexOf(s_mustSee, go.Name) >= 0 && go.Name != targetName)
            {
                Assert.True(Area(ribbon.Intersect(rect.WorldRect)) == 0f, $"{hintName}'s ribbon {ribbon} covers {go.Name} {rect.WorldRect}");
                Assert.True(Area(pointer.Intersect(rect.WorldRect)) == 0f, $"{hintName}'s arrow {pointer} covers {go.Name} {rect.WorldRect}");
            }
        }
    }

    [Fact]
    public void NothingOfTheBuildingCanBeTappedUnderTheHudHoweverItIsScrolled()
    {
        using var game = new GameHost();
        game.AddFloors(8);
        game.Game.SetCash(1e9);
        game.Host.Step();
        ScrollRect scroll = GameObject.Find("BuildingView")!.GetComponent<ScrollRect>()!;
        Transform building = scroll.Content!;
        Rect hud = HudRow();

        int levelButtonsUnderTheHud = 0;
        // Scrolls through 41 positions from 0, the bottom, to 1, the top, in steps of 0.025, so
        // parts of the building pass under the HUD at many different offsets.
        for (int step = 0; step <= 40; step++)
        {
            scroll.VerticalNormalizedPosition = step / 40f;
            game.Host.Step();
            // Probes the HUD band on a grid of 6 units, starting 1 unit inside its edge. Hitting
            // nothing or hitting the HUD itself is fine; only a hit on something inside the
            // scrolled content fails. A control narrower than 6 units could slip between two
            // probes.
            for (float x = hud.X + 1f; x < hud.XMax; x += 6f)
            {
                for (float y = hud.Y + 1f; y < hud.YMax; y += 6f)
                {
                    Graphic? hit = UiInput.Raycast(new Vector2(x, y));
                    Assert.False(hit is not null && hit.Transform.IsChildOf(building), $"{hit?.GameObject.Name} of the building takes a tap at {x},{y} under the HUD (scrolled to {step / 40f})");
                }
            }

            // A floor's level button that has slid under the HUD can not be reached by a tap at its centre.
            foreach (KitchenController floor in game.Floors)
            {
                Vector2 centre = floor.levelText.RectTransform!.WorldRect.Center;
                // Only a button whose centre lies in the band is tapped, because the tap goes to
                // that centre; one merely overlapping the band may still be reachable in its
                // visible part.
                if (hud.Contains(centre))
                {
                    levelButtonsUnderTheHud++;
                    UiInput.Tap(centre);
                    Assert.False(KitchenPopup.Instance.popup.ActiveSelf, "a level button under the HUD opened its screen");
                }
            }
        }

        // Proves that the tap check above ran at least once. If the layout changed so that no
        // level button ever slid under the HUD, the test would otherwise pass without testing it.
        Assert.True(levelButtonsUnderTheHud > 0, "the building never scrolled under the HUD");
    }

    [Theory]
    [InlineData(Location.Kitchen)]
    [InlineData(Location.Elevator)]
    [InlineData(Location.Restaurant)]
    public void ASkillsCountdownStandsClearOfTheWorkersAndShowsWhetherItRunsOrCoolsDown(Location location)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        var restaurant = (RestaurantController)game.Game.restaurant!;
        // Picks the manager slot of the place under test; the three come from different
        // controllers but are all used as a ManagerController afterwards.
        IManagerSlot place = location switch
        {
            Location.Elevator => game.Elevator.managerController!,
            Location.Restaurant => restaurant.managerController!,
            _ => floor.managerController!,
        };
        var slot = (ManagerController)place;
        // The kitchen case runs a cooking skill and the other two a loading skill. The same skill
        // later selects the duration from the configuration, so the two have to agree.
        var skill = location == Location.Kitchen ? ManagerSkill.CookingSpeed : ManagerSkill.LoadingSpeed;
        slot.managerProfile = new ManagerProfile { assign = true, skill = skill, experience = Experience.Junior, location = location };
        // The profile must be in the slot before it is assigned, and assigned before its skill is
        // activated; the badge is read only after that.
        slot.ManagerAssign();
        slot.ManagerActivate();
        game.Host.Step();
        game.Host.Step();

        CountdownBadge badge = slot.targetManager.GetComponent<CountdownBadge>()!;
        Rect pill = badge.badge.RectTransform!.WorldRect;
        Rect screen = GameObject.Find("BuildingView")!.RectTransform!.WorldRect;
        Assert.True(badge.badge.Enabled, "no countdown while the skill runs");
        Assert.True(pill.X >= screen.X && pill.XMax <= screen.XMax, $"the countdown {pill} leaves the screen {screen}");

        // Every worker's whole walk, hats included (a figure is drawn a third taller than its box).
        var walks = new List<Rect>();
        foreach (TransporterController cook in floor.transporterController)
        {
            walks.Add(Walk(cook.RectTransform!.WorldRect, floor.gatheringPoint.Position.X, floor.exploitedPoint.Position.X));
        }

        // Cooks and waiters are both collected whichever place is being tested, so a countdown
        // must stay clear of the workers of its neighbours too.
        foreach (WaiterController waiter in restaurant.waiterController)
        {
            walks.Add(Walk(waiter.RectTransform!.WorldRect, restaurant.gatheringPoint.Position.X, restaurant.exploitedPoint.Position.X));
        }

        Assert.All(walks, walk => Assert.True(Area(pill.Intersect(walk)) == 0f, $"the countdown {pill} stands over the workers' walk {walk}"));

        (Color Pill, string? Icon, Color Text) running = (badge.badge.Color, badge.icon.Sprite?.Name, slot.timeText.Color);
        // Runs for the configured length of this skill at Junior level plus 2 s, which carries the
        // manager past the active phase and into the cooldown. A configuration without that pair
        // would throw here.
        game.Host.RunFor(game.Configuration.skillEffective.First(e => e.skill == skill && e.experience == Experience.Junior).remaining + 2);
        Assert.Equal(ManagerState.Cooldown, slot.managerProfile.state);
        Assert.True(badge.badge.Enabled, "no countdown while the skill cools down");
        (Color Pill, string? Icon, Color Text) cooling = (badge.badge.Color, badge.icon.Sprite?.Name, slot.timeText.Color);
        // Both the pill's colour and its icon have to change, so the two phases can be told apart
        // by either one.
        Assert.NotEqual(running.Pill, cooling.Pill);
        Assert.NotEqual(running.Icon, cooling.Icon);
    }

    /// <summary>
    /// Gives the box swept by a body whose centre moves between two points, in either direction. A
    /// body 60 wide and 90 tall walking from 100 to 300 sweeps x from 70 to 330, a width of 200 +
    /// 60 = 260, and the height grows to 120.
    /// </summary>
    private static Rect Walk(Rect body, float from, float to) =>
        new(MathF.Min(from, to) - (body.Width / 2f), body.Y, MathF.Abs(to - from) + body.Width, body.Height * 4f / 3f);

    /// <summary>The band of the HUD's buttons, the screen's whole width.</summary>
    private static Rect HudRow()
    {
        // The extremes start out inverted, so the first button sets both and the later ones can
        // only widen the band.
        float bottom = float.MaxValue;
        float top = float.MinValue;
        foreach (string name in new[] { "OverviewButton", "ShopButton", "BoostButton", "SettingsButton" })
        {
            Rect button = GameObject.Find(name)!.RectTransform!.WorldRect;
            bottom = MathF.Min(bottom, button.Y);
            top = MathF.Max(top, button.YMax);
        }

        Rect screen = GameObject.Find("BuildingView")!.RectTransform!.WorldRect;
        // The band runs across the gaps between the buttons as well, so the tests also probe
        // places where no HUD button lies.
        return new Rect(screen.X, bottom, screen.Width, top - bottom);
    }

    private static float Area(Rect rect) => rect.Width * rect.Height;
}
