/*
 * Plays the game against a FakeService and checks what it sends, what it shows and what it writes
 * to its log. Start builds a game on this test's data folder and points it at the service; the
 * tests then tap buttons, set figures in the database and read the service's recorded requests.
 * Pump runs a fixed number of frames, while Until runs frames until a condition holds, and both
 * leave real time for socket answers. The folder and the service outlive a single game, so a test
 * can quit, start again and see what was kept.
 */
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Online;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Services;
using Game.Tests.Screens;
using Morla.Backend;
using TestSupport;

namespace Game.Tests.Online;

/// <summary>The game's "Online" switch against a service on the loopback interface.</summary>
public sealed class OnlineGameTests : IDisposable
{
    /// <summary>
    /// The random part gives each test instance its own folder, so stored choices and saves cannot
    /// leak from one case into another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "dw-online-" + Guid.NewGuid().ToString("N"));
    private readonly FakeService _service = new(TestConfiguration.Create());

    public void Dispose()
    {
        // The service stops first; the folder is then removed only if a game created it.
        _service.Dispose();
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Fact]
    public void OffByDefaultTheGameTalksToNobodyAndTheSettingsSaySo()
    {
        using GameHost game = Start(online: null);
        // The frames give a stray request time to reach the service, without which the empty queue
        // checked below would prove little.
        Pump(game, 300);
        Assert.False(game.Game.PoUpOpen, "a first start asks nothing new");

        Assert.True(UiInput.TapButton("SettingsButton"));
        Pump(game, 120);

        Assert.Empty(_service.Requests);
        Assert.Null(BackEndManager.Instance);
        Assert.Equal("Online: Off", Label("OnlineStatus"));
        Assert.False(Active("CloudRow"));
        Assert.False(Active("OfflineLine"));
        // False means no such button could be tapped, in line with the hidden cloud row.
        Assert.False(UiInput.TapButton("UploadSaveButton"));
        // Being off must come from the missing key: neither starting nor opening the settings may
        // write the choice or a player identifier.
        Assert.False(PlayerPrefs.HasKey(OnlineSetting.PrefKey));
        Assert.False(PlayerPrefs.HasKey(BackEndManager.playerIDPref));
    }

    [Fact]
    public void TurningOnlineOnRegistersTheGameThenThePlayerAndTheChoiceIsKept()
    {
        using (GameHost game = Start(online: false))
        {
            Assert.True(UiInput.TapButton("SettingsButton"));
            Assert.True(UiInput.TapButton("OnlineButton"));
            Assert.Equal("Online: On", Label("OnlineStatus"));
            Assert.True(Until(game, () => BackEndManager.Instance is { Registered: true }), "the player was not registered");

            // Copied once registration is complete, so the order can be checked: the game has to
            // be added before the player.
            FakeService.Received[] sent = _service.Requests.ToArray();
            Assert.Equal(["/game/add_game", "/game/add_player"], sent.Select(r => r.Path).ToArray());
            Assert.Equal(("dumbwaiter", Application.ProductName), (sent[0].Form["gameID"], sent[0].Form["name"]));
            Assert.True(Guid.TryParseExact(sent[1].Form["playerID"], "D", out _), "a new player sends a fresh id");
            Assert.Equal(FakeService.Token, PlayerPrefs.GetString(BackEndManager.playerIDPref));
            Assert.True(Active("CloudRow"));
            Assert.False(Active("OfflineLine"));
            game.Host.Quit();
        }

        // Null leaves the stored choice alone, so only what the first run wrote can bring this
        // game online.
        using (GameHost again = Start(online: null))
        {
            // The service still holds the first run's requests, so the second registration is
            // number two, at index 1. It must send the stored token instead of a fresh id.
            Assert.True(Until(again, () => _service.Taken("/game/add_player").Length == 2));
            Assert.Equal(FakeService.Token, _service.Taken("/game/add_player")[1].Form["playerID"]);
            Assert.True(UiInput.TapButton("SettingsButton"));
            Assert.Equal("Online: On", Label("OnlineStatus"));

            // Off again: nothing more is sent, whatever the game does.
            Assert.True(UiInput.TapButton("OnlineButton"));
            Assert.Equal("Online: Off", Label("OnlineStatus"));
            Assert.False(Active("CloudRow"));
            // Counted after switching off. A new best and 130 game seconds, more than two posting
            // intervals, would then give an online game a reason to post.
            int before = _service.Requests.Count;
            again.Database.statistics.bestIncomePerSecond = 50;
            again.Host.RunFor(130);
            Pump(again, 100);
            Assert.Equal(before, _service.Requests.Count);
        }
    }

