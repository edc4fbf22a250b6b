/*
 * Registers games and players, takes scores and deletes players, answering each success with a
 * short quoted text. Handlers read the form first, then call PlayerStore or ScoreStore, and report
 * a refusal by throwing RefusedException with the status to send. AuthenticateAsync is the shared
 * way from a token to a player row, used here and by the board, save and rating endpoints, and it
 * also charges the player's allowance. ReadClaim brings two sets of score fields into one
 * ScoreClaim.
 */
using Dumbwaiter.Server.Players;
using Dumbwaiter.Server.Scores;
using Dumbwaiter.Server.Web;

namespace Dumbwaiter.Server.Endpoints;

/// <summary>
/// The score service as the game's client speaks it: HTML-form posts under /game/. A player
/// registers with a fresh id and gets back the token, in quotes, that later posts carry as playerID.
/// </summary>
public static class ScoreServiceEndpoints
{
    public static void Map(WebApplication app)
    {
        app.MapPost("/game/add_game", AddGameAsync);
        app.MapPost("/game/add_player", AddPlayerAsync);
        app.MapPost("/game/add_score", AddScoreAsync);
        app.MapPost("/game/delete_player", DeletePlayerAsync);
    }

    private static async Task<IResult> AddGameAsync(HttpRequest request, PlayerStore players)
    {
        Form form = await Form.ReadAsync(request).ConfigureAwait(false);
        string gameId = form.Id("gameID");
        string name = form.Required("name", Form.MaxNameLength);
        await players.AddGameAsync(gameId, name).ConfigureAwait(false);
        return Quoted("ok");
    }

    private static async Task<IResult> AddPlayerAsync(HttpRequest request, PlayerStore players, PlayerLimiter limiter)
    {
        Form form = await Form.ReadAsync(request).ConfigureAwait(false);
        string gameId = form.Id("gameID");
        string playerId = form.Id("playerID");
        string? name = form.Optional("name", Form.MaxNameLength);
        string? facebookId = form.Optional("facebookID", Form.MaxIdLength);
        // Checked ahead of both branches below, so an unknown game gives the same 404 to a
        // returning player and to a new one.
        if (!await players.GameExistsAsync(gameId).ConfigureAwait(false))
        {
            throw new RefusedException(StatusCodes.Status404NotFound, "unknown game");
        }

        // The form of playerID decides the case: a player token means a returning player whose
        // profile may be updated, a GUID means a first registration, and anything else is a 400.
        if (PlayerToken.TryParse(playerId, out _))
        {
            PlayerRow player = await AuthenticateAsync(players, limiter, playerId, gameId).ConfigureAwait(false);
            if (name is not null || facebookId is not null)
            {
                await players.UpdateProfileAsync(player.Id, name, facebookId).ConfigureAwait(false);
            }

            // Echoes the token that was sent, so the client can store the answer the same way
            // after a first registration or a later call.
            return Quoted(playerId);
        }

        if (!Guid.TryParse(playerId, out _))
        {
            throw RefusedException.BadRequest("playerID is neither a player token nor a fresh id");
        }

        // A null token means the fresh id was used before, answered with 409. The test flag is
        // read only here, so a later call with the token does not move the player to the other
        // board.
        PlayerToken? token = await players.RegisterAsync(gameId, playerId, name ?? string.Empty, facebookId, form.IsTest).ConfigureAwait(false);
        return token is null
            ? throw new RefusedException(StatusCodes.Status409Conflict, "this fresh id is registered already")
            : Quoted(token.Value.ToString());
    }

    private static async Task<IResult> AddScoreAsync(HttpRequest request, ScoreStore scores)
    {
        Form form = await Form.ReadAsync(request).ConfigureAwait(false);
        string gameId = form.Id("gameID");
        string playerId = form.Id("playerID");
        // The whole claim is read before the store is called, so a field that fails to parse
        // leaves nothing half posted.
        ScoreClaim claim = ReadClaim(form);
        // PostAsync answers null when the score is accepted, else the reason, which becomes the
        // text of the 422.
        if (await scores.PostAsync(playerId, gameId, claim).ConfigureAwait(false) is { } refused)
        {
            throw new RefusedException(StatusCodes.Status422UnprocessableEntity, refused);
        }

        return Quoted("ok");
    }

