using System.Globalization;
using System.Text.Json;
using Dumbwaiter.Server.Web;

namespace Dumbwaiter.Server.Endpoints;

/// <summary>
/// What the game reads without a player: the time for the daily gift, the update feed the
/// operator publishes, and the terms and privacy pages (the operator's files, else the shipped ones).
/// </summary>
public static class InfoEndpoints
{
    public const string UpdateFile = "update.json";
    public const string TermsFile = "terms.html";
    public const string PrivacyFile = "privacy.html";

    public static void Map(WebApplication app, DataFolder data)
    {
        app.MapGet("/time", (TimeProvider time) =>
            Results.Text(time.GetUtcNow().ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8"));
        app.MapGet("/update", () => Update(data));
        foreach (string path in new[] { "/terms", "/GDPR/terms_conditions.php" })
        {
            app.MapGet(path, (HttpResponse response) => Page(response, data, TermsFile));
        }

        foreach (string path in new[] { "/privacy", "/GDPR/private_policy.php" })
        {
            app.MapGet(path, (HttpResponse response) => Page(response, data, PrivacyFile));
        }
    }

    /// <summary>The operator's feed, {"version": "1.4.0", "url": "https://…"}, as the game's update check reads it.</summary>
    private static IResult Update(DataFolder data)
    {
        string path = Path.Combine(data.Path, UpdateFile);
        if (!File.Exists(path))
        {
            throw new RefusedException(StatusCodes.Status404NotFound, "no update published");
        }

        try
        {
            using JsonDocument feed = JsonDocument.Parse(File.ReadAllText(path));
            if (feed.RootElement.ValueKind != JsonValueKind.Object || !feed.RootElement.TryGetProperty("version", out JsonElement version)
                || version.ValueKind != JsonValueKind.String)
            {
                throw new RefusedException(StatusCodes.Status404NotFound, "no update published");
            }

            string? url = feed.RootElement.TryGetProperty("url", out JsonElement u) && u.ValueKind == JsonValueKind.String ? u.GetString() : null;
            return Results.Json(new UpdateFeed(version.GetString()!, url));
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // A half-written or broken file publishes nothing rather than garbage.
            throw new RefusedException(StatusCodes.Status404NotFound, "no update published");
        }
    }

    private static IResult Page(HttpResponse response, DataFolder data, string file)
    {
        string path = Path.Combine(data.Path, file);
        string html = File.Exists(path) ? File.ReadAllText(path) : DataFolder.Shipped(file);
        HtmlPages.Harden(response);
        return Results.Content(html, "text/html; charset=utf-8");
    }

    private sealed record UpdateFeed(string version, string? url);
}