    [Fact]
    public void TheBestIsPostedAtMostOnceAMinuteAndOnlyWhenItChanged()
    {
        using GameHost game = Start(online: true);
        // Three floors and the two figures below reappear in the expected form as level and floors
        // 3, income 12.5 and earned 1000.5.
        game.AddFloors(3);
        game.Database.statistics.bestIncomePerSecond = 12.5;
        game.Database.statistics.cashEarned = 1000.5;
        Assert.True(Until(game, () => _service.Taken("/game/add_score").Length == 1), "no score was posted");
        FakeService.Received first = _service.Taken("/game/add_score")[0];
        // Joining the pairs checks the order of the fields as well as their values. The score is
        // 12 because a half is rounded to the even neighbour.
        Assert.Equal(
            "level=3|score=12|stars=0|income=12.5|floors=3|earned=1000.5|gameID=dumbwaiter|playerID=" + FakeService.Token,
            string.Join('|', first.Form.Select(f => f.Key + "=" + f.Value)));

        // A better minute right after: it waits for the minute to end.
        game.Database.statistics.bestIncomePerSecond = 20;
        // Forty seconds stay inside the minute that began with the first post; the 25 that follow
        // bring the total to 65 and let the waiting best go out.
        game.Host.RunFor(40);
        Pump(game, 50);
        // Still one post, although the best has already risen to 20.
        Assert.Single(_service.Taken("/game/add_score"));
        game.Host.RunFor(25);
        Assert.True(Until(game, () => _service.Taken("/game/add_score").Length == 2));
        Assert.Equal("20", _service.Taken("/game/add_score")[1].Form["income"]);

        // Nothing new: nothing is sent, minute after minute.
        for (int minute = 0; minute < 3; minute++)
        {
            // Each pass is longer than the interval, so the lack of a post comes from unchanged
            // figures and not from the time limit.
            game.Host.RunFor(61);
            Pump(game, 30);
        }

        Assert.Equal(2, _service.Taken("/game/add_score").Length);

        // Nor when the scene is rebuilt on the same game, as a language switch does.
        DataManager.Instance.SaveDatabase();
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
        // Two more intervals pass after the rebuild. If what was last posted were forgotten with
        // the scene, a third post would appear here.
        game.Host.RunFor(125);
        Pump(game, 30);
        Assert.Equal(2, _service.Taken("/game/add_score").Length);

        // A floor more counts as a new best too.
        game.AddFloors(1);
        Assert.True(Until(game, () => _service.Taken("/game/add_score").Length == 3));
        // Index 2 is the third post; the three floors from the start plus one make 4 in both
        // fields.
        Assert.Equal(("4", "4"), (_service.Taken("/game/add_score")[2].Form["level"], _service.Taken("/game/add_score")[2].Form["floors"]));
    }

    /// <summary>
    /// The cases cover a half going to the even neighbour (13.5 gives 14), a value rounding to
    /// zero, one beyond int.MaxValue that is held there, and an ordinary fraction. The German
    /// culture writes a decimal comma, so a number formatted with the current culture would fail
    /// the comparison.
    /// </summary>
    [Theory]
    [InlineData(13.5, "14", "13.5")]
    [InlineData(0.25, "0", "0.25")]
    [InlineData(3e12, "2147483647", "3000000000000")]
    [InlineData(1234.56789, "1235", "1234.56789")]
    public void TheScoreIsTheIncomeRoundedAndHeldToTheIntRangeBesideTheExactIncome(double income, string score, string sent)
    {
        using GameHost game = Start(online: true, culture: new CultureInfo("de-DE"));
        game.Database.statistics.bestIncomePerSecond = income;
        Assert.True(Until(game, () => _service.Taken("/game/add_score").Length == 1));
        Dictionary<string, string> form = _service.Taken("/game/add_score")[0].Form;
        Assert.Equal((score, sent, "0"), (form["score"], form["income"], form["stars"]));
    }

