using System.Globalization;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Production;

namespace Dumbwaiter.Game.Screens.Managers;

/// <summary>One manager in the manager screen: its look, its skill, and the buttons for its place.</summary>
public sealed class ManagerItem : Component
{
    // Set in the entry template.
    public GameObject assignedLayout = null!;
    public GameObject unassignLayout = null!;
    public Image skillImage = null!;
    public Image avatarImage = null!;
    public Text durationText = null!;
    public Text effectiveText = null!;
    public Text experienceText = null!;

    public ManagerProfile profile = null!;

    public void Initialize(ManagerProfile profile)
    {
        this.profile = profile;
        assignedLayout.SetActive(profile.assign);
        unassignLayout.SetActive(!profile.assign);
        GameProcess process = GameProcess.Instance;
        avatarImage.Sprite = process.GetManagerAvatarSprite(profile.experience);
        skillImage.Sprite = process.GetManagerSkillSprite(profile.skill, profile.state == ManagerState.Ready);
        ShowExperience(experienceText, profile.experience);
        durationText.Content = DurationText(profile);
        effectiveText.Content = EffectText(profile, sellDialog: false);
    }

    /// <summary>Bound to a pool entry's assign button: the manager takes the place of the one shown.</summary>
    public void Assign()
    {
        profile.assign = true;
        ManagerPopup.Instance.Assign(profile);
        GameObject.SetActive(false);
    }

    /// <summary>Bound to the assigned entry's unassign button: the manager goes back to the pool.</summary>
    public void Unassign()
    {
        profile.assign = false;
        ManagerPopup.Instance.Unassign(profile);
        GameObject.SetActive(false);
    }

    public void Sell() => ManagerPopup.Instance.SellConfirm(profile, GameObject);

    /// <summary>Bound to the skill picture: starts the skill of a placed manager that is ready.</summary>
    public void Activate()
    {
        if (!profile.assign || profile.state != ManagerState.Ready)
        {
            return;
        }

        ManagerPopup.SlotOf(profile)?.ManagerActivate();
        skillImage.Sprite = GameProcess.Instance.GetManagerSkillSprite(profile.skill, false);
    }

    /// <summary>The experience's name in its colour and outline.</summary>
    internal static void ShowExperience(Text text, Experience experience)
    {
        GameProcess process = GameProcess.Instance;
        text.Content = ExperienceName(experience);
        text.Color = process.GetManagerTextColor(experience);
        text.OutlineColor = process.GetManagerBorderColor(experience);
    }

    /// <summary>The experience's name in the player's language.</summary>
    internal static string ExperienceName(Experience experience) => experience switch
    {
        Experience.Junior => Localized.Text("managers.junior", "Junior"),
        Experience.Senior => Localized.Text("managers.senior", "Senior"),
        Experience.Expert => Localized.Text("managers.expert", "Expert"),
        _ => Localized.Text("managers.master", "Master"),
    };

    internal static string DurationText(ManagerProfile profile) =>
        Localized.Format("managers.duration", "Duration: {0}", GameUtilities.DateTime.Convert(GameProcess.Instance.GetManagerSkillDuration(profile.experience, profile.skill)));

    /// <summary>"-20% Upgrade Cost", "x3 Cooking Speed"; the sell dialog drops the percent sign.</summary>
    internal static string EffectText(ManagerProfile profile, bool sellDialog)
    {
        string value = GameProcess.Instance.GetManagerSkillEffective(profile.experience, profile.skill).ToString(CultureInfo.InvariantCulture);
        return profile.skill switch
        {
            ManagerSkill.UpgradeCost => sellDialog ? Localized.Format("skill.upgrade_cost_sell", "-{0} Upgrade Cost", value) : Localized.Format("skill.upgrade_cost", "-{0}% Upgrade Cost", value),
            ManagerSkill.WalkingSpeed => Localized.Format("skill.walking_speed", "x{0} Walking Speed", value),
            ManagerSkill.CookingSpeed => Localized.Format("skill.cooking_speed", "x{0} Cooking Speed", value),
            ManagerSkill.LoadingSpeed => Localized.Format("skill.loading_speed", "x{0} Loading Speed", value),
            ManagerSkill.MovementSpeed => Localized.Format("skill.movement_speed", "x{0} Movement Speed", value),
            _ => Localized.Format("skill.load_expansion", "x{0} Load Expansion", value),
        };
    }
}