    private static async Task<IResult> DeletePlayerAsync(HttpRequest request, PlayerStore players, PlayerLimiter limiter)
    {
        Form form = await Form.ReadAsync(request).ConfigureAwait(false);
        string gameId = form.Id("gameID");
        // Passing the game ties the token to it, and the deletion uses the id of the row found,
        // not text from the form.
        PlayerRow player = await AuthenticateAsync(players, limiter, form.Id("playerID"), gameId).ConfigureAwait(false);
        await players.DeleteAsync(player.Id).ConfigureAwait(false);
        return Quoted("ok");
    }

    /// <summary>The game's own figures when it sends them; else the score service's level and score stand in.</summary>
    internal static ScoreClaim ReadClaim(Form form)
    {
        // Either field alone selects this branch, yet both are then read without a Has test. The
        // other fields are optional and have fallbacks.
        if (form.Has("income") || form.Has("floors"))
        {
            double income = form.Amount("income");
            int floors = (int)form.Whole("floors", int.MaxValue);
            int level = form.Has("level") ? (int)form.Whole("level", int.MaxValue) : floors;
            // Without a score the rounded income stands in: 12.6 gives 13. An income of 2^63 or
            // more, such as 1e19, is capped at long.MaxValue first, because it would not fit the
            // cast.
            long score = form.Has("score") ? form.Whole("score", long.MaxValue) : income >= long.MaxValue ? long.MaxValue : (long)Math.Round(income);
            int stars = form.Has("stars") ? (int)form.Whole("stars", int.MaxValue) : 0;
            // Null says that no figure was sent, which differs from having earned 0.
            double? earned = form.Has("earned") ? form.Amount("earned") : null;
            return new ScoreClaim(level, score, stars, income, floors, earned);
        }

        int onlyLevel = (int)form.Whole("level", int.MaxValue);
        long onlyScore = form.Whole("score", long.MaxValue);
        int onlyStars = (int)form.Whole("stars", int.MaxValue);
        // Score doubles as income and level as floors: level 7 with score 1200 becomes 7 floors at
        // 1200 a second, with earned unknown.
        return new ScoreClaim(onlyLevel, onlyScore, onlyStars, onlyScore, onlyLevel, null);
    }

    /// <summary>The player behind <paramref name="token"/>, counted against their allowance; refused otherwise.</summary>
    internal static async Task<PlayerRow> AuthenticateAsync(PlayerStore players, PlayerLimiter limiter, string? token, string? gameId)
    {
        (Access access, PlayerRow? player) = await players.AuthenticateAsync(token, gameId).ConfigureAwait(false);
        switch (access)
        {
            case Access.Granted:
                // Only a granted request is charged, and before the caller does its work; a wrong
                // or malformed token does not use up a player's allowance.
                limiter.Take(player!.Id);
                return player;
            case Access.Malformed:
                throw new RefusedException(StatusCodes.Status401Unauthorized, "a player token is required");
            case Access.WrongSecret:
                throw new RefusedException(StatusCodes.Status403Forbidden, "wrong player secret");
            // Takes in whatever Access value has no case above, so a value added to the enum is
            // refused as an unknown player until it gets its own case.
            default:
                throw new RefusedException(StatusCodes.Status404NotFound, "unknown player");
        }
    }

    /// <summary>
    /// Adds the quotes without escaping anything. That holds because callers pass "ok" or a player
    /// token; free text with a quote in it would break the answer.
    /// </summary>
    private static IResult Quoted(string text) => Results.Text("\"" + text + "\"", "text/plain; charset=utf-8");
}
