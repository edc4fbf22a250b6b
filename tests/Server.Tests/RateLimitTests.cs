/*
 * Starts a server with small allowances, sends more requests than they admit, and checks which
 * status comes back. Both tests take server.CountRowsAsync before and after, so a refusal that
 * still wrote a row fails them. The player test raises the address burst to 1000 so that only the
 * player's bucket can run out.
 */
using System.Net;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>Past its allowance an address or a player gets 429 and nothing is stored.</summary>
public sealed class RateLimitTests
{
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task APlayerPastTheirAllowanceIsToldToWaitAndOthersAreNot(string database)
    {
        // One request back a minute: the bucket cannot refill while the test runs.
        await using RunningServer server = await RunningServer.StartAsync(database, new Dictionary<string, string>
        {
            ["PlayerBurst"] = "3", ["PlayerPerMinute"] = "1", ["AddressBurst"] = "1000",
        });
        var client = new GameClient(server.Http);
        string flooder = await client.RegisterAsync("Flooder");
        string other = await client.RegisterAsync("Other");

        // Guesses at the secret do not spend the player's allowance.
        for (int i = 0; i < 5; i++)
        {
            // Replacing the last four characters spoils the secret and leaves the id intact. Five
            // such posts outnumber the burst of 3, so if they were charged to the player, the next
            // loop would already get 429.
            Assert.Equal(HttpStatusCode.Forbidden, (await client.PostScoreAsync(flooder[..^4] + "ZZZZ", 1, 1)).Status);
        }

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(flooder, 10 + i, 1)).Status);
        }

        // Counted after the three accepted posts, so only the two refused requests lie between the
        // counts.
        string before = await server.CountRowsAsync();
        Assert.Equal((HttpStatusCode.TooManyRequests, "too many requests"), await client.PostScoreAsync(flooder, 99, 1));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await client.PutSaveAsync(flooder, SaveText.Of(1, 1, DateTime.Now))).Status);
        Assert.Equal(before, await server.CountRowsAsync());
        // 10, 11 and 12 were accepted, so the best is 12; 99 would mean the refused post was
        // stored.
        Assert.Equal(12, (await client.BoardAsync()).GetProperty("top")[0].GetProperty("income").GetDouble());

        Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(other, 5, 1)).Status);
    }

    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task AnAddressPastItsAllowanceIsToldToWait(string database)
    {
        await using RunningServer server = await RunningServer.StartAsync(database, new Dictionary<string, string>
        {
            ["AddressBurst"] = "5", ["AddressPerSecond"] = "1",
        });
        var client = new GameClient(server.Http);
        string before = await server.CountRowsAsync();
        var answers = new List<HttpStatusCode>();
        for (int i = 0; i < 20; i++)
        {
            answers.Add((await client.PostFormAsync("/game/add_player", ("gameID", "dumbwaiter"), ("playerID", Guid.NewGuid().ToString()))).Status);
        }

        // The first five pass on the burst; the bucket refills one a second, so most of the rest wait.
        Assert.All(answers.Take(5), s => Assert.Equal(HttpStatusCode.OK, s));
        int refused = answers.Count(s => s == HttpStatusCode.TooManyRequests);
        // Of the 15 requests past the burst, up to 10 may pass on refilled tokens, which leaves a
        // slow run about ten seconds.
        Assert.True(refused >= 5, string.Join(",", answers));
        Assert.Equal(20 - refused, answers.Count(s => s == HttpStatusCode.OK));
        // With 14 refused, for example, the text must read players=6 and be otherwise unchanged.
        Assert.Equal(before.Replace("players=0", "players=" + (20 - refused), StringComparison.Ordinal), await server.CountRowsAsync());
    }
}