    [Fact]
    public void AnUnreachableServicePlaysAsOfflineAndTheSettingsSayItOnce()
    {
        using GameHost game = Start(online: true, url: "http://127.0.0.1:" + Loopback.FreePort());
        // Both flags are needed: Registering false shows that the attempt is over, Reachable false
        // that it failed.
        Assert.True(Until(game, () => BackEndManager.Instance is { Reachable: false, Registering: false }), "the failed registration was not noticed");
        GetFreeCoin free = ShopTests.FreeCoin();
        Assert.True(Until(game, () => !free.Checking));

        // The daily gift goes on from the device's clock, as offline.
        Assert.NotNull(free.currentTime);
        Assert.Contains(Debug.Lines, l => l.StartsWith("GetFreeCoin >> time service could not be reached", StringComparison.Ordinal));

        // Opening the settings repeatedly shows the offline line every time, while the log check
        // after the loop allows the message only once.
        for (int open = 0; open < 3; open++)
        {
            Assert.True(UiInput.TapButton("SettingsButton"));
            Pump(game, 60);
            Assert.Equal("Online: On", Label("OnlineStatus"));
            Assert.True(Active("OfflineLine"));
            Assert.Equal(OnlinePanel.OfflineText, Label("OfflineLine"));
            Assert.False(Active("CloudRow"));
            Assert.True(UiInput.TapButton("SettingsClose"));
            Pump(game, 60);
        }

        Assert.Single(Debug.Lines, l => l == "Online: the service cannot be reached; the game plays offline");
        // The game must remain playable: a floor can still be added and frames still run without
        // the service.
        Assert.Equal(0, game.Database.statistics.floorsBought);
        game.AddFloors(1);
        game.Host.RunFor(5);
        Assert.Single(game.Floors);
    }

