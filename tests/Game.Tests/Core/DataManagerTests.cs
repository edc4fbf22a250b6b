/*
 * Checks when a game's progress is saved, what a restart reads back, and what becomes of a save
 * that cannot be read. Each test runs a whole GameHost on a temporary folder; the restart tests
 * dispose the first host before they open a second on the same folder, so progress has to travel
 * through the store. Saves are set off through the host, by sending the game to the background or
 * quitting, and are compared with the live database turned into JSON.
 */
using System.Globalization;
using System.Text.Json;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Services;

namespace Game.Tests.Core;

public sealed class DataManagerTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, one per test case; the folder appears when a host first uses it,
    /// which is why Dispose asks whether it exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dumbwaiter-save-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void FirstStartStoresANewRecordAndReadsItBack()
    {
        using var game = new GameHost(dataPath: _folder);
        Assert.True(PlayerPrefs.HasKey("TestSave"));
        using JsonDocument saved = JsonDocument.Parse(game.SavedText);
        JsonElement restaurant = saved.RootElement.GetProperty("restaurant")[0];
        Assert.Equal(1, saved.RootElement.GetProperty("restaurant").GetArrayLength());
        Assert.Equal(0, restaurant.GetProperty("kitchen").GetArrayLength());
        Assert.Equal(1, restaurant.GetProperty("elevator").GetProperty("level").GetInt32());
        Assert.Equal(1, restaurant.GetProperty("restaurant").GetProperty("level").GetInt32());
        Assert.Equal(5, restaurant.GetProperty("barrier").GetProperty("nextBarrierFloor").GetInt32());
        Assert.Equal(40, saved.RootElement.GetProperty("cash").GetDouble());

        // The live record is the one read back from the text, not the one that was written.
        Assert.Equal(game.SavedText, Json.ToJson(game.Database));
        Assert.Empty(game.Floors);
    }

    [Fact]
    public void GoingToTheBackgroundSavesAndStampsComingBackWritesNothing()
    {
        using var game = new GameHost(dataPath: _folder);
        game.Game.SetCash(1000);
        game.Host.RunFor(90);
        game.Host.SendToBackground();

        // Compares with the file on disk, so the save must have been flushed and not only held in
        // memory.
        Assert.Equal(game.SavedText, ReadStoreFile("TestSave"));
        using (JsonDocument saved = JsonDocument.Parse(game.SavedText))
        {
            // The 1000 is added to the 40 a new record starts with.
            Assert.Equal(1040, saved.RootElement.GetProperty("cash").GetDouble());
            Assert.Equal(GameUtilities.DateTime.Stamp(), saved.RootElement.GetProperty("restaurant")[0].GetProperty("dateTime").GetString());
        }

        string afterPause = game.SavedText;
        game.Host.ReturnFromBackground(TimeSpan.FromMinutes(5));
        // Changes the live record, so any write in the ten frames that follow would show as a
        // different saved text.
        game.Game.SetCash(5);
        game.Host.Step(10);
        Assert.Equal(afterPause, game.SavedText);

        game.Host.SendToBackground();
        Assert.Equal(Json.ToJson(game.Database), game.SavedText);
    }

    [Fact]
    public void QuitSaves()
    {
        using (var game = new GameHost(dataPath: _folder))
        {
            game.Game.SetDiamond(3);
            game.Host.Quit();
        }

        using var again = new GameHost(dataPath: _folder);
        // The 3 diamonds are added to those of a new record, so 10 comes back and not 3.
        Assert.Equal(10, again.Database.diamond);
    }

    [Fact]
    public void ProgressSurvivesARestartExactly()
    {
        using (var game = new GameHost(dataPath: _folder))
        {
            game.AddFloors(2);
            // A third has no exact decimal form, so equality after the restart requires that
            // numbers are saved with all the digits needed to restore them.
            game.Floors[1].SetCash(1.0 / 3);
            game.Elevator.SetCash(12345.678);
            game.Restaurant.profile.Add(new ManagerProfile { location = Location.Elevator, state = ManagerState.Boosting, remainingTime = 17, lastActive = GameUtilities.DateTime.Stamp() });
            game.Host.SendToBackground();
        }

        using var again = new GameHost(dataPath: _folder);
        Assert.Equal(2, again.Floors.Count);
        Assert.Equal(1.0 / 3, again.Floors[1].kitchenData.cash);
        Assert.Equal(12345.678, again.Restaurant.elevator.cash);
        ManagerProfile profile = Assert.Single(again.Restaurant.profile);
        Assert.Equal((ManagerState.Boosting, 17), (profile.state, profile.remainingTime));
        // The state is stored as a number, so reordering the enum would change the meaning of
        // existing saves.
        Assert.Contains("\"state\":1", again.SavedText, StringComparison.Ordinal);
    }

    [Fact]
    public void SavedTimesStillReadAfterTheMachinesCultureChanged()
    {
        using (var game = new GameHost(dataPath: _folder, culture: CultureInfo.GetCultureInfo("de-DE")))
        {
            game.Host.SendToBackground();
        }

        var later = new DateTime(2026, 1, 15, 12, 10, 0, DateTimeKind.Utc);
        using var again = new GameHost(dataPath: _folder, culture: CultureInfo.GetCultureInfo("en-US"), startUtc: later);
        // Ten minutes are 600 seconds; the range lets one second go missing. A stamp written under
        // German settings must give this when read under American ones.
        Assert.InRange(GameUtilities.DateTime.Offline(again.Restaurant.dateTime), 599, 600);
    }

    /// <summary>
    /// The last two cases are valid JSON but hold no restaurant to play in, so they count as
    /// unreadable as well.
    /// </summary>
    [Theory]
    [InlineData("{\"cash\": 12, \"restaurant\": [")]
    [InlineData("not a save at all")]
    [InlineData("null")]
    [InlineData("{\"cash\": 5, \"restaurant\": []}")]
    public void AnUnreadableSaveIsKeptAsideAndANewGameStarts(string unreadable)
    {
        // A bare host plants the bad text without starting the game, and is disposed before
        // GameHost opens the same folder.
        using (new HeadlessHost(new HostOptions { DataPath = _folder }))
        {
            PlayerPrefs.SetString("TestSave", unreadable);
            PlayerPrefs.Save();
        }

        using var game = new GameHost(dataPath: _folder);
        Assert.Equal(40, game.Database.cash);
        Assert.Single(game.Database.restaurant);
        LogEntry error = Assert.Single(Debug.Captured, e => e.Level == LogLevel.Error);
        Assert.Contains("TestSave", error.Message, StringComparison.Ordinal);

        string copy = Assert.Single(Directory.GetFiles(_folder, "TestSave-unreadable-*.json"));
        Assert.Equal(unreadable, File.ReadAllText(copy));
        Assert.Equal(copy, DataManager.Instance.UnreadableCopy);
        // Starting anew does not overwrite the bad text in the store. The next save does, and from
        // then on only the copy still holds it.
        Assert.Equal(unreadable, game.SavedText);

        game.Host.SendToBackground();
        Assert.Equal(Json.ToJson(game.Database), game.SavedText);
        Assert.Equal(unreadable, File.ReadAllText(copy));
    }

    /// <summary>The text under <paramref name="key"/> in the store's file on disk, as a new process would read it.</summary>
    private string? ReadStoreFile(string key)
    {
        using JsonDocument store = JsonDocument.Parse(File.ReadAllText(Path.Combine(_folder, PlayerPrefs.FileName)));
        // The store keeps each entry as an object with the text under "v"; a key that is not there
        // gives null.
        return store.RootElement.TryGetProperty(key, out JsonElement entry) ? entry.GetProperty("v").GetString() : null;
    }
}
