/*
 * Drives BackEndManager over real loopback requests and checks both the form it posts and what it
 * keeps of the answer in PlayerPrefs. Most tests call Start for a running host and a client aimed
 * at the FormServer, set the server's answer fields, call an operation, then take the request with
 * Receive. The client makes progress only while the host is stepped, so a test waits with
 * StepUntil before it looks at an answer's effects. The server and host are shared by a test's
 * helpers and released by Dispose.
 */
using Dumbwaiter.Engine;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Backend;
using Morla.Core;
using TestSupport;

namespace Framework.Tests;

public sealed class BackEndManagerTests : IDisposable
{
    /// <summary>
    /// Has the 36-character hyphenated form. It must stay a constant because the InlineData rows
    /// build their expected text from it.
    /// </summary>
    private const string StoredId = "5f1e0c8a-2b7d-4e11-9c3a-7d2e6b0f4a19";

    private readonly FormServer _server = new();
    /// <summary>
    /// Null until a test starts a host. A test that disposes its host early sets this back to null,
    /// so that Dispose does not release it twice.
    /// </summary>
    private TestHost? _host;

    public void Dispose()
    {
        _host?.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The fields are key=value pairs joined in the order the form yields them, so a changed order
    /// fails too. The AddScore row expects an empty playerID although the preference holds
    /// StoredId: a score carries the client's own field, while AddPlayer and DeletePlayer send the
    /// stored value.
    /// </summary>
    [Theory]
    [InlineData("AddGame", "/game/add_game", "gameID=dw-test|name=Dumbwaiter")]
    [InlineData("AddPlayer", "/game/add_player", "gameID=dw-test|playerID=" + StoredId)]
    [InlineData("AddScore", "/game/add_score", "level=7|score=1200|stars=3|gameID=dw-test|playerID=")]
    [InlineData("DeletePlayer", "/game/delete_player", "gameID=dw-test|playerID=" + StoredId)]
    public void EveryOperationPostsItsFormAndDevelopmentBuildsMarkItAsATest(string operation, string path, string fields)
    {
        foreach (bool development in new[] { false, true })
        {
            BackEndManager client = Start(development);
            PlayerPrefs.SetString(BackEndManager.playerIDPref, StoredId);
            _server.Body = "\"" + StoredId + "\"";

            Call(client, operation);
            (string Path, string Method, Dictionary<string, string> Form) request = Receive();

            Assert.Equal((path, "POST"), (request.Path, request.Method));
            // A development build appends its mark last, so "level=7|...|playerID=" becomes
            // "level=7|...|playerID=|test=1".
            string expected = development ? fields + "|test=1" : fields;
            Assert.Equal(expected, string.Join('|', request.Form.Select(f => f.Key + "=" + f.Value)));
            _host!.Dispose();
            _host = null;
        }
    }

    [Fact]
    public void ANewPlayerSendsAFreshIdentifierAndKeepsTheOneTheServiceAnswers()
    {
        BackEndManager client = Start(development: false);
        // The server takes the request but gives no answer, which leaves the client with an
        // identifier it has sent and nobody has confirmed.
        _server.Silent = true;
        int registered = 0;
        MessageManager.main.AddObserver(BackEndManager.AddPlayerMessageID, _ => registered++);

        client.AddPlayer();
        string sent = Receive().Form["playerID"];
        // 32 hex digits and 4 hyphens make the 36 characters of the "D" format.
        Assert.Equal(36, sent.Length);
        Assert.True(Guid.TryParseExact(sent, "D", out _));
        _host!.Host.Step(5);
        Assert.False(PlayerPrefs.HasKey(BackEndManager.playerIDPref));

        // A second request before any answer does not reuse an identifier nobody stored.
        _server.Silent = false;
        _server.Body = "\"p-42\"";
        client.AddPlayer();
        Assert.NotEqual(sent, Receive().Form["playerID"]);
        // Reaching exactly 1 also shows that the unanswered first request posted no message.
        Assert.True(_host.Host.StepUntil(() => registered == 1));
        // The quotes around the answered text are stripped before it is kept.
        Assert.Equal("p-42", client.playerID);
        Assert.Equal("p-42", PlayerPrefs.GetString(BackEndManager.playerIDPref));

        // Deleting leaves the empty text stored, which the next registration sends.
        _server.Body = "ok";
        client.DeletePlayer();
        Assert.Equal("p-42", Receive().Form["playerID"]);
        // The "unset" default separates a stored empty text from a missing key: a missing key
        // would give five characters and the wait would fail.
        Assert.True(_host.Host.StepUntil(() => client.playerID.Length == 0 && PlayerPrefs.GetString(BackEndManager.playerIDPref, "unset").Length == 0));
        Assert.True(PlayerPrefs.HasKey(BackEndManager.playerIDPref));
        client.AddPlayer();
        Assert.Equal(string.Empty, Receive().Form["playerID"]);
    }

    /// <summary>
    /// The log text is matched as a prefix, so the first row holds whatever follows "&lt;html&gt;"
    /// in the line. The 500 and 404 rows carry a well-formed identifier, which shows that an error
    /// status rules the body out.
    /// </summary>
    [Theory]
    [InlineData(200, "<html><body>Bad gateway</body></html>", "BackEndManager: the player registration answered no player identifier: <html>")]
    [InlineData(200, "", "BackEndManager: the player registration answered no player identifier: (empty)")]
    [InlineData(200, "\"\"", "BackEndManager: the player registration answered no player identifier: \"\"")]
    [InlineData(500, "\"p-99\"", "WWW Error: HTTP/1.1 500 Internal Server Error")]
    [InlineData(404, "\"p-99\"", "WWW Error: HTTP/1.1 404 Not Found")]
    public void AnAnswerThatIsNoIdentifierIsLoggedAndDropped(int status, string body, string log)
    {
        BackEndManager client = Start(development: false);
        // Both the preference and the field start with a known identifier, so overwriting either
        // one would show below.
        PlayerPrefs.SetString(BackEndManager.playerIDPref, StoredId);
        client.playerID = StoredId;
        _server.Status = status;
        _server.Body = body;
        int registered = 0;
        MessageManager.main.AddObserver(BackEndManager.AddPlayerMessageID, _ => registered++);

        client.AddPlayer();
        Receive();
        Assert.True(_host!.Host.StepUntil(() => Debug.Lines.Any(l => l.StartsWith(log, StringComparison.Ordinal))));

        Assert.Equal(StoredId, client.playerID);
        Assert.Equal(StoredId, PlayerPrefs.GetString(BackEndManager.playerIDPref));
        Assert.Equal(0, registered);
    }

    [Fact]
    public void ARefusedConnectionAndASilentServiceAreLoggedAndDropped()
    {
        BackEndManager client = Start(development: false);
        // Points the client at a free port where no server answers, so the connection itself
        // fails.
        client.serverURL = "http://127.0.0.1:" + Loopback.FreePort();
        client.AddPlayer();
        Assert.True(_host!.Host.StepUntil(() => Debug.Lines.Any(l => l.StartsWith("WWW Error: ", StringComparison.Ordinal))));
        Assert.False(PlayerPrefs.HasKey(BackEndManager.playerIDPref));

        // Removes the first failure's lines, so the next wait can be met only by the second
        // request.
        Debug.ClearCapture();
        client.serverURL = _server.Address;
        // One second keeps the wait for the silent server short.
        client.requestTimeoutSeconds = 1;
        _server.Silent = true;
        client.AddPlayer();
        Assert.True(_host.Host.StepUntil(() => Debug.Contains("WWW Error: Request timeout")));
        Assert.False(PlayerPrefs.HasKey(BackEndManager.playerIDPref));
        Assert.Equal(string.Empty, client.playerID);
    }

    [Fact]
    public void TheObserversFollowTheSocialLoginAndSendScoresOnlyForALoggedInPlayer()
    {
        BackEndManager client = Start(development: false);
        PlayerPrefs.SetString(BackEndManager.playerIDPref, StoredId);
        _server.Body = "\"fb-player\"";
        client.AddObservers();
        FacebookManager.userID = "10001";
        FacebookManager.userName = "Ana";

        // The login message alone triggers a registration. It sends the stored identifier plus the
        // social one, and the answer "fb-player" then replaces the stored identifier.
        MessageManager.Post(FacebookManager.LoginMessageID);
        Assert.Equal("gameID=dw-test|playerID=" + StoredId + "|facebookID=10001", Fields(Receive().Form));
        Assert.True(_host!.Host.StepUntil(() => client.playerID == "fb-player"));

        MessageManager.Post(FacebookManager.NameMessageID);
        Assert.Equal("gameID=dw-test|playerID=fb-player|facebookID=10001|name=Ana", Fields(Receive().Form));
        Assert.Equal("Ana", client.playerName);

        MessageManager.Post(BackEndManager.AddScoreMessageID, data: new Dictionary<string, object?> { ["level"] = 3 });
        _host.Host.Step(3);
        // Requests travel in real time outside the host's steps, so the pause gives a wrongly sent
        // score time to arrive before the queue is checked.
        Thread.Sleep(200);
        Assert.Empty(_server.Requests);
        // Shows that the score observer is registered, so the empty queue is not simply a missing
        // subscription.
        Assert.NotNull(client.addScoreMessageObserver);
    }

    [Fact]
    public void TheSocialLoginIsAStubThatNeverLogsIn()
    {
        _host = TestHost.Start();
        FacebookManager first = new GameObject("Facebook").AddComponent<FacebookManager>();
        FacebookManager second = new GameObject("Facebook 2").AddComponent<FacebookManager>();
        first.Login();
        _host.Host.Step();

        // The later component gives way to the first, and it is gone after one step.
        Assert.False(second.IsAlive);
        Assert.Same(first, FacebookManager.Instance);
        Assert.False(FacebookManager.IsLoggedIn());
        Assert.False(FacebookManager.IsInitialized());
        Assert.Empty(FacebookManager.friends);
        Assert.Equal((256, true, true), (first.pictureSize, first.emailPermission, first.friendsPermission));
    }

    /// <summary>
    /// Creates the component directly because Start would overwrite the address and game name that
    /// are checked here.
    /// </summary>
    [Fact]
    public void TheShippedSettingsNameTheServiceAndNothingStartsTheClient()
    {
        _host = TestHost.Start();
        BackEndManager client = new GameObject("BackEnd").AddComponent<BackEndManager>();
        _host.Host.Step(10);

        Assert.StartsWith("https://", client.serverURL, StringComparison.Ordinal);
        // The operation paths begin with a slash, so an address ending in one would double it.
        Assert.False(client.serverURL.EndsWith('/'));
        Assert.Equal("dumbwaiter", client.gameID);
        Assert.Equal((string.Empty, string.Empty), (client.playerID, client.playerName));
        Assert.False(PlayerPrefs.HasKey(BackEndManager.playerIDPref));
    }

    private static string Fields(Dictionary<string, string> form) => string.Join('|', form.Select(f => f.Key + "=" + f.Value));

    /// <summary>
    /// Attribute arguments cannot hold delegates, so rows name their operation and this maps the
    /// name to a call. The AddScore arguments must match the level, score and stars in its row; an
    /// unknown name throws instead of passing quietly.
    /// </summary>
    private static void Call(BackEndManager client, string operation)
    {
        switch (operation)
        {
            case "AddGame": client.AddGame(); break;
            case "AddPlayer": client.AddPlayer(); break;
            case "AddScore": client.AddScore(7, 1200, 3); break;
            case "DeletePlayer": client.DeletePlayer(); break;
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }
    }

    /// <summary>
    /// Replaces the component's own settings before the first step runs it. The host goes into
    /// _host for Dispose, so a test that calls this twice must dispose the earlier host first.
    /// </summary>
    private BackEndManager Start(bool development)
    {
        _host = TestHost.Start(development: development);
        BackEndManager client = new GameObject("BackEnd").AddComponent<BackEndManager>();
        client.serverURL = _server.Address;
        client.gameID = "dw-test";
        _host.Host.Step();
        return client;
    }

    /// <summary>
    /// Steps the host until a request can be dequeued, and fails the test if none comes. Each call
    /// consumes one request, so a later check for an empty queue sees only those not yet taken.
    /// </summary>
    private (string Path, string Method, Dictionary<string, string> Form) Receive()
    {
        (string, string, Dictionary<string, string>) request = default;
        Assert.True(_host!.Host.StepUntil(() => _server.Requests.TryDequeue(out request)), "no request reached the service");
        return request;
    }
}
