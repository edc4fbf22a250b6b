using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;

namespace Game.Tests.Core;

public sealed class TrustedTimeTests : IDisposable
{
    private static readonly DateTime s_start = new(2026, 1, 15, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-clock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void AClockSetBackADayAndThenRightAgainLeavesEveryTimerWhereItTrulyIs()
    {
        // A played save: a barrier timer, a 1-hour item boost, a senior skill running (60 s) and a
        // junior cooling down (600 s), all started at the moment of the save.
        using (var game = new GameHost(dataPath: _folder, startUtc: s_start))
        {
            game.AddFloors(5);
            game.Restaurant.barrier.state = BarrierState.Process;
            game.Restaurant.barrier.unlockRemaining = 300;
            game.Restaurant.boost.boosts.Add(new Boost { duration = 3600, effective = 2, remaining = 3600 });
            string now = GameUtilities.DateTime.Stamp();
            game.Restaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = 0, experience = Experience.Senior, skill = ManagerSkill.CookingSpeed, state = ManagerState.Boosting, remainingTime = 60, lastActive = now });
            game.Restaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = 1, experience = Experience.Junior, skill = ManagerSkill.WalkingSpeed, state = ManagerState.Cooldown, remainingTime = 600, lastActive = now });
            game.Host.Quit();
        }

        // Each countdown takes its first second at once, so values may be a second or two lower.
        // The machine's clock is set back a day; the game is played for 10 s.
        using (var game = new GameHost(dataPath: _folder, startUtc: s_start.AddDays(-1)))
        {
            game.Host.RunFor(10);
            game.Host.Quit();
            Timers saved = Timers.Of(game.SavedText);
            Assert.InRange(saved.Skill, 48, 51);
            Assert.InRange(saved.Cooldown, 588, 591);
            Assert.InRange(saved.Boost, 3588, 3591);
            Assert.InRange(saved.Barrier, 288, 291);
        }

        // Set right again, 5 s after the game closed: 15 s have passed in all.
        using (var game = new GameHost(dataPath: _folder, startUtc: s_start.AddSeconds(15)))
        {
            Timers loaded = Timers.Of(Json.ToJson(game.Database));
            Assert.Equal(BarrierState.Process, game.Restaurant.barrier.state);
            Assert.InRange(loaded.Barrier, 282, 286);
            Assert.InRange(loaded.Boost, 3582, 3586);
            Assert.Equal((ManagerState.Boosting, ManagerState.Cooldown), (game.Restaurant.profile[0].state, game.Restaurant.profile[1].state));
            Assert.InRange(loaded.Skill, 43, 46);
            Assert.InRange(loaded.Cooldown, 583, 586);
            Assert.DoesNotContain(Debug.Captured, e => e.Level != LogLevel.Info);
        }
    }

    private readonly record struct Timers(int Skill, int Cooldown, int Boost, int Barrier)
    {
        public static Timers Of(string saveText)
        {
            using JsonDocument save = JsonDocument.Parse(saveText);
            JsonElement r = save.RootElement.GetProperty("restaurant")[0];
            return new Timers(
                r.GetProperty("profile")[0].GetProperty("remainingTime").GetInt32(),
                r.GetProperty("profile")[1].GetProperty("remainingTime").GetInt32(),
                r.GetProperty("boost").GetProperty("boosts")[0].GetProperty("remaining").GetInt32(),
                r.GetProperty("barrier").GetProperty("unlockRemaining").GetInt32());
        }
    }
}
