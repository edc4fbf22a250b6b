/*
 * Checks how CloudSaveAnswer.Read turns a finished request into a status, the stored progress and
 * a reason. Each row sets the FormServer's status and body, sends an upload as PUT or a download
 * as GET, and steps the host until the request is done before reading it. The same body can mean
 * different things in the two directions, so the uploading flag goes both into the request and
 * into Read.
 */
using Dumbwaiter.Engine.Net;
using Dumbwaiter.Services;
using Framework.Tests.Support;
using Morla.Backend;

namespace Framework.Tests;

/// <summary>The save endpoint's answers as the game reads them, over a real loopback request.</summary>
public sealed class CloudSaveAnswerTests : IDisposable
{
    /// <summary>
    /// Its time names no zone, so the rows that use it expect 11:00 UTC for this 12:00.
    /// </summary>
    private const string Stored = "{\"savedAt\":\"2027-01-03T12:00:00\",\"floors\":6,\"totalEarned\":2000}";

    private readonly FormServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// The stored column is time, floors and earnings, or empty when no progress is expected. A
    /// time ending in Z stays at 12:00, and 1798977600 is read as Unix seconds for that same
    /// moment. A conflict needs both saves, and a download needs the save text, so the body that
    /// counts as Saved on upload is Refused there. For 401 and 422 the body becomes the reason, for
    /// 503 the status line does.
    /// </summary>
    [Theory]
    [InlineData(true, 200, Stored, "Saved", "2027-01-03T11:00:00Z|6|2000", "")]
    [InlineData(true, 200, "{\"savedAt\":\"2027-01-03T12:00:00Z\",\"floors\":6,\"totalEarned\":2000}", "Saved", "2027-01-03T12:00:00Z|6|2000", "")]
    [InlineData(true, 200, "{\"savedAt\":1798977600,\"floors\":0,\"totalEarned\":0.5}", "Saved", "2027-01-03T12:00:00Z|0|0.5", "")]
    [InlineData(true, 409, "{\"reason\":\"the stored save has more floors\",\"stored\":" + Stored + ",\"incoming\":{\"savedAt\":\"2027-01-03T13:00:00\",\"floors\":4,\"totalEarned\":3000}}", "Conflict", "2027-01-03T11:00:00Z|6|2000", "the stored save has more floors")]
    [InlineData(true, 409, "{\"reason\":\"x\",\"stored\":" + Stored + "}", "Refused", "", "the conflict names no saves")]
    [InlineData(true, 422, "This save is damaged: its checksum does not match.", "Refused", "", "This save is damaged: its checksum does not match.")]
    [InlineData(true, 200, "{\"savedAt\":\"yesterday\",\"floors\":6,\"totalEarned\":2000}", "Refused", "", "the answer has no time and progress")]
    [InlineData(true, 200, "{\"savedAt\":\"2027-01-03T12:00:00\",\"floors\":-1,\"totalEarned\":2000}", "Refused", "", "the answer has no time and progress")]
    [InlineData(true, 503, "the service is unavailable, try again later", "Unreachable", "", "HTTP/1.1 503 Service Unavailable")]
    [InlineData(false, 404, "no save stored", "Missing", "", "")]
    [InlineData(false, 200, "{\"save\":\"DWSAVE1.e30=.x\",\"savedAt\":\"2027-01-03T12:00:00\",\"floors\":6,\"totalEarned\":2000}", "Found", "2027-01-03T11:00:00Z|6|2000", "")]
    [InlineData(false, 200, Stored, "Refused", "", "the answer holds no save")]
    [InlineData(false, 401, "a player token is required", "Refused", "", "a player token is required")]
    public void EveryAnswerIsReadAsWhatItSays(bool uploading, int status, string body, string expected, string stored, string reason)
    {
        // The game's zone is an hour ahead of UTC: a time without a zone is its own local time.
        using TestHost host = TestHost.Start();
        // A fixed zone keeps the expected times the same on every machine.
        Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("Plus1", TimeSpan.FromHours(1), "Plus1", "Plus1");
        _server.Status = status;
        _server.Body = body;
        using WebRequest request = uploading ? WebRequest.Put(_server.Address + "/save", "DWSAVE1.x.y") : WebRequest.Get(_server.Address + "/save");
        WebRequestOperation sent = request.SendWebRequest();
        // Read expects a finished request, and this one finishes only while the host is being
        // stepped.
        Assert.True(host.Host.StepUntil(() => sent.IsDone));

        CloudSaveAnswer answer = CloudSaveAnswer.Read(request, uploading);

        Assert.Equal(expected, answer.Status.ToString());
        // Invariant formatting keeps the decimal point in 0.5 whatever the machine's culture.
        Assert.Equal(stored, answer.Stored is { } s ? s.SavedAtUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture) + "|" + s.Floors + "|" + s.TotalEarned.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty);
        Assert.Equal(reason, answer.Reason);
        if (expected == "Conflict")
        {
            // Must match the incoming save in the conflict row that holds both saves; the conflict
            // without them is expected as Refused and skips this check.
            Assert.Equal((4, 3000.0), (answer.Incoming!.Floors, answer.Incoming.TotalEarned));
        }
    }
}
