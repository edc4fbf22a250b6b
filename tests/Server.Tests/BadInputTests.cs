/*
 * Runs one table of bad requests against the running service, once per database. Each row of the
 * table holds a function that builds a request, the status expected and the exact body expected.
 * The test method gets a prepared server from the class fixture, counts the stored rows, sends the
 * request, compares status and body, and counts again. The fixture starts a server on first use
 * for a database and keeps it, so the cases share one registered player and whatever is stored
 * there. That works only while the requests are refused: a row that succeeds would change the
 * ground for the cases after it.
 */
using System.Net;
using System.Text;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>Every endpoint refuses bad input with a 4xx and one short reason, and stores nothing.</summary>
public sealed class BadInputTests(BadInputTests.Servers servers) : IClassFixture<BadInputTests.Servers>
{
    /// <summary>
    /// The game that most rows name and the player's token is used with. The fixture adds only the
    /// game "other", so the rows rely on this id being known to the service once a player has been
    /// registered.
    /// </summary>
    private const string Game = "dumbwaiter";

    /// <summary>
    /// One character more than the 64 named in the expected reasons, so it tests the first length
    /// that is refused.
    /// </summary>
    private static readonly string s_long = new('a', 65);

    /// <summary>
    /// The key is both the test's name and the lookup key. Keys must differ: with this indexer
    /// syntax a repeated key would silently replace the earlier row. Requests are built by a
    /// function because the player's token exists only after the server has started, and because an
    /// HttpRequestMessage can be sent once while each row runs for several databases. It also makes
    /// fresh ids and save times at the moment of sending. In a new row keep the other fields valid,
    /// so that the reason returned can come only from the rule under test.
    /// </summary>
    private static readonly Dictionary<string, (Func<Setup, HttpRequestMessage> Request, HttpStatusCode Status, string Reason)> s_cases = new()
    {
        ["add_game without gameID"] = (_ => Form("/game/add_game", ("name", "X")), HttpStatusCode.BadRequest, "gameID is missing"),
        ["add_game with an empty name"] = (_ => Form("/game/add_game", ("gameID", "g2"), ("name", "")), HttpStatusCode.BadRequest, "name is missing"),
        ["add_game with a name over its cap"] = (_ => Form("/game/add_game", ("gameID", "g2"), ("name", s_long)), HttpStatusCode.BadRequest, "name is longer than 64 characters"),
        ["add_game with markup for an id"] = (_ => Form("/game/add_game", ("gameID", "<b>"), ("name", "X")), HttpStatusCode.BadRequest, "gameID is not an identifier"),
        ["add_player of an unknown game"] = (_ => Form("/game/add_player", ("gameID", "nope"), ("playerID", Guid.NewGuid().ToString())), HttpStatusCode.NotFound, "unknown game"),
        ["add_player without playerID"] = (_ => Form("/game/add_player", ("gameID", Game)), HttpStatusCode.BadRequest, "playerID is missing"),
        ["add_player with an id that is neither"] = (_ => Form("/game/add_player", ("gameID", Game), ("playerID", "hello")), HttpStatusCode.BadRequest, "playerID is neither a player token nor a fresh id"),
        ["add_player with a wrong secret"] = (s => Form("/game/add_player", ("gameID", Game), ("playerID", s.WrongSecret), ("name", "Mallory")), HttpStatusCode.Forbidden, "wrong player secret"),
        ["add_player of an unknown player"] = (s => Form("/game/add_player", ("gameID", Game), ("playerID", "987654." + s.Secret)), HttpStatusCode.NotFound, "unknown player"),
        ["add_player with a name over its cap"] = (_ => Form("/game/add_player", ("gameID", Game), ("playerID", Guid.NewGuid().ToString()), ("name", s_long)), HttpStatusCode.BadRequest, "name is longer than 64 characters"),
        ["add_player with a control character in the name"] = (_ => Form("/game/add_player", ("gameID", Game), ("playerID", Guid.NewGuid().ToString()), ("name", "a\u0007b")), HttpStatusCode.BadRequest, "name holds control characters"),
        ["add_player sent as JSON"] = (_ => Body(HttpMethod.Post, "/game/add_player", null, new StringContent("{\"gameID\":\"dumbwaiter\"}", Encoding.UTF8, "application/json")), HttpStatusCode.UnsupportedMediaType, "expected an HTML form"),
        ["add_player with playerID given twice"] = (_ => Form("/game/add_player", ("gameID", Game), ("playerID", Guid.NewGuid().ToString()), ("playerID", Guid.NewGuid().ToString())), HttpStatusCode.BadRequest, "playerID is given twice"),
        ["add_player with a form over 64 KB"] = (_ => Form("/game/add_player", ("gameID", Game), ("playerID", Guid.NewGuid().ToString()), ("name", new string('n', 70_000))), HttpStatusCode.RequestEntityTooLarge, "the request body is larger than 64 KB"),
        ["add_score with a non-numeric score"] = (s => Score(s, ("level", "1"), ("score", "abc"), ("stars", "0")), HttpStatusCode.BadRequest, "score is not a whole number"),
        ["add_score with a negative level"] = (s => Score(s, ("level", "-1"), ("score", "5"), ("stars", "0")), HttpStatusCode.BadRequest, "level is out of range"),
        ["add_score without stars"] = (s => Score(s, ("level", "1"), ("score", "5")), HttpStatusCode.BadRequest, "stars is missing"),
        ["add_score with NaN income"] = (s => Score(s, ("income", "NaN"), ("floors", "1")), HttpStatusCode.BadRequest, "income must be a finite number not below zero"),
        ["add_score with infinite income"] = (s => Score(s, ("income", "Infinity"), ("floors", "1")), HttpStatusCode.BadRequest, "income must be a finite number not below zero"),
        ["add_score with a negative income"] = (s => Score(s, ("income", "-5"), ("floors", "1")), HttpStatusCode.BadRequest, "income must be a finite number not below zero"),
        ["add_score with fractional floors"] = (s => Score(s, ("income", "5"), ("floors", "2.5")), HttpStatusCode.BadRequest, "floors is not a whole number"),
        ["add_score with income but no floors"] = (s => Score(s, ("income", "5")), HttpStatusCode.BadRequest, "floors is missing"),
        ["add_score with earned not a number"] = (s => Score(s, ("income", "5"), ("floors", "1"), ("earned", "lots")), HttpStatusCode.BadRequest, "earned is not a number"),
        ["add_score with a number over its cap"] = (s => Score(s, ("income", "5"), ("floors", "1"), ("earned", new string('9', 33))), HttpStatusCode.BadRequest, "earned is longer than 32 characters"),
        ["add_score with a fresh id for a token"] = (_ => Form("/game/add_score", ("level", "1"), ("score", "1"), ("stars", "0"), ("gameID", Game), ("playerID", Guid.NewGuid().ToString())), HttpStatusCode.Unauthorized, "a player token is required"),
        ["add_score with a wrong secret"] = (s => Form("/game/add_score", ("level", "1"), ("score", "1"), ("stars", "0"), ("gameID", Game), ("playerID", s.WrongSecret)), HttpStatusCode.Forbidden, "wrong player secret"),
        ["add_score for another game"] = (s => Form("/game/add_score", ("level", "1"), ("score", "1"), ("stars", "0"), ("gameID", "other"), ("playerID", s.Token)), HttpStatusCode.NotFound, "unknown player"),
        ["add_score with an impossible income"] = (s => Score(s, ("income", "1e40"), ("floors", "1")), HttpStatusCode.UnprocessableEntity, "income is above what 1 floors can make"),
        ["delete_player with a wrong secret"] = (s => Form("/game/delete_player", ("gameID", Game), ("playerID", s.WrongSecret)), HttpStatusCode.Forbidden, "wrong player secret"),
        ["PUT /save without a token"] = (_ => Body(HttpMethod.Put, "/save", null, new StringContent(SaveText.Of(1, 1, DateTime.Now))), HttpStatusCode.Unauthorized, "a player token is required"),
        ["PUT /save with a wrong secret"] = (s => Body(HttpMethod.Put, "/save", s.WrongSecret, new StringContent(SaveText.Of(1, 1, DateTime.Now))), HttpStatusCode.Forbidden, "wrong player secret"),
        ["PUT /save of nothing"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent(" ")), HttpStatusCode.BadRequest, "the save is missing"),
        ["PUT /save of a text that is no save"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent("hello")), HttpStatusCode.UnprocessableEntity, "not a Dumbwaiter save"),
        ["PUT /save with a wrong checksum"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent(WrongChecksum(SaveText.Of(2, 5, DateTime.Now)))), HttpStatusCode.UnprocessableEntity, "the save is damaged: its checksum does not match"),
        ["PUT /save of a record that is no game"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent(SaveText.Export("{\"cash\":1}"))), HttpStatusCode.UnprocessableEntity, "the save cannot be read"),
        ["PUT /save of a record that is not JSON"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent(SaveText.Export("not json"))), HttpStatusCode.UnprocessableEntity, "the save cannot be read"),
        ["PUT /save with more floors than the game"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent(SaveText.Of(31, 5, DateTime.Now))), HttpStatusCode.UnprocessableEntity, "the save has more floors than the game"),
        ["PUT /save with a negative total"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent(SaveText.Of(2, -5, DateTime.Now))), HttpStatusCode.UnprocessableEntity, "the save's totals are not numbers the game makes"),
        ["PUT /save with NaN cash"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent(SaveText.Export(SaveText.Record(2, 5, DateTime.Now, cash: "\"NaN\"")))), HttpStatusCode.UnprocessableEntity, "the save's totals are not numbers the game makes"),
        ["PUT /save with an impossible best income"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent(SaveText.Export(SaveText.Record(1, 5, DateTime.Now, best: 1e40)))), HttpStatusCode.UnprocessableEntity, "the save's best income is above what 1 floors can make"),
        ["PUT /save over 64 KB"] = (s => Body(HttpMethod.Put, "/save", s.Token, new StringContent("DWSAVE1." + new string('A', 70_000) + ".00")), HttpStatusCode.RequestEntityTooLarge, "the request body is larger than 64 KB"),
        ["GET /save with a wrong secret"] = (s => Body(HttpMethod.Get, "/save", s.WrongSecret, null), HttpStatusCode.Forbidden, "wrong player secret"),
        ["rating without stars"] = (_ => Form("/rating", ("text", "hi")), HttpStatusCode.BadRequest, "stars is missing"),
        ["rating of six stars"] = (_ => Form("/rating", ("stars", "6")), HttpStatusCode.BadRequest, "stars is out of range"),
        ["rating of no star"] = (_ => Form("/rating", ("stars", "0")), HttpStatusCode.BadRequest, "stars must be from 1 to 5"),
        ["rating of half a star"] = (_ => Form("/rating", ("stars", "4.5")), HttpStatusCode.BadRequest, "stars is not a whole number"),
        ["rating text over its cap"] = (_ => Form("/rating", ("stars", "4"), ("text", new string('t', 1001))), HttpStatusCode.BadRequest, "text is longer than 1000 characters"),
        ["rating from an unknown source"] = (_ => Form("/rating", ("stars", "4"), ("source", "spam")), HttpStatusCode.BadRequest, "source must be review, rate or feedback"),
        ["rating with a wrong secret"] = (s => Authorized(Form("/rating", ("stars", "4")), s.WrongSecret), HttpStatusCode.Forbidden, "wrong player secret"),
        ["board for a me that is no number"] = (_ => Body(HttpMethod.Get, "/leaderboard.json?me=1%20OR%201=1", null, null), HttpStatusCode.BadRequest, "me is not a player number"),
        ["board of an unknown game"] = (_ => Body(HttpMethod.Get, "/leaderboard?game=nope", null, null), HttpStatusCode.NotFound, "unknown game"),
        ["board page with a wrong secret"] = (s => Body(HttpMethod.Get, "/leaderboard", s.WrongSecret, null), HttpStatusCode.Forbidden, "wrong player secret"),
    };

    /// <summary>
    /// Pairs each database with each key of the table, so a new row is picked up without further
    /// change. It is static because the test framework reads it before any instance of the class
    /// exists.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (string database in Databases.Both)
        {
            foreach (string name in s_cases.Keys)
            {
                // Only strings are handed over, not the row itself: the framework can show and
                // serialise them as separate cases, which it could not do with a delegate. The
                // test finds the row again by its name.
                data.Add(database, name);
            }
        }

        return data;
    }

    /// <summary>
    /// A skip raised while a case runs is reported as skipped, where a plain theory would report a
    /// failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Cases))]
    public async Task IsRefusedWithAReasonAndStoresNothing(string database, string name)
    {
        (RunningServer server, Setup setup) = await servers.GetAsync(database);
        (Func<Setup, HttpRequestMessage> build, HttpStatusCode expected, string reason) = s_cases[name];
        // Read after the fixture has done its preparation, whose own rows would otherwise look
        // like rows stored by the bad request. The number is compared only with itself, so
        // leftovers of the shared server do not matter.
        string before = await server.CountRowsAsync();

        using HttpRequestMessage request = build(setup);
        using HttpResponseMessage response = await server.Http.SendAsync(request);

        // Status and body are compared as one pair, so a failure shows both. The body must equal
        // the reason to the character: a level of -1 has to give 400 together with "level is out
        // of range", and a 400 for some other rule fails the case.
        Assert.Equal((expected, reason), (response.StatusCode, await response.Content.ReadAsStringAsync()));
        // Counted once the whole response has been read. Equal counts show that the refused
        // request neither added nor removed rows.
        Assert.Equal(before, await server.CountRowsAsync());
    }

    // The last hex digit of the checksum, changed.
    private static string WrongChecksum(string save) => save[..^1] + (save[^1] == '0' ? '1' : '0');

    /// <summary>
    /// Builds a POST with URL-encoded fields, so markup and control characters reach the service as
    /// data. The fields are an ordered list of pairs and not a dictionary, which is what lets a
    /// case send playerID twice.
    /// </summary>
    private static HttpRequestMessage Form(string path, params (string Key, string Value)[] fields) =>
        new(HttpMethod.Post, path) { Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value))) };

    /// <summary>
    /// Adds the game and the valid token after the case's own fields, leaving only the score's
    /// values to be refused. For example, income 5 alone is sent as income, gameID and playerID,
    /// and the answer is that floors is missing. Cases that need another game or token call Form
    /// directly, since adding a second playerID here would give a repeated field.
    /// </summary>
    private static HttpRequestMessage Score(Setup s, params (string Key, string Value)[] fields) =>
        Form("/game/add_score", [.. fields, ("gameID", Game), ("playerID", s.Token)]);

    /// <summary>
    /// Serves requests that are not forms. A null token leaves the header out and a null content
    /// sends no body. StringContent made without a media type is sent as plain text, so the JSON
    /// case names its type to provoke the 415.
    /// </summary>
    private static HttpRequestMessage Body(HttpMethod method, string path, string? token, HttpContent? content) =>
        Authorized(new HttpRequestMessage(method, path) { Content = content }, token);

    /// <summary>
    /// Changes the request it is given and returns the same object, so it can wrap Form or Body
    /// inside one expression.
    /// </summary>
    private static HttpRequestMessage Authorized(HttpRequestMessage request, string? token)
    {
        if (token is not null)
        {
            // Adds the token exactly as written, without the header format checks of the client,
            // so that judging it is left to the service.
            request.Headers.TryAddWithoutValidation(GameClient.TokenHeader, token);
        }

        return request;
    }

    /// <summary>A registered player, with a save and a score stored, and a second game.</summary>
    public sealed record Setup(string Token)
    {
        /// <summary>
        /// The part after the first dot: "12.abcd" gives "abcd". Without a dot IndexOf returns -1,
        /// the start becomes 0 and the whole token is returned. One case puts another number before
        /// this secret to get a well-formed token of an unknown player.
        /// </summary>
        public string Secret => Token[(Token.IndexOf('.', StringComparison.Ordinal) + 1)..];

        /// <summary>
        /// Keeps the number and the dot and replaces the secret by as many Z's: "12.abcd" becomes
        /// "12.ZZZZ". The player is still found and the length still fits, so the expected answer
        /// is 403 for the secret and not 400 for the form of the token.
        /// </summary>
        public string WrongSecret => Token[..(Token.IndexOf('.', StringComparison.Ordinal) + 1)] + new string('Z', Secret.Length);
    }

    /// <summary>One service per database for the whole table: each case reads the counts before and after itself.</summary>
    public sealed class Servers : IAsyncDisposable
    {
        /// <summary>
        /// Keyed by database name and filled on demand. It has no lock, which relies on the
        /// framework running the cases of one class one after another.
        /// </summary>
        private readonly Dictionary<string, (RunningServer, Setup)> _started = new();

        public async Task<(RunningServer, Setup)> GetAsync(string database)
        {
            if (_started.TryGetValue(database, out var running))
            {
                return running;
            }

            // The cases all come through one client and many use the same player, so both burst
            // settings are set far above the number of requests sent here. Otherwise a case could
            // be answered by a limit and not by its own reason.
            RunningServer server = await RunningServer.StartAsync(database, new Dictionary<string, string> { ["AddressBurst"] = "100000", ["PlayerBurst"] = "100000" });
            var client = new GameClient(server.Http);
            // The second game must exist for the case that posts a score to "other": it expects
            // "unknown player", and without this step the game itself would be unknown. The status
            // checks here make a failed preparation stop at its cause.
            Assert.Equal(HttpStatusCode.OK, (await client.PostFormAsync("/game/add_game", ("gameID", "other"), ("name", "Other"))).Status);
            string token = await client.RegisterAsync("Victim");
            // Stores a score, and then a save, for the player whose token the cases use, so there
            // are existing rows that a wrongly accepted request could remove.
            Assert.Equal(HttpStatusCode.OK, (await client.PostScoreAsync(token, 10, 1, earned: 100)).Status);
            Assert.Equal(HttpStatusCode.OK, (await client.PutSaveAsync(token, SaveText.Of(1, 100, DateTime.Now))).Status);
            // Recorded only after each step has succeeded, so no case receives a half-prepared
            // server. After a failure the next case for that database starts again from the
            // beginning.
            _started[database] = (server, new Setup(token));
            return _started[database];
        }

        /// <summary>
        /// Stops the servers one after another. A database that no case asked for has no entry, so
        /// nothing is started merely to be stopped.
        /// </summary>
        public async ValueTask DisposeAsync()
        {
            foreach ((RunningServer server, _) in _started.Values)
            {
                await server.DisposeAsync();
            }
        }
    }
}
