using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Production.Managers;
using Dumbwaiter.Game.Screens;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Scenes;

/// <summary>
/// Lays out a location's manager slot around its hire button: the button stays as the empty
/// slot; beside it stand the manager's figure (a tap opens the manager screen again), the skill
/// button and the countdown.
/// </summary>
public static class ManagerSlots
{
    public static readonly Vector2 ManagerSize = new(150f, 104f);

    /// <summary>
    /// Builds the slot on the location that holds <paramref name="hireButton"/>. The skill button is
    /// named <c>hireButton.Name + "Skill"</c> and the figure <c>hireButton.Name + "Manager"</c>.
    /// </summary>
    /// <remarks>
    /// The countdown stands beside the manager's head, above the workers: to the right, or to the
    /// left with <paramref name="countdownLeft"/> for a slot at the screen's right edge.
    /// </remarks>
    public static ManagerController Attach(GameObject hireButton, BoostController boostController, Action openScreen, bool countdownLeft = false)
    {
        RectTransform place = hireButton.RectTransform!;
        GameObject location = place.Parent!.GameObject;
        ManagerController slot = location.AddComponent<ManagerController>();
        slot.boostController = boostController;
        slot.emptyManager = hireButton;

        var manager = new GameObject(hireButton.Name + "Manager", place.Parent, rect: true);
        RectTransform rect = manager.RectTransform!;
        rect.AnchorMin = place.AnchorMin;
        rect.AnchorMax = place.AnchorMax;
        rect.Pivot = place.Pivot;
        rect.SizeDelta = ManagerSize;
        rect.AnchoredPosition = place.AnchoredPosition;
        Image hit = manager.AddComponent<Image>();
        hit.Color = Color.Clear;
        Button(manager, openScreen);
        slot.targetManager = manager;

        slot.boostEffect = Picture("BoostEffect", manager.Transform, "glow", new Vector2(0.3f, 0.5f), new Vector2(150f, 150f), Vector2.Zero).GameObject;
        slot.boostEffect.GetComponent<Image>()!.Color = Gold;
        slot.boostEffect.AddComponent<Pulse>();
        slot.boostEffect.SetActive(false);

        GameObject figure = Rect("Figure", manager.Transform, BottomLeft, new Vector2(66f, 102f), new Vector2(6f, 0f));
        Figure body = figure.AddComponent<Figure>();
        body.Kind = (int)FigureKind.Manager;
        slot.skeletonGraphic = body;

        GameObject skill = Picture(hireButton.Name + "Skill", manager.Transform, "skill_UpgradeCost", TopRight, new Vector2(60f, 60f), new Vector2(-6f, -4f), raycast: true).GameObject;
        Button(skill, slot.ManagerActivate);
        slot.activeButton = skill;
        slot.skillSprite = skill.GetComponent<Image>()!;

        // Level with the manager's head, above the heads (and hats) of the workers walking past.
        Vector2 at = countdownLeft ? new Vector2(-4f, -8f) : new Vector2(78f, 10f);
        GameObject pillObject = Rect("TimeBadge", manager.Transform, TopLeft, new Vector2(108f, 24f), at);
        pillObject.RectTransform!.Pivot = new Vector2(countdownLeft ? 1f : 0f, 1f);
        Image pill = pillObject.AddComponent<Image>();
        pill.CornerRadius = 12f;
        pill.Color = CountdownBadge.CoolingPill;
        pill.RaycastTarget = false;
        pill.Enabled = false;
        Image icon = Icon("TimeIcon", pill.Transform, "timer", 20f, 6f);
        icon.Enabled = false;
        slot.timeText = Label("TimeText", pill.Transform, MiddleLeft, new Vector2(78f, 24f), new Vector2(28f, 0f), 18f);
        CountdownBadge badge = manager.AddComponent<CountdownBadge>();
        badge.countdown = slot.timeText;
        badge.badge = pill;
        badge.icon = icon;
        badge.slot = slot;
        manager.SetActive(false);
        return slot;
    }
}
