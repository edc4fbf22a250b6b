using System.Text.Json;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Engine.Net;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.Update;

/// <summary>
/// Our stand-in for the store's in-app update client: the update info comes from a feed over
/// HTTPS (plain HTTP only to this machine), and the immediate update is a full-screen panel that
/// sends the player to the download page or lets them go on.
/// </summary>
public sealed class AppUpdateManager
{
    private static readonly ContextLocal<AppUpdateSettings?> s_settings = new();

    private readonly AppUpdateSettings _settings;
    private AppUpdateRequest? _running;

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
        get => s_settings.Value ??= Resources.Load<AppUpdateSettings>(AppUpdateSettings.ResourceName) ?? new AppUpdateSettings();
        set => s_settings.Value = value;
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

        if (!Uri.TryCreate(settings.feedUrl, UriKind.Absolute, out Uri? feed) || !HttpsFetch.IsAllowed(feed))
        {
            Debug.LogWarning("AppUpdate: the update feed must be an https address: " + HttpsFetch.ForLog(settings.feedUrl));
            operation.Finish(AppUpdateErrorCode.ErrorInvalidRequest, null);
            return operation;
        }

        _ = QueryAsync(feed, HttpsFetch.Timeout(settings.timeoutSeconds), operation);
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
            Debug.LogWarning("AppUpdate: the feed's version is not a version: " + HttpsFetch.ForLog(version));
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

    private static async Task QueryAsync(Uri feed, TimeSpan timeout, AppUpdateInfoOperation operation)
    {
        string installed = Application.Version;
        MainThreadQueue mainThread = EngineContext.Current.MainThread;
        FetchAnswer answer = await HttpsFetch.GetAsync(feed, timeout).ConfigureAwait(false);

        // Read on the asking game's main thread, where its warnings are logged like every other line of the game.
        mainThread.Post(() =>
        {
            if (answer.Succeeded)
            {
                (AppUpdateErrorCode read, AppUpdateInfo? info) = ReadFeed(answer.Body, installed);
                operation.Finish(read, info);
                return;
            }

            Debug.Log("AppUpdate: the feed " + answer.Problem);
            operation.Finish(answer.Result == FetchResult.Status ? AppUpdateErrorCode.ErrorInternalError : AppUpdateErrorCode.ErrorUnknown, null);
        });
    }
}
