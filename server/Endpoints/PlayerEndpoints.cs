/*
 * Stores and returns a player's cloud save and takes in star ratings. Both save handlers first
 * turn the header's token into a player through ScoreServiceEndpoints.AuthenticateAsync, which
 * also counts the request against the limiter, and then work with that player's id alone. An
 * upload has to pass SaveRecord.TryRead before SaveStore sees it, and the store may keep what it
 * has, which is answered as a conflict. A rating needs no player, but a token sent with one must
 * be valid.
 */
using System.Globalization;
using Dumbwaiter.Server.Players;
using Dumbwaiter.Server.Ratings;
using Dumbwaiter.Server.Saves;
using Dumbwaiter.Server.Scores;
using Dumbwaiter.Server.Web;

namespace Dumbwaiter.Server.Endpoints;

/// <summary>Requests of a registered player outside the score service: the cloud save and ratings. The token comes in X-Player-Token.</summary>
public static class PlayerEndpoints
{
    public const string TokenHeader = "X-Player-Token";
    public const int MaxRatingText = 1000;

    public static void Map(WebApplication app)
    {
        app.MapPut("/save", PutSaveAsync);
        app.MapGet("/save", GetSaveAsync);
        app.MapPost("/rating", PostRatingAsync);
    }

    /// <summary>
    /// A header sent twice counts as no token, so there is no choosing between two values. A header
    /// present but empty gives an empty string, not null, and so still goes to authentication.
    /// </summary>
    internal static string? Token(HttpRequest request) =>
        request.Headers.TryGetValue(TokenHeader, out var values) && values.Count == 1 ? values[0] : null;

    private static async Task<IResult> PutSaveAsync(HttpRequest request, PlayerStore players, PlayerLimiter limiter, SaveStore saves, Plausibility rules)
    {
        // Comes before the body is read, so a refused caller's save is neither loaded nor parsed.
        PlayerRow player = await ScoreServiceEndpoints.AuthenticateAsync(players, limiter, Token(request), null).ConfigureAwait(false);
        string text;
        using (var reader = new StreamReader(request.Body))
        {
            text = await reader.ReadToEndAsync().ConfigureAwait(false);
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            throw RefusedException.BadRequest("the save is missing");
        }

        // An empty body was a 400 above; text that is there but does not pass the rules is a 422
        // carrying the reader's reason.
        if (!SaveRecord.TryRead(text, rules, out SaveRecord? save, out string problem))
        {
            throw new RefusedException(StatusCodes.Status422UnprocessableEntity, problem);
        }

        bool force = request.Query["force"] == "1";
        (StoredSave? kept, string? reason) = await saves.PutAsync(player.Id, save!, force).ConfigureAwait(false);
        // A non-null save here means the store held on to its earlier one and the upload was not
        // taken. The answer carries the reason and both summaries, so the client can compare them
        // and may send again with "?force=1".
        if (kept is not null)
        {
            return Results.Json(new SaveConflict(reason!, Summary(kept.Summary), new SummaryJson(save!.SavedAtText, save.Floors, save.TotalEarned)),
                statusCode: StatusCodes.Status409Conflict);
        }

        return Results.Json(new SummaryJson(save!.SavedAtText, save.Floors, save.TotalEarned));
    }

    private static async Task<IResult> GetSaveAsync(HttpRequest request, PlayerStore players, PlayerLimiter limiter, SaveStore saves)
    {
        PlayerRow player = await ScoreServiceEndpoints.AuthenticateAsync(players, limiter, Token(request), null).ConfigureAwait(false);
        StoredSave? stored = await saves.GetAsync(player.Id).ConfigureAwait(false)
            ?? throw new RefusedException(StatusCodes.Status404NotFound, "no save stored");
        // savedAt goes out as the text stored with the save, while receivedAt is made from Unix
        // milliseconds in UTC and cut to whole seconds: 1500 becomes "1970-01-01T00:00:01Z".
        return Results.Json(new StoredSaveJson(stored.Text, stored.Summary.SavedAt, stored.Summary.Floors, stored.Summary.TotalEarned,
            DateTimeOffset.FromUnixTimeMilliseconds(stored.ReceivedAt).ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)));
    }

    private static async Task<IResult> PostRatingAsync(HttpRequest request, PlayerStore players, PlayerLimiter limiter, RatingStore ratings)
    {
        // The form is read and checked before the token, so a malformed rating does not use up the
        // player's allowance.
        Form form = await Form.ReadAsync(request).ConfigureAwait(false);
        int stars = (int)form.Whole("stars", 5);
        if (stars < 1)
        {
            throw RefusedException.BadRequest("stars must be from 1 to 5");
        }

        string text = form.Optional("text", MaxRatingText) ?? string.Empty;
        string? source = form.Optional("source", 16);
        // The match is exact, case included, and a missing source is allowed. The message lists
        // the values by hand, so it has to follow RatingStore.Sources.
        if (source is not null && Array.IndexOf(RatingStore.Sources, source) < 0)
        {
            throw RefusedException.BadRequest("source must be review, rate or feedback");
        }

        // Stays null for an anonymous rating. A token that fails authentication refuses the whole
        // request; it does not fall back to anonymous.
        long? playerId = null;
        if (Token(request) is { } token)
        {
            playerId = (await ScoreServiceEndpoints.AuthenticateAsync(players, limiter, token, null).ConfigureAwait(false)).Id;
        }

        long id = await ratings.AddAsync(playerId, stars, text, source).ConfigureAwait(false);
        return Results.Json(new { id }, statusCode: StatusCodes.Status201Created);
    }

    private static SummaryJson Summary(SaveSummary s) => new(s.SavedAt, s.Floors, s.TotalEarned);

    /// <summary>
    /// Used for a stored save, for the two sides of a conflict and for a successful upload, so a
    /// renamed parameter changes the JSON keys in each of these answers.
    /// </summary>
    private sealed record SummaryJson(string savedAt, int floors, double totalEarned);

    private sealed record SaveConflict(string reason, SummaryJson stored, SummaryJson incoming);

    private sealed record StoredSaveJson(string save, string savedAt, int floors, double totalEarned, string receivedAt);
}
