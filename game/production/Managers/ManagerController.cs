using System.Collections;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Wiring;
using Dumbwaiter.Services;

namespace Dumbwaiter.Game.Production.Managers;

/// <summary>
/// A location's manager slot. A manager keeps the location working by itself and carries a
/// skill: once activated it moves one of the location's multipliers for a while, then cools down.
/// </summary>
/// <remarks>
/// The phase timers keep running while the game is closed: <c>lastActive</c> stamps the start of
/// the current phase and every assignment measures the remainder from it.
/// </remarks>
public sealed class ManagerController : Component, IManagerSlot
{
    // Set in the scene.
    public Text timeText = null!;
    public Image skillSprite = null!;
    public GameObject activeButton = null!;
    public GameObject emptyManager = null!;
    public GameObject targetManager = null!;
    public GameObject boostEffect = null!;
    public BoostController boostController = null!;
    public Figure? skeletonGraphic;

    public Coroutine? cooldown;
    public Coroutine? boosting;
    public readonly WaitForSeconds waitForSeconds = new(1f);

    public ManagerProfile? managerProfile { get; set; }

    public bool hasManager { get; private set; }

    public Action? managerAssign { get; set; }

    /// <summary>Puts the manager of <see cref="managerProfile"/> to work and catches up on the time its phase ran unseen.</summary>
    public void ManagerAssign()
    {
        ManagerProfile profile = managerProfile ?? throw new InvalidOperationException("ManagerAssign needs a managerProfile.");
        hasManager = true;
        emptyManager.SetActive(false);
        targetManager.SetActive(true);
        if (skeletonGraphic is not null)
        {
            skeletonGraphic.SetSkin(Skin(profile.experience));
            skeletonGraphic.ResetPose();
        }

        skillSprite.Sprite = GameProcess.Instance.GetManagerSkillSprite(profile.skill, true);
        StopCountdowns();

        GameProcess process = GameProcess.Instance;
        // A phase stamped ahead of now (an old save from a clock set wrong) has not run at all.
        int elapsed = Math.Max(GameUtilities.DateTime.Offline(profile.lastActive), 0);
        int cooldownTime = process.GetManagerSkillCooldown(profile.experience, profile.skill);
        if (profile.state == ManagerState.Cooldown && profile.remainingTime >= 1)
        {
            profile.remainingTime = cooldownTime - elapsed;
            if (profile.remainingTime > 0)
            {
                cooldown = StartCoroutine(Cooldown());
            }
            else
            {
                profile.remainingTime = 0;
                profile.state = ManagerState.Ready;
            }
        }

        if (profile.state == ManagerState.Boosting && profile.remainingTime >= 1)
        {
            int d = process.GetManagerSkillDuration(profile.experience, profile.skill) - elapsed;
            profile.remainingTime = d;
            if (d > 0)
            {
                ActiveSkill();
                boosting = StartCoroutine(Boosting());
            }
            else
            {
                // The skill ended unseen, -d seconds ago: the cooldown started then, and is stamped so.
                profile.remainingTime = cooldownTime + d;
                profile.state = ManagerState.Cooldown;
                profile.lastActive = GameUtilities.DateTime.ToText(TrustedClock.Now.AddSeconds(d));
                if (profile.remainingTime > 0)
                {
                    cooldown = StartCoroutine(Cooldown());
                }
                else
                {
                    profile.remainingTime = 0;
                    profile.state = ManagerState.Ready;
                }
            }
        }

        activeButton.SetActive(profile.state == ManagerState.Ready);
        if (profile.state == ManagerState.Ready)
        {
            GameUtilities.String.ToText(timeText, string.Empty);
        }

        managerAssign?.Invoke();
    }

    /// <summary>Takes the manager away; a running skill is cut short and its cooldown starts now.</summary>
    public void ManagerUnassign()
    {
        hasManager = false;
        boostController.Refresh();
        emptyManager.SetActive(true);
        boostEffect.SetActive(false);
        targetManager.SetActive(false);
        StopCountdowns();

        ManagerProfile? profile = managerProfile;
        if (profile is not null)
        {
            if (profile.state == ManagerState.Boosting)
            {
                profile.state = ManagerState.Cooldown;
                profile.lastActive = GameUtilities.DateTime.Stamp();
                profile.remainingTime = GameProcess.Instance.GetManagerSkillCooldown(profile.experience, profile.skill);
            }

            if (profile.skill == ManagerSkill.UpgradeCost)
            {
                RaiseCashChange();
            }
        }

        GameUtilities.String.ToText(timeText, string.Empty);
        managerProfile = null;
    }

