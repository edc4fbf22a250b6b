/*
 * Drives the game's BackEndManager on a headless engine host through registration, a score and
 * deletion, against a running server. RealTimeSteps.Until steps the host until the awaited result
 * shows or the wait fails, and the engine's log is then the failure message. A separate GameClient
 * reads the board, so what the service stored is checked apart from what the game's client
 * believes. The steps build on each other: the score needs the token, and the deletion needs the
 * player.
 */
using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Server.Players;
using Dumbwaiter.Services;
using Morla.Backend;
using Morla.Core;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The game's own score-service client, on a headless engine, against the real service.</summary>
public sealed class GameClientEndToEndTests
{
    /// <summary>
    /// The development flag decides which board the score must land on; the last case repeats the
    /// normal flow on the other database.
    /// </summary>
    [SkippableTheory]
    [InlineData(Databases.Sqlite, false)]
    [InlineData(Databases.Sqlite, true)]
    [InlineData(Databases.Postgres, false)]
    public async Task TheClientRegistersKeepsItsTokenScoresAndDeletesItself(string database, bool development)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        string data = Directory.CreateTempSubdirectory("dw-client-").FullName;
        using var host = new HeadlessHost(new HostOptions { DataPath = data, Development = development });
        BackEndManager client = new GameObject("BackEnd").AddComponent<BackEndManager>();
        // AbsoluteUri ends in a slash for a bare host address, and it is taken off before the
        // client gets the address.
        client.serverURL = server.Http.BaseAddress!.AbsoluteUri.TrimEnd('/');
        client.gameID = "dumbwaiter";
        client.requestTimeoutSeconds = 20;
        host.Step();
        int registered = 0;
        // Counting the messages tells the second registration from the first, which a flag already
        // set could not do.
        MessageManager.main.AddObserver(BackEndManager.AddPlayerMessageID, _ => registered++);

        client.AddGame();
        client.AddPlayer();
        Assert.True(RealTimeSteps.Until(host, () => registered == 1), Log());
        string token = client.playerID;
        Assert.True(PlayerToken.TryParse(token, out _), token);
        // The token must also be in PlayerPrefs, where it can outlast this component.
        Assert.Equal(token, PlayerPrefs.GetString(BackEndManager.playerIDPref));

        // A second registration sends the stored token and gets the same one back.
        client.AddPlayer();
        Assert.True(RealTimeSteps.Until(host, () => registered == 2), Log());
        Assert.Equal(token, client.playerID);

        client.AddScore(3, 120, 1);
        var game = new GameClient(server.Http);
        string query = development ? "?test=1" : string.Empty;
        // The score is sent while the host steps, so the board is asked again until its one row
        // appears.
        Assert.True(RealTimeSteps.Until(host, () => Board(game, query).GetArrayLength() == 1), Log());
        JsonElement row = Board(game, query)[0];
        Assert.Equal((GameClient.PublicId(token), 120.0, 3), (row.GetProperty("id").GetInt64(), row.GetProperty("income").GetDouble(), row.GetProperty("floors").GetInt32()));
        // The score must be missing from the other board: a development host's score from the
        // normal one, and a normal score from the one asked for with "?test=1".
        Assert.Equal(0, Board(game, development ? string.Empty : "?test=1").GetArrayLength());

        client.DeletePlayer();
        Assert.True(RealTimeSteps.Until(host, () => client.playerID.Length == 0), Log());
        Assert.Equal(0, Board(game, query).GetArrayLength());
        // The rows are counted too, since an empty board alone would not show that the player was
        // deleted.
        Assert.Contains("players=0", await server.CountRowsAsync(), StringComparison.Ordinal);
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("WWW Error", StringComparison.Ordinal) || l.StartsWith("BackEndManager:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Blocks for the answer because it is called inside the synchronous conditions given to
    /// RealTimeSteps.Until.
    /// </summary>
    private static JsonElement Board(GameClient game, string query) =>
        game.BoardAsync(null, query).GetAwaiter().GetResult().GetProperty("top");

    private static string Log() => string.Join('\n', Debug.Lines);
}
