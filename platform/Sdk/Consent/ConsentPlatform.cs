using System.Text.RegularExpressions;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.Hosting;
using Dumbwaiter.Services;

namespace Dumbwaiter.Sdk.Consent;

/// <summary>
/// Our stand-in for the consent management platform: it starts with the app's API key and notice
/// id (ready or error after a short delay), keeps the user's per-vendor choices in the data
/// folder, draws its notice in the window and raises its events on the registered listeners.
/// </summary>
public sealed partial class ConsentPlatform
{
    private static readonly ContextLocal<ConsentPlatform?> s_instance = new();

    private readonly List<ConsentEventListener> _listeners = new();
    private readonly List<Action> _readyActions = new();
    private readonly List<Action> _errorActions = new();
    private ConsentPlatformSettings? _settings;
    private ConsentPlatformRunner? _runner;
    private ConsentNotice? _notice;
    private ConsentUserStatus _status = ConsentUserStatus.Undecided;
    private bool _decided;
    private bool _ready;

    private ConsentPlatform()
    {
    }

    public static ConsentPlatform Instance => s_instance.Value ??= new ConsentPlatform();

    /// <summary>The platform's configuration; the resource "ConsentPlatformSettings" unless a test sets one.</summary>
    public ConsentPlatformSettings Settings
    {
        get => _settings ??= Resources.Load<ConsentPlatformSettings>(ConsentPlatformSettings.ResourceName) ?? new ConsentPlatformSettings();
        set => _settings = value;
    }

    public bool IsInitializing { get; private set; }

    public bool HasFailed { get; private set; }

    public string? ApiKey { get; private set; }

    public string? NoticeId { get; private set; }

    public bool IsNoticeVisible => _notice is not null && _notice.IsAlive;

    /// <summary>The notice's object while it is shown.</summary>
    public GameObject? NoticeObject => IsNoticeVisible ? _notice!.GameObject : null;

