using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;

namespace Dumbwaiter.Game.Screens;

/// <summary>One location in the overview: its level, its manager with the skill, and its throughput.</summary>
public sealed class OverviewItem : Component
{
    // Set in the row template.
    public Text title = null!;
    public Text duration = null!;
    public Text effective = null!;
    public Text experience = null!;
    public Text performance = null!;
    public Image skillImage = null!;
    public Image avatarImage = null!;
    public GameObject assignLayout = null!;
    public GameObject unassignLayout = null!;

    /// <summary>Shown on the row whose next level pays back soonest.</summary>
    public GameObject? bestBuyBadge;

    /// <summary>The row's manager; null for a location without one.</summary>
    public ManagerProfile? profile;

    public void Initialize(ManagerProfile? profile, Location location, double totalExtraction, int level)
    {
        this.profile = profile;
        string levelText = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        title.Content = location switch
        {
            Location.Kitchen => Localized.Format("overview.kitchen", "Kitchen Lv. {0}", levelText),
            Location.Elevator => Localized.Format("overview.elevator", "Elevator Lv. {0}", levelText),
            _ => Localized.Format("overview.restaurant", "Restaurant Lv. {0}", levelText),
        };
        bool assigned = profile is { assign: true };
        assignLayout.SetActive(assigned);
        unassignLayout.SetActive(!assigned);
        if (!assigned)
        {
            return;
        }

        GameProcess process = GameProcess.Instance;
        avatarImage.Sprite = process.GetManagerAvatarSprite(profile!.experience);
        skillImage.Sprite = process.GetManagerSkillSprite(profile.skill, profile.state == ManagerState.Ready);
        ManagerItem.ShowExperience(experience, profile.experience);
        performance.Content = GameUtilities.Currencies.Convert(totalExtraction) + "/s";
        duration.Content = ManagerItem.DurationText(profile);
        effective.Content = ManagerItem.EffectText(profile, sellDialog: false);
    }

    public void MarkBestBuy() => bestBuyBadge?.SetActive(true);

    /// <summary>Bound to the row's skill button: starts the skill of a placed manager that is ready.</summary>
    public void ManagerActivate()
    {
        if (profile is not { assign: true, state: ManagerState.Ready })
        {
            return;
        }

        skillImage.Sprite = GameProcess.Instance.GetManagerSkillSprite(profile.skill, false);
        ManagerPopup.SlotOf(profile)?.ManagerActivate();
    }

    // Rows live for one showing: hiding the screen throws them away.
    protected override void OnDisable() => GameObject.Destroy(GameObject);
}
