using System.Globalization;
using System.Text;
using System.Text.Json;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Platform.Attribution;

/// <summary>
/// Our stand-in for the attribution SDK: every event it receives becomes one JSON line appended
/// to a file in the data folder, and stays in memory for tests to read.
/// </summary>
public static class AttributionService
{
    public const string FileName = "attribution-events.jsonl";

    /// <summary>The event name ad revenue is recorded under.</summary>
    public const string AdRevenueEventName = "ad_revenue";

    private static readonly List<AttributionEvent> s_events = new();

    // No byte-order mark: each line must parse as JSON on its own.
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    static AttributionService()
    {
        EngineStatics.OnReset(() =>
        {
            lock (s_events)
            {
                s_events.Clear();
            }
        });
    }

    public static string FilePath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The events received in this run, oldest first.</summary>
    public static IReadOnlyList<AttributionEvent> Events
    {
        get
        {
            lock (s_events)
            {
                return s_events.ToArray();
            }
        }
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
        lock (s_events)
        {
            s_events.Add(entry);
            try
            {
                File.AppendAllText(FilePath, ToJsonLine(entry) + "\n", s_utf8);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("AttributionService: could not write " + FilePath + ": " + e.Message);
            }
        }
    }

    private static string ToJsonLine(AttributionEvent entry)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteString("time", entry.Utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            writer.WriteString("event", entry.Name);
            writer.WriteStartObject("attributes");
            foreach ((string key, object? value) in entry.Attributes)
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
