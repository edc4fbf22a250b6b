using System.Globalization;
using System.Text;
using System.Text.Json;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.Attribution;

/// <summary>
/// Our stand-in for the attribution SDK: every event it receives, and every call that sets it up
/// (start, consent and data-sharing flags, custom user id), becomes one JSON line appended to a
/// file in the data folder, and stays in memory for tests to read. Named events are taken only
/// once the service is started and while tracking is not stopped; ad revenue is always taken.
/// The API key and secret are checked for their form and never written or logged.
/// </summary>
public static class AttributionService
{
    public const string FileName = "attribution-events.jsonl";

    /// <summary>The event name ad revenue is recorded under.</summary>
    public const string AdRevenueEventName = "ad_revenue";

    /// <summary>Names of the set-up calls as they are recorded.</summary>
    public const string InitializeCall = "initialize";
    public const string LimitDataSharingCall = "limit_data_sharing";
    public const string TrackingOptInCall = "tracking_opt_in";
    public const string CustomUserIdCall = "custom_user_id";
    public const string StopAllTrackingCall = "stop_all_tracking";
    public const string ResumeAllTrackingCall = "resume_all_tracking";

    private const int ApiKeyLength = 18;
    private const int ApiSecretLength = 32;

    private static readonly ContextLocal<object> s_lock = new(static () => new object());
    private static readonly ContextLocal<List<AttributionEvent>> s_events = new(static () => new List<AttributionEvent>());
    private static readonly ContextLocal<List<AttributionSdkCall>> s_calls = new(static () => new List<AttributionSdkCall>());
    private static readonly IReadOnlyDictionary<string, object?> s_noAttributes = new Dictionary<string, object?>();

    // No byte-order mark: each line must parse as JSON on its own.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly ContextLocal<bool> s_initialized = new();
    private static readonly ContextLocal<bool> s_trackingStopped = new();
    private static readonly ContextLocal<bool> s_dataSharingLimited = new();
    private static readonly ContextLocal<bool> s_trackingOptedIn = new();
    private static readonly ContextLocal<string?> s_customUserId = new();

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The events received in this run, oldest first.</summary>
    public static IReadOnlyList<AttributionEvent> Events
    {
        get
        {
            lock (s_lock.Value)
            {
                return s_events.Value.ToArray();
            }
        }
    }

    /// <summary>The set-up calls received in this run, oldest first.</summary>
    public static IReadOnlyList<AttributionSdkCall> Calls
    {
        get
        {
            lock (s_lock.Value)
            {
                return s_calls.Value.ToArray();
            }
        }
    }

    public static bool IsInitialized => s_initialized.Value;

    /// <summary>All tracking is stopped: named events are dropped until it is resumed.</summary>
    public static bool IsTrackingStopped => s_trackingStopped.Value;

    public static bool IsDataSharingLimited => s_dataSharingLimited.Value;

    public static bool IsTrackingOptedIn => s_trackingOptedIn.Value;

    public static string? CustomUserId => s_customUserId.Value;

