/*
 * Drives a running server over HTTP and checks its answers, its board and what it stores. Each
 * test starts its own RunningServer on the database the theory names, wraps its Http in a
 * GameClient and registers players, whose returned tokens the later score, save and delete calls
 * carry. Results are mostly read back from the board's JSON, where top holds the leading rows and
 * me the row of the player asked about, or null. The last test also reads the players table and
 * the captured log.
 */
using System.Net;
using System.Text.Json;
using Dumbwaiter.Server.Players;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The score service end to end with the game client's own form fields, on both databases.</summary>
public sealed class ScoreServiceTests
{
    /// <summary>
    /// The steps build on one another: the token from the registration serves to the end, and each
    /// board check counts on the scores posted before it, so a step cannot be moved on its own.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task APlayerRegistersPostsRenamesAndIsDeletedAsTheClientSpeaks(string database)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);

        // AddGame: gameID and the product name.
        Assert.Equal((HttpStatusCode.OK, "\"ok\""), await client.PostFormAsync("/game/add_game", ("gameID", "dumbwaiter"), ("name", "Dumbwaiter")));

        // The game exists from the start; nobody renames it by registering it again.
        Assert.Equal((HttpStatusCode.OK, "\"ok\""), await client.PostFormAsync("/game/add_game", ("gameID", "dumbwaiter"), ("name", "Pwned")));
        // The repeated add_game is answered with ok too, so only the page can show that the new
        // name was not taken.
        Assert.DoesNotContain("Pwned", (await client.SendAsync(HttpMethod.Get, "/leaderboard", null)).Body, StringComparison.Ordinal);

        // AddPlayer with the fresh GUID the client makes; the answer is the quoted token the client keeps.
        string fresh = Guid.NewGuid().ToString("D");
        (HttpStatusCode status, string body) = await client.PostFormAsync("/game/add_player", ("gameID", "dumbwaiter"), ("playerID", fresh));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.StartsWith("\"", body, StringComparison.Ordinal);
        Assert.EndsWith("\"", body, StringComparison.Ordinal);
        // The answer is a JSON string; the later requests send the bare token, so its quotes come
        // off here.
        string token = body.Trim().Trim('"');
        Assert.True(PlayerToken.TryParse(token, out PlayerToken parsed), token);
        Assert.True(parsed.PublicId > 0);
        // The secret is URL-safe Base64 without padding. Convert.FromBase64String takes neither
        // '-' nor '_' nor a missing '=', so all three are put back before the decoded length is
        // checked against 16 bytes.
        Assert.True(Convert.FromBase64String(Pad(parsed.Secret.Replace('-', '+').Replace('_', '/'))).Length >= 16);

        // What the client accepts as a player id: at most 128 characters, no blank, quote or angle bracket.
        Assert.InRange(token.Length, 1, 128);
        Assert.DoesNotContain(token, c => char.IsWhiteSpace(c) || char.IsControl(c) || c is '<' or '>' or '"');

        // The same fresh id again is not a second player.
        Assert.Equal(HttpStatusCode.Conflict, (await client.PostFormAsync("/game/add_player", ("gameID", "dumbwaiter"), ("playerID", fresh))).Status);

        // The social login and the name: the same token comes back, and the board shows the name.
        Assert.Equal((HttpStatusCode.OK, "\"" + token + "\""),
            await client.PostFormAsync("/game/add_player", ("gameID", "dumbwaiter"), ("playerID", token), ("facebookID", "10001")));
        Assert.Equal((HttpStatusCode.OK, "\"" + token + "\""),
            await client.PostFormAsync("/game/add_player", ("gameID", "dumbwaiter"), ("playerID", token), ("facebookID", "10001"), ("name", "Ana")));

