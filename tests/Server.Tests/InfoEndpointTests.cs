/*
 * Checks the service's plain information addresses and its rating form against a server started
 * for each run. The time test moves a manual clock. The feed and page tests write files into the
 * server's data folder while it runs and ask again, so the service has to notice the change
 * without a restart. Answers are read with the game's own readers where the form matters to the
 * game, and the ratings are read straight from the database.
 */
using System.Net;
using System.Text.Json;
using Dumbwaiter.Sdk.Update;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The time for the daily gift, the update feed and the terms pages, as the game reads them.</summary>
public sealed class InfoEndpointTests
{
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task TimeIsWholeSecondsSince1970Utc(string database)
    {
        // The 999 milliseconds show that the fraction is cut off: rounding would give 1798971601
        // instead of 1798971600.
        var clock = new ManualClock(new DateTimeOffset(2027, 1, 3, 10, 20, 0, 999, TimeSpan.Zero));
        await using RunningServer server = await RunningServer.StartAsync(database, time: clock);
        var client = new GameClient(server.Http);
        Assert.Equal((HttpStatusCode.OK, "1798971600"), await client.SendAsync(HttpMethod.Get, "/time", null));
        // Twenty-five hours are 90,000 seconds, which takes the answer from 1798971600 to
        // 1799061600, past midnight and one hour on.
        clock.Advance(TimeSpan.FromHours(25));
        string body = (await client.SendAsync(HttpMethod.Get, "/time", null)).Body;
        Assert.Equal("1799061600", body);

        // Read as the game's time service reads it.
        Assert.True(Dumbwaiter.Services.TimeServiceQuery.TryReadTime(body, out DateTime utc));
        Assert.Equal(new DateTime(2027, 1, 4, 11, 20, 0, DateTimeKind.Utc), utc);
    }

    /// <summary>
    /// Takes the feed through three states in turn: no file, a valid file and a broken file. The
    /// order matters, because the last step must not be answered with the valid feed from before.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task TheUpdateFeedIsWhatTheOperatorPublishedInTheFormTheGameReads(string database)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);
        string feed = Path.Combine(server.DataDir, "update.json");
        // Without a file the answer is NotFound with a text, so "nothing published" differs from a
        // published feed.
        Assert.Equal((HttpStatusCode.NotFound, "no update published"), await client.SendAsync(HttpMethod.Get, "/update", null));

        File.WriteAllText(feed, "{\"version\": \"1.4.0\", \"url\": \"https://example.org/dumbwaiter\", \"notes\": \"ignored\"}");
        (HttpStatusCode status, string body) = await client.SendAsync(HttpMethod.Get, "/update", null);
        Assert.Equal(HttpStatusCode.OK, status);
        (AppUpdateErrorCode error, AppUpdateInfo? info) = AppUpdateManager.ReadFeed(body, "1.3.2");
        // The feed is read as a game of version 1.3.2 would read it, so 1.4.0 counts as an
        // available update.
        Assert.Equal(AppUpdateErrorCode.NoError, error);
        Assert.Equal(UpdateAvailability.UpdateAvailable, info!.UpdateAvailability);
        Assert.Equal("https://example.org/dumbwaiter", JsonDocument.Parse(body).RootElement.GetProperty("url").GetString());

        // A broken file publishes nothing rather than a broken feed.
        File.WriteAllText(feed, "{\"version\": ");
        Assert.Equal(HttpStatusCode.NotFound, (await client.SendAsync(HttpMethod.Get, "/update", null)).Status);
    }

    /// <summary>
    /// Each page is reached by a short path and by the longer one with a query, and both must give
    /// the same heading.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task TheTermsAndPrivacyPagesAreServedAtTheGamesAddressesAndTheOperatorCanReplaceThem(string database)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);
        (string Path, string Heading, string File)[] pages =
        [
            ("/terms", "<h1>Terms of service</h1>", "terms.html"),
            ("/GDPR/terms_conditions.php?appName=Dumbwaiter", "<h1>Terms of service</h1>", "terms.html"),
            ("/privacy", "<h1>Privacy policy</h1>", "privacy.html"),
            ("/GDPR/private_policy.php?appName=Dumbwaiter", "<h1>Privacy policy</h1>", "privacy.html"),
        ];
        // Uses the HTTP client directly because the media type is checked as well as the status
        // and body.
        foreach ((string path, string heading, _) in pages)
        {
            using HttpResponseMessage response = await server.Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
            Assert.Contains(heading, await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }

        // The replacement is written after the built-in page has been served, so a page kept from
        // the first request would fail the next check.
        File.WriteAllText(Path.Combine(server.DataDir, "terms.html"), "<p>Our own terms</p>");
        Assert.Equal("<p>Our own terms</p>", (await client.SendAsync(HttpMethod.Get, "/GDPR/terms_conditions.php?appName=Dumbwaiter", null)).Body);
        // Replacing one page must leave the other as it was.
        Assert.Contains("<h1>Privacy policy</h1>", (await client.SendAsync(HttpMethod.Get, "/privacy", null)).Body, StringComparison.Ordinal);
    }

    /// <summary>
    /// Posts one rating without a token and one with it, then compares the stored rows, as that is
    /// where the link to the player shows.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task ARatingIsKeptWithThePlayerWhenTheirTokenComes(string database)
    {
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);
        string token = await client.RegisterAsync("Ana");
        // Leaves out the text field, which must still be accepted and stored as an empty text.
        using var anonymous = new FormUrlEncodedContent([new("stars", "5"), new("source", "review")]);
        Assert.Equal(HttpStatusCode.Created, (await client.SendAsync(HttpMethod.Post, "/rating", null, anonymous)).Status);
        using var signed = new FormUrlEncodedContent([new("stars", "2"), new("text", "Too slow <b>here</b>"), new("source", "feedback")]);
        Assert.Equal(HttpStatusCode.Created, (await client.SendAsync(HttpMethod.Post, "/rating", token, signed)).Status);

        await using System.Data.Common.DbConnection c = await server.Db.OpenAsync();
        await using System.Data.Common.DbCommand read = c.CreateCommand();
        // Ordering by id gives the rows in the order they were posted, which the expected list
        // relies on.
        read.CommandText = "SELECT player_id, stars, text, source FROM ratings ORDER BY id";
        await using System.Data.Common.DbDataReader r = await read.ExecuteReaderAsync();
        var rows = new List<string>();
        while (await r.ReadAsync())
        {
            // A rating without a player has a null player_id, shown here as "-". The text is read
            // without a null check, so a null there would fail the test.
            rows.Add((r.IsDBNull(0) ? "-" : r.GetValue(0).ToString()) + "|" + r.GetValue(1) + "|" + r.GetString(2) + "|" + r.GetString(3));
        }

        // The first row has no player and an empty text. The second carries the public id taken
        // from the token, and its markup is stored just as it was sent, unescaped.
        Assert.Equal(["-|5||review", GameClient.PublicId(token) + "|2|Too slow <b>here</b>|feedback"], rows);
    }
}
