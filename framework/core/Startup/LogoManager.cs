using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core.Settings;
using Morla.Engagement;

namespace Morla.Core.Startup;

/// <summary>
/// The short startup controller: logo (with or without its animation), the framework object,
/// an optional splash panel, then the scene load once the update check has finished.
/// </summary>
public sealed class LogoManager : Component
{
    public const string SceneLoadedLog = "MORLA:: SceneLOADED LoadScene";

    public MorlaSettings? settings_Tamsel;
    public Image? backgroundImage;
    public Image? logoImage;

    /// <summary>The logo animation; switched off when the settings ask for none.</summary>
    public Component? logoAnimator;

    public AudioSource? audioSource;

    /// <summary>The framework object template.</summary>
    public Prefab? MorlaPrefab;

    public bool _yaLanzado;

    private bool _loading;

    private MorlaSettings Settings => settings_Tamsel ?? MorlaManager.settings;

    /// <summary>Loads the next scene once the update check has finished; also the splash button's handler.</summary>
    public void LoadScene()
    {
        // The splash button may be tapped again while the check is still running.
        if (_loading)
        {
            return;
        }

        _loading = true;
        StartCoroutine(LoadWhenChecked());
    }

    protected override void Start()
    {
        if (Transform.Parent is null)
        {
            GameObject.DontDestroyOnLoad(GameObject);
        }

        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        MorlaSettings s = Settings;
        int waitMilliseconds = s.animationTime * 1000;
        float wait = waitMilliseconds / 1000f;
        if (backgroundImage is not null && !string.IsNullOrEmpty(s.logoBackgroundSprite))
        {
            backgroundImage.Sprite = new Sprite(s.logoBackgroundSprite);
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

        PrefsFile.securityModeEnabled = s.encryptedPlayerPrefs;
        if (s.useLogoAnimation)
        {
            yield return new WaitForSecondsRealtime(wait);
            CreateFramework();
        }
        else
        {
            CreateFramework();
            if (logoAnimator is not null)
            {
                logoAnimator.Enabled = false;
            }

            yield return new WaitForSecondsRealtime(wait);
        }

        Prefab? splash = string.IsNullOrEmpty(s.splashPanel) ? null : MorlaTemplates.Find(s.splashPanel);
        if (splash is null)
        {
            LoadScene();
            yield break;
        }

        Transform? parent = backgroundImage?.Transform.Parent ?? backgroundImage?.Transform;
        GameObject panel = GameObject.Instantiate(splash, parent);
        if (panel.GetComponentInChildren<Button>(includeInactive: true) is { } button)
        {
            button.OnClick.AddListener(LoadScene);
        }
        else
        {
            yield return new WaitForSecondsRealtime(wait);
            LoadScene();
        }
    }

    // A routine rather than an await, so the load happens on the main thread whoever called.
    private IEnumerator LoadWhenChecked()
    {
        if (UpdateMananger.Instance is { } updates)
        {
            Task check = updates.CheckUpdates();
            yield return new WaitUntil(() => check.IsCompleted);
        }

        if (_yaLanzado)
        {
            yield break;
        }

        string? scene = Settings.sceneToLoad;
        if (!string.IsNullOrEmpty(scene))
        {
            SceneManager.LoadScene(scene);
        }

        MessageManager.main.PostNotification(LogoSceneManager.TrackBaseMessageID);
        Debug.Log(SceneLoadedLog);
        _yaLanzado = true;
    }

    private void CreateFramework()
    {
        if (MorlaPrefab is not null)
        {
            GameObject.Instantiate(MorlaPrefab, Transform);
        }
    }
}
