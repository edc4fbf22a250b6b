using Dumbwaiter.Engine;
using Dumbwaiter.Sdk.Review;
using Morla.Core;
using Morla.Core.Settings;
using Morla.Core.Startup;
using Morla.Core.UI;

namespace Morla.Engagement;

/// <summary>
/// What the plain and the bonus rate prompt share: the static entry points, the settings lookup,
/// the ask-or-not path, the dialog's life and the platform rating. Each prompt keeps its own
/// keys, rules, texts and answers.
/// </summary>
public abstract class RatePrompt<T> : KeepFirstSingleton<T>
    where T : RatePrompt<T>
{
    public MorlaSettings? settings;
    public bool isOpened;
    public RateCallback? rateCallback;
    public int numAppLaunch;
    public GameObject? dialog;
    public Popup? popup;

    private ReviewInfo? _reviewInfo;

    /// <summary>The review ticket while the platform rating runs.</summary>
    public ReviewInfo? ReviewInfo => _reviewInfo;

    /// <summary>The dialog is on screen (a dialog a scene load took counts as closed).</summary>
    public static bool IsDialogOpen => Instance is { isOpened: true } manager && manager.IsDialogAlive();

    /// <summary>Whether the settings switch this prompt on.</summary>
    protected abstract bool IsSwitchedOn { get; }

    /// <summary>The key that says the player chose to rate; the prompt is not asked again.</summary>
    protected abstract string RatedFlagKey { get; }

    protected abstract bool IsAmazonStore { get; }

    public static bool TryToShowRate(int currentLevel, RateCallback? callback) =>
        Instance is { } manager && manager.TryToShow(currentLevel, callback);

    public static bool ShowNativeRate(RateCallback? callback) => Instance is { } manager && manager.NativeRate(callback);

    public static void ButtonRateAction(RateCallback? callback)
    {
        if (Instance is not { } manager)
        {
            return;
        }

        manager.Rate();
        callback?.Invoke(true);
    }

    // Own reference, else the startup manager among the parents, else the root's.
    public MorlaSettings ResolveSettings() => settings ??= LogoSceneManager.SettingsFor(this);

    internal abstract bool makeDecision(int currentLevel);

    protected override void OnDestroy()
    {
        ReleaseInstance();
    }

    protected override void OnApplicationFocus(bool hasFocus) => Dispatcher.InvokeAsync(PrefsFile.Flush);

    protected override void OnApplicationPause(bool pauseStatus) => Dispatcher.InvokeAsync(PrefsFile.Flush);

    protected override void OnApplicationQuit() => Dispatcher.InvokeAsync(PrefsFile.Flush);

    /// <summary>Opens the dialog when no dialog is up; true when it is shown.</summary>
    protected abstract bool ShowDialog();

    /// <summary>The player chose to rate.</summary>
    protected abstract void Rate();

    protected abstract void GoToStore();

    /// <summary>A line for the prompt's own log, when its settings ask for one.</summary>
    protected abstract void Log(string text);

    /// <summary>Keeps the dialog just opened (null when it could not be) and shows its popup; false without a dialog.</summary>
    protected bool KeepDialog(GameObject? opened)
    {
        dialog = opened;
        if (dialog is null)
        {
            isOpened = false;
            return false;
        }

        popup = dialog.GetComponent<Popup>();
        if (popup is not null)
        {
            popup.Initialize();
            popup.Show(null, (_, _) => isOpened = false);
        }

        return true;
    }

    protected bool IsDialogAlive()
    {
        if (isOpened && (dialog is null || !dialog.IsAlive))
        {
            isOpened = false;
        }

        return isOpened;
    }

    protected void HideDialog()
    {
        if (popup is not null && popup.IsAlive)
        {
            popup.Hide(false);
            return;
        }

        if (dialog is not null)
        {
            GameObject.Destroy(dialog);
        }

        isOpened = false;
    }

    protected bool NativeRate(RateCallback? callback)
    {
        rateCallback = callback;
        if (IsAmazonStore)
        {
            GoToStore();
            return true;
        }

        StartCoroutine(RateFlow.NativeReview(info => _reviewInfo = info));
        Log("Call NATIVE RATE");
        return true;
    }

    protected bool TryToShow(int currentLevel, RateCallback? callback)
    {
        if (!IsSwitchedOn)
        {
            return false;
        }

        rateCallback = callback;
        if (!makeDecision(currentLevel))
        {
            return false;
        }

        if (PrefsFile.GetInt(RatedFlagKey, 0) >= 1)
        {
            Log("Ya ha valorado el juego, no mostramos el popup.");
            return false;
        }

        return ShowDialog();
    }
}