    /// <summary>
    /// Starts the service. A key or secret not of the service's form (an 18-character key, a
    /// 32-digit hexadecimal secret) is refused with a warning that names neither value.
    /// </summary>
    public static bool Initialize(string? apiKey, string? apiSecret)
    {
        if (s_initialized.Value)
        {
            return true;
        }

        if (!IsApiKey(apiKey) || !IsApiSecret(apiSecret))
        {
            Debug.LogWarning("AttributionService: not started, the API key or secret is missing or malformed.");
            return false;
        }

        s_initialized.Value = true;
        RecordCall(InitializeCall, new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["customUserId"] = s_customUserId.Value,
            ["limitDataSharing"] = s_dataSharingLimited.Value,
            ["trackingOptIn"] = s_trackingOptedIn.Value,
            ["trackingStopped"] = s_trackingStopped.Value,
        });
        return true;
    }

    public static void LimitDataSharing(bool limit)
    {
        s_dataSharingLimited.Value = limit;
        RecordCall(LimitDataSharingCall, new Dictionary<string, object?>(StringComparer.Ordinal) { ["limit"] = limit });
    }

    public static void TrackingOptIn()
    {
        s_trackingOptedIn.Value = true;
        RecordCall(TrackingOptInCall, s_noAttributes);
    }

    public static void SetCustomUserId(string? customUserId)
    {
        s_customUserId.Value = customUserId;
        RecordCall(CustomUserIdCall, new Dictionary<string, object?>(StringComparer.Ordinal) { ["customUserId"] = customUserId });
    }

    public static void StopAllTracking()
    {
        s_trackingStopped.Value = true;
        RecordCall(StopAllTrackingCall, s_noAttributes);
    }

    public static void ResumeAllTracking()
    {
        s_trackingStopped.Value = false;
        RecordCall(ResumeAllTrackingCall, s_noAttributes);
    }

    /// <summary>A named event with its attributes (none when null); dropped before the start, while tracking is stopped, and without a name.</summary>
    public static bool Event(string? name, IReadOnlyDictionary<string, object?>? attributes)
    {
        if (!s_initialized.Value || s_trackingStopped.Value || string.IsNullOrEmpty(name))
        {
            return false;
        }

        // A copy: the caller may go on changing its map.
        Record(name, attributes is null ? s_noAttributes : new Dictionary<string, object?>(attributes, StringComparer.Ordinal));
        return true;
    }

    public static void AdRevenue(AttributionAdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        var attributes = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            ["network"] = revenue.network,
            ["currency"] = revenue.currency,
            ["amount"] = revenue.amount,
            ["adType"] = revenue.adType,
            ["placementName"] = revenue.placementName,
            ["adUnitId"] = revenue.adUnitId,
            ["networkName"] = revenue.networkName,
            ["placementId"] = revenue.placementId,
            ["precision"] = revenue.precision,
        };
        Record(AdRevenueEventName, attributes);
    }

    /// <summary>Keeps the event and appends its line to the file; a file that cannot be written only costs the line.</summary>
    public static void Record(string name, IReadOnlyDictionary<string, object?> attributes)
    {
        var entry = new AttributionEvent(Clock.UtcNow, name, attributes);
        lock (s_lock.Value)
        {
            s_events.Value.Add(entry);
            Append(ToJsonLine("event", entry.Utc, name, attributes));
        }
    }

    private static void RecordCall(string name, IReadOnlyDictionary<string, object?> arguments)
    {
        var entry = new AttributionSdkCall(Clock.UtcNow, name, arguments);
        lock (s_lock.Value)
        {
            s_calls.Value.Add(entry);
            Append(ToJsonLine("sdk", entry.Utc, name, arguments));
        }
    }

    private static bool IsApiKey(string? key)
    {
        if (key is null || key.Length != ApiKeyLength)
        {
            return false;
        }

        foreach (char c in key)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool IsApiSecret(string? secret)
    {
        if (secret is null || secret.Length != ApiSecretLength)
        {
            return false;
        }

        foreach (char c in secret)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Appends one whole line or nothing: a disk that fills up half-way through the line has the
    /// file cut back to where the line began, so every line of the file parses on its own.
    /// </summary>
    private static void Append(string line)
    {
        byte[] bytes = s_utf8.GetBytes(line + "\n");
        try
        {
            DataFolder.EnsureExists();
            using var stream = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, 1);
            long start = stream.Seek(0, SeekOrigin.End);
            try
            {
                stream.Write(bytes);
                stream.Flush();
            }
            catch (IOException)
            {
                stream.SetLength(start);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("AttributionService: could not write " + FilePath + ": " + e.Message);
        }
    }

    private static string ToJsonLine(string kind, DateTime utc, string name, IReadOnlyDictionary<string, object?> attributes)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("time", utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteString(kind, name);
            writer.WriteStartObject("attributes");
            foreach ((string key, object? value) in attributes)
            {
                writer.WritePropertyName(key);
                JsonSerializer.Serialize(writer, value, value?.GetType() ?? typeof(object), Json.Options);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }
}
