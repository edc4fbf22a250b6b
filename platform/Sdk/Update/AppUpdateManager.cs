using System.Globalization;
using System.Net.Http;
using System.Text.Json;
using Dumbwaiter.Engine;

namespace Dumbwaiter.Platform.Update;

/// <summary>
/// Our stand-in for the store's in-app update client: the update info comes from a feed over
/// HTTPS (plain HTTP only to this machine), and the immediate update is a full-screen panel that
/// sends the player to the download page or lets them go on.
/// </summary>
public sealed class AppUpdateManager
{
    /// <summary>Longest feed answer read; a feed is a few dozen bytes.</summary>
    public const int MaxFeedBytes = 16 * 1024;

    private static AppUpdateSettings? s_settings;

    private readonly AppUpdateSettings _settings;
    private AppUpdateRequest? _running;

    static AppUpdateManager()
    {
        EngineStatics.OnReset(() => s_settings = null);
    }

    /// <summary>A client on the configuration in force now.</summary>
    public AppUpdateManager() => _settings = Settings;

    /// <summary>A client that reads <paramref name="feedUrl"/> instead of the configured feed; null keeps the configured one.</summary>
    public AppUpdateManager(string? feedUrl)
    {
        AppUpdateSettings configured = Settings;
        _settings = feedUrl is null ? configured : new AppUpdateSettings { feedUrl = feedUrl, timeoutSeconds = configured.timeoutSeconds };
    }

    public static AppUpdateSettings Settings
    {
        get => s_settings ??= Resources.Load<AppUpdateSettings>(AppUpdateSettings.ResourceName) ?? new AppUpdateSettings();
        set => s_settings = value;
    }

    /// <summary>Asks the feed for the latest version; the answer comes back on the main thread.</summary>
    public AppUpdateInfoOperation GetAppUpdateInfo()
    {
        var operation = new AppUpdateInfoOperation();
        AppUpdateSettings settings = _settings;
        if (string.IsNullOrWhiteSpace(settings.feedUrl))
        {
            Debug.Log("AppUpdate: no update feed configured");
            operation.Finish(AppUpdateErrorCode.ErrorApiNotAvailable, null);
            return operation;
        }

        if (!Uri.TryCreate(settings.feedUrl, UriKind.Absolute, out Uri? feed) || !IsAllowed(feed))
        {
            Debug.LogWarning("AppUpdate: the update feed must be an https address: " + settings.feedUrl);
            operation.Finish(AppUpdateErrorCode.ErrorInvalidRequest, null);
            return operation;
        }

        _ = QueryAsync(feed, TimeSpan.FromSeconds(Math.Max(0.1f, settings.timeoutSeconds)), operation);
        return operation;
    }

    /// <summary>Starts the immediate update: a blocking panel; "Update" opens the download page, "Not now" cancels.</summary>
    public AppUpdateRequest StartUpdate(AppUpdateInfo info, AppUpdateOptions options)
    {
        var request = new AppUpdateRequest();
        if (_running is { IsDone: false, Error: AppUpdateErrorCode.NoError })
        {
            request.Fail(AppUpdateErrorCode.ErrorUpdateInProgress);
            return request;
        }

        if (info.UpdateAvailability != UpdateAvailability.UpdateAvailable)
        {
            request.Fail(AppUpdateErrorCode.ErrorUpdateUnavailable);
            return request;
        }

        _ = options;
        _running = request;
        ImmediateUpdatePanel.Show(info, request);
        return request;
    }

    /// <summary>Reads "1.4.0" or "v1.4.0-beta" as a version; false for anything else.</summary>
    public static bool TryParseVersion(string? text, out System.Version version)
    {
        version = new System.Version(0, 0);
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        string trimmed = text.Trim();
        if (trimmed.StartsWith('v') || trimmed.StartsWith('V'))
        {
            trimmed = trimmed[1..];
        }

        int suffix = trimmed.IndexOfAny(['-', '+']);
        if (suffix >= 0)
        {
            trimmed = trimmed[..suffix];
        }

        if (!trimmed.Contains('.', StringComparison.Ordinal))
        {
            trimmed += ".0";
        }

        return System.Version.TryParse(trimmed, out version!) && version.Major >= 0;
    }

