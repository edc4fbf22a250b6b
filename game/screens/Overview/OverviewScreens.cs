/*
 * Builds the overview's object tree in code and wires it to an OverviewPopup. Build creates the
 * canvas and the popup component first, so that the buttons made afterwards can be bound to its
 * methods, then fills the component's fields as the parts of the card come into being, and leaves
 * the card's root hidden. BuildRow is the recipe behind the row prefab: it lays out one row and
 * stores its changing parts in the fields of an OverviewItem. Sizes and offsets are fixed numbers
 * that depend on one another, so a part that grows means moving its neighbours.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Production;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Screens.Overview;

/// <summary>
/// Lays out the overview: the button on the main screen, the card with the kitchens' total, the
/// scrolling list of locations and the activate-all button, and the row template.
/// </summary>
/// <remarks>
/// Names to find them by: "OverviewButton", "OverviewCloseButton", "ActivateAllButton"; in a row
/// "SkillButton".
/// </remarks>
public static class OverviewScreens
{
    public const string CanvasName = "OverviewCanvas";

    /// <summary>
    /// With the list's spacing of 10 each row takes up 160, so the 660 high list shows a little
    /// over four rows at once.
    /// </summary>
    public const float RowHeight = 150f;

    /// <summary>
    /// Width of the card. The total bar, the notes, the list and the rows take Width - 60 = 600,
    /// which leaves a centred part 30 on each side.
    /// </summary>
    private const float Width = 660f;

    /// <param name="hud">Where the main screen's buttons are.</param>
    public static OverviewPopup Build(Transform hud, ElevatorController elevator, RestaurantController? restaurant)
    {
        var canvasObject = new GameObject(CanvasName, null, rect: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasLayers.Dialogs;

        var holder = new GameObject("OverviewPopup", canvasObject.Transform, rect: true);
        holder.RectTransform!.Stretch();
        // The component sits on the holder and not on the root below it, which is what gets opened
        // and closed, so hiding the screen does not deactivate the component.
        OverviewPopup screen = holder.AddComponent<OverviewPopup>();
        screen.elevator = elevator;
        // May be null, in which case Show leaves out the restaurant's row; the elevator is read
        // without a check and has to be there.
        screen.restaurant = restaurant;
        // BuildRow is handed over as a delegate, not called here; OverviewPopup.AddRow
        // instantiates the prefab once per location.
        screen.overviewItemPrefab = new Prefab("OverviewItem", BuildRow);
        // Both looks carry the activate button's own size, 400 by 110; keep them in step with the
        // TapButton call below.
        screen.enableSprite = new Sprite("button_green", 400f, 110f);
        screen.disableSprite = new Sprite("button_grey", 400f, 110f);

        GameObject open = Picture("OverviewButton", hud, "icon_overview", TopLeft, new Vector2(84f, 84f), new Vector2(14f, -160f), raycast: true).GameObject;
        // Bound before the card exists: Show reads the fields only when the button is tapped, and
        // by then Build has filled them.
        Button(open, screen.Show);

        GameObject root = ScreenBackdrop("Popup", holder.Transform);
        screen.overviewPopup = root;

        GameObject card = ScreenCard(root, "Overview", new Vector2(Width, 1080f), new Vector2(0f, -30f));
        CardHeader(card.Transform, Localized.Text("overview.title", "Overview"), "OverviewCloseButton", screen.Close);

        GameObject total = Sliced(Picture("TotalExtraction", card.Transform, "bar_bg", TopCenter, new Vector2(Width - 60f, 84f), new Vector2(0f, -84f))).GameObject;
        Icon("Cash", total.Transform, "cash", 60f, 18f);
        Label("TotalCaption", total.Transform, MiddleLeft, new Vector2(280f, 50f), new Vector2(90f, 2f), 28f, Localized.Text("overview.total", "Kitchen Output"), TextAnchor.MiddleLeft);
        Text figure = Label("TotalExtractionText", total.Transform, MiddleRight, new Vector2(220f, 60f), new Vector2(-22f, 2f), 40f, "0/s", TextAnchor.MiddleRight);
        figure.Color = Gold;
        screen.totalExtractionText = figure;

        // Stacked by hand, measured down from the card's top: the total bar ends at 84 + 84 = 168,
        // this line runs from 176 to 210, the next from 212 to 246, and the list starts at 250.
        screen.bottleneckText = Note("Bottleneck", card.Transform, -176f);
        screen.bestBuyText = Note("BestBuy", card.Transform, -212f);

        (_, ScrollRect scroll, Transform rows) = ScrollList("List", card.Transform, new Vector2(Width - 60f, 660f), 250f, "OverviewContent", spacing: 10f);
        screen.overviewContent = rows;
        screen.overviewScroll = scroll;

        // The button's top edge lies 40 + 110 = 150 above the bottom of the 1080 high card, so 930
        // below its top; the list ends at 250 + 660 = 910.
        GameObject all = TapButton("ActivateAllButton", card.Transform, "button_green", BottomCenter, new Vector2(400f, 110f), new Vector2(0f, 40f), screen.ActiveAllManager);
        screen.activateButton = all.GetComponent<Image>()!;
        Icon("BoostIcon", all.Transform, "boost", 64f, 26f, 4f);
        Label("ActivateLabel", all.Transform, MiddleLeft, new Vector2(290f, 60f), new Vector2(100f, 4f), 36f, Localized.Text("overview.activate_all", "Activate All"), TextAnchor.MiddleLeft);

        root.SetActive(false);
        return screen;
    }

    /// <summary>One line of small text across the card under the kitchens' total.</summary>
    private static Text Note(string name, Transform card, float y)
    {
        Text note = Brown(Label(name + "Text", card, TopCenter, new Vector2(Width - 60f, 34f), new Vector2(0f, y), 24f, string.Empty));
        // The sentence's length varies with the language and the figures while the line stays 34
        // high, so the font size has to adapt.
        note.BestFit = true;
        // Hidden while empty; OverviewPopup switches each line on when a showing has something to
        // put in it.
        note.GameObject.SetActive(false);
        return note;
    }

    private static void BuildRow(GameObject root)
    {
        OverviewItem item = ListRow<OverviewItem>(root, Width - 60f, RowHeight, raycast: false);

        GameObject face = Icon("AvatarBack", root.Transform, "circle", 120f, 14f).GameObject;
        face.GetComponent<Image>()!.Color = Cream;

        item.title = Brown(Label("Title", root.Transform, TopLeft, new Vector2(340f, 40f), new Vector2(150f, -10f), 30f, "Kitchen Lv. 1", TextAnchor.MiddleLeft));

        // Whatever concerns an assigned manager hangs under this one object, so it can be switched
        // as a whole against UnassignLayout.
        GameObject assigned = Stretch("AssignLayout", root.Transform);
        item.avatarImage = Icon("Avatar", assigned.Transform, "icon_manager", 108f, 20f);
        item.experience = Label("Experience", assigned.Transform, TopLeft, new Vector2(160f, 34f), new Vector2(150f, -54f), 26f, "Junior", TextAnchor.MiddleLeft);
        item.effective = Brown(Label("Effective", assigned.Transform, TopLeft, new Vector2(260f, 30f), new Vector2(150f, -88f), 22f, string.Empty, TextAnchor.MiddleLeft));
        item.effective.BestFit = true;
        item.duration = Brown(Label("Duration", assigned.Transform, TopLeft, new Vector2(260f, 28f), new Vector2(150f, -118f), 20f, string.Empty, TextAnchor.MiddleLeft));

        // Spans 318 to 484 across the row, between the experience text, which ends at 310, and the
        // skill button, which starts at 600 - 10 - 92 = 498.
        GameObject rate = Sliced(Picture("Performance", assigned.Transform, "bar_bg", TopLeft, new Vector2(166f, 40f), new Vector2(318f, -52f))).GameObject;
        Icon("Cash", rate.Transform, "cash", 34f, 6f);
        item.performance = Label("PerformanceText", rate.Transform, MiddleRight, new Vector2(120f, 38f), new Vector2(-8f, 1f), 24f, "0/s", TextAnchor.MiddleRight);

        GameObject skill = Picture("SkillButton", assigned.Transform, "skill_UpgradeCost", MiddleRight, new Vector2(92f, 92f), new Vector2(-10f, 0f), raycast: true).GameObject;
        // Bound to this row's own item, so a tap concerns one manager; ActiveAllManager calls the
        // same method on all rows.
        Button(skill, item.ManagerActivate);
        item.skillImage = skill.GetComponent<Image>()!;
        item.countdown = Label("SkillCountdown", skill.Transform, BottomCenter, new Vector2(120f, 30f), new Vector2(0f, -4f), 22f);
        item.assignLayout = assigned;

        GameObject empty = Stretch("UnassignLayout", root.Transform);
        Image placeholder = Icon("NoManager", empty.Transform, "icon_manager", 96f, 26f);
        placeholder.Color = Placeholder;
        Text none = Label("NoManagerText", empty.Transform, TopLeft, new Vector2(360f, 40f), new Vector2(150f, -64f), 24f, Localized.Text("overview.no_manager", "No manager yet"), TextAnchor.MiddleLeft);
        none.Color = Faded;
        none.OutlineColor = null;
        item.unassignLayout = empty;

        // The floor's number, in the badge the building's floors wear (the top corner is the best buy's).
        GameObject floorBadge = Picture("FloorBadge", root.Transform, "badge", BottomLeft, new Vector2(44f, 44f), new Vector2(6f, 6f)).GameObject;
        item.floorText = Label("FloorText", floorBadge.Transform, Center, new Vector2(44f, 44f), Vector2.Zero, 24f);

        // Inside the row: the list clips what stands out of it.
        GameObject badge = Picture("BestBuyBadge", root.Transform, "badge", TopLeft, new Vector2(72f, 72f), new Vector2(38f, -38f)).GameObject;
        badge.Transform.LocalEulerAngles = new Vector3(0f, 0f, -12f);
        Label("BestBuyLabel", badge.Transform, Center, new Vector2(72f, 32f), Vector2.Zero, 20f, Localized.Text("offline.best", "BEST"));
        // Starts hidden because a showing marks at most one row.
        badge.SetActive(false);
        item.bestBuyBadge = badge;
    }
}