    public void AddEventListener(ConsentEventListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveEventListener(ConsentEventListener listener) => _listeners.Remove(listener);

    public void OnReady(Action action) => _readyActions.Add(action);

    public void OnError(Action action) => _errorActions.Add(action);

    /// <summary>
    /// Starts the platform. The answer comes after <see cref="ConsentPlatformSettings.initDelaySeconds"/>:
    /// the ready actions and the Ready event, or the error actions when the keys are malformed or
    /// the platform is scripted to fail.
    /// </summary>
    public void Initialize(
        string apiKey,
        string? localConfigurationPath,
        string? remoteConfigurationUrl,
        string? providerId,
        bool disableRemoteConfig,
        string? languageCode,
        string? noticeId)
    {
        _ = localConfigurationPath;
        _ = remoteConfigurationUrl;
        _ = providerId;
        _ = disableRemoteConfig;
        _ = languageCode;
        if (IsInitializing || IsReady())
        {
            return;
        }

        ApiKey = apiKey;
        NoticeId = noticeId;
        HasFailed = false;
        IsInitializing = true;
        bool keysValid = apiKey is not null && ApiKeyPattern().IsMatch(apiKey) && noticeId is not null && NoticeIdPattern().IsMatch(noticeId);
        Runner.AnswerAfter(Settings.initDelaySeconds, () => FinishInitialize(keysValid && !Settings.failInitialization));
    }

    public bool IsReady() => _ready;

    /// <summary>The player's region requires consent; false until the platform is ready.</summary>
    public bool IsConsentRequired() => _ready && Settings.consentRequired;

    /// <summary>Consent is required and the user has not decided yet.</summary>
    public bool ShouldConsentBeCollected() => IsConsentRequired() && !_decided;

    public ConsentUserStatus GetUserStatus() => _ready ? _status : ConsentUserStatus.Undecided;

    /// <summary>Shows the notice when consent still has to be collected.</summary>
    public void SetupUI()
    {
        if (ShouldConsentBeCollected())
        {
            ShowNotice();
        }
    }

    public void ShowNotice()
    {
        if (!_ready || IsNoticeVisible)
        {
            return;
        }

        _notice = ConsentNotice.Create(this);
        Raise(ConsentEventType.ShowNotice);
    }

    /// <summary>
    /// The notice opened again by the player: on the choices saved, which stay until the player
    /// changes them; a player who never chose gets the notice itself.
    /// </summary>
    public void ShowChoices()
    {
        if (!_ready || IsNoticeVisible)
        {
            return;
        }

        if (!_decided)
        {
            ShowNotice();
            return;
        }

        _notice = ConsentNotice.Create(this, review: true);
        Raise(ConsentEventType.ShowNotice);
    }

    public void HideNotice()
    {
        if (!IsNoticeVisible)
        {
            return;
        }

        GameObject.Destroy(_notice!.GameObject);
        _notice = null;
        Raise(ConsentEventType.HideNotice);
    }

    /// <summary>Forgets the user's choices, here and in the data folder.</summary>
    public void Reset()
    {
        _decided = false;
        _status = ConsentUserStatus.Undecided;
        try
        {
            File.Delete(ChoicesPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("ConsentPlatform: could not remove " + ChoicesPath + ": " + e.Message);
        }
    }

    /// <summary>Records a decision: every listed vendor enabled or disabled, the rest of the notice's vendors the other way.</summary>
    internal void Decide(IReadOnlyCollection<string> enabledVendors)
    {
        var enabled = new HashSet<string>(enabledVendors, StringComparer.Ordinal);
        var disabled = new HashSet<string>(StringComparer.Ordinal);
        foreach (ConsentVendor vendor in Settings.vendors)
        {
            if (!enabled.Contains(vendor.id))
            {
                disabled.Add(vendor.id);
            }
        }

        _status = new ConsentUserStatus(enabled, disabled);
        _decided = true;
        SaveChoices();
        Raise(ConsentEventType.ConsentChanged);
    }

    internal void Raise(ConsentEventType type, string? vendorId = null)
    {
        var args = new ConsentEventArgs(type, vendorId);

        // A snapshot: handlers may register listeners of their own.
        foreach (ConsentEventListener listener in _listeners.ToArray())
        {
            listener.Raise(this, args);
        }
    }

    private string ChoicesPath => Path.Combine(Application.PersistentDataPath, Settings.choicesFileName);

    private ConsentPlatformRunner Runner
    {
        get
        {
            if (_runner is null || !_runner.IsAlive)
            {
                var host = new GameObject("ConsentPlatform", null, rect: false);
                GameObject.DontDestroyOnLoad(host);
                _runner = host.AddComponent<ConsentPlatformRunner>();
            }

            return _runner;
        }
    }

    [GeneratedRegex("^[0-9a-fA-F]{8}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{4}-[0-9a-fA-F]{12}$")]
    private static partial Regex ApiKeyPattern();

    [GeneratedRegex("^[0-9A-Za-z]{8}$")]
    private static partial Regex NoticeIdPattern();

    private void FinishInitialize(bool success)
    {
        IsInitializing = false;
        if (!success)
        {
            HasFailed = true;
            Debug.LogWarning("ConsentPlatform: initialization failed for notice " + NoticeId);
            foreach (Action action in _errorActions.ToArray())
            {
                action();
            }

            return;
        }

        LoadChoices();
        _ready = true;
        Raise(ConsentEventType.Ready);
        foreach (Action action in _readyActions.ToArray())
        {
            action();
        }
    }

    private void LoadChoices()
    {
        if (!File.Exists(ChoicesPath))
        {
            return;
        }

        try
        {
            StoredChoices stored = Json.FromJson<StoredChoices>(File.ReadAllText(ChoicesPath));
            if (stored.enabled is null || stored.disabled is null || stored.enabled.Contains(null!) || stored.disabled.Contains(null!))
            {
                throw new System.Text.Json.JsonException("a vendor list is missing or holds null");
            }

            _status = new ConsentUserStatus(
                new HashSet<string>(stored.enabled, StringComparer.Ordinal),
                new HashSet<string>(stored.disabled, StringComparer.Ordinal));
            _decided = true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            // Unreadable choices count as none: the user is simply asked again.
            Debug.LogWarning("ConsentPlatform: stored choices unreadable, asking again: " + e.Message);
        }
    }

    private void SaveChoices()
    {
        var stored = new StoredChoices
        {
            enabled = new List<string>(_status.EnabledVendors),
            disabled = new List<string>(_status.DisabledVendors),
        };
        try
        {
            AtomicFile.WriteAllText(ChoicesPath, Json.ToJson(stored, indented: true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("ConsentPlatform: could not store the choices: " + e.Message);
        }
    }

    private sealed class StoredChoices
    {
        public List<string> enabled = new();
        public List<string> disabled = new();
    }
}
