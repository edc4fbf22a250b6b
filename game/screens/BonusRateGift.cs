using System.Collections;
using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Services;
using Morla.Core;
using Morla.Engagement;

namespace Dumbwaiter.Game.Screens;

/// <summary>
/// The gift for rating with stars: diamonds, once per installation however often the prompt
/// reports a rating, and a warning saying so once the prompt has closed.
/// </summary>
public sealed class BonusRateGift : Component
{
    public const string GrantedKey = "BonusRateGift::granted";

    /// <summary>Diamonds paid, from the tuning's <c>rateGiftDiamonds</c>.</summary>
    public int diamonds;

    private readonly MessageObserver _onSuccess;

    public BonusRateGift() => _onSuccess = OnSuccess;

    public static string WarningText(int diamonds) =>
        Localized.Format("rate.gift_thanks", "Thank you for rating! +{0} diamonds", diamonds.ToString(CultureInfo.InvariantCulture));

    protected override void OnEnable() => MessageManager.main.AddObserver(BonusRateManager.BonusRateSucessMessageID, _onSuccess);

    protected override void OnDisable() => MessageManager.main.RemoveObserver(BonusRateManager.BonusRateSucessMessageID, _onSuccess);

    private void OnSuccess(Message message)
    {
        if (PrefsFile.GetBool(GrantedKey))
        {
            Debug.Log("BonusRateGift: already given on this installation");
            return;
        }

        int amount = diamonds;
        if (amount < 0)
        {
            Debug.LogWarning("BonusRateGift: rateGiftDiamonds is " + amount + "; giving none");
            amount = 0;
        }

        // Marked before paying: a crash in between loses the gift rather than paying it twice.
        PrefsFile.SetBool(GrantedKey, true);
        PrefsFile.Flush();
        GameManager.Instance.SetDiamond(amount);
        DataManager.Instance.SaveDatabase();
        StartCoroutine(WarnWhenClosed(amount));
    }

    private static IEnumerator WarnWhenClosed(int amount)
    {
        // Over the rate dialog a warning would sit under its backdrop.
        yield return new WaitWhile(() => BonusRateManager.IsDialogOpen);
        SoundManager.Instance.Play(SoundManager.Rewarded);
        Notification.instance?.Success(WarningText(amount));
    }
}
