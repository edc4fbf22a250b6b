using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Data;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Game.Screens.Managers;

namespace Dumbwaiter.Game.Screens.Overview;

/// <summary>
/// One location in the overview: its level (a kitchen with its floor's number, as the building
/// numbers it), its manager with the skill, and its throughput. A skill that runs or cools down
/// counts down over its picture, as the manager in the building does.
/// </summary>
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

    /// <summary>The kitchen's floor number (from 1) in its badge; hidden for the elevator and the restaurant.</summary>
    public Text? floorText;

    /// <summary>Time left of a running or cooling skill, over its picture.</summary>
    public Text? countdown;

    private ManagerController? _slot;
    private bool _shownReady;

    /// <summary>The row's manager; null for a location without one.</summary>
    public ManagerProfile? profile;

    public void Initialize(ManagerProfile? profile, Location location, double totalExtraction, int level, int floor = -1)
    {
        this.profile = profile;
        _slot = null;
        if (floorText is not null)
        {
            bool numbered = location == Location.Kitchen && floor >= 0;
            floorText.Content = numbered ? (floor + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
            floorText.Transform.Parent!.GameObject.SetActive(numbered);
        }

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
        _shownReady = profile.state == ManagerState.Ready;
        skillImage.Sprite = process.GetManagerSkillSprite(profile.skill, _shownReady);
        _slot = ManagerPopup.SlotOf(profile);
        ShowCountdown();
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

    protected override void LateUpdate() => ShowCountdown();

    // The slot in the building counts the skill down; the row shows the same figures, and the
    // picture lights up again when the skill is ready.
    private void ShowCountdown()
    {
        if (countdown is null)
        {
            return;
        }

        if (_slot is null || profile is not { assign: true })
        {
            countdown.SetContent(ReadOnlySpan<char>.Empty);
            return;
        }

        bool ready = profile.state == ManagerState.Ready;
        countdown.SetContent(ready ? ReadOnlySpan<char>.Empty : _slot.timeText.ContentSpan);
        if (ready != _shownReady)
        {
            _shownReady = ready;
            skillImage.Sprite = GameProcess.Instance.GetManagerSkillSprite(profile.skill, ready);
        }
    }

    // Rows live for one showing: hiding the screen throws them away.
    protected override void OnDisable() => GameObject.Destroy(GameObject);
}
