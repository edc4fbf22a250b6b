using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Context;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Ads.Limits;
using Morla.Core;
using Morla.Core.Settings;

namespace Morla.Ads;

/// <summary>
/// The only source of interstitials in normal play: every interval it warns the player with a
/// short panel and then asks for a gated interstitial. It holds back while any dialog is open
/// (the UI kit's dialog stack, unless <see cref="IsGamePopupOpen"/> says otherwise), and again
/// at the moment of showing when a dialog opened or the player tapped during the warning.
/// </summary>
public sealed class InterstitialTimerTamsel : Component
{
    private const float WarningSeconds = 2f;

    private static readonly WaitForSeconds s_warning = new(WarningSeconds);

    /// <summary>The warning panel shown before the interstitial.</summary>
    public GameObject? InterstitialTimerPopUp;

    /// <summary>The warning's close control, hidden with the panel.</summary>
    public GameObject? InterstitialTimerClose;

    /// <summary>Seconds between two interstitial attempts.</summary>
    public int InterstitialSecondsInterval = 60;

    private static readonly ContextLocal<Func<bool>?> s_isGamePopupOpen = new();

    /// <summary>Overrides the dialog stack's answer to "is a dialog open" when set.</summary>
    public static Func<bool>? IsGamePopupOpen
    {
        get => s_isGamePopupOpen.Value;
        set => s_isGamePopupOpen.Value = value;
    }

    public void Close()
    {
        InterstitialTimerClose?.SetActive(false);
        InterstitialTimerPopUp?.SetActive(false);
    }

    /// <summary>Shows the warning with its close control: <see cref="Close"/> hid both.</summary>
    public void ShowWarning()
    {
        InterstitialTimerPopUp?.SetActive(true);
        InterstitialTimerClose?.SetActive(true);
    }

    protected override void Start() => StartCoroutine(TimerRoutine());

    /// <summary>The play rules now: a dialog open (the dialog stack) or a tap too recent holds the ad back.</summary>
    public static InterstitialBlock PlayBlock()
    {
        MorlaSettings s = AdvertisementManager.Instance?.ResolveSettings() ?? MorlaManager.settings;
        bool dialogOpen = IsGamePopupOpen?.Invoke() ?? Morla.Core.UI.Popup.AnyOpen;
        return InterstitialLimiter.DecidePlay(s, dialogOpen, Time.RealtimeSinceStartup - UiInput.LastTapTime);
    }

    private IEnumerator TimerRoutine()
    {
        var interval = new WaitForSeconds(InterstitialSecondsInterval);
        while (true)
        {
            yield return interval;
            if (IsGamePopupOpen?.Invoke() ?? Morla.Core.UI.Popup.AnyOpen)
            {
                // A whole new interval, so the ad never lands right as the player closes a screen.
                Debug.Log("---------------------------intestitial Timer not ready");
                yield return null;
                continue;
            }

            Debug.Log("---------------------------intestitial Timer ready");
            ShowWarning();
            yield return s_warning;

            // The player may have opened a screen or be tapping while the warning stood.
            InterstitialBlock block = PlayBlock();
            if (block == InterstitialBlock.None)
            {
                AdvertisementManager.ShowInterstitial(0, null, InterstitialKind.Any);
            }
            else
            {
                Debug.Log("---------------------------intestitial Timer held back: " + block);
            }

            Close();
        }
    }
}