    /// <summary>
    /// Walks through the requests that carry the token, namely score, rating, upload and download,
    /// and then searches the log for its secret part. A second run covers a registration answer
    /// that is not accepted as a token.
    /// </summary>
    [Fact]
    public void TheTokenNeverReachesTheLog()
    {
        string line;
        string firstRun;
        using (GameHost game = Start(online: true))
        {
            game.Database.statistics.bestIncomePerSecond = 7;
            Assert.True(Until(game, () => _service.Taken("/game/add_score").Length == 1));
            BackEndManager.Rate(4, "Lovely soup", "rate");
            Assert.True(Until(game, () => _service.Taken("/rating").Length == 1));
            Assert.Equal((FakeService.Token, "4", "rate", "Lovely soup"), (_service.Taken("/rating")[0].Token, _service.Taken("/rating")[0].Form["stars"], _service.Taken("/rating")[0].Form["source"], _service.Taken("/rating")[0].Form["text"]));

            Assert.True(UiInput.TapButton("SettingsButton"));
            Assert.True(UiInput.TapButton("UploadSaveButton"));
            Assert.True(Until(game, () => Notification.instance!.warning.Content == CloudSaveButtons.Uploaded));
            line = _service.StoredSave!;
            // The upload just made gives the download something to find, so the question opens and
            // its refusal is logged too.
            Assert.True(UiInput.TapButton("DownloadSaveButton"));
            Assert.True(Until(game, () => ScreenPopup.IsOpen(SaveChoicePopup.instance!.popup)));
            Assert.True(UiInput.TapButton("KeepLocalButton"));
            Pump(game, 30);
            game.Host.Quit();
            // Joined after quitting, so lines written while the game shuts down are searched as
            // well.
            firstRun = string.Join('\n', Debug.Lines);
        }

        Assert.Contains("Cloud save: uploaded", firstRun, StringComparison.Ordinal);
        Assert.Contains("Cloud save: this game kept", firstRun, StringComparison.Ordinal);
        Assert.DoesNotContain(FakeService.Secret, firstRun, StringComparison.Ordinal);
        Assert.StartsWith(SaveTransfer.Prefix, line);

        // A registration answered with more than a token can be is refused, and not written down either.
        string overlong = "4711." + new string('k', 200);
        _service.PlayerAnswer = "\"" + overlong + "\"";
        // Without the stored identifier the next start registers as a new player; the online
        // choice stays, so null is enough there.
        PlayerPrefsDelete();
        using (GameHost again = Start(online: null))
        {
            Assert.True(Until(again, () => Debug.Lines.Any(l => l.Contains("answered no player identifier", StringComparison.Ordinal))));
            Assert.False(BackEndManager.Instance!.Registered);
            string log = string.Join('\n', Debug.Lines);
            // Looks for 20 of the 200 filler characters, so even a shortened print of the answer
            // would be caught.
            Assert.DoesNotContain(new string('k', 20), log, StringComparison.Ordinal);
            Assert.Contains("(207 characters, not shown)", log, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void ARedirectNeverTakesTheTokenToAnotherAddress()
    {
        // A second service as the redirect's target: a followed redirect would show up in its
        // queue.
        using var elsewhere = new FakeService(TestConfiguration.Create());
        // Set before the start, yet registration is exempt from redirects, so the game does
        // receive a token that it could give away.
        _service.RedirectTo = elsewhere.Address;
        using GameHost game = Start(online: true);
        game.Database.statistics.bestIncomePerSecond = 3;
        // The first service records a request before redirecting it, so the score counts as taken
        // here although it was answered with 307.
        Assert.True(Until(game, () => _service.Taken("/game/add_score").Length == 1));
        Assert.True(Until(game, () => Debug.Lines.Any(l => l.StartsWith("WWW Error: HTTP/1.1 307", StringComparison.Ordinal))));
        BackEndManager.Rate(5, null, "rate");
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("UploadSaveButton"));
        Assert.True(Until(game, () => Notification.instance!.warning.Content == CloudSaveButtons.NotTaken));
        Assert.True(Until(game, () => _service.Taken("/rating").Length == 1));
        // Extra frames let a late follow-up arrive before the other service's queue is checked.
        Pump(game, 100);

        Assert.Empty(elsewhere.Requests);
        Assert.Contains(Debug.Lines, l => l.StartsWith("Cloud save: upload refused", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("KeepLocalButton")]
    [InlineData("KeepCloudButton")]
    [InlineData("SaveChoiceClose")]
    public void AnUploadThatMeetsACloudSaveFurtherOnAsksWhichToKeepShowingBoth(string answer)
    {
        using GameHost game = Start(online: true);
        game.AddFloors(2);
        game.Database.statistics.cashEarned = 500;
        // Registration must be complete, because the save routes answer 401 without the player's
        // token.
        Assert.True(Until(game, () => BackEndManager.Instance is { Registered: true }));
        // The stored save and its summary are set by hand and must agree, since the service does
        // not derive the summary from a save placed this way.
        _service.StoredSave = Richer(game, floors: 6, earned: 99_999);
        _service.StoredSummary = ("2026-01-02T10:30:00Z", 6, 99_999);
        _service.Conflict = true;

        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("UploadSaveButton"));
        SaveChoicePopup choice = SaveChoicePopup.instance!;
        Assert.True(Until(game, () => ScreenPopup.IsOpen(choice.popup)), "no question was asked");
        Assert.Equal(CloudSaveButtons.ConflictQuestion, choice.question.Content);
        Assert.Equal(("Floors: 2", "Earned: 500"), (choice.localFloors.Content, choice.localEarned.Content));
        Assert.Equal(("Floors: 6", "Earned: " + GameUtilities.Currencies.Convert(99_999)), (choice.cloudFloors.Content, choice.cloudEarned.Content));
        // The stored time is UTC, so the expected text is built from a UTC value by the popup's
        // own formatter.
        Assert.Equal(SaveChoicePopup.When(new DateTime(2026, 1, 2, 10, 30, 0, DateTimeKind.Utc)), choice.cloudTime.Content);
        Pump(game, 30);

        Assert.True(UiInput.TapButton(answer));
        switch (answer)
        {
            case "KeepLocalButton":
                // The first "/save" request is the upload that met the conflict; the second
                // repeats it with the force query, which Put lets through.
                Assert.True(Until(game, () => _service.Taken("/save").Length == 2));
                Assert.Equal(("PUT", "?force=1"), (_service.Taken("/save")[1].Method, _service.Taken("/save")[1].Query));
                Assert.True(Until(game, () => Notification.instance!.warning.Content == CloudSaveButtons.Uploaded));
                Assert.Equal(2, game.Floors.Count);
                // Put has replaced the summary of 6 floors with the one read from the uploaded
                // game.
                Assert.Equal(2, _service.StoredSummary.Floors);
                break;
            case "KeepCloudButton":
                // The conflict answer holds only summaries, so taking the cloud's save needs a GET
                // before the game can be replaced. One backup file must remain from the replaced
                // game.
                Assert.True(Until(game, () => game.Floors.Count == 6), "the cloud save did not replace the game");
                Assert.Equal(("GET", 99_999.0), (_service.Taken("/save")[1].Method, game.Database.statistics.cashEarned));
                Assert.Single(Directory.GetFiles(_data, "TestSave-before-import-*.json"));
                break;
            default:
                // Closing the popup is no choice: after many frames the refused upload is still
                // the only save request, and the game keeps its two floors.
                Pump(game, 200);
                Assert.Single(_service.Taken("/save"));
                Assert.Equal(2, game.Floors.Count);
                Assert.False(ScreenPopup.IsOpen(choice.popup));
                break;
        }
    }

    /// <summary>
    /// The four stories run from an empty service to a damaged line. Where a save is stored, the
    /// question must open before anything is replaced, and a backup may exist only after an import
    /// that succeeded.
    /// </summary>
    [Theory]
    [InlineData("nothing stored")]
    [InlineData("keep this game")]
    [InlineData("take the cloud's")]
    [InlineData("damaged cloud save")]
    public void ADownloadAsksFirstAndGoesThroughTheChecksAndBackupOfAnImport(string story)
    {
        using GameHost game = Start(online: true);
        game.AddFloors(1);
        Assert.True(Until(game, () => BackEndManager.Instance is { Registered: true }));
        if (story != "nothing stored")
        {
            string richer = Richer(game, floors: 5, earned: 4_000);
            // Swaps the last three characters for "000", or for "111" if they already are "000",
            // so the line always differs while its length stays the same.
            _service.StoredSave = story == "damaged cloud save" ? richer[..^3] + (richer[^3..] == "000" ? "111" : "000") : richer;
            _service.StoredSummary = ("2026-01-03T08:00:00Z", 5, 4_000);
        }

        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("DownloadSaveButton"));
        SaveChoicePopup choice = SaveChoicePopup.instance!;
        if (story == "nothing stored")
        {
            // The service's 404 ends in a warning with no popup, so this story stops here.
            Assert.True(Until(game, () => Notification.instance!.warning.Content == CloudSaveButtons.NothingStored));
            Assert.False(ScreenPopup.IsOpen(choice.popup));
            return;
        }

        Assert.True(Until(game, () => ScreenPopup.IsOpen(choice.popup)), "the download replaced the game without asking");
        Assert.Equal(CloudSaveButtons.DownloadQuestion, choice.question.Content);
        // The cloud's floors come from the summary, so a damaged save line shows 5 as well and is
        // found out only when it is imported.
        Assert.Equal(("Floors: 1", "Floors: 5"), (choice.localFloors.Content, choice.cloudFloors.Content));
        Assert.Single(game.Floors);
        Pump(game, 30);

        Assert.True(UiInput.TapButton(story == "keep this game" ? "KeepLocalButton" : "KeepCloudButton"));
        Pump(game, 30);
        string[] backups = Directory.GetFiles(_data, "TestSave-before-import-*.json");
        switch (story)
        {
            case "keep this game":
                Assert.Equal(CloudSaveButtons.KeptLocal, Notification.instance!.warning.Content);
                Assert.Single(game.Floors);
                Assert.Empty(backups);
                break;
            case "take the cloud's":
                Assert.Equal(5, game.Floors.Count);
                Assert.Single(backups);
                // The backup must hold the game as it was before the import, with one floor and
                // not five.
                Assert.Single(Json.FromJson<Database>(File.ReadAllText(backups[0])).restaurant[0].kitchen);
                break;
            default:
                // The refusal comes before a backup is written and before the running game is
                // touched.
                Assert.Equal(SaveTransfer.Damaged, Notification.instance!.warning.Content);
                Assert.Single(game.Floors);
                Assert.Empty(backups);
                Assert.Contains("Save import refused: " + SaveTransfer.Damaged, Debug.Lines);
                break;
        }
    }

    [Fact]
    public void OnlineTheDailyGiftAsksTheServiceForTheTime()
    {
        using GameHost game = Start(online: true);
        GetFreeCoin free = ShopTests.FreeCoin();
        Assert.True(Until(game, () => _service.Taken("/time").Length == 1 && !free.Checking));
        // Start puts the service 90 seconds ahead of the game's clock, so equality shows the time
        // came from the service. The gift keeps local time, hence the way back to UTC through the
        // game's zone.
        Assert.Equal(DateTime.UnixEpoch.AddSeconds(_service.Now), TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(free.currentTime!.Value, DateTimeKind.Unspecified), Clock.LocalZone));
    }

    /// <summary>A game started on this test's data folder; <paramref name="online"/> null keeps the choice stored there.</summary>
    /// <summary>The frames' byte count runs on its own (see <see cref="AllocationCountCollection"/>), on the same service and game.</summary>
    [Collection(AllocationCountCollection.Name)]
    public sealed class Allocations : IDisposable
    {
        /// <summary>
        /// Lends its folder, service and Start to this class, and is disposed along with it.
        /// </summary>
        private readonly OnlineGameTests _online = new();

        public void Dispose() => _online.Dispose();

        [Fact]
        public void OnlineFramesBetweenPostsAllocateNothingWithTheSettingsOpen()
        {
            using GameHost game = _online.Start(online: true);
            // Waiting for the first post starts a fresh minute; the 20 seconds measured below end
            // before another is due.
            Assert.True(Until(game, () => _online._service.Taken("/game/add_score").Length == 1));
            Assert.True(UiInput.TapButton("SettingsButton"));
            Pump(game, 60);

            // Counts this thread's allocations only, so work the service does on other threads
            // stays out of the figure. The 60 frames before it let the opening of the settings
            // finish.
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Host.RunFor(20);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.Equal("Online: On", Label("OnlineStatus"));
            Assert.Single(_online._service.Taken("/game/add_score"));
        }
    }

    /// <summary>
    /// The callback runs before the game starts, so the address and the choice are in place when it
    /// first looks at them. Without a url the test's own service is used; with online null nothing
    /// is written and the stored choice decides.
    /// </summary>
    private GameHost Start(bool? online, string? url = null, CultureInfo? culture = null) =>
        new(dataPath: _data, culture: culture, beforeStart: () =>
        {
            // Three seconds per request leave room for a timeout within the 20 seconds Until
            // waits.
            OnlineSetting.Settings = new BackEndSettings { serverURL = url ?? _service.Address, gameID = "dumbwaiter", requestTimeoutSeconds = 3 };
            ShopTests.NoTimeService();
            _service.Now = new DateTimeOffset(Clock.UtcNow).ToUnixTimeSeconds() + 90;
            if (online is bool on)
            {
                OnlineSetting.Set(on);
            }
        });

    /// <summary>This game's record with more floors and cash earned, as an export line.</summary>
    private static string Richer(GameHost game, int floors, double earned)
    {
        // Saving first brings SavedText up to date; the changes below go into a parsed copy, so
        // the running game keeps its own floors and cash.
        DataManager.Instance.SaveDatabase();
        Database copy = Json.FromJson<Database>(game.SavedText);
        copy.restaurant[0].kitchen.Clear();
        for (int floor = 0; floor < floors; floor++)
        {
            copy.restaurant[0].kitchen.Add(new KitchenData { floor = floor, level = 1 });
        }

        copy.statistics.cashEarned = earned;
        return SaveTransfer.Export(Json.ToJson(copy));
    }

    private void PlayerPrefsDelete()
    {
        string store = Path.Combine(_data, "playerprefs.json");
        string text = File.ReadAllText(store);
        // Checks that the identifier was there to remove; otherwise a changed key would leave the
        // old one in place unnoticed.
        Assert.Contains(BackEndManager.playerIDPref, text, StringComparison.Ordinal);
        var prefs = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        // Takes out this one entry and writes the others back, the online choice among them.
        prefs.Remove(BackEndManager.playerIDPref);
        File.WriteAllText(store, prefs.ToJsonString());
    }

    /// <summary>
    /// Includes inactive texts, so a label can be read while hidden. The result is null when no
    /// text has that name.
    /// </summary>
    private static string? Label(string name) =>
        GameObject.FindObjectsOfType<Text>(includeInactive: true).FirstOrDefault(t => t.GameObject.Name == name)?.Content;

    private static bool Active(string name)
    {
        OnlinePanel panel = GameObject.FindObjectOfType<OnlinePanel>(includeInactive: true)!;
        // Every name but "CloudRow" selects the offline line; the name check below turns a
        // misspelt one into a failure.
        GameObject row = name == "CloudRow" ? panel.cloudRow : panel.offlineLine;
        Assert.Equal(name, row.Name);
        // Takes the parents into account: a row that is switched on inside a closed panel counts
        // as not active.
        return row.ActiveInHierarchy;
    }

    /// <summary>Steps frames with real time between them, so answers over the socket come in.</summary>
    private static void Pump(GameHost game, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            game.Host.Step();
            Thread.Sleep(1);
        }
    }

    private static bool Until(GameHost game, Func<bool> condition)
    {
        DateTime deadline = DateTime.UtcNow.AddSeconds(20);
        // The condition is tested before a frame is run, so one that already holds costs no game
        // time. After 20 real seconds the result is false, and the caller's assertion reports it.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            game.Host.Step();
            Thread.Sleep(1);
        }

        return true;
    }
}
