using Dumbwaiter.Engine;

namespace Dumbwaiter.Sdk.Attribution;

/// <summary>
/// The attribution service's component: it holds the app's API key and secret and starts the
/// service, when it wakes or when asked. The credentials stay inside; nothing prints them.
/// </summary>
public sealed class AttributionSdk : Component
{
    private string _apiKey = string.Empty;
    private string _apiSecret = string.Empty;

    /// <summary>Start the service as soon as the component wakes; turned off to start it by hand.</summary>
    public bool initializeOnAwake = true;

    public bool HasCredentials => _apiKey.Length > 0 && _apiSecret.Length > 0;

    public void SetCredentials(string? apiKey, string? apiSecret)
    {
        _apiKey = apiKey ?? string.Empty;
        _apiSecret = apiSecret ?? string.Empty;
    }

    /// <summary>Starts the service with this component's credentials; false when they are refused.</summary>
    public bool InitializeSdk() => AttributionService.Initialize(_apiKey, _apiSecret);

    protected override void Awake()
    {
        if (initializeOnAwake)
        {
            InitializeSdk();
        }
    }
}