    /// <summary>The feed's answer as update info, or the error it amounts to.</summary>
    public static (AppUpdateErrorCode Error, AppUpdateInfo? Info) ReadFeed(string body, string installedVersion)
    {
        string version;
        string? url = null;
        try
        {
            using JsonDocument document = JsonDocument.Parse(body);
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("version", out JsonElement versionElement)
                || versionElement.ValueKind != JsonValueKind.String)
            {
                Debug.LogWarning("AppUpdate: the feed's answer has no version");
                return (AppUpdateErrorCode.ErrorInternalError, null);
            }

            version = versionElement.GetString()!;
            if (document.RootElement.TryGetProperty("url", out JsonElement urlElement) && urlElement.ValueKind == JsonValueKind.String
                && Uri.TryCreate(urlElement.GetString(), UriKind.Absolute, out Uri? download) && download.Scheme == Uri.UriSchemeHttps)
            {
                url = download.AbsoluteUri;
            }
        }
        catch (JsonException e)
        {
            Debug.LogWarning("AppUpdate: the feed's answer is not JSON: " + e.Message);
            return (AppUpdateErrorCode.ErrorInternalError, null);
        }

        if (!TryParseVersion(version, out System.Version latest))
        {
            Debug.LogWarning("AppUpdate: the feed's version is not a version: " + version);
            return (AppUpdateErrorCode.ErrorInternalError, null);
        }

        if (!TryParseVersion(installedVersion, out System.Version installed))
        {
            // An installation that cannot tell its own version is offered whatever is published.
            installed = new System.Version(0, 0);
        }

        UpdateAvailability availability = latest > installed ? UpdateAvailability.UpdateAvailable : UpdateAvailability.UpdateNotAvailable;
        return (AppUpdateErrorCode.NoError, new AppUpdateInfo(availability, latest.ToString(), url));
    }

    private static bool IsAllowed(Uri feed) =>
        feed.Scheme == Uri.UriSchemeHttps || (feed.Scheme == Uri.UriSchemeHttp && feed.IsLoopback);

    private static async Task QueryAsync(Uri feed, TimeSpan timeout, AppUpdateInfoOperation operation)
    {
        AppUpdateErrorCode error;
        string installed = Application.Version;
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            using HttpResponseMessage response = await Feed.Client.GetAsync(feed, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                Log("AppUpdate: the feed answered " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture));
                error = AppUpdateErrorCode.ErrorInternalError;
            }
            else
            {
                string body = await ReadLimitedAsync(response, cancel.Token).ConfigureAwait(false);

                // Read on the main thread, where its warnings are logged.
                MainThread.Post(() =>
                {
                    (AppUpdateErrorCode read, AppUpdateInfo? answer) = ReadFeed(body, installed);
                    operation.Finish(read, answer);
                });
                return;
            }
        }
        catch (OperationCanceledException)
        {
            Log("AppUpdate: the feed did not answer in time");
            error = AppUpdateErrorCode.ErrorUnknown;
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException)
        {
            Log("AppUpdate: the feed could not be reached: " + e.Message);
            error = AppUpdateErrorCode.ErrorUnknown;
        }

        MainThread.Post(() => operation.Finish(error, null));
    }

    private static async Task<string> ReadLimitedAsync(HttpResponseMessage response, CancellationToken token)
    {
        await using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[MaxFeedBytes + 1];
        int total = 0;
        int read;
        while (total < buffer.Length && (read = await stream.ReadAsync(buffer.AsMemory(total), token).ConfigureAwait(false)) > 0)
        {
            total += read;
        }

        if (total > MaxFeedBytes)
        {
            throw new IOException("the answer is longer than " + MaxFeedBytes + " bytes");
        }

        return System.Text.Encoding.UTF8.GetString(buffer, 0, total);
    }

    // Worker-thread lines go through the main thread like every other log line of the game.
    private static void Log(string line) => MainThread.Post(() => Debug.Log(line));

    /// <summary>
    /// The HTTP client, made on the first query: most starts have no feed, and the HTTP stack
    /// costs about 2 MB resident once loaded.
    /// </summary>
    private static class Feed
    {
        public static readonly HttpClient Client = new(new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
    }
}
