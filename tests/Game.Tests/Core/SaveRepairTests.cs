/*
 * Starts games on saves that hold a bad value and checks what loads, what the one warning says and
 * what the next save contains. PlayedSave plays a short game in the temporary folder and returns
 * its saved text as a JSON tree, which a delegate from the test data then spoils in place. The
 * spoiled record goes back into the store through PlayerPrefs. StoreWithoutBackups also deletes
 * the backups, so that the repair itself is tested; the lost progress test keeps a good backup and
 * expects that one to load. Every host is disposed before the next one opens the same folder.
 */
using System.Text.Json.Nodes;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

public sealed class SaveRepairTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each data row, so the random name gives each
    /// row its own folder and no save leaks from one row to another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-repair-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist would throw, which could happen when a test fails
        // before its first host has made one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A bad value in a played save, the field the one warning must name, and what must load instead.</summary>
    public static TheoryData<string, Action<JsonObject>, string, Func<Database, bool>> BadValues => new()
    {
        { "cash NaN", s => s["cash"] = "NaN", "cash", g => g.cash == 0 },
        { "cash infinite", s => s["cash"] = "-Infinity", "cash", g => g.cash == 0 },
        { "cash negative", s => s["cash"] = -5e9, "cash", g => g.cash == 0 },
        { "diamonds negative", s => s["diamond"] = -3, "diamond", g => g.diamond == 0 },
        { "manager on a floor that does not exist", s => Profile(s, 0)["kitchenFloor"] = 9, "profile[0].kitchenFloor", g => !g.restaurant[0].profile[0].assign },
        { "kitchen level 0", s => Floor(s, 1)["level"] = 0, "kitchen[1].level", g => g.restaurant[0].kitchen[1].level == 1 },
        { "kitchen level above the top", s => Floor(s, 1)["level"] = 5000, "kitchen[1].level", g => g.restaurant[0].kitchen[1].level == 100 },
        { "elevator level 0", s => Restaurant(s)["elevator"]!["level"] = 0, "elevator.level", g => g.restaurant[0].elevator.level == 1 },
        { "dining room level above the top", s => Restaurant(s)["restaurant"]!["level"] = 151, "restaurant.level", g => g.restaurant[0].restaurant.level == 150 },
        { "floor cash NaN", s => Floor(s, 0)["cash"] = "NaN", "kitchen[0].cash", g => g.restaurant[0].kitchen[0].cash == 0 },
        { "more floors than the most", s => AddFloors(s, 18), "kitchen", g => g.restaurant[0].kitchen.Count == 15 },
        { "boost multiplier negative", s => Boost(s)["effective"] = -22032, "boost.boosts", g => g.restaurant[0].boost.boosts.Count == 0 },
        { "boost remaining negative", s => Boost(s)["remaining"] = -22032, "boost.boosts", g => g.restaurant[0].boost.boosts.Count == 0 },
        { "video boost beyond its cap", s => Restaurant(s)["boost"]!["boostRemaining"] = 86414, "boost.boostRemaining", g => g.restaurant[0].boost.boostRemaining <= 360 },
        { "skill cooldown beyond its length", s => Profile(s, 0)["remainingTime"] = 86924, "profile[0].remainingTime", g => g.restaurant[0].profile[0].remainingTime is > 0 and <= 600 },
        { "play time NaN", s => s["statistics"]!["timePlayed"] = "NaN", "statistics.timePlayed", g => g.statistics.timePlayed == 0 },
        { "save dated 9027", s => Restaurant(s)["dateTime"] = "1/1/9027 00:00:00", "restaurant[0].dateTime", g => GameUtilities.DateTime.Offline(g.restaurant[0].dateTime) is >= 0 and < 5 },
        { "save dated at the largest date", s => Restaurant(s)["dateTime"] = "12/31/9999 23:59:59", "restaurant[0].dateTime", g => GameUtilities.DateTime.Offline(g.restaurant[0].dateTime) is >= 0 and < 5 },
        { "gift taken in 2099", s => s["freeCashData"]!["lastTimeGetFree"] = "1/3/2099 12:00:00", "freeCashData.lastTimeGetFree", g => GameUtilities.DateTime.Offline(g.freeCashData.lastTimeGetFree) is >= 0 and < 5 },
        { "skill cooldown stamped in 9027", s => Profile(s, 0)["lastActive"] = "1/1/9027 00:00:00", "profile[0].lastActive", g => g.restaurant[0].profile[0].remainingTime is >= 495 and <= 500 },
        { "barrier timer beyond its length", s => Restaurant(s)["barrier"]!["unlockRemaining"] = 99999, "barrier.unlockRemaining", g => g.restaurant[0].barrier.unlockRemaining <= 300 },
    };

    /// <summary>
    /// Numbers past a limit come back to it: kitchen level 5000 loads as 100 and level 0 as 1. A
    /// boost with a negative value is dropped whole, and a manager on floor 9 loses the assignment
    /// but stays in the list. A date in the future counts as now, so the cooldown of 500 stamped in
    /// 9027 still has 495 to 500 left.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadValueIsRepairedWithOneWarningNamingItAndTheRestLoads(string what, Action<JsonObject> spoil, string field, Func<Database, bool> loaded)
    {
        JsonObject save = PlayedSave();
        spoil(save);
        // PlayedSave has already written good saves to this folder. With a backup of them left,
        // rows such as cash NaN would load that backup and not the repaired record.
        StoreWithoutBackups(save);

        using var game = new GameHost(dataPath: _folder);
        // Single fails on a second entry as well, so one bad value must not set off further
        // warnings or errors while the game loads.
        LogEntry warning = Assert.Single(Debug.Captured, e => e.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(field, warning.Message, StringComparison.Ordinal);
        // The row's name is passed as the message, because a failed delegate alone would not tell
        // which value was wrong.
        Assert.True(loaded(game.Database), what);

        // The rest of the save is there, the chain runs, and the next save holds no bad value.
        Assert.Equal(1234, game.Database.item[0].itemCount);
        // PlayedSave set two managers, the running barrier and the item count of 1234, so finding
        // them shows that the repair did not fall back to a new game.
        Assert.Equal(BarrierState.Process, game.Restaurant.barrier.state);
        Assert.Equal(2, game.Restaurant.profile.Count);
        game.Host.RunFor(2);
        // Going to the background writes the save, so this must come before SavedText is read.
        game.Host.SendToBackground();
        // A result of 0 means that the repair finds nothing left to change in the text just saved.
        Assert.Equal(0, SaveRepair.Repair(Json.FromJson<Database>(game.SavedText), game.Configuration));
    }

    /// <summary>Bad values a repair would turn into lost progress, the field named, and how to tell the played save.</summary>
    public static TheoryData<string, Action<JsonObject>, string> LostProgress => new()
    {
        { "cash NaN", s => s["cash"] = "NaN", "cash NaN" },
        { "cash negative", s => s["cash"] = -5e9, "cash -5000000000" },
        { "diamonds negative", s => s["diamond"] = -3, "diamond -3" },
        { "more floors than the most", s => AddFloors(s, 18), "18 floors" },
    };

    /// <summary>
    /// With a good backup at hand, the game must load it and not the repaired record: a repair
    /// would set the cash or diamonds to 0, or cut 18 floors to 15.
    /// </summary>
    [Theory]
    [MemberData(nameof(LostProgress))]
    public void ARepairThatWouldLoseProgressLoadsTheBackupThatHoldsItInstead(string what, Action<JsonObject> spoil, string said)
    {
        JsonObject save = PlayedSave();
        // These amounts mark the good record, so that loading it can be told apart from a repair
        // and from a new game.
        save["cash"] = 777_777.0;
        save["diamond"] = 33;
        // A bare host gives access to the store without starting the game, which would otherwise
        // load the record and save its own.
        using (new HeadlessHost(new HostOptions { DataPath = _folder }))
        {
            // ToJsonString takes a copy as text, so spoiling the same tree afterwards does not
            // alter the record stored here.
            PlayerPrefs.SetString("TestSave", save.ToJsonString());
            PlayerPrefs.Save();

            // The next save is the bad one; the good one becomes its backup.
            spoil(save);
            PlayerPrefs.SetString("TestSave", save.ToJsonString());
            PlayerPrefs.Save();
        }

        using var game = new GameHost(dataPath: _folder);

        // All three are compared in each row, because the backup must replace the whole record and
        // not only the spoiled field. The five floors come from PlayedSave.
        Assert.True((777_777.0, 33, 5) == (game.Database.cash, game.Database.diamond, game.Floors.Count), what);
        LogEntry warning = Assert.Single(Debug.Captured, e => e.Level != LogLevel.Info);
        Assert.Contains("holds " + said + ", which a repair would lose", warning.Message, StringComparison.Ordinal);
        Assert.Contains("the backup " + PlayerPrefs.BackupPath(1) + " was loaded", warning.Message, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(_folder, "TestSave-unreadable-*.json"));
        // The file kept aside holds the spoiled record exactly as stored, so what the player had
        // can still be looked at after the backup took its place.
        Assert.Equal(save.ToJsonString(), File.ReadAllText(aside));

        // The next save holds the backup's progress, and the bad record does not push a backup out.
        game.Host.Quit();
        // Reading the store after quitting shows that the backup's cash has replaced the bad value
        // there, not only in memory.
        Assert.Equal(777_777.0, Json.FromJson<Database>(game.SavedText).cash);
    }

    // The record alone in the store: no backup holds another value, so the repair is what loads.
    private void StoreWithoutBackups(JsonObject save)
    {
        using (new HeadlessHost(new HostOptions { DataPath = _folder }))
        {
            PlayerPrefs.SetString("TestSave", save.ToJsonString());
            PlayerPrefs.Save();
        }

        // The deletion waits until the host is disposed, since saving over an existing store is
        // what creates a backup.
        foreach (string backup in Directory.GetFiles(_folder, PlayerPrefs.FileName + ".bak*"))
        {
            File.Delete(backup);
        }
    }

    /// <summary>
    /// This helper and the three below return nodes of the tree itself, not copies, so an
    /// assignment through them changes the save that is stored.
    /// </summary>
    private static JsonObject Restaurant(JsonObject s) => s["restaurant"]![0]!.AsObject();

    private static JsonObject Floor(JsonObject s, int i) => Restaurant(s)["kitchen"]![i]!.AsObject();

    private static JsonObject Profile(JsonObject s, int i) => Restaurant(s)["profile"]![i]!.AsObject();

    private static JsonObject Boost(JsonObject s) => Restaurant(s)["boost"]!["boosts"]![0]!.AsObject();

    /// <summary>
    /// Adds floors from the current count up to the given one: with five present and a count of 18,
    /// the loop adds numbers 5 to 17. A count at or below the present number adds nothing.
    /// </summary>
    private static void AddFloors(JsonObject s, int count)
    {
        JsonArray floors = Restaurant(s)["kitchen"]!.AsArray();
        for (int i = floors.Count; i < count; i++)
        {
            floors.Add(new JsonObject { ["level"] = 1, ["floor"] = i, ["cash"] = 0 });
        }

        // The barrier stands where the floors kept end, so only the floors are wrong.
        Restaurant(s)["barrier"]!["nextBarrierFloor"] = 15;
    }

    /// <summary>Five floors, the barrier timer running, an item boost and two managers at work.</summary>
    private JsonObject PlayedSave()
    {
        using var game = new GameHost(dataPath: _folder);
        game.AddFloors(5);
        game.Database.item.Add(new Item { duration = 3600, effective = 2, itemCount = 1234 });
        // The barrier, boost and cooldown values stay within their limits (250 of 300, 3000 of
        // 3600, 500 of 600), so the unspoiled save gives no warning of its own.
        game.Restaurant.barrier.state = BarrierState.Process;
        game.Restaurant.barrier.unlockRemaining = 250;
        game.Restaurant.boost.boosts.Add(new Boost { duration = 3600, effective = 2, remaining = 3000 });
        string now = GameUtilities.DateTime.Stamp();
        game.Restaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Kitchen, kitchenFloor = 0, state = ManagerState.Cooldown, remainingTime = 500, lastActive = now });
        game.Restaurant.profile.Add(new ManagerProfile { assign = true, location = Location.Elevator, state = ManagerState.Ready });
        // Quitting writes the save, and SavedText is read only after that.
        game.Host.Quit();
        return JsonNode.Parse(game.SavedText)!.AsObject();
    }
}
