/*
 * Fills a leaderboard with players whose names contain markup and checks the page as Chromium
 * renders it. Players are registered and scored over HTTP, then the browser opens the page for one
 * of them, and small scripts read the document back as JSON for comparison.
 */
using System.Net;
using System.Text.Json;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The board page as a browser shows it: the table in order, names with markup as plain text, the player's own rank.</summary>
public sealed class BoardPageBrowserTests
{
    [SkippableTheory]
    [MemberData(nameof(Databases.All), MemberType = typeof(Databases))]
    public async Task ChromiumShowsTheBoardWithEveryNameAsText(string database)
    {
        // A server of its own, so the board holds just the players added below and the ranks can
        // be exact.
        await using RunningServer server = await RunningServer.StartAsync(database);
        var client = new GameClient(server.Http);
        (string Name, double Income, int Floors)[] players =
        [
            ("<b>Bold</b>", 2500.5, 6),
            ("<img src=x onerror=\"document.title='owned'\">", 1800, 5),
            ("Ana & Bea", 1800, 4),
            ("<script>document.title='owned'</script>", 12, 2),
        ];
        // Kept in the order of the players, so index 2 below is Ana & Bea, expected at rank 3.
        var tokens = new List<string>();
        foreach ((string name, double income, int floors) in players)
        {
            string token = await client.RegisterAsync(name);
            tokens.Add(token);
            Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(token, income, floors)).Status);
        }

        await using Chromium browser = await Chromium.StartAsync();
        await browser.OpenAsync(new Uri(server.Http.BaseAddress!, "/leaderboard?me=" + GameClient.PublicId(tokens[2])));

        // textContent returns the text after parsing, so a name equals its raw markup only if the
        // page escaped it.
        string[][] rows = JsonSerializer.Deserialize<string[][]>(await browser.EvaluateAsync(
            "[...document.querySelectorAll('#board tbody tr')].map(r => [...r.cells].map(c => c.textContent))"))!;
        Assert.Equal(
            [
                ["1", "<b>Bold</b>", "2,500.5", "6"],
                ["2", "<img src=x onerror=\"document.title='owned'\">", "1,800", "5"],
                ["3", "Ana & Bea", "1,800", "4"],
                ["4", "<script>document.title='owned'</script>", "12", "2"],
            ],
            rows);
        // Names parsed as HTML would leave elements here. Results are JSON, so a number comes bare
        // and strings keep their quotes.
        Assert.Equal("0", await browser.EvaluateAsync("document.querySelectorAll('#board b, #board img, #board script').length"));
        // Two of the names would change the title if their script ran.
        Assert.Equal("\"Dumbwaiter: best restaurants\"", await browser.EvaluateAsync("document.title"));
        Assert.Equal("\"Best restaurants of Dumbwaiter\"", await browser.EvaluateAsync("document.querySelector('h1').textContent"));
        Assert.Equal("\"Your rank: 3, Ana & Bea, 1,800 a second, 4 floors\"", await browser.EvaluateAsync("document.getElementById('me').textContent"));
        Assert.Equal("[\"3\"]", await browser.EvaluateAsync("[...document.querySelectorAll('#board tr.me')].map(r => r.cells[0].textContent)"));
    }
}
