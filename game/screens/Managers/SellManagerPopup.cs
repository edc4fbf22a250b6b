using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Services;
using Morla.Ads;

namespace Dumbwaiter.Game.Screens.Managers;

/// <summary>Asks before a manager is sold: half its hiring price back, or all of it for a rewarded video.</summary>
public sealed class SellManagerPopup : Component
{
    // Set in the scene.
    public Text price = null!;
    public Text duration = null!;
    public Text effective = null!;
    public Text experience = null!;
    public Image skillIamge = null!;
    public Image avatarImage = null!;
    public GameObject popup = null!;

    public Action? onSellHalf;
    public Action? onSellFull;

    private RewardedAdCallback? _sellResult;

    public void Show(ManagerProfile profile, Action sellHalf, Action sellFull)
    {
        onSellHalf = sellHalf;
        onSellFull = sellFull;
        GameProcess process = GameProcess.Instance;
        skillIamge.Sprite = process.GetManagerSkillSprite(profile.skill, true);
        avatarImage.Sprite = process.GetManagerAvatarSprite(profile.experience);
        GameUtilities.Currencies.ToText(price, profile.price);
        ManagerItem.ShowExperience(experience, profile.experience);
        duration.Content = ManagerItem.DurationText(profile);
        effective.Content = ManagerItem.EffectText(profile, sellDialog: true);
        SoundManager.Instance.Play(SoundManager.Popup);
        ScreenPopup.Open(popup);
    }

    /// <summary>Bound to the two sell buttons: false sells for half at once, true for the full price after a video.</summary>
    public void Sell(bool value)
    {
        if (!value)
        {
            onSellHalf?.Invoke();
            Cancel();
            return;
        }

        Debug.Log("------------------------------------------------------------videoreward sell manager 100%");
        VideoOffer.Show(_sellResult ??= Sellresult);
    }

    public void Sellresult(AdResult result, string type, double amount)
    {
        VideoReward.Heard(result);
        if (result != AdResult.Rewarded)
        {
            return;
        }

        onSellFull?.Invoke();
        Cancel();
    }

    public void Cancel()
    {
        onSellHalf = null;
        onSellFull = null;
        ScreenPopup.Close(popup);
    }
}