    /// <summary>Starts the skill of a ready manager; anything else is ignored.</summary>
    public void ManagerActivate()
    {
        ManagerProfile? profile = managerProfile;
        if (!hasManager || profile is null || profile.state != ManagerState.Ready)
        {
            return;
        }

        activeButton.SetActive(false);
        profile.state = ManagerState.Boosting;
        profile.lastActive = GameUtilities.DateTime.Stamp();
        profile.remainingTime = GameProcess.Instance.GetManagerSkillDuration(profile.experience, profile.skill);
        ActiveSkill();
        GameManager.Instance.database.statistics.skillsUsed++;
        Feedback.Current.Play(Sounds.Boost);
        StopCountdowns();
        boosting = StartCoroutine(Boosting());
    }

    /// <summary>Writes the skill's strength into the location's multipliers.</summary>
    public void ActiveSkill()
    {
        ManagerProfile profile = managerProfile!;
        int e = GameProcess.Instance.GetManagerSkillEffective(profile.experience, profile.skill);
        switch (profile.skill)
        {
            case ManagerSkill.UpgradeCost:
                boostController.upgradeCostReduced = e;
                RaiseCashChange();
                break;
            case ManagerSkill.WalkingSpeed:
                boostController.walkingSpeedBoost = e;
                break;
            case ManagerSkill.CookingSpeed:
                boostController.cookingSpeedBoost = e;
                break;
            case ManagerSkill.LoadingSpeed:
                boostController.loadingSpeedBoost = e;
                break;
            case ManagerSkill.MovementSpeed:
                boostController.movementSpeedBoost = e;
                break;
            case ManagerSkill.LoadExpansion:
                boostController.loadExpansionBoost = e;
                break;
        }
    }

    /// <summary>The figure's skin for an experience; a master wears the figure's own.</summary>
    public static string Skin(Experience experience) => experience switch
    {
        Experience.Junior => "Manager01",
        Experience.Senior => "Manager02",
        Experience.Expert => "Manager03",
        _ => "default",
    };

    // Prices of the location follow a discount at once: the indicators and open screens recompute.
    private static void RaiseCashChange() => GameManager.Instance.SetCash(0);

    private IEnumerator Boosting() => Countdowns(boostFirst: true);

    private IEnumerator Cooldown() => Countdowns(boostFirst: false);

    /// <summary>
    /// The skill's run, then its cooldown, in one routine: a skill that ends goes on into its
    /// cooldown without a new routine made on that frame.
    /// </summary>
    private IEnumerator Countdowns(bool boostFirst)
    {
        ManagerProfile profile = managerProfile!;
        if (boostFirst)
        {
            boostEffect.SetActive(true);
            while (profile.remainingTime >= 1)
            {
                GameUtilities.DateTime.ToText(timeText, profile.remainingTime);
                yield return waitForSeconds;
                profile.remainingTime = Math.Max(0, profile.remainingTime - 1);
            }

            boostController.Refresh();
            profile.state = ManagerState.Cooldown;
            profile.lastActive = GameUtilities.DateTime.Stamp();
            profile.remainingTime = GameProcess.Instance.GetManagerSkillCooldown(profile.experience, profile.skill);
            if (profile.skill == ManagerSkill.UpgradeCost)
            {
                RaiseCashChange();
            }

            cooldown = boosting;
            boosting = null;
        }

        boostEffect.SetActive(false);
        while (profile.remainingTime >= 1)
        {
            GameUtilities.DateTime.ToText(timeText, profile.remainingTime);
            yield return waitForSeconds;
            profile.remainingTime = Math.Max(0, profile.remainingTime - 1);
        }

        activeButton.SetActive(true);
        profile.state = ManagerState.Ready;
        GameUtilities.String.ToText(timeText, string.Empty);
        cooldown = null;
    }

    private void StopCountdowns()
    {
        if (cooldown is not null)
        {
            StopCoroutine(cooldown);
            cooldown = null;
        }

        if (boosting is not null)
        {
            StopCoroutine(boosting);
            boosting = null;
        }
    }
}
