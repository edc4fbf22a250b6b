/*
 * Exercises the key-value store, the JSON converter and web requests through a headless host with
 * a data folder of its own. Store tests change values through PlayerPrefs and then call Open on
 * the same folder, so that the assertions see what reached the disk and not what was in memory.
 * Web tests point requests at a loopback TestServer and pass them to Send, which steps the host
 * until the operation is done. The constructor starts the host, and Dispose must stop it before
 * the folder is deleted.
 */
using System.Net;
using System.Text.Json;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.Net;
using Dumbwaiter.Services;
using TestSupport;
using WebRequest = Dumbwaiter.Engine.Net.WebRequest;

namespace Platform.Tests;

public sealed class ServiceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random suffix gives each case an
    /// empty folder that no other case shares.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dw-svc-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host;

    public ServiceTests() => _host = new HeadlessHost(new HostOptions { DataPath = _folder, RethrowExceptions = true });

    public void Dispose()
    {
        _host.Dispose();
        // The hook is static and outlives this instance. A test that fails between setting and
        // clearing it would otherwise leave later saves throwing.
        AtomicFile.BeforeReplace = null;
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void KeyValueStoreSurvivesACrashDuringAWrite()
    {
        PlayerPrefs.SetInt("coins", 10);
        // The semicolon, space and quotes check that the value is escaped on writing and comes
        // back unchanged.
        PlayerPrefs.SetString("name", "Ana; \"quoted\"");
        PlayerPrefs.SetFloat("volume", 0.3f);
        PlayerPrefs.Save();

        PlayerPrefs.SetInt("coins", 99);
        // The hook throws before the new file replaces the old one, which stands in for a crash at
        // that moment. Save must report false instead of letting the exception out, and the file
        // from the first Save must stay whole.
        AtomicFile.BeforeReplace = _ => throw new IOException("power cut");
        Assert.False(PlayerPrefs.Save());
        AtomicFile.BeforeReplace = null;

        // Reopening drops the unsaved 99 from memory, so the 10 below can only come from the file
        // of the first Save.
        PlayerPrefs.Open(_folder);
        Assert.Equal(10, PlayerPrefs.GetInt("coins"));
        Assert.Equal("Ana; \"quoted\"", PlayerPrefs.GetString("name"));
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("volume"));
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        // The key exists but holds a string, so reading it as an int gives the default of 0 and
        // neither throws nor converts.
        Assert.Equal(0, PlayerPrefs.GetInt("name"));
    }

    /// <summary>
    /// Each case breaks one rule of an entry: the tag is a fraction, is too big for an int
    /// (99999999999 against 2147483647), names no known type, or is a string; the value is a number
    /// where a string is needed; or the entry is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("{\"t\": 2.5, \"v\": \"x\"}")]
    [InlineData("{\"t\": 99999999999, \"v\": \"x\"}")]
    [InlineData("{\"t\": 7, \"v\": \"x\"}")]
    [InlineData("{\"t\": \"2\", \"v\": \"x\"}")]
    [InlineData("{\"t\": 2, \"v\": 5}")]
    [InlineData("[2, \"x\"]")]
    public void AnEntryWithABadTypeTagIsUnreadableTheOthersLoadAndTheFileIsKeptAside(string entry)
    {
        string file = Path.Combine(_folder, PlayerPrefs.FileName);
        // The bad entry sits beside a good one whose number is stored as the string "12", so the
        // test can tell a skipped entry from a rejected file.
        string text = "{\"good\": {\"t\": 0, \"v\": \"12\"}, \"bad\": " + entry + "}";
        File.WriteAllText(file, text);

        PlayerPrefs.Open(_folder);

        Assert.Equal(12, PlayerPrefs.GetInt("good"));
        Assert.False(PlayerPrefs.HasKey("bad"));
        // The entry is kept as its raw JSON text, so nothing about it is lost or reformatted, not
        // even the form of a number such as 2.5.
        Assert.Equal(JsonDocument.Parse(entry).RootElement.GetRawText(), PlayerPrefs.UnreadableEntries["bad"]);
        LogEntry warning = Assert.Single(Debug.Captured, e => e.Level != LogLevel.Info);
        Assert.Contains("bad", warning.Message, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(_folder, PlayerPrefs.FileName + ".unreadable-*"));
        // The copy set aside must match the whole file as it was, good entry included, and not
        // just the part that failed to load.
        Assert.Equal(text, File.ReadAllText(aside));
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterSave()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.Save();
        // The key is already on disk from the first Save, so the second Save has to write the file
        // without it; merging into the old contents would bring it back.
        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.Save();

        PlayerPrefs.Open(_folder);
        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.True(PlayerPrefs.HasKey("b"));
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        PlayerPrefs.Open(_folder);
        Assert.False(PlayerPrefs.HasKey("b"));
    }

    /// <summary>
    /// The declaration order of these fields is the order the JSON must have, so adding or moving
    /// one means changing the expected name list too. Values such as 1f / 3f have no exact short
    /// decimal and so test that numbers survive the trip.
    /// </summary>
    public sealed class Sample
    {
        public int count = 3;
        public double cash = 0.1 + 0.2;
        public float speed = 1f / 3f;
        public DayOfWeek day = DayOfWeek.Friday;
        public string? note;
        public List<int> items = new() { 1, 2 };
    }

    [Fact]
    public void JsonWritesFieldsInOrderWithRoundTripNumbersAndIntegerEnums()
    {
        var sample = new Sample { cash = 123456789.123456789, note = null };
        string json = Json.ToJson(sample);

        using JsonDocument doc = JsonDocument.Parse(json);
        Assert.Equal(new[] { "count", "cash", "speed", "day", "note", "items" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, doc.RootElement.GetProperty("day").ValueKind);
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("note").ValueKind);

        Sample back = Json.FromJson<Sample>(json);
        // Exact equality, with no tolerance: the writer must emit enough digits for the same
        // double to be read back.
        Assert.Equal(sample.cash, back.cash);
        Assert.Equal(sample.speed, back.speed);
        Assert.Equal(DayOfWeek.Friday, back.day);
        Assert.Throws<JsonException>(() => Json.FromJson<Sample>("{not json"));
    }

    [Fact]
    public void WebRequestsGetPostFormsSeeServerErrorsAndTimeOut()
    {
        using var server = new TestServer();
        string? postedBody = null;
        string? postedType = null;
        server.Handle = context =>
        {
            switch (context.Request.Url!.AbsolutePath)
            {
                // Server.Url ends in a slash, so "time" appended to it arrives here as "/time".
                // Paths without a case of their own, such as "/missing", get the 500 reply.
                case "/time":
                    LoopbackHttpServer.Reply(context, 200, "1767225600");
                    break;
                case "/form":
                    using (var reader = new StreamReader(context.Request.InputStream))
                    {
                        postedBody = reader.ReadToEnd();
                    }

                    postedType = context.Request.ContentType;
                    LoopbackHttpServer.Reply(context, 200, "ok");
                    break;
                case "/slow":
                    Thread.Sleep(3000);
                    LoopbackHttpServer.Reply(context, 200, "late");
                    break;
                default:
                    LoopbackHttpServer.Reply(context, 500, "boom");
                    break;
            }
        };

        WebRequest get = Send(WebRequest.Get(server.Url + "time"));
        Assert.Equal(WebRequestResult.Success, get.Result);
        Assert.Equal(200, get.ResponseCode);
        Assert.Equal("1767225600", get.Text);

        WebRequest post = Send(WebRequest.Post(server.Url + "form", new Dictionary<string, string> { ["name"] = "Ana María", ["score"] = "10&20=x" }));
        Assert.Equal(WebRequestResult.Success, post.Result);
        // Form encoding turns the space into +, í into its two UTF-8 bytes %C3%AD, & into %26 and
        // = into %3D, so the separators inside a value cannot split the form.
        Assert.Equal("name=Ana+Mar%C3%ADa&score=10%2620%3Dx", postedBody);
        Assert.StartsWith("application/x-www-form-urlencoded", postedType);

        WebRequest failed = Send(WebRequest.Get(server.Url + "missing"));
        Assert.Equal(WebRequestResult.ProtocolError, failed.Result);
        Assert.Equal(500, failed.ResponseCode);
        Assert.NotNull(failed.Error);

        var slow = WebRequest.Get(server.Url + "slow");
        // The handler sleeps 3 seconds, so a limit of 1 second runs out well before the reply and
        // the result must be an error with no late success.
        slow.TimeoutSeconds = 1;
        Send(slow);
        Assert.Equal(WebRequestResult.ConnectionError, slow.Result);
        Assert.Equal("Request timeout", slow.Error);
    }

    [Theory]
    [InlineData("file:///tmp/StreamingAssets/Texts.json")]
    [InlineData("ftp://127.0.0.1/Texts.json")]
    [InlineData("gopher://127.0.0.1/Texts.json")]
    [InlineData("StreamingAssets/Texts.json")]
    public void ARequestTheClientCannotSendCompletesWithAnError(string url)
    {
        // Sending must not throw for a scheme or relative path the client cannot handle. The
        // failure arrives through the operation, as a network failure would, and the code stays 0
        // because no response came.
        WebRequest request = Send(WebRequest.Get(url));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrWhiteSpace(request.Error));
        Assert.Equal(0, request.ResponseCode);
    }

    /// <summary>
    /// Sends the request and drives the host until it completes. The operation must not be done
    /// straight after sending, even for a bad address, so callers can rely on completion coming
    /// later. With 5000 rounds of at least 2 ms the wait lasts 10 seconds or more before the test
    /// fails, which leaves room for the 1 second timeout case.
    /// </summary>
    private WebRequest Send(WebRequest request)
    {
        WebRequestOperation operation = request.SendWebRequest();
        Assert.False(operation.IsDone);
        for (int i = 0; i < 5000 && !operation.IsDone; i++)
        {
            Thread.Sleep(2);
            _host.Step();
        }

        Assert.True(operation.IsDone);
        return request;
    }

    /// <summary>The loopback server, answering as the test's current handler says.</summary>
    private sealed class TestServer : IDisposable
    {
        private readonly LoopbackHttpServer _server;

        public TestServer()
        {
            // The lambda reads Handle on each request, so a handler assigned after construction
            // takes effect. Passing Handle itself would fix the empty default for good.
            _server = new LoopbackHttpServer(context => Handle(context));
        }

        public string Url => _server.Address + "/";

        public Action<HttpListenerContext> Handle { get; set; } = _ => { };

        public void Dispose() => _server.Dispose();
    }
}
