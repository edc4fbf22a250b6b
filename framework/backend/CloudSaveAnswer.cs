using System.Globalization;
using System.Text.Json;
using Dumbwaiter.Engine.Net;
using Dumbwaiter.Services;

namespace Morla.Backend;

/// <summary>What the service said to a cloud save upload or download.</summary>
public enum CloudSaveStatus
{
    /// <summary>The upload is stored.</summary>
    Saved,

    /// <summary>The stored save is newer or further on than the upload; nothing was stored.</summary>
    Conflict,

    /// <summary>The download brought a save.</summary>
    Found,

    /// <summary>The service keeps no save for this player.</summary>
    Missing,

    /// <summary>The service refused the request, with a reason.</summary>
    Refused,

    /// <summary>No answer: the service cannot be reached, or the player is not registered.</summary>
    Unreachable,
}

/// <summary>Time and progress of a save as the service reports them.</summary>
public sealed record CloudSaveSummary(DateTime SavedAtUtc, int Floors, double TotalEarned);

/// <summary>An answer of the save endpoint, read from its status and JSON body.</summary>
public sealed class CloudSaveAnswer
{
    public CloudSaveStatus Status { get; init; }

    /// <summary>The save the service keeps (after an upload, the one just stored).</summary>
    public CloudSaveSummary? Stored { get; init; }

    /// <summary>The upload as the service read it (a conflict only).</summary>
    public CloudSaveSummary? Incoming { get; init; }

    /// <summary>The stored save's text (a download only).</summary>
    public string? Save { get; init; }

    public string Reason { get; init; } = string.Empty;

    public static CloudSaveAnswer Read(WebRequest request, bool uploading)
    {
        long code = request.ResponseCode;
        if (request.Result is WebRequestResult.InProgress or WebRequestResult.ConnectionError || code >= 500 || code == 0)
        {
            return new CloudSaveAnswer { Status = CloudSaveStatus.Unreachable, Reason = request.Error ?? "not registered" };
        }

        if (code == 404 && !uploading)
        {
            return new CloudSaveAnswer { Status = CloudSaveStatus.Missing };
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(request.Text);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Broken("the answer is not a JSON object");
            }

            if (code == 409 && uploading)
            {
                CloudSaveSummary? stored = Summary(root, "stored");
                CloudSaveSummary? incoming = Summary(root, "incoming");
                return stored is null || incoming is null
                    ? Broken("the conflict names no saves")
                    : new CloudSaveAnswer { Status = CloudSaveStatus.Conflict, Stored = stored, Incoming = incoming, Reason = Text(root, "reason") };
            }

            if (code is >= 200 and < 300)
            {
                CloudSaveSummary? summary = Summary(root);
                if (summary is null)
                {
                    return Broken("the answer has no time and progress");
                }

                if (uploading)
                {
                    return new CloudSaveAnswer { Status = CloudSaveStatus.Saved, Stored = summary };
                }

                string save = Text(root, "save");
                return save.Length == 0 ? Broken("the answer holds no save") : new CloudSaveAnswer { Status = CloudSaveStatus.Found, Stored = summary, Save = save };
            }

            return new CloudSaveAnswer { Status = CloudSaveStatus.Refused, Reason = Text(root, "reason") };
        }
        catch (JsonException)
        {
            return code is >= 200 and < 300 || code == 409 ? Broken("the answer is not JSON") : new CloudSaveAnswer { Status = CloudSaveStatus.Refused, Reason = Short(request.Text) };
        }
    }

    private static CloudSaveAnswer Broken(string why) => new() { Status = CloudSaveStatus.Refused, Reason = why };

    private static CloudSaveSummary? Summary(JsonElement parent, string name) =>
        parent.TryGetProperty(name, out JsonElement child) && child.ValueKind == JsonValueKind.Object ? Summary(child) : null;

    private static CloudSaveSummary? Summary(JsonElement element)
    {
        if (!TryTime(element, out DateTime savedAt)
            || !element.TryGetProperty("floors", out JsonElement floors) || !floors.TryGetInt32(out int floorCount) || floorCount < 0
            || !element.TryGetProperty("totalEarned", out JsonElement earned) || !earned.TryGetDouble(out double total) || !double.IsFinite(total) || total < 0)
        {
            return null;
        }

        return new CloudSaveSummary(savedAt, floorCount, total);
    }

    // An ISO 8601 text or seconds since 1970. A text without a zone is the game's own save
    // time, which is local time: it is read in this player's zone.
    private static bool TryTime(JsonElement element, out DateTime utc)
    {
        utc = default;
        if (!element.TryGetProperty("savedAt", out JsonElement value))
        {
            return false;
        }

        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out double seconds) && double.IsFinite(seconds)
            && seconds >= 0 && seconds < (DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds)
        {
            utc = DateTime.UnixEpoch.AddSeconds(seconds);
            return true;
        }

        if (value.ValueKind != JsonValueKind.String
            || !DateTime.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime at))
        {
            return false;
        }

        try
        {
            utc = at.Kind switch
            {
                DateTimeKind.Utc => at,
                DateTimeKind.Local => at.ToUniversalTime(),
                _ => TimeZoneInfo.ConvertTimeToUtc(at, Clock.LocalZone),
            };
        }
        catch (ArgumentException)
        {
            // A local time the clocks skipped over (a daylight-saving gap) is shown as it stands.
            utc = DateTime.SpecifyKind(at, DateTimeKind.Utc);
        }

        return true;
    }

    private static string Text(JsonElement parent, string name) =>
        parent.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? string.Empty : string.Empty;

    private static string Short(string text)
    {
        string flat = text.ReplaceLineEndings(" ").Trim();
        return flat.Length > 120 ? flat[..120] : flat;
    }
}
