/*
 * Plays the built game scene on a headless host with the online setting on, and checks each step
 * both in the game and at a running server. Play is one long story whose steps depend on each
 * other: registering gives the token, unlocking a kitchen gives a score and a save, and a further
 * save sent from outside brings about the conflict. The game's screens are worked by tapping named
 * buttons, while a GameClient with the same token acts as the player's other machine. The host,
 * the server and the data folder are released in that order.
 */
using System.Net;
using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Online;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Online;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Services;
using Morla.Backend;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>
/// The game itself, headless, with "Online" on against the real service: registration, the best
/// on the board, a rating, the time, an upload, and a conflict settled by taking the cloud's save.
/// </summary>
public sealed class GameOnlineFlowTests : IDisposable
{
    /// <summary>
    /// Holds the host's data for one run. xUnit makes a new instance of the class for each case, so
    /// runs do not share it.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("dw-online-game-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when Play has already disposed the host that used
    /// the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public void TheOnlineGamePlaysThroughTheRealService(string database)
    {
        // The game steps on this thread only; the service is asked synchronously in between.
        RunningServer server = RunningServer.StartAsync(database).GetAwaiter().GetResult();
        // The server is stopped even when a check in Play throws, and by then the host inside Play
        // is gone.
        try
        {
            Play(server);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private void Play(RunningServer server)
    {
        // The game's clock is the real one here: the service answers the real time.
        using var host = new HeadlessHost(new HostOptions { DataPath = _data, RethrowExceptions = true, StartUtc = DateTime.UtcNow });
        Configuration configuration = ConfigurationFile.Load();
        SceneManager.Register(GameScene.Name, _ => GameScene.Build(configuration));
        SceneManager.LoadScene(GameScene.Name);
        // The address is set before the online setting is turned on, so that the game registers
        // with this server.
        OnlineSetting.Settings = new BackEndSettings { serverURL = server.Http.BaseAddress!.ToString(), gameID = "dumbwaiter", requestTimeoutSeconds = 10 };
        OnlineSetting.Set(true);
        host.Step();

        Assert.True(RealTimeSteps.Until(host, () => BackEndManager.Instance is { Registered: true }), "the game did not register. Log:\n" + string.Join('\n', Debug.Lines));
        string token = PlayerPrefs.GetString(BackEndManager.playerIDPref);
        // The token is a number, a dot, and at least 22 letters, digits, underscores or hyphens.
        // The part after the dot is looked for in the log at the end.
        Assert.Matches(@"^\d+\.[A-Za-z0-9_-]{22,}$", token);
        var client = new GameClient(server.Http);

        // The best reaches the board under this player.
        GameManager.Instance.UnlockKitchen();
        // The best is set directly instead of being earned through play, which gives the board an
        // exact value to match.
        GameManager.Instance.database.statistics.bestIncomePerSecond = 2.5;
        OnlineScore score = GameObject.FindObjectOfType<OnlineScore>()!;
        Assert.True(RealTimeSteps.Until(host, () => score.Posted == 1), "the best was not taken in. Log:\n" + string.Join('\n', Debug.Lines));
        JsonElement me = Mine(client, token) ?? throw new Xunit.Sdk.XunitException("the player is not on the board");
        Assert.Equal((1, 2.5), (me.GetProperty("floors").GetInt32(), me.GetProperty("income").GetDouble()));

        // The daily gift took the service's time.
        GetFreeCoin free = GameObject.FindObjectOfType<GetFreeCoin>(includeInactive: true)!;
        Assert.True(RealTimeSteps.Until(host, () => free.currentTime is not null && !free.Checking));
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("GetFreeCoin >> time service", StringComparison.Ordinal));

        BackEndManager.Rate(5, "Cosy little place", "review");
        // Nothing in the game is read for the rating; the row count in the service's database
        // shows that it arrived.
        Assert.True(RealTimeSteps.Until(host, () => server.CountRowsAsync().GetAwaiter().GetResult().Contains("ratings=1", StringComparison.Ordinal)));

        // Upload: the service keeps this game's own export line.
        Assert.True(UiInput.TapButton("SettingsButton"));
        Assert.True(UiInput.TapButton("UploadSaveButton"));
        Assert.True(RealTimeSteps.Until(host, () => Notification.instance!.warning.Content == CloudSaveButtons.Uploaded), "the upload was not taken. Log:\n" + string.Join('\n', Debug.Lines));
        // Exported from the game's saved text after the upload was confirmed. It equals the
        // service's copy only if the game sent what it had saved.
        string uploaded = SaveTransfer.Export(PlayerPrefs.GetString(configuration.general.dataName));
        (HttpStatusCode status, string body) = client.SendAsync(HttpMethod.Get, "/save", token).GetAwaiter().GetResult();
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(uploaded, JsonDocument.Parse(body).RootElement.GetProperty("save").GetString());

        // Another machine of this player got further; this one's upload meets it and takes it.
        string further = SaveText.Of(floors: 6, earned: 5_000, savedAt: Clock.Now.AddMinutes(5));
        Assert.Equal(HttpStatusCode.OK, client.PutSaveAsync(token, further).GetAwaiter().GetResult().Status);
        host.Step(30);
        Assert.True(UiInput.TapButton("UploadSaveButton"));
        SaveChoicePopup choice = SaveChoicePopup.instance!;
        Assert.True(RealTimeSteps.Until(host, () => ScreenPopup.IsOpen(choice.popup)), "no question. Log:\n" + string.Join('\n', Debug.Lines));
        // The local side must still show the one floor: the conflict alone may not change the
        // running game before the player chooses.
        Assert.Equal(("Floors: 1", "Floors: 6"), (choice.localFloors.Content, choice.cloudFloors.Content));
        // The expected text goes through the game's own currency conversion, so the check does not
        // fix how 5,000 is written.
        Assert.Equal("Earned: " + GameUtilities.Currencies.Convert(5_000), choice.cloudEarned.Content);
        host.Step(30);
        Assert.True(UiInput.TapButton("KeepCloudButton"));
        // The instance is read afresh on each try and must be alive, as taking the cloud's save
        // may put another game in place of the one held before.
        Assert.True(RealTimeSteps.Until(host, () => GameManager.Instance is { } game && game.IsAlive && game.kitchenController.Count == 6), "the cloud's save did not replace the game");
        // The replaced local save must be kept as exactly one backup file, so the player's choice
        // does not destroy it.
        Assert.Single(Directory.GetFiles(_data, configuration.general.dataName + "-before-import-*.json"));

        string secret = token[(token.IndexOf('.', StringComparison.Ordinal) + 1)..];
        // Checked last, so that it covers the log lines of the whole run, the conflict included.
        Assert.DoesNotContain(Debug.Lines, l => l.Contains(secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives null both when the board has no "me" and when "me" is not an object, so the caller has
    /// one case to handle for an unranked player.
    /// </summary>
    private static JsonElement? Mine(GameClient client, string token)
    {
        JsonElement board = client.BoardAsync(token).GetAwaiter().GetResult();
        return board.TryGetProperty("me", out JsonElement me) && me.ValueKind == JsonValueKind.Object ? me : null;
    }
}
