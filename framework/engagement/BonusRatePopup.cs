/*
 * Shows one screen of the bonus dialog at a time: each show method passes its screen to Switch,
 * which keeps the open and the previous one. Awake registers the popup with BonusRateManager, if
 * there is one, and turns the screens off, so nothing shows until a show method runs.
 */
using Dumbwaiter.Engine;

namespace Morla.Engagement;

/// <summary>Switches the bonus rate dialog's six screens.</summary>
public sealed class BonusRatePopup : Component
{
    public GameObject? _okKoRateScreen;
    public GameObject? _starRateScreen;
    public GameObject? _rateOpenerScreen;
    public GameObject? _sendFeedbackScreen;
    public GameObject? _alreadyReceivedBonusScreen;
    public GameObject? _rateOpenerPostBonusScreen;
    public GameObject? _currentScreen;
    public GameObject? _previousScreen;

    public void showStarRateScreen() => Switch(_starRateScreen);

    public void showOkKoRateScreen() => Switch(_okKoRateScreen);

    public void showRateOpenerScreen() => Switch(_rateOpenerScreen);

    public void showSendFeedbackScreen() => Switch(_sendFeedbackScreen);

    public void showAlreadyReceivedBonusScreen() => Switch(_alreadyReceivedBonusScreen);

    public void showRateOpenerPostBonusScreen() => Switch(_rateOpenerPostBonusScreen);

    /// <summary>
    /// The null test keeps an unassigned star screen from counting as open while no screen is.
    /// </summary>
    public bool isStarsScreenOpened() => _currentScreen is not null && _currentScreen == _starRateScreen;

    protected override void Awake()
    {
        if (BonusRateManager.Instance is { } manager)
        {
            manager.bonusRatePopup = this;
        }

        foreach (GameObject? screen in new[] { _okKoRateScreen, _starRateScreen, _rateOpenerScreen, _sendFeedbackScreen, _alreadyReceivedBonusScreen, _rateOpenerPostBonusScreen })
        {
            screen?.SetActive(false);
        }
    }

    private void Switch(GameObject? screen)
    {
        // Hiding comes before showing, so reopening the current screen leaves it active. A null
        // screen only closes the open one.
        _previousScreen = _currentScreen;
        _previousScreen?.SetActive(false);
        screen?.SetActive(true);
        _currentScreen = screen;
    }
}
