/*
 * Serves the leaderboard in two forms that share one reading step. PageAsync and JsonAsync both
 * call ReadAsync, which checks the query, finds out whose rank is wanted and asks BoardStore for
 * the game's name, the top rows and that player's own entry. A bad request leaves ReadAsync as a
 * RefusedException, so neither handler builds output for it. Render then turns the result into
 * HTML, while JsonAsync maps it to the two JSON records at the end.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using Dumbwaiter.Server.Board;
using Dumbwaiter.Server.Players;
using Dumbwaiter.Server.Web;

namespace Dumbwaiter.Server.Endpoints;

/// <summary>
/// The board: GET /leaderboard as a page, GET /leaderboard.json as data. "?me=ID" (or the
/// player's token in X-Player-Token) adds that player's own rank; "?game=" picks a game other
/// than the default one; "?test=1" shows the board of development builds.
/// </summary>
public static class BoardEndpoints
{
    /// <summary>
    /// ASP.NET Core fills the handlers' store, limiter and settings parameters, so those types have
    /// to be registered as services before these routes can work.
    /// </summary>
    public static void Map(WebApplication app)
    {
        app.MapGet("/leaderboard", PageAsync);
        app.MapGet("/leaderboard.json", JsonAsync);
    }

    private static async Task<(string Game, IReadOnlyList<BoardEntry> Top, BoardEntry? Me)> ReadAsync(
        HttpRequest request, BoardStore board, PlayerStore players, PlayerLimiter limiter, ServerSettings settings)
    {
        // A missing parameter reads as an empty string, so "?game=" and no game at all both fall
        // back to the default.
        string game = request.Query["game"].ToString();
        if (game.Length == 0)
        {
            game = settings.DefaultGameId;
        }
        else if (game.Length > Form.MaxIdLength)
        {
            // The 64 is written out here, not taken from Form.MaxIdLength, so a change to that
            // constant needs one in this text too.
            throw RefusedException.BadRequest("game is longer than 64 characters");
        }

        long? me = null;
        string meText = request.Query["me"].ToString();
        if (meText.Length > 0)
        {
            // NumberStyles.None takes digits alone: "+5", "-5" and " 5" fail, as does a number too
            // large for a long. "0" parses and is turned away by the second test.
            if (!long.TryParse(meText, NumberStyles.None, CultureInfo.InvariantCulture, out long id) || id <= 0)
            {
                throw RefusedException.BadRequest("me is not a player number");
            }

            me = id;
        }
        else if (PlayerEndpoints.Token(request) is { } token)
        {
            // Reached only without a "me" value, so a number in the query wins and the token is
            // then not looked at. No game is passed on; a player of another game still gets no
            // rank, because RankAsync also matches on the game.
            me = (await ScoreServiceEndpoints.AuthenticateAsync(players, limiter, token, null).ConfigureAwait(false)).Id;
        }

        // The name doubles as the check that the game exists, and it comes before the board
        // queries so that an unknown game gives 404, not an empty board.
        string name = await board.GameNameAsync(game).ConfigureAwait(false) ?? throw new RefusedException(StatusCodes.Status404NotFound, "unknown game");
        bool test = request.Query["test"] == "1";
        IReadOnlyList<BoardEntry> top = await board.TopAsync(game, test, settings.BoardSize).ConfigureAwait(false);
        // RankAsync reads the test flag from the player's own row, so the rank belongs to that
        // player's board whatever "?test" says. It is null for a player who is not on the board.
        BoardEntry? mine = me is long who ? await board.RankAsync(game, who).ConfigureAwait(false) : null;
        return (name, top, mine);
    }

    private static async Task<IResult> JsonAsync(HttpRequest request, BoardStore board, PlayerStore players, PlayerLimiter limiter, ServerSettings settings)
    {
        (_, IReadOnlyList<BoardEntry> top, BoardEntry? me) = await ReadAsync(request, board, players, limiter, settings).ConfigureAwait(false);
        return Results.Json(new BoardJson(top.Select(Row).ToArray(), me is null ? null : Row(me)));
    }

    private static async Task<IResult> PageAsync(HttpRequest request, HttpResponse response, BoardStore board, PlayerStore players, PlayerLimiter limiter, ServerSettings settings)
    {
        (string game, IReadOnlyList<BoardEntry> top, BoardEntry? me) = await ReadAsync(request, board, players, limiter, settings).ConfigureAwait(false);
        HtmlPages.Harden(response);
        return Results.Content(Render(game, top, me), "text/html; charset=utf-8");
    }

    /// <summary>The page; every text a player sent is escaped, so markup in a name shows as text.</summary>
    internal static string Render(string game, IReadOnlyList<BoardEntry> top, BoardEntry? me)
    {
        HtmlEncoder e = HtmlEncoder.Default;
        // The capacity is only a first guess that saves regrowing: 100 rows ask for 4096 + 12800 =
        // 16896 characters. Longer pages still fit.
        var html = new StringBuilder(4096 + (top.Count * 128));
        html.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head><meta charset=\"utf-8\"><title>Dumbwaiter: best restaurants</title>\n")
            .Append("<style>body{font-family:sans-serif;margin:2em}table{border-collapse:collapse}td,th{padding:.3em .8em;border-bottom:1px solid #ddd}")
            .Append("td.n{text-align:right}tr.me{background:#ffeeb0}</style></head>\n<body>\n<h1>Best restaurants of ")
            .Append(e.Encode(game)).Append("</h1>\n");
        // Stands apart from the table because the player may rank below the last row shown.
        if (me is not null)
        {
            html.Append("<p id=\"me\">Your rank: <b>").Append(me.Rank.ToString(CultureInfo.InvariantCulture)).Append("</b>, ")
                .Append(e.Encode(me.Name.Length > 0 ? me.Name : "(no name)")).Append(", ").Append(Income(me.Income)).Append(" a second, ")
                .Append(me.Floors.ToString(CultureInfo.InvariantCulture)).Append(" floors</p>\n");
        }

        html.Append("<table id=\"board\">\n<thead><tr><th>Rank</th><th>Name</th><th>Income per second</th><th>Floors</th></tr></thead>\n<tbody>\n");
        foreach (BoardEntry row in top)
        {
            // Matches on the player's id, not the rank: the top rows and the own rank come from
            // separate queries, and a score posted between them can shift the numbers.
            html.Append(me is not null && me.PlayerId == row.PlayerId ? "<tr class=\"me\">" : "<tr>")
                .Append("<td class=\"n\">").Append(row.Rank.ToString(CultureInfo.InvariantCulture)).Append("</td><td>")
                .Append(e.Encode(row.Name.Length > 0 ? row.Name : "(no name)")).Append("</td><td class=\"n\">").Append(Income(row.Income))
                .Append("</td><td class=\"n\">").Append(row.Floors.ToString(CultureInfo.InvariantCulture)).Append("</td></tr>\n");
        }

        if (top.Count == 0)
        {
            html.Append("<tr><td colspan=\"4\">Nobody is on the board yet.</td></tr>\n");
        }

        return html.Append("</tbody>\n</table>\n</body>\n</html>\n").ToString();
    }

    /// <summary>
    /// Below 1e15 the figure is grouped, with at most two decimals: 1234567.5 gives "1,234,567.5".
    /// From there on it turns to an exponent, 1.5e18 giving "1.5e+18", which keeps the column
    /// narrow.
    /// </summary>
    internal static string Income(double income) =>
        income < 1e15 ? income.ToString("#,0.##", CultureInfo.InvariantCulture) : income.ToString("0.###e+0", CultureInfo.InvariantCulture);

    private static RowJson Row(BoardEntry e) => new(e.Rank, e.PlayerId, e.Name, e.Income, e.Floors);

    /// <summary>
    /// The lower-case parameter names become the JSON keys, so renaming one changes what readers of
    /// /leaderboard.json receive.
    /// </summary>
    private sealed record RowJson(long rank, long id, string name, double income, int floors);

    private sealed record BoardJson(RowJson[] top, RowJson? me);
}
