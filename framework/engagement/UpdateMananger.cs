using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Sdk.Update;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Core.Settings;
using Popup = Morla.Core.UI.Popup;
using UIBlock = Morla.Core.UI.UIBlock;

namespace Morla.Engagement;

/// <summary>
/// The update check run at every start: asks the update client whether a newer version is out,
/// and if so starts the immediate update flow or shows the framework's own update dialog. The
/// startup waits on <see cref="CheckUpdates"/>, which never outlasts the check; a shown custom
/// dialog counts as the end of the check, and stays over the game until the player closes it.
/// </summary>
public sealed class UpdateMananger : KeepFirstSingleton<UpdateMananger>
{
    public const string ObjectName = "UpdateMananger";
    public const string LogPrefix = "$UPDATE_Tamsel::";
    public const string CloseTag = "CLOSEUPDATE";

    public static readonly Prefab Template = new(ObjectName, root =>
    {
        root.Name = ObjectName;
        root.AddComponent<UpdateMananger>();
    }, rect: false);

    public bool _isUpdateChecked;
    public MorlaSettings? settings;
    public GameObject? dialog;
    public Popup? popup;

    private readonly List<TaskCompletionSource> _waiting = new();
    private AppUpdateManager? _appUpdateManager;
    private AppUpdateOptions? _appUpdateOptions;
    private AppUpdateInfo? _appUpdateInfo;

    /// <summary>The info of the last successful query.</summary>
    public AppUpdateInfo? UpdateInfo => _appUpdateInfo;

    /// <summary>Completes one second of real time after the call, or later once the check has finished.</summary>
    public Task CheckUpdates()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiting.Add(done);
        StartCoroutine(WaitForCheck(done));
        return done.Task;
    }

    /// <summary>The store page of this build: Amazon or Google Play, the iOS page on iOS.</summary>
    public string? StoreURL()
    {
        MorlaSettings s = Settings;
        string? url = s.isAmazonStore ? s.updateAmazonURL : s.updateGooglePlayURL;
        if (Application.Platform == RuntimePlatform.IPhonePlayer)
        {
            url = s.updateIOSURL;
        }

        return url;
    }

    protected override void Start()
    {
        if (!IsInstance)
        {
            return;
        }

        if (Transform.Parent is null)
        {
            GameObject.DontDestroyOnLoad(GameObject);
        }

        settings ??= MorlaManager.settings;
        _appUpdateManager = new AppUpdateManager(Backend.OnlineSetting.FeedAddress);
        _appUpdateOptions = AppUpdateOptions.ImmediateAppUpdateOptions(allowAssetPackDeletion: false);
        StartCoroutine(CheckForUpdate());
    }

    protected override void OnDestroy()
    {
        // Nobody may wait for a check that can no longer finish.
        foreach (TaskCompletionSource waiting in _waiting)
        {
            waiting.TrySetResult();
        }

        _waiting.Clear();
    }

    // Own reference, else the root's: the check does not look at the startup manager's record.
    private MorlaSettings Settings => settings ??= MorlaManager.settings;

    private IEnumerator WaitForCheck(TaskCompletionSource done)
    {
        yield return new WaitForSecondsRealtime(1f);
        yield return new WaitUntil(() => _isUpdateChecked);
        _waiting.Remove(done);
        done.TrySetResult();
    }

    private IEnumerator CheckForUpdate()
    {
        AppUpdateInfoOperation query = _appUpdateManager!.GetAppUpdateInfo();
        yield return query;
        if (query.Error != AppUpdateErrorCode.NoError)
        {
            Debug.Log(LogPrefix + "Error checking for app update: " + query.Error);
            _isUpdateChecked = true;
            yield break;
        }

        _appUpdateInfo = query.GetResult();
        if (_appUpdateInfo.UpdateAvailability != UpdateAvailability.UpdateAvailable)
        {
            Debug.Log("MORLA: No update available");
            _isUpdateChecked = true;
            yield break;
        }

        if (Settings.useCustomUpdatePopup)
        {
            Debug.Log("MORLA: LaunchCustomUpdatePopup");
            ShowCustomDialog();
        }
        else
        {
            Debug.Log("MORLA: StartImmediateUpdate");
            yield return StartImmediateUpdate();
        }
    }

    private IEnumerator StartImmediateUpdate()
    {
        AppUpdateRequest request = _appUpdateManager!.StartUpdate(_appUpdateInfo!, _appUpdateOptions!);
        Debug.Log(LogPrefix + "startUpdateRequest.Error" + request.Error);
        yield return request;
        if (!request.IsDone)
        {
            Debug.Log(LogPrefix + "Error starting app update: " + request.Error);
        }

        _isUpdateChecked = true;
    }

    private void ShowCustomDialog()
    {
        Prefab? template = string.IsNullOrEmpty(Settings.updateDialog) ? null : MorlaTemplates.Find(Settings.updateDialog);
        if (template is null)
        {
            Debug.LogWarning("MORLA: update dialog template not found: " + Settings.updateDialog);
            _isUpdateChecked = true;
            return;
        }

        dialog = GameObject.Instantiate(template, Transform);
        popup = dialog.GetComponentInChildren<Popup>(includeInactive: true);
        if (UIBlock.Instance is { } block)
        {
            block.blockUiPopup(dialog);
        }
        else
        {
            // Without the kit's blocker the dialog still must not let taps through to the game.
            var sheet = new GameObject("UpdateBlocker", dialog.Transform);
            sheet.RectTransform!.Stretch();
            sheet.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.62f);
            sheet.Transform.SetAsFirstSibling();
        }
        foreach (Button button in dialog.GetComponentsInChildren<Button>(includeInactive: true))
        {
            if (button.GameObject.CompareTag(CloseTag))
            {
                button.OnClick.AddListener(HideDialog);
            }
            else
            {
                button.OnClick.AddListener(OpenStore);
            }
        }

        // Shown is finished: the start goes on under the dialog, which stays on top until closed.
        _isUpdateChecked = true;
    }

    private void HideDialog()
    {
        if (popup is { state: Popup.State.Shown or Popup.State.Showing })
        {
            popup.Hide(false);
            return;
        }

        if (popup is { state: Popup.State.Hidding })
        {
            popup.CompleteHide();
            return;
        }

        // Displayed as its template stands, never through the popup's show: nothing to fade out.
        if (dialog is not null && dialog.IsAlive)
        {
            dialog.SetActive(false);
            GameObject.Destroy(dialog);
        }
    }

    /// <summary>Where "Get the update" leads: the feed's https download address, else the store page.</summary>
    public string? UpdateURL()
    {
        if (_appUpdateInfo?.DownloadUrl is { Length: > 0 } download
            && Uri.TryCreate(download, UriKind.Absolute, out Uri? address) && address.Scheme == Uri.UriSchemeHttps)
        {
            return address.AbsoluteUri;
        }

        return StoreURL();
    }

    private void OpenStore()
    {
        if (UpdateURL() is { Length: > 0 } url)
        {
            Application.OpenURL(url);
        }
    }
}
