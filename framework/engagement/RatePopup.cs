/*
 * Keeps one dialog screen visible at a time by passing each show call through Switch, and hands
 * itself to the live RateManager on Awake so the manager can drive it.
 */
using Dumbwaiter.Engine;

namespace Morla.Engagement;

/// <summary>Switches the rate dialog's screens: the question, the invitation to rate, the invitation to write.</summary>
public sealed class RatePopup : Component
{
    public GameObject? _okKoRateScreen;
    public GameObject? _RateScreen;
    public GameObject? _rateOpenerScreen;
    public GameObject? _sendFeedbackScreen;
    public GameObject? _currentScreen;
    public GameObject? _previousScreen;

    public void showOkKoRateScreen() => Switch(_okKoRateScreen);

    public void showRateScreen() => Switch(_RateScreen);

    public void showRateOpenerScreen() => Switch(_rateOpenerScreen);

    public void showSendFeedbackScreen() => Switch(_sendFeedbackScreen);

    protected override void Awake()
    {
        _okKoRateScreen?.SetActive(false);
        _rateOpenerScreen?.SetActive(false);
        _sendFeedbackScreen?.SetActive(false);
        if (RateManager.Instance is { } manager)
        {
            manager.ratePopup = this;
        }
    }

    private void Switch(GameObject? screen)
    {
        // The old screen is hidden before the new one is shown, so choosing the current screen
        // again leaves it visible. A null screen hides the old one and shows nothing.
        _previousScreen = _currentScreen;
        _previousScreen?.SetActive(false);
        screen?.SetActive(true);
        _currentScreen = screen;
    }
}
