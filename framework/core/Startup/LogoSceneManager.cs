using System.Text.Json;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Consent;
using Morla.Core.Settings;

namespace Morla.Core.Startup;

/// <summary>
/// The startup controller of the logo scene: shows the logo, an optional splash panel, runs the
/// terms step, creates the service managers as its own children and loads the next scene. Its
/// object ("LogoSceneManager") lives for the whole run; the managers find their settings through
/// it and the rate prompts place their dialogs under it.
/// </summary>
public sealed class LogoSceneManager : Component
{
    public const string ObjectName = "LogoSceneManager";
    public const string TrackBaseMessageID = "AnalyticsManager.TrackBase";
    public const string SettingsNotFound = "Tamsel Settings not found!";

    /// <summary>Seconds between the terms step's answer and the scene load.</summary>
    public const float SceneLoadDelay = 1f;

    /// <summary>The template of the service managers; instantiated it becomes "Managers(Clone)".</summary>
    public Prefab? ManagersPrefab;

    /// <summary>The settings given in the scene; the resource "TamselSettings" when empty.</summary>
    public MorlaSettings? settings_Tamsel;

    public MorlaSettings? _settings;
    public Image? backgroundImage;
    public Image? logoImage;
    public AudioSource? audioSource;

    /// <summary>The next scene was already requested.</summary>
    public bool yaLanzado;

    private GameObject? _managers;
    private MorlaSettings? _fallback;
    private bool _reportedMissing;
    private bool _gdprAsked;

    /// <summary>The startup manager live in this run, if any.</summary>
    public static LogoSceneManager? Instance => GameObject.FindObjectOfType<LogoSceneManager>(includeInactive: true);

    /// <summary>
    /// The settings in use, looked up on every use. When none can be found (the resource missing
    /// or unreadable) the app logs the error and quits with −1; an empty record stands in for the
    /// rest of that frame.
    /// </summary>
    public MorlaSettings settings
    {
        get
        {
            if (_settings is not null)
            {
                return _settings;
            }

            MorlaSettings? found = settings_Tamsel ?? LoadResource();
            if (found is null)
            {
                if (!_reportedMissing)
                {
                    _reportedMissing = true;
                    Debug.LogError(SettingsNotFound);
                    Application.Quit(-1);
                }

                return _fallback ??= new MorlaSettings { sceneToLoad = string.Empty };
            }

            return found;
        }
    }

    /// <summary>The service managers object once created.</summary>
    public GameObject? Managers => _managers is not null && _managers.IsAlive ? _managers : null;

    /// <summary>
    /// The settings a framework module works with: the startup manager among its parents, else
    /// the framework root's.
    /// </summary>
    public static MorlaSettings SettingsFor(Component module) =>
        module.GetComponentInParent<LogoSceneManager>(includeInactive: true)?.settings ?? MorlaManager.settings;

    /// <summary>
    /// Creates the startup object as the logo scene carries it: the manager, the terms step and the
    /// tracking-transparency holder on one object named "LogoSceneManager", kept for the whole run.
    /// </summary>
    public static LogoSceneManager CreateStartupObject(Action<LogoSceneManager>? configure = null)
    {
        LogoSceneManager manager = null!;
        var template = new Prefab(ObjectName, root =>
        {
            root.Name = ObjectName;
            manager = root.AddComponent<LogoSceneManager>();
            manager.ManagersPrefab = MorlaTemplates.Managers;
            root.AddComponent<GDPRManager>();
            root.AddComponent<TransparencyManager>();
            configure?.Invoke(manager);
        }, rect: false);
        GameObject.Instantiate(template);
        return manager;
    }

    /// <summary>
    /// Creates the service managers under the startup object, once; a later call hands back the
    /// same object. Hosts that begin past the logo (test worlds) call it before the first frame,
    /// and the logo steps are then skipped.
    /// </summary>
    public GameObject CreateManagers()
    {
        if (Managers is { } live)
        {
            return live;
        }

        Prefab template = ManagersPrefab ?? MorlaTemplates.Managers;
        _managers = GameObject.Instantiate(template, Transform);
        return _managers;
    }

