/*
 * Checks the life of a manager in its slot: being seated, running a skill, cooling down, being
 * taken away and being restored from a save. Most tests make a profile with Profile, put it in a
 * floor's or the elevator's slot with Seat, start the skill and let the host run game time. They
 * then compare the profile's state, remaining time and stamp with the slot's visuals and boost
 * values. The profile outlives its stay in the slot, so its lastActive stamp is what lets a
 * cooldown go on while no countdown runs.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Upgrade;
using Dumbwaiter.Services;

namespace Game.Tests.Production;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, so this class and the
/// frame allocation tests take turns.
/// </summary>
[Collection(AllocationCountCollection.Name)]
public sealed class ManagerControllerTests
{
    // Test settings: a skill runs 30 s × (experience + 1), cools down 600 − 60 × experience seconds,
    // and is worth experience + 2 (a multiplier), or 10 % × (experience + 1) off upgrades.
    private const int JuniorRun = 30;
    /// <summary>
    /// Experience counts from 0 for a junior. A senior (1) therefore runs 60 s, cools down 540 s
    /// and is worth 3 or 20 %; an expert (2) runs 90 s, cools down 480 s and is worth 4 or 30 %.
    /// </summary>
    private const int JuniorCooldown = 600;

    [Theory]
    [InlineData(Experience.Junior, "Manager01")]
    [InlineData(Experience.Senior, "Manager02")]
    [InlineData(Experience.Expert, "Manager03")]
    [InlineData(Experience.Master, "default")]
    public void AnAssignedManagerWearsTheSkinOfItsExperienceAndStartsTheFloor(Experience experience, string skin)
    {
        using var game = new GameHost();
        game.AddFloors(1);
        ManagerController slot = Slot(game.Floors[0]);

        // The slot had a junior before: a master does not keep the junior's suit.
        Seat(slot, Profile(ManagerSkill.CookingSpeed, Experience.Junior));
        slot.ManagerUnassign();
        Seat(slot, Profile(ManagerSkill.CookingSpeed, experience));

        Assert.True(slot.hasManager);
        Assert.Equal(skin, slot.skeletonGraphic!.Skin);
        Assert.Equal((false, true, true), (slot.emptyManager.ActiveSelf, slot.targetManager.ActiveSelf, slot.activeButton.ActiveSelf));
        Assert.Equal("on_CookingSpeed", slot.skillSprite.Sprite!.Name);
        // Nobody tapped the floor: seating the manager is enough to set the cook to work.
        Assert.False(game.Floors[0].transporterController[0].isIdle);
    }

    /// <summary>
    /// Pairs each skill with the one boost value it must change. A new skill needs a row here to be
    /// covered by the run and cooldown test.
    /// </summary>
    public static TheoryData<ManagerSkill, Func<BoostController, float>> Skills => new()
    {
        { ManagerSkill.WalkingSpeed, b => b.walkingSpeedBoost },
        { ManagerSkill.CookingSpeed, b => b.cookingSpeedBoost },
        { ManagerSkill.LoadingSpeed, b => b.loadingSpeedBoost },
        { ManagerSkill.MovementSpeed, b => b.movementSpeedBoost },
        { ManagerSkill.LoadExpansion, b => b.loadExpansionBoost },
        { ManagerSkill.UpgradeCost, b => b.upgradeCostReduced },
    };

    /// <summary>
    /// Follows a senior through the whole cycle: 60 s of boost, 540 s of cooldown, then ready. The
    /// skill is started through the named button, so the button's wiring is tested along with the
    /// slot.
    /// </summary>
    [Theory]
    [MemberData(nameof(Skills))]
    public void ASkillRunsThenCoolsDownThenIsReadyAgain(ManagerSkill skill, Func<BoostController, float> field)
    {
        using var game = new GameHost();
        ManagerController slot = Slot(game.Elevator);
        Seat(slot, Profile(skill, Experience.Senior, Location.Elevator));
        ManagerProfile profile = slot.managerProfile!;
        AudioLog.Clear();

        Assert.True(UiInput.TapButton("ElevatorManagerSlotSkill"));

        // Five skills multiply, so 1 means no effect. The upgrade skill is a percentage taken off,
        // so there 0 means no effect.
        float neutral = skill == ManagerSkill.UpgradeCost ? 0f : 1f;
        float strength = skill == ManagerSkill.UpgradeCost ? 20f : 3f;
        Assert.Equal((ManagerState.Boosting, 2 * JuniorRun, GameUtilities.DateTime.Stamp()), (profile.state, profile.remainingTime, profile.lastActive));
        Assert.Equal(strength, field(slot.boostController));
        Assert.Equal(1, AudioLog.Count(SoundManager.Boost));
        Assert.Equal((false, true, "1m"), (slot.activeButton.ActiveSelf, slot.boostEffect.ActiveSelf, slot.timeText.Content));

        // The countdown moves in whole seconds: after 1.5 s one tick has passed, and 59 are left.
        game.Host.RunFor(1.5);
        Assert.Equal((59, "59s"), (profile.remainingTime, slot.timeText.Content));

        // 61.5 s have now passed since the tap, so the 540 s cooldown is about 1.5 s old. The
        // range from 537 to 540 leaves room for the tick on which the phase changed.
        game.Host.RunFor(2 * JuniorRun);
        Assert.Equal(neutral, field(slot.boostController));
        Assert.Equal(ManagerState.Cooldown, profile.state);
        Assert.False(slot.boostEffect.ActiveSelf);
        Assert.InRange(profile.remainingTime, JuniorCooldown - 60 - 3, JuniorCooldown - 60);

        game.Host.RunFor(JuniorCooldown);
        Assert.Equal((ManagerState.Ready, 0, true, string.Empty), (profile.state, profile.remainingTime, slot.activeButton.ActiveSelf, slot.timeText.Content));
    }

    /// <summary>
    /// Measures the frames in which two skills end together. The only allocation allowed is one new
    /// time stamp per slot; the change of state, the labels and the countdown itself must add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(ManagerSkill.CookingSpeed)]
    [InlineData(ManagerSkill.WalkingSpeed)]
    public void ASkillThatEndsGoesOnIntoItsCooldownMakingNothingButItsStamp(ManagerSkill skill)
    {
        using var game = new GameHost();
        game.AddFloors(3);
        ManagerController[] slots = [Slot(game.Floors[0]), Slot(game.Floors[1])];

        // A third floor's skill ends first, so the frames measured are like any later in a game.
        ManagerController first = Slot(game.Floors[2]);
        Seat(first, Profile(skill, Experience.Junior));
        first.ManagerActivate();
        game.Host.RunFor(10);
        foreach (ManagerController slot in slots)
        {
            Seat(slot, Profile(skill, Experience.Junior));
            slot.ManagerActivate();
        }

        // To a second before both skills end, then over their end.
        game.Host.RunFor(JuniorRun - 1);
        Assert.Equal(ManagerState.Cooldown, first.managerProfile!.state);
        Coroutine running = slots[0].boosting!;
        // Takes the cost of one stamp on this thread, so the limit below follows the stamp's real
        // size instead of a fixed number.
        long stamp = GC.GetAllocatedBytesForCurrentThread();
        _ = GameUtilities.DateTime.Stamp();
        stamp = GC.GetAllocatedBytesForCurrentThread() - stamp;
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.RunFor(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, slots.Length * stamp);
        Assert.All(slots, slot => Assert.Equal((ManagerState.Cooldown, (Coroutine?)null), (slot.managerProfile!.state, slot.boosting)));
        // The coroutine that ran the boost must be the very one that now runs the cooldown.
        // Starting a second one would allocate, and boosting must be null so that the slot no
        // longer counts as boosting.
        Assert.Same(running, slots[0].cooldown);
        Assert.True(running.IsRunning, "the cooldown does not count down");
    }

    /// <summary>
    /// The first upgrade costs 1150, shown as 1.2K, and 30 % off makes 805. The popup is opened
    /// once and stays open, so its price must refresh by itself both when the skill starts and when
    /// it ends.
    /// </summary>
    [Fact]
    public void AnUpgradeCostSkillLowersThePricesAtOnceAndGivesThemBack()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        KitchenController floor = game.Floors[0];
        ManagerController slot = Slot(floor);
        Seat(slot, Profile(ManagerSkill.UpgradeCost, Experience.Expert));
        floor.ShowKitchenProperties();
        KitchenPopup screen = KitchenPopup.Instance;
        Assert.Equal("1.2K", screen.upgradePrice.Content);

        slot.ManagerActivate();
        Assert.Equal("805", screen.upgradePrice.Content);

        game.Host.RunFor(3 * JuniorRun + 1);
        Assert.Equal("1.2K", screen.upgradePrice.Content);
    }

    /// <summary>
    /// The junior is taken away 5 s into a 30 s skill. The unused 25 s are lost, and the full 600 s
    /// cooldown starts at that moment.
    /// </summary>
    [Fact]
    public void TakingABoostingManagerAwayEndsTheSkillAndStartsItsCooldownNow()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        ManagerController slot = Slot(game.Floors[0]);
        Seat(slot, Profile(ManagerSkill.UpgradeCost, Experience.Junior));
        slot.ManagerActivate();
        game.Host.RunFor(5);
        // Kept in a local because ManagerUnassign clears the slot's reference, and the profile is
        // still checked and seated again afterwards.
        ManagerProfile profile = slot.managerProfile!;
        // Subscribed only after the skill has started, so the single event counted is the one
        // raised by taking the manager away.
        var raised = new List<double>();
        game.Game.onCashChange += raised.Add;

        slot.ManagerUnassign();

        Assert.Equal((ManagerState.Cooldown, JuniorCooldown, GameUtilities.DateTime.Stamp()), (profile.state, profile.remainingTime, profile.lastActive));
        Assert.Equal(0, slot.boostController.upgradeCostReduced);
        Assert.Single(raised);
        Assert.Equal((false, null), (slot.hasManager, slot.managerProfile));
        Assert.Equal((true, false, false), (slot.emptyManager.ActiveSelf, slot.targetManager.ActiveSelf, slot.boostEffect.ActiveSelf));

        // No countdown runs for a manager that is not placed.
        game.Host.RunFor(10);
        Assert.Equal(JuniorCooldown, profile.remainingTime);

        // Placed again later, the cooldown counts from when it was taken away.
        Seat(slot, profile);
        // The remaining time stood still at 600 while the manager was out. Seating works it out
        // again from the stamp: 600 − 10 = 590.
        Assert.Equal((ManagerState.Cooldown, JuniorCooldown - 10), (profile.state, profile.remainingTime));
    }

    /// <summary>
    /// A boost that ran out during the absence passes its surplus on to the cooldown: 100 s away is
    /// 30 s of boost and 70 s of cooldown, so 530 s are left. At exactly 30 + 600 s the manager is
    /// ready. A last value of −1 means there is no cooldown stamp to check.
    /// </summary>
    public static TheoryData<ManagerState, int, ManagerState, int, int> Absences => new()
    {
        // state at save, seconds since the phase started → state, seconds left, seconds since the cooldown started
        { ManagerState.Boosting, 10, ManagerState.Boosting, JuniorRun - 10, -1 },
        { ManagerState.Boosting, 100, ManagerState.Cooldown, JuniorCooldown - 70, 70 },
        { ManagerState.Boosting, JuniorRun + JuniorCooldown, ManagerState.Ready, 0, -1 },
        { ManagerState.Cooldown, 100, ManagerState.Cooldown, JuniorCooldown - 100, 100 },
        { ManagerState.Cooldown, JuniorCooldown + 5, ManagerState.Ready, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Absences))]
    public void ASavedManagerCatchesUpOnTheTimeItsPhaseRanWhileTheGameWasClosed(ManagerState saved, int ago, ManagerState state, int left, int cooldownAgo)
    {
        ManagerProfile profile = null!;
        // The save is filled before the game starts, so the floor and its manager come up through
        // the normal start and not through Seat.
        using var game = new GameHost(beforeStart: () =>
        {
            Restaurant restaurant = DataManager.Instance.database.restaurant[0];
            restaurant.kitchen.Add(new KitchenData { level = 1, floor = 0 });
            profile = Profile(ManagerSkill.WalkingSpeed, Experience.Junior);
            profile.assign = true;
            profile.state = saved;
            // A stale value that no case expects back: the time left must be worked out from
            // lastActive.
            profile.remainingTime = 5;
            profile.lastActive = GameUtilities.DateTime.ToText(Clock.Now.AddSeconds(-ago));
            restaurant.profile.Add(profile);
        });
        ManagerController slot = Slot(game.Floors[0]);

        // The slot must hold the save's own profile object, so that later changes to it reach the
        // next save.
        Assert.Same(profile, slot.managerProfile);
        Assert.Equal((state, left), (profile.state, profile.remainingTime));
        Assert.Equal(state == ManagerState.Boosting ? 2f : 1f, slot.boostController.walkingSpeedBoost);
        Assert.Equal(state == ManagerState.Ready, slot.activeButton.ActiveSelf);
        Assert.Equal(state == ManagerState.Boosting, slot.boostEffect.ActiveSelf);
        if (cooldownAgo >= 0)
        {
            // The cooldown is stamped from when it began, so a later start measures it right again.
            Assert.Equal(cooldownAgo, GameUtilities.DateTime.Offline(profile.lastActive));
        }
    }

    /// <summary>
    /// The stamp is fresh, so seating finds the cooldown still running. Activating must then leave
    /// the state alone and the multiplier at its neutral 1.
    /// </summary>
    [Fact]
    public void ActivatingAManagerThatIsNotReadyDoesNothing()
    {
        using var game = new GameHost();
        game.AddFloors(1);
        ManagerController slot = Slot(game.Floors[0]);
        ManagerProfile profile = Profile(ManagerSkill.CookingSpeed, Experience.Junior);
        profile.state = ManagerState.Cooldown;
        profile.remainingTime = 50;
        profile.lastActive = GameUtilities.DateTime.Stamp();
        Seat(slot, profile);

        slot.ManagerActivate();
        Assert.Equal((ManagerState.Cooldown, 1f), (profile.state, slot.boostController.cookingSpeedBoost));
        Assert.False(slot.activeButton.ActiveSelf);
    }

    /// <summary>
    /// The cast makes the tests work on the real controller; a floor whose slot holds another kind
    /// of manager fails here with an InvalidCastException.
    /// </summary>
    private static ManagerController Slot(KitchenController floor) => (ManagerController)floor.managerController!;

    private static ManagerController Slot(ElevatorController elevator) => (ManagerController)elevator.managerController!;

    /// <summary>
    /// ManagerAssign works from the profile already in the slot, so the profile and its assign flag
    /// must be set first. The profile's state and stamp are left as they are, which lets a test
    /// seat a manager that is still cooling down.
    /// </summary>
    private static void Seat(ManagerController slot, ManagerProfile profile)
    {
        profile.assign = true;
        slot.managerProfile = profile;
        slot.ManagerAssign();
    }

    /// <summary>
    /// State, remaining time and stamp keep their defaults, and a profile made this way can be
    /// activated as soon as it is seated.
    /// </summary>
    private static ManagerProfile Profile(ManagerSkill skill, Experience experience, Location location = Location.Kitchen) =>
        new() { skill = skill, experience = experience, location = location };
}
