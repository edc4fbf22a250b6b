/*
 * Checks the screen that lists the elevator, the restaurant and each kitchen with its manager, and
 * lets skills be started from there. Started plants three kitchens and the managers made by Placed
 * in the save before the game starts, so the game builds its floors and controllers from them.
 * Tests then open the screen, mostly by its button, and compare its rows with the live floors,
 * controllers and manager profiles. Rows come in a fixed order, elevator, restaurant, then
 * kitchens from floor 0 up, so the kitchen on floor f is row 2 + f.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Overview;

namespace Game.Tests.Screens;

public sealed class OverviewScreenTests
{
    [Fact]
    public void ListsTheElevatorTheRestaurantAndEveryKitchenWithItsManagerAndFigure()
    {
        using var game = Started(
            Placed(Location.Elevator, ManagerSkill.MovementSpeed, Experience.Expert),
            Placed(Location.Kitchen, ManagerSkill.UpgradeCost, Experience.Senior, floor: 1));
        // Changed on the live floor after the start, so the row has to read the current level and
        // not the planted one.
        game.Floors[1].kitchenData.level = 7;
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("OverviewButton"));

        Assert.True(game.Game.PoUpOpen);
        Assert.Equal(1, AudioLog.Count(SoundManager.Popup));
        List<OverviewItem> rows = OverviewPopup.Instance.overviewItem;
        Assert.Equal(
            ["Elevator Lv. 1", "Restaurant Lv. 1", "Kitchen Lv. 1", "Kitchen Lv. 7", "Kitchen Lv. 1"],
            rows.Select(r => r.title.Content));

        // Two kitchens at the same level are told apart by their floor's number, as in the building.
        Assert.Equal(["", "", "1", "2", "3"], rows.Select(r => r.floorText!.Transform.Parent!.GameObject.ActiveSelf ? r.floorText.Content : string.Empty));
        // Each row shows exactly one of its two layouts. The managers sit at the elevator, row 0,
        // and on floor 1, row 3.
        Assert.Equal([true, false, false, true, false], rows.Select(r => r.assignLayout.ActiveSelf));
        Assert.Equal([false, true, true, false, true], rows.Select(r => r.unassignLayout.ActiveSelf));

        OverviewItem lift = rows[0];
        Assert.Equal(Convert(game.Elevator.elevatorProperties.transportation) + "/s", lift.performance.Content);
        Assert.Equal(("Expert", "x4 Movement Speed", "Duration: 1m30s"), (lift.experience.Content, lift.effective.Content, lift.duration.Content));
        Assert.Equal(("avatar_Expert", "on_MovementSpeed"), (lift.avatarImage.Sprite!.Name, lift.skillImage.Sprite!.Name));
        // Strength and duration depend on experience and skill: the expert above gets x4 for
        // 1m30s, the senior here -20% for 1m.
        Assert.Equal(("-20% Upgrade Cost", "Duration: 1m"), (rows[3].effective.Content, rows[3].duration.Content));

        // Summed from the live kitchens, so the expected text follows whatever the game computed
        // for these levels.
        double total = game.Floors.Sum(f => f.kitchenProperties.totalExtraction);
        Assert.Equal(Convert(total) + "/s", OverviewPopup.Instance.totalExtractionText.Content);
    }

    [Fact]
    public void TheTotalCountsTheKitchensOnly()
    {
        using var game = Started();
        double[] figures = [10, 20, 30];
        for (int i = 0; i < figures.Length; i++)
        {
            // No frame runs between setting the figures and Show, so the game has no chance to
            // recompute them.
            game.Floors[i].kitchenProperties.totalExtraction = figures[i];
        }

        game.Elevator.elevatorProperties.transportation = 100;
        OverviewPopup.Instance.Show();

        // 10 + 20 + 30 = 60; the elevator's 100 would make it 160 if it were counted.
        Assert.Equal("60/s", OverviewPopup.Instance.totalExtractionText.Content);
    }

    [Fact]
    public void ActivatingAllStartsOnlyTheReadyManagers()
    {
        // Two ready managers, one already boosting and one cooling down, so the button meets each
        // state at once.
        using var game = Started(
            Placed(Location.Elevator, ManagerSkill.LoadingSpeed, Experience.Junior),
            Placed(Location.Restaurant, ManagerSkill.WalkingSpeed, Experience.Junior, state: ManagerState.Boosting, remaining: 20),
            Placed(Location.Kitchen, ManagerSkill.CookingSpeed, Experience.Junior, floor: 0, state: ManagerState.Cooldown, remaining: 300),
            Placed(Location.Kitchen, ManagerSkill.WalkingSpeed, Experience.Master, floor: 2));
        List<ManagerProfile> profiles = game.Restaurant.profile;
        OverviewPopup screen = OverviewPopup.Instance;
        Assert.True(UiInput.TapButton("OverviewButton"));
        // Green because at least one manager is ready; after the press none is, and the button
        // turns grey.
        Assert.Equal("button_green", screen.activateButton.Sprite!.Name);
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("ActivateAllButton"));

        // Profiles keep the order in which they were passed to Started. The first and last change
        // from ready to boosting, while the other two keep their state.
        Assert.Equal(
            [ManagerState.Boosting, ManagerState.Boosting, ManagerState.Cooldown, ManagerState.Boosting],
            profiles.Select(p => p.state));
        // The second and third were placed with 20 and 300 but are expected at 30 and 600, so
        // remainingTime does not keep the planted number. The 30 equals that of the junior manager
        // just started.
        Assert.Equal([30, 30, 600, 120], profiles.Select(p => p.remainingTime));
        // One sound for each manager started, none for the two that were passed over.
        Assert.Equal(2, AudioLog.Count(SoundManager.Boost));
        Assert.Equal("button_grey", screen.activateButton.Sprite!.Name);
        Assert.Equal(["off_LoadingSpeed", "off_WalkingSpeed", "off_CookingSpeed", "off_WalkingSpeed"], Assigned(screen).Select(r => r.skillImage.Sprite!.Name));
        // The boost must reach the floor's controller and not only the profile: a master's walking
        // speed skill sets 5.
        Assert.Equal(5f, ((ManagerController)game.Floors[2].managerController!).boostController.walkingSpeedBoost);
    }

    [Theory]
    [InlineData(ManagerState.Cooldown, 300)]
    [InlineData(ManagerState.Boosting, 20)]
    public void ASpentSkillCountsDownInItsRowAsInTheBuildingAndLightsUpWhenReady(ManagerState state, int remaining)
    {
        using var game = Started(Placed(Location.Kitchen, ManagerSkill.CookingSpeed, Experience.Junior, floor: 1, state: state, remaining: remaining));
        Text inBuilding = ((ManagerController)game.Floors[1].managerController!).timeText;
        Assert.True(UiInput.TapButton("OverviewButton"));
        // One frame lets the row write its countdown before it is read.
        game.Host.Step();
        OverviewItem row = OverviewPopup.Instance.overviewItem[3];
        Assert.Equal("off_CookingSpeed", row.skillImage.Sprite!.Name);

        string first = row.countdown!.Content;
        Assert.NotEqual(string.Empty, first);
        // Compared with the text shown in the building instead of a fixed time, so the two
        // displays must agree now and again five seconds later.
        Assert.Equal(inBuilding.Content, first);
        game.Host.RunFor(5);
        Assert.NotEqual(first, row.countdown.Content);
        Assert.Equal(inBuilding.Content, row.countdown.Content);

        ManagerProfile cook = game.Restaurant.profile[0];
        // The limit of 700 leaves room for a junior boost of 30 and a cooldown of 600 one after
        // the other.
        Assert.True(game.Host.RunUntil(() => cook.state == ManagerState.Ready, 700));
        // The state changes first; a further frame gives the row time to clear its text and light
        // its icon.
        game.Host.Step();
        Assert.Equal(string.Empty, row.countdown.Content);
        Assert.Equal("on_CookingSpeed", row.skillImage.Sprite!.Name);
    }

    [Fact]
    public void WithNoManagerReadyTheButtonIsGreyAndPressingItChangesNothing()
    {
        using var game = Started(Placed(Location.Elevator, ManagerSkill.LoadingSpeed, Experience.Junior, state: ManagerState.Cooldown, remaining: 300));
        Assert.True(UiInput.TapButton("OverviewButton"));
        Assert.Equal("button_grey", OverviewPopup.Instance.activateButton.Sprite!.Name);
        AudioLog.Clear();

        // The grey button still takes the tap, so it is the handler that must find nobody to
        // start.
        Assert.True(UiInput.TapButton("ActivateAllButton"));

        ManagerProfile lift = Assert.Single(game.Restaurant.profile);
        Assert.Equal((ManagerState.Cooldown, 600), (lift.state, lift.remainingTime));
        Assert.Equal(0, AudioLog.Count(SoundManager.Boost));
    }

    [Fact]
    public void ARowsSkillButtonStartsItsManagerOnce()
    {
        using var game = Started(Placed(Location.Kitchen, ManagerSkill.CookingSpeed, Experience.Senior, floor: 1));
        Assert.True(UiInput.TapButton("OverviewButton"));
        OverviewItem row = OverviewPopup.Instance.overviewItem[3];
        ManagerProfile cook = game.Restaurant.profile[0];
        AudioLog.Clear();

        // Tapped by position because each row has its own skill button; the centre of the icon
        // picks the one on row 3.
        Assert.True(UiInput.Tap(row.skillImage.RectTransform!.WorldRect.Center));
        // Two seconds later the boost is still running, so the second tap meets a manager that is
        // not ready and must neither restart it nor play the sound again.
        game.Host.RunFor(2);
        Assert.True(UiInput.Tap(row.skillImage.RectTransform!.WorldRect.Center));

        Assert.Equal(ManagerState.Boosting, cook.state);
        Assert.Equal(1, AudioLog.Count(SoundManager.Boost));
        Assert.Equal("off_CookingSpeed", row.skillImage.Sprite!.Name);
    }

    [Fact]
    public void ClosingThrowsTheRowsAwayAndTheNextShowingBuildsThemFromTheControllers()
    {
        using var game = Started(Placed(Location.Elevator, ManagerSkill.LoadingSpeed, Experience.Junior));
        Assert.True(UiInput.TapButton("OverviewButton"));
        Assert.True(UiInput.TapButton("OverviewCloseButton"));
        game.Host.Step();

        Assert.False(game.Game.PoUpOpen);
        // The list is empty one frame after closing; the row objects are looked for a little
        // later, inactive ones included, so that hidden leftovers would be found.
        Assert.Empty(OverviewPopup.Instance.overviewItem);
        game.Host.RunFor(0.3);
        Assert.Empty(GameObject.FindObjectsOfType<OverviewItem>(includeInactive: true));

        // Both changes are made while the screen is closed. The next showing must pick them up:
        // elevator, restaurant and four kitchens make six rows, and the title shows level 3.
        game.AddFloors(1);
        game.Elevator.elevatorData.level = 3;
        Assert.True(UiInput.TapButton("OverviewButton"));
        Assert.Equal(6, OverviewPopup.Instance.overviewItem.Count);
        Assert.Equal("Elevator Lv. 3", OverviewPopup.Instance.overviewItem[0].title.Content);
        game.Host.Step();
        Assert.Equal(6, GameObject.FindObjectsOfType<OverviewItem>().Length);

        // Shown again while open: the list starts over.
        OverviewPopup.Instance.Show();
        // The objects are counted after a frame as well as the list, since rows left over from the
        // first showing would give twelve.
        game.Host.Step();
        Assert.Equal(6, OverviewPopup.Instance.overviewItem.Count);
        Assert.Equal(6, GameObject.FindObjectsOfType<OverviewItem>().Length);
    }

    private static string Convert(double value) => GameUtilities.Currencies.Convert(value);

    /// <summary>
    /// A row without a manager has a null profile; the remaining rows keep their order on the
    /// screen.
    /// </summary>
    private static IEnumerable<OverviewItem> Assigned(OverviewPopup screen) => screen.overviewItem.Where(r => r.profile is not null);

    /// <summary>
    /// The floor matters for kitchens only; the elevator and restaurant managers leave it at 0.
    /// </summary>
    private static ManagerProfile Placed(Location location, ManagerSkill skill, Experience experience, int floor = 0, ManagerState state = ManagerState.Ready, int remaining = 0) => new()
    {
        assign = true,
        location = location,
        skill = skill,
        experience = experience,
        kitchenFloor = floor,
        state = state,
        remainingTime = remaining,
    };

    /// <summary>A game with three kitchen floors and the given managers placed in the save.</summary>
    private static GameHost Started(params ManagerProfile[] managers) =>
        new(beforeStart: () =>
        {
            Restaurant restaurant = DataManager.Instance.database.restaurant[0];
            for (int i = 0; i < 3; i++)
            {
                // Kitchens are planted on floors 0 to 2 so that a manager's kitchenFloor has a
                // floor to match when the game starts.
                restaurant.kitchen.Add(new KitchenData { level = 1, floor = i });
            }

            foreach (ManagerProfile manager in managers)
            {
                // A running phase started just now, on the game's clock.
                manager.lastActive = manager.state == ManagerState.Ready ? string.Empty : GameUtilities.DateTime.Stamp();
                // Added in argument order, which the tests rely on when they index the profiles.
                restaurant.profile.Add(manager);
            }
            // Discards earlier sounds, so the log begins with the start of the game.
            AudioLog.Clear();
        });
}
