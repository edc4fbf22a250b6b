/*
 * Answers the game's web requests from properties the test sets, and keeps what was asked for
 * later checks. A request enters at Answer, which reads its body and form into a Received record,
 * then either redirects it or lets Reply pick an answer by method and path; uploads go on to Put.
 * StoredSave and StoredSummary carry state from one upload to later uploads and downloads. The
 * answer is worked out and the request queued before the response is sent, so once a client has
 * its answer the test can see both effects.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Settings;
using TestSupport;

namespace Game.Tests.Online;

/// <summary>
/// The game's service as a loopback HTTP server the test scripts: it registers a player with a
/// fixed token, records every request, keeps one cloud save and answers a conflict when told to.
/// </summary>
internal sealed class FakeService : IDisposable
{
    /// <summary>
    /// Kept apart from Token so a test can search text for this part alone, whatever stands before
    /// it.
    /// </summary>
    public const string Secret = "q9Zr7Lw2Xs5Kt8Vb3Nm6Pd1F";
    public const string Token = "4711." + Secret;

    private readonly LoopbackHttpServer _server;
    private readonly Configuration _configuration;

    public FakeService(Configuration configuration)
    {
        // Set before the server is created, because Put needs it as soon as a request can arrive.
        _configuration = configuration;
        _server = new LoopbackHttpServer(Answer);
    }

    public string Address => _server.Address;

    /// <summary>
    /// Holds refused and redirected requests too; being concurrent, it can be read while another
    /// request is added.
    /// </summary>
    public ConcurrentQueue<Received> Requests { get; } = new();

    /// <summary>What add_player answers; the token in quotes unless the test says otherwise.</summary>
    public string PlayerAnswer { get; set; } = "\"" + Token + "\"";

    /// <summary>Set: a plain PUT of the save is answered with a conflict against what is stored.</summary>
    public bool Conflict { get; set; }

    /// <summary>The stored save line and its summary.</summary>
    public string? StoredSave { get; set; }

    public (string SavedAt, int Floors, double Earned) StoredSummary { get; set; }

    /// <summary>
    /// Unix seconds, sent as a bare number by GET /time.
    /// </summary>
    public long Now { get; set; } = 1_767_225_600;

    /// <summary>Set: every request past the registration is sent there with a 307.</summary>
    public string? RedirectTo { get; set; }

    /// <summary>
    /// A snapshot in arrival order. The path is compared without its query, so a forced save counts
    /// under "/save" as well.
    /// </summary>
    public Received[] Taken(string path) => Requests.Where(r => r.Path == path).ToArray();

    public void Dispose() => _server.Dispose();

    private void Answer(HttpListenerContext context)
    {
        HttpListenerRequest request = context.Request;
        using var reader = new StreamReader(request.InputStream, Encoding.UTF8);
        string body = reader.ReadToEnd();
        // Other content types, such as an uploaded save line, leave the form empty and are found
        // only in Body.
        Dictionary<string, string> form = request.ContentType?.StartsWith("application/x-www-form-urlencoded", StringComparison.Ordinal) == true
            ? LoopbackHttpServer.ReadForm(body)
            : new Dictionary<string, string>(StringComparer.Ordinal);
        var received = new Received(request.HttpMethod, request.Url!.AbsolutePath, request.Url.Query, request.Headers["X-Player-Token"], form, body);
        (int status, string answer) = RedirectTo is { } elsewhere && received.Path is not ("/game/add_game" or "/game/add_player")
            ? (307, string.Empty)
            : Reply(received);
        Requests.Enqueue(received);
        if (status == 307)
        {
            // Path and query are carried over, so a client that followed the redirect would reach
            // the same route at the other address.
            context.Response.RedirectLocation = RedirectTo + received.Path + received.Query;
        }

        LoopbackHttpServer.Reply(context, status, answer);
    }

    private (int Status, string Body) Reply(Received r)
    {
        switch (r.Method, r.Path)
        {
            case ("POST", "/game/add_game"):
            case ("POST", "/game/add_score"):
                return (200, "\"ok\"");
            case ("POST", "/game/add_player"):
                return (200, PlayerAnswer);
            case ("POST", "/rating"):
                return r.Token == Token ? (201, "{\"id\":1}") : (401, "{\"reason\":\"a player token is required\"}");
            case ("GET", "/time"):
                return (200, Now.ToString(CultureInfo.InvariantCulture));
            case ("PUT", "/save"):
                return r.Token != Token ? (401, "{\"reason\":\"a player token is required\"}") : Put(r);
            case ("GET", "/save"):
                return r.Token != Token ? (401, "{\"reason\":\"a player token is required\"}")
                    : StoredSave is null ? (404, "{\"reason\":\"no save stored\"}")
                    : (200, JsonSerializer.Serialize(new { save = StoredSave, savedAt = StoredSummary.SavedAt, floors = StoredSummary.Floors, totalEarned = StoredSummary.Earned }));
            default:
                return (404, "{\"reason\":\"not found\"}");
        }
    }

    private (int Status, string Body) Put(Received r)
    {
        // The incoming save read as the service reads it: its floors and cash earned.
        if (!SaveTransfer.TryImport(r.Body, _configuration, out Database? database, out string problem))
        {
            return (422, JsonSerializer.Serialize(new { reason = problem }));
        }

        var incoming = new { savedAt = "2026-01-01T00:00:00Z", floors = database.restaurant[0].kitchen.Count, totalEarned = database.statistics.cashEarned };
        // The two saves are not compared: the flag alone decides, provided something is stored and
        // the query is not exactly "?force=1".
        if (Conflict && r.Query != "?force=1" && StoredSave is not null)
        {
            var stored = new { savedAt = StoredSummary.SavedAt, floors = StoredSummary.Floors, totalEarned = StoredSummary.Earned };
            return (409, JsonSerializer.Serialize(new { reason = "the stored save is further on", stored, incoming }));
        }

        // Line and summary change together, so a later download describes the save it delivers.
        StoredSave = r.Body;
        StoredSummary = (incoming.savedAt, incoming.floors, incoming.totalEarned);
        return (200, JsonSerializer.Serialize(incoming));
    }

    internal sealed record Received(string Method, string Path, string Query, string? Token, Dictionary<string, string> Form, string Body);
}
