using System.Text.Json;
using System.Text.Json.Nodes;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Screens.Offline;
using Dumbwaiter.Services;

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

    /// <summary>A save date and a kept trusted time far ahead of the real time (null: left as played).</summary>
    [Theory]
    [InlineData("1/1/9027 00:00:00", null, "restaurant[0].dateTime")]
    [InlineData("12/31/9999 23:59:59", null, "restaurant[0].dateTime")]
    [InlineData(null, "9027-01-01T00:00:00.0000000Z", "trusted time")]
    [InlineData(null, "9999-12-31T23:59:59.9999999Z", "trusted time")]
    [InlineData("12/31/9999 23:59:59", "9999-12-31T23:59:59.9999999Z", "trusted time")]
    [InlineData("1/3/2099 12:00:00", "2099-01-03T12:00:00.0000000Z", "trusted time")]
    public void ASavedTimeFarAheadIsTakenAsNowWithOneWarningAndLaterAbsencesPay(string? dateTime, string? trusted, string named)
    {
        using (var game = new GameHost(dataPath: _folder, startUtc: s_start))
        {
            game.AddFloors(2);
            game.Restaurant.idleCash = 10;
            game.Host.Quit();
            JsonObject save = JsonNode.Parse(game.SavedText)!.AsObject();
            if (dateTime is not null)
            {
                save["restaurant"]![0]!["dateTime"] = dateTime;
                PlayerPrefs.SetString("TestSave", save.ToJsonString());
            }

            if (trusted is not null)
            {
                PlayerPrefs.SetString("TestSave" + DataManager.TrustedTimeKeySuffix, trusted);
            }

            PlayerPrefs.Save();
        }

        // Ten minutes later: the far time is not "now", nothing throws, the quit save is written.
        using (var game = new GameHost(dataPath: _folder, startUtc: s_start.AddMinutes(10)))
        {
            game.Host.RunFor(3);
            LogEntry warning = Assert.Single(Debug.Captured, e => e.Level != LogLevel.Info);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains(named, warning.Message, StringComparison.Ordinal);
            Assert.InRange(TrustedClock.UtcNow, s_start.AddMinutes(10), s_start.AddMinutes(11));
            game.Host.Quit();
            Assert.Equal(GameUtilities.DateTime.ToText(s_start.AddMinutes(10).AddSeconds(3)), game.Restaurant.dateTime);
        }

        // Two hours away are paid as two hours, and no time is warned about again.
        using (var game = new GameHost(dataPath: _folder, startUtc: s_start.AddMinutes(10).AddSeconds(3).AddHours(2)))
        {
            Assert.Equal(10.0 * 7200, GameObject.FindObjectOfType<OfflinePopup>()!.offlineCashGain);
            Assert.DoesNotContain(Debug.Captured, e => e.Level != LogLevel.Info);
        }
    }

    [Fact]
    public void AClockPutRightFromFarAheadDuringPlayGivesUpTheJumpOnceAndLaterAbsencesPay()
    {
        DateTime putRight = s_start.AddMinutes(1);
        using (var game = new GameHost(dataPath: _folder, startUtc: s_start))
        {
            game.AddFloors(2);
            game.Restaurant.idleCash = 10;
            game.Host.RunFor(1);

            // Someone sets the machine to 2099 for a moment (a boost starts then), then puts it right.
            game.Host.Clock.Set(new DateTime(2099, 1, 3, 12, 0, 0, DateTimeKind.Utc));
            game.Host.RunFor(2);
            game.Restaurant.boost.boosts.Add(new Boost { duration = 36000, effective = 2, remaining = 36000 });
            int mark = Debug.Captured.Count;
            game.Host.Clock.Set(putRight);
            game.Host.RunFor(10.5);

            LogEntry[] after = Debug.Captured.Skip(mark).ToArray();
            LogEntry told = Assert.Single(after, e => e.Level != LogLevel.Info);
            Assert.Contains("behind", told.Message, StringComparison.Ordinal);
            Assert.InRange(TrustedClock.UtcNow, putRight.AddSeconds(10), putRight.AddSeconds(11));
            game.Host.Quit();
            Assert.Equal(GameUtilities.DateTime.ToText(putRight.AddSeconds(10)), game.Restaurant.dateTime);
        }

        // The gap paid nothing and moved no timer; two hours later those hours are paid and run the boost down.
        using (var game = new GameHost(dataPath: _folder, startUtc: putRight.AddSeconds(10).AddHours(2)))
        {
            Assert.Equal(10.0 * 7200 * 2, GameObject.FindObjectOfType<OfflinePopup>()!.offlineCashGain);
            Assert.InRange(game.Restaurant.boost.boosts[0].remaining, 36000 - 7200 - 12, 36000 - 7200);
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
