/*
 * Wraps an HttpClient so that tests can register players, post scores, upload saves and read the
 * board. Form posts go through PostFormAsync and the other requests through SendAsync. Both hand
 * back the status with the body, so a test can assert on a refusal, while RegisterAsync and
 * BoardAsync assert 200 themselves and return only the answer. The token from RegisterAsync feeds
 * the later calls, as the playerID field of a score post and as a header elsewhere. The HttpClient
 * stays the caller's to dispose.
 */
using System.Net;
using System.Text.Json;

namespace Server.Tests.Support;

/// <summary>
/// Speaks to the service as the game does: the score service's form fields in the order and shape
/// the game's client sends them (its own tests pin that), the token in X-Player-Token elsewhere.
/// </summary>
public sealed class GameClient(HttpClient http, string gameId = "dumbwaiter", bool development = false)
{
    public const string TokenHeader = "X-Player-Token";

    public HttpClient Http => http;

    public async Task<(HttpStatusCode Status, string Body)> PostFormAsync(string path, params (string Key, string Value)[] fields)
    {
        var form = fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)).ToList();
        // A development client marks its form posts with test=1, after the caller's own fields;
        // requests made by SendAsync carry no such mark.
        if (development)
        {
            form.Add(new KeyValuePair<string, string>("test", "1"));
        }

        using var content = new FormUrlEncodedContent(form);
        using HttpResponseMessage response = await http.PostAsync(path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>AddPlayer of a new player: a fresh GUID; the answer read as the client reads it (quotes stripped).</summary>
    public async Task<string> RegisterAsync(string? name = null)
    {
        var fields = new List<(string, string)> { ("gameID", gameId), ("playerID", Guid.NewGuid().ToString("D")) };
        // Without a name neither field is sent. Named players share one facebookID, so the GUID is
        // what tells two players of the same name apart.
        if (name is not null)
        {
            fields.Add(("facebookID", "10001"));
            fields.Add(("name", name));
        }

        (HttpStatusCode status, string body) = await PostFormAsync("/game/add_player", fields.ToArray());
        Assert.True(status == HttpStatusCode.OK, "add_player answered " + status + ": " + body);
        // Whitespace goes first, because a line break after the closing quote would otherwise
        // shield that quote from the second Trim.
        return body.Trim().Trim('"');
    }

    /// <summary>The game's own score: the score service's three fields, then income, floors and cash earned.</summary>
    public Task<(HttpStatusCode Status, string Body)> PostScoreAsync(string token, double income, int floors, double? earned = null)
    {
        // The score is the income rounded and capped at int.MaxValue, so 3e9 is sent as
        // 2147483647, while the income field keeps the whole double in round-trip form. The
        // invariant culture keeps the decimal point a "." on any machine.
        var fields = new List<(string, string)>
        {
            ("level", floors.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("score", ((long)Math.Min(Math.Round(income), int.MaxValue)).ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("stars", "0"),
            ("income", income.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
            ("floors", floors.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        };
        // A null leaves the field out altogether, which is not the same request as earned=0.
        if (earned is double e)
        {
            fields.Add(("earned", e.ToString("R", System.Globalization.CultureInfo.InvariantCulture)));
        }

        fields.Add(("gameID", gameId));
        fields.Add(("playerID", token));
        return PostFormAsync("/game/add_score", fields.ToArray());
    }

    public async Task<(HttpStatusCode Status, string Body)> SendAsync(HttpMethod method, string path, string? token, HttpContent? content = null)
    {
        // Disposing the request disposes its content too, so a caller needs a new HttpContent for
        // each call.
        using var request = new HttpRequestMessage(method, path) { Content = content };
        if (token is not null)
        {
            // Adding without validation keeps a malformed token from throwing here, so a test can
            // send one and see the answer.
            request.Headers.TryAddWithoutValidation(TokenHeader, token);
        }

        using HttpResponseMessage response = await http.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    public Task<(HttpStatusCode Status, string Body)> PutSaveAsync(string token, string save, bool force = false) =>
        SendAsync(HttpMethod.Put, force ? "/save?force=1" : "/save", token, new StringContent(save));

    /// <summary>
    /// The query is appended as it stands, so it must bring its own "?".
    /// </summary>
    public async Task<JsonElement> BoardAsync(string? token = null, string query = "")
    {
        (HttpStatusCode status, string body) = await SendAsync(HttpMethod.Get, "/leaderboard.json" + query, token);
        Assert.True(status == HttpStatusCode.OK, "leaderboard.json answered " + status + ": " + body);
        // Clone detaches the element from its JsonDocument, so it stays usable whatever becomes of
        // the document.
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    /// <summary>The names on the board, best first.</summary>
    public async Task<string[]> BoardNamesAsync(string query = "") =>
        (await BoardAsync(null, query)).GetProperty("top").EnumerateArray().Select(r => r.GetProperty("name").GetString()!).ToArray();

    /// <summary>
    /// Reads the digits before the first dot: "42.abc" gives 42. A token without a dot makes the
    /// slice throw.
    /// </summary>
    public static long PublicId(string token) => long.Parse(token[..token.IndexOf('.', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
}