    public void LoadSplash()
    {
        MorlaSettings s = settings;
        Prefab? template = string.IsNullOrEmpty(s.splashPanel) ? null : MorlaTemplates.Find(s.splashPanel);
        if (template is null)
        {
            Debug.LogWarning("Morla: splash panel template not found: " + s.splashPanel);
            LoadGDPR();
            return;
        }

        Transform? parent = backgroundImage?.Transform.Parent ?? backgroundImage?.Transform;
        GameObject panel = GameObject.Instantiate(template, parent);
        Button? button = panel.GetComponentInChildren<Button>(includeInactive: true);
        if (button is not null)
        {
            button.OnClick.AddListener(LoadGDPR);
        }
        else
        {
            Invoke(LoadGDPR, s.animationTime);
        }
    }

    public void LoadGDPR()
    {
        // A splash button tapped twice, or a tap racing the timer, must not ask twice.
        if (_gdprAsked)
        {
            return;
        }

        _gdprAsked = true;
        Debug.Log("LoadGDPR");
        GDPRManager gdpr = GDPRManager.Instance ?? GameObject.AddComponent<GDPRManager>();
        gdpr.TryShowGDPRConsent(TermsOfServiceDialogClosed);
    }

    /// <summary>The terms step's answer: the managers start, and the next scene follows a second later.</summary>
    public void TermsOfServiceDialogClosed()
    {
        CreateManagers();
        Invoke(LoadScene, SceneLoadDelay);
    }

    public void LoadScene()
    {
        MorlaSettings s = settings;
        if (yaLanzado || string.IsNullOrEmpty(s.sceneToLoad))
        {
            return;
        }

        MessageManager.main.PostNotification(TrackBaseMessageID);
        SceneManager.LoadScene(s.sceneToLoad);
        yaLanzado = true;
    }

    protected override void Awake()
    {
        MorlaSettings s = settings;
        PrefsFile.securityModeEnabled = s.encryptedPlayerPrefs;
        if (backgroundImage is not null)
        {
            backgroundImage.GameObject.SetActive(false);
            if (!string.IsNullOrEmpty(s.logoBackgroundSprite))
            {
                backgroundImage.Sprite = new Sprite(s.logoBackgroundSprite);
            }
        }

        if (logoImage is not null && !string.IsNullOrEmpty(s.logoCorporationSprite))
        {
            logoImage.Sprite = new Sprite(s.logoCorporationSprite);
            logoImage.PreserveAspect = true;
        }

        if (audioSource is not null && !string.IsNullOrEmpty(s.logoSoundClip))
        {
            audioSource.Clip = s.logoSoundClip;
        }

        backgroundImage?.GameObject.SetActive(true);
    }

    protected override void Start()
    {
        if (Transform.Parent is null)
        {
            GameObject.DontDestroyOnLoad(GameObject);
        }

        MorlaSettings s = settings;
        CreateChild(s.ToastPrefab);
        CreateChild(s.BlockUiPrefab);

        // A host that created the managers before the first frame starts past the logo.
        if (string.IsNullOrEmpty(s.sceneToLoad) || Managers is not null)
        {
            return;
        }

        Invoke(string.IsNullOrEmpty(s.splashPanel) ? LoadGDPR : LoadSplash, s.animationTime);
    }

    private static MorlaSettings? LoadResource()
    {
        try
        {
            return Resources.Load<MorlaSettings>(MorlaSettings.ResourceName);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // An unreadable record counts as a missing one; the cause goes to the log, not a trace.
            Debug.LogWarning(MorlaSettings.ResourceName + ".json: " + e.Message);
            return null;
        }
    }

    private void CreateChild(string? templateName)
    {
        if (string.IsNullOrEmpty(templateName))
        {
            return;
        }

        if (MorlaTemplates.Find(templateName) is { } template)
        {
            GameObject.Instantiate(template, Transform);
        }
        else
        {
            Debug.LogWarning("Morla: template not found: " + templateName);
        }
    }
}
