/*
 * Checks that time lost between two frames, by sleep or while minimised, is treated like time with
 * the game closed. Prepare plays a short game into a folder and quits at s_saved; each test then
 * opens that save with its clock at s_saved, moves the clock and steps, because the gap is noticed
 * on a frame. Read condenses the resulting state into an Outcome, so a closed run and an open run
 * can be compared in one assertion. Small gaps and clocks set back must pay nothing and leave the
 * running timers almost untouched.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Game.Screens.Offline;

namespace Game.Tests.Screens;

/// <summary>A machine that sleeps with the game open: the gap between two frames is time away.</summary>
public sealed class SleepTests : IDisposable
{
    private static readonly DateTime s_saved = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);
    private static readonly TimeSpan s_away = TimeSpan.FromHours(3);

    /// <summary>
    /// The paths are made per test case, as xUnit builds a new instance for each, so cases never
    /// share a save.
    /// </summary>
    private readonly string _closed = Folder();
    private readonly string _open = Folder();

    public void Dispose()
    {
        foreach (string folder in new[] { _closed, _open })
        {
            // Folder only makes a path, and some tests never fill _closed. Deleting a directory
            // that does not exist throws, so it is checked first.
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    /// <summary>A machine asleep with the game open, or a window minimised while the clock moves 3 h: both count as 3 h closed.</summary>
    [Theory]
    [InlineData("sleep")]
    [InlineData("minimise")]
    public void ThreeHoursAwayWithTheGameOpenPayAndCatchUpAsThreeHoursClosed(string how)
    {
        Prepare(_closed);
        // Both runs must start from the same save, and each gets its own copy so that the first
        // run cannot alter what the second one loads.
        CopyFolder(_closed, _open);

        Outcome closed;
        using (var restarted = new GameHost(dataPath: _closed, startUtc: s_saved + s_away))
        {
            closed = Read(restarted);
        }

        Outcome slept;
        using (var open = new GameHost(dataPath: _open, startUtc: s_saved))
        {
            // Opened at the very moment of the save, the game has no absence to pay, so whatever
            // is offered later comes from the clock moved below.
            Assert.False(Screen().popup.ActiveSelf);
            if (how == "sleep")
            {
                open.Host.Clock.Advance(s_away);
            }
            else
            {
                // The engine does not step while minimised; the clock is moved meanwhile.
                open.Host.SendToBackground();
                open.Host.Clock.Advance(s_away);
                open.Host.ReturnFromBackground();
            }

            open.Host.Step();
            slept = Read(open);
        }

        Assert.True(closed.Paid > 0);
        // Three hours are 10800 s, but the time credited stops at 7200.
        Assert.Equal(7200, closed.Seconds);
        // The barrier had 600 s left, far less than the absence, so it must have opened.
        Assert.Equal(BarrierState.Unlocked, closed.Barrier);
        Assert.Equal(ManagerState.Ready, closed.Skill);
        // Records compare member by member, so pay, boosts, barrier and skill must all match
        // exactly.
        Assert.Equal(closed, slept);
    }

    [Fact]
    public void FrameHiccupsAndAClockSetBackAndRightAgainAreNoAbsence()
    {
        Prepare(_open);
        using var game = new GameHost(dataPath: _open, startUtc: s_saved);
        int boost = game.Restaurant.boost.boosts[0].remaining;

        game.Host.Clock.Advance(TimeSpan.FromSeconds(3));
        game.Host.Step();
        game.Host.Clock.Set(s_saved - TimeSpan.FromHours(5));
        game.Host.Step();
        // Seen from the clock set back, this is a jump of 5 h 4 s, yet only 4 s have passed since
        // the save. Measuring against the previous frame alone would pay for five hours.
        game.Host.Clock.Set(s_saved + TimeSpan.FromSeconds(4));
        game.Host.Step();

        Assert.False(Screen().popup.ActiveSelf);
        Assert.Equal(BarrierState.Process, game.Restaurant.barrier.state);
        Assert.InRange(game.Restaurant.boost.boosts[0].remaining, boost - 1, boost);
    }

    /// <summary>A clock set back while minimised follows the trusted clock: nothing paid, nothing lengthened.</summary>
    [Theory]
    [InlineData(-5 * 3600)]
    [InlineData(-60)]
    [InlineData(20)]
    public void AClockSetBackOrAShortMinimisePaysNothingAndLengthensNothing(int moved)
    {
        Prepare(_open);
        using var game = new GameHost(dataPath: _open, startUtc: s_saved);
        Restaurant r = game.Restaurant;
        (int boost, int video, int barrier) = (r.boost.boosts[0].remaining, r.boost.boostRemaining, r.barrier.unlockRemaining);

        game.Host.SendToBackground();
        game.Host.Clock.Set(s_saved + TimeSpan.FromSeconds(moved));
        game.Host.ReturnFromBackground();
        game.Host.Step(2);

        Assert.False(Screen().popup.ActiveSelf);
        // The boosts may lose the time that really passed plus one second for the frames run: 21
        // for a move of 20, but 1 for -60, since a clock set back counts as no time. The old
        // values are the upper limits, so no timer may grow.
        int passed = Math.Max(moved, 0) + 1;
        Assert.InRange(r.boost.boosts[0].remaining, boost - passed, boost);
        Assert.InRange(r.boost.boostRemaining, video - passed, video);
        Assert.Equal(BarrierState.Process, r.barrier.state);
        Assert.InRange(r.barrier.unlockRemaining, barrier - passed, barrier);
    }

    [Fact]
    public void AnAbsenceStillOnOfferGrowsWithASecondOne()
    {
        Prepare(_open);
        using var game = new GameHost(dataPath: _open, startUtc: s_saved);
        game.Host.Clock.Advance(TimeSpan.FromMinutes(10));
        game.Host.Step();
        double first = Screen().offlineCashGain;
        Assert.True(first > 0);

        game.Host.Clock.Advance(TimeSpan.FromMinutes(20));
        game.Host.Step();
        // The first offer is left unclaimed, so the gaps add up: 600 s and 1200 s make 1800 s,
        // three times the first pay. Replacing the offer would give only twice.
        Assert.Equal(3 * first, Screen().offlineCashGain, 6);
        Assert.Equal(1800, Screen().offlineSeconds);
        Assert.Equal(GameUtilities.DateTime.Convert(1800), Screen().awayTime!.Content);
    }

    /// <summary>A game on the test settings with the whole chain managed, a skill running, a boost and a barrier timer.</summary>
    private static void Prepare(string folder)
    {
        using var game = new GameHost(dataPath: folder, startUtc: s_saved - TimeSpan.FromMinutes(1), beforeStart: () => DataManager.Instance.database.tutorialCompleted.AddRange([1, 2, 3, 4, 5, 6]));
        game.AddFloors(5);
        game.Game.SetCash(1_000_000);
        // Five floors push the lobby off the screen; the fixture presses the buttons without aiming.
        foreach (string slot in new[] { "ElevatorManagerSlot", "RestaurantManagerSlot", "ManagerSlot" })
        {
            // The same hire button serves all three slots, so the slot must be pressed first to
            // choose who is hired.
            Press(slot);
            Press("HireManagerButton");
            Press("ManagerCloseButton");
        }

        Kitchen(game).ManagerActivate();
        // Away pay needs an idle income; at zero the tests would compare nothing with nothing.
        Assert.True(game.Restaurant.idleCash > 0);

        game.Restaurant.boost.boosts.Add(new Boost { effective = 3, duration = 20000, remaining = 20000 });
        game.Restaurant.boost.boostRemaining = 600;
        game.Restaurant.barrier.state = BarrierState.Process;
        game.Restaurant.barrier.unlockRemaining = 600;
        // Set after the timers and just before quitting, with no step in between, so the save
        // carries s_saved with the timers still full.
        game.Host.Clock.Set(s_saved);
        game.Host.Quit();
    }

    private static Outcome Read(GameHost game)
    {
        // The gain counts only while the popup is showing, so an amount that is not on offer reads
        // as 0.
        OfflinePopup screen = Screen();
        Restaurant r = game.Restaurant;
        ManagerProfile skill = r.profile.Find(p => p.location == Location.Kitchen)!;
        return new Outcome(
            screen.popup.ActiveSelf ? screen.offlineCashGain : 0,
            screen.offlineSeconds,
            string.Join(",", r.boost.boosts.Select(b => b.effective + "@" + b.remaining)) + ";" + r.boost.boostRemaining,
            r.barrier.state,
            skill.state,
            skill.remainingTime,
            Kitchen(game).activeButton.ActiveSelf);
    }

    private static ManagerController Kitchen(GameHost game) =>
        (ManagerController)game.Floors.Find(f => f.HasManager)!.managerController!;

    private static void Press(string name) => GameObject.Find(name)!.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// The component is found even while its popup is hidden, since popup is a separate object
    /// whose state the tests read.
    /// </summary>
    private static OfflinePopup Screen() => GameObject.FindObjectOfType<OfflinePopup>()!;

    private static string Folder() => Path.Combine(Path.GetTempPath(), "dumbwaiter-sleep-" + Guid.NewGuid().ToString("N"));

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Copies only the files directly in the folder, not those in subfolders; the target must
        // not hold them yet, or File.Copy throws.
        foreach (string file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }
    }

    private sealed record Outcome(double Paid, int Seconds, string Boosts, BarrierState Barrier, ManagerState Skill, int SkillRemaining, bool SkillButton);
}
