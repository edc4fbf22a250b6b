using Dumbwaiter.Engine;
using Morla.Core;

namespace Morla.Consent;

/// <summary>
/// The button that reopens the consent notice so the player can decide anew. It stays hidden
/// until the consent platform is ready, and then shows only when this player's consent is
/// required.
/// </summary>
public sealed class ConsentBannerButton : Component
{
    private bool _waiting;

    /// <summary>The button's click: the consent manager resets the choices and shows its notice.</summary>
    public void ShowConsentBanner() => MessageManager.main.PostNotification(CMPManager.UserShowConsentBannerMessageID, this);

    protected override void Awake()
    {
        if (IsCmpReady())
        {
            GameObject.SetActive(MorlaManager.IsConsentRequired());
            return;
        }

        // The check runs each frame from a helper that stays active while the button is hidden.
        GameObject.SetActive(false);
        _waiting = true;
        ConsentBannerWatcher.Watch(this);
    }

    /// <summary>One check of the wait; true once it is over.</summary>
    internal bool CheckReady()
    {
        if (!_waiting || !IsAlive)
        {
            return true;
        }

        if (!IsCmpReady())
        {
            return false;
        }

        _waiting = false;
        GameObject.SetActive(MorlaManager.IsConsentRequired());
        return true;
    }

    private static bool IsCmpReady() => CMPManager.Instance is { } cmp && cmp.IsCMPReady();
}