        // AddScore as the framework sends it (level, score, stars, gameID, playerID), then the game's own shape.
        Assert.Equal((HttpStatusCode.OK, "\"ok\""),
            await client.PostFormAsync("/game/add_score", ("level", "2"), ("score", "40"), ("stars", "3"), ("gameID", "dumbwaiter"), ("playerID", token)));
        // The form's level comes back as floors and its score as income; the only player with a
        // score has rank 1.
        JsonElement row = (await client.BoardAsync(token)).GetProperty("me");
        Assert.Equal(("Ana", 40.0, 2, 1L), (row.GetProperty("name").GetString(), row.GetProperty("income").GetDouble(), row.GetProperty("floors").GetInt32(), row.GetProperty("rank").GetInt64()));

        Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(token, income: 125.75, floors: 3, earned: 9000)).Status);
        row = (await client.BoardAsync(token)).GetProperty("me");
        Assert.Equal((125.75, 3), (row.GetProperty("income").GetDouble(), row.GetProperty("floors").GetInt32()));

        // A lower score later keeps the best one on the board.
        Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(token, income: 50, floors: 3, earned: 9100)).Status);
        Assert.Equal(125.75, (await client.BoardAsync(token)).GetProperty("me").GetProperty("income").GetDouble());

        // DeletePlayer: off the board, and the token is worth nothing after.
        Assert.Equal((HttpStatusCode.OK, "\"ok\""), await client.PostFormAsync("/game/delete_player", ("gameID", "dumbwaiter"), ("playerID", token)));
        Assert.Empty(await client.BoardNamesAsync());
        // A deleted player is unknown, hence 404 and not the 403 that a wrong secret gets.
        Assert.Equal(HttpStatusCode.NotFound, (await client.PostScoreAsync(token, income: 1, floors: 1)).Status);
        // Deleting has to take the player's score along; the number of players is not part of this
        // check.
        Assert.Contains("scores=0 saves=0", await server.CountRowsAsync(), StringComparison.Ordinal);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task DevelopmentBuildsPlayOnABoardOfTheirOwn(string database)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var release = new GameClient(server.Http);
        var development = new GameClient(server.Http, development: true);
        string player = await release.RegisterAsync("Released");
        string tester = await development.RegisterAsync("Tester");
        Assert.Equal(HttpStatusCode.OK, (await release.PostScoreAsync(player, 10, 1)).Status);
        Assert.Equal(HttpStatusCode.OK, (await development.PostScoreAsync(tester, 20, 1)).Status);

        Assert.Equal(["Released"], await release.BoardNamesAsync());
        // Both boards are read through the release client, so here the query alone picks the
        // development board. Comparing whole lists catches a score that leaks in either direction.
        Assert.Equal(["Tester"], await release.BoardNamesAsync("?test=1"));
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task TheBoardRanksByIncomeThenFloorsAndTellsAPlayerTheirOwnRank(string database)
    {
        // Five players will post but only three rows fit, so ranks 4 and 5 can be seen only
        // through me.
        await using RunningServer server = await RunningServer.StartAsync(database, new Dictionary<string, string> { ["BoardSize"] = "3" });
        var client = new GameClient(server.Http);
        (string Name, double Income, int Floors)[] players =
        [
            ("Slow", 5, 1), ("Tall", 100, 4), ("Rich", 300, 3), ("Short", 100, 2), ("Late", 1, 1),
        ];
        var tokens = new Dictionary<string, string>();
        foreach ((string name, double income, int floors) in players)
        {
            tokens[name] = await client.RegisterAsync(name);
            Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(tokens[name], income, floors)).Status);
        }

        // A player who never posted is not on the board.
        string idle = await client.RegisterAsync("Idle");

        JsonElement board = await client.BoardAsync(tokens["Late"]);
        // Rich leads with 300. Tall and Short tie at 100, and 4 floors go before 2. Slow with 5
        // and Late with 1 fall past the third row.
        Assert.Equal(["Rich", "Tall", "Short"], board.GetProperty("top").EnumerateArray().Select(r => r.GetProperty("name").GetString()!).ToArray());
        Assert.Equal([1L, 2L, 3L], board.GetProperty("top").EnumerateArray().Select(r => r.GetProperty("rank").GetInt64()).ToArray());
        Assert.Equal(5, board.GetProperty("me").GetProperty("rank").GetInt64());
        // No token is sent here: the public id in the query is enough to ask for a rank. Slow's
        // income of 5 beats only Late's 1, which makes it fourth.
        Assert.Equal(4, (await client.BoardAsync(null, "?me=" + GameClient.PublicId(tokens["Slow"]))).GetProperty("me").GetProperty("rank").GetInt64());
        // Idle has a valid token but no score, so me is null rather than a last place; the next
        // line gets null because no player is named.
        Assert.Equal(JsonValueKind.Null, (await client.BoardAsync(idle)).GetProperty("me").ValueKind);
        Assert.Equal(JsonValueKind.Null, (await client.BoardAsync()).GetProperty("me").ValueKind);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task EveryPlayersOwnRankIsTheirPlaceOnTheBoardThroughRaisesAndDeletions(string database)
    {
        // The test sends well over a hundred requests from one address, so the burst is raised to
        // keep 429 out of the answers.
        await using RunningServer server = await RunningServer.StartAsync(database, new Dictionary<string, string> { ["AddressBurst"] = "10000" });
        var client = new GameClient(server.Http);

        // Few distinct incomes close together: ties, shared buckets and neighbouring ones.
        double[] incomes = [0, 1, 2, 3, 100, 101, 118, 119, 120, 1e6, 1.1e6, 1e12];
        // The fixed seed repeats the same picks, so a failing mix of scores can be run again.
        var random = new Random(7);
        var tokens = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            string token = await client.RegisterAsync("P" + i);
            tokens.Add(token);
            Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(token, incomes[random.Next(incomes.Length)], 1 + random.Next(3))).Status);
        }

        // Some raise their best (moving bucket or not), some post less, two leave.
        for (int i = 0; i < 40; i += 3)
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(tokens[i], incomes[random.Next(incomes.Length)], 1 + random.Next(3))).Status);
        }

        // Neither index is a multiple of 3, so both players leave with the single score from the
        // first loop.
        foreach (int gone in new[] { 5, 17 })
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("/game/delete_player", ("gameID", "dumbwaiter"), ("playerID", tokens[gone]))).Status);
        }

        JsonElement top = (await client.BoardAsync()).GetProperty("top");
        // 40 players less 2 deleted. BoardSize is not set in this test, so the server's default
        // has to hold all 38 rows, or the loop below would miss the lowest ranks.
        Assert.Equal(38, top.GetArrayLength());
        var order = top.EnumerateArray().Select(r => (Income: r.GetProperty("income").GetDouble(), Floors: r.GetProperty("floors").GetInt32(), Id: r.GetProperty("id").GetInt64())).ToList();
        // Sorts the rows afresh by income, then floors, both downwards, then by the lower id. Rows
        // (100, 2, id 7), (100, 3, id 12) and (100, 2, id 9) must stand as 12, 7, 9.
        Assert.Equal(order.OrderByDescending(r => r.Income).ThenByDescending(r => r.Floors).ThenBy(r => r.Id).ToList(), order);
        foreach (JsonElement row in top.EnumerateArray())
        {
            // Asks for each listed player singly and compares the two ranks, so a rank that went
            // wrong after a raise or a deletion shows up at the row concerned.
            JsonElement me = (await client.BoardAsync(null, "?me=" + row.GetProperty("id").GetInt64())).GetProperty("me");
            Assert.Equal(row.GetProperty("rank").GetInt64(), me.GetProperty("rank").GetInt64());
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task OnlyAHashOfTheSecretIsStoredAndNoLogLineShowsIt(string database)
    {
        // Every category at its most talkative, the web stack's request lines too.
        await using RunningServer server = await RunningServer.StartAsync(database,
            moreArgs: ["--Logging:LogLevel:Default=Trace", "--Logging:LogLevel:Microsoft.AspNetCore=Trace"]);
        var client = new GameClient(server.Http);
        string token = await client.RegisterAsync("Ana");
        Assert.True(PlayerToken.TryParse(token, out PlayerToken parsed));
        await client.PostScoreAsync(token, 10, 1);
        // A real id with a wrong secret takes the refusal path, so the log is searched for what
        // both accepted and refused requests write.
        await client.PostScoreAsync(parsed.PublicId + "." + new string('A', 22), 10, 1);
        await client.SendAsync(HttpMethod.Get, "/save", token);

        await using System.Data.Common.DbConnection c = await server.Db.OpenAsync();
        await using System.Data.Common.DbCommand read = c.CreateCommand();
        read.CommandText = "SELECT secret_hash FROM players";
        // ExecuteScalarAsync gives the first column of the first row, which is Ana's because
        // nobody else has registered.
        string stored = (string)(await read.ExecuteScalarAsync())!;
        // The hash is taken over the UTF-8 text of the secret, not over the bytes its Base64
        // stands for, and is kept as lower-case hex.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(parsed.Secret))), stored);
        Assert.DoesNotContain(parsed.Secret, stored, StringComparison.Ordinal);
        // Shows that request lines were captured at all; on an empty log the next check would pass
        // without proving anything.
        Assert.Contains(server.Log.Lines, l => l.Contains("/game/add_score", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Log.Lines, l => l.Contains(parsed.Secret, StringComparison.Ordinal));
    }

    /// <summary>
    /// Fills the length up to a multiple of 4 with '='. Length 22 leaves 2 over, so (4 - 2) % 4 = 2
    /// signs are added; at length 24 the outer remainder turns 4 into 0, so nothing is added.
    /// </summary>
    private static string Pad(string base64) => base64.PadRight(base64.Length + ((4 - (base64.Length % 4)) % 4), '=');
}
