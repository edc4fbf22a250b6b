using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Production;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Screens;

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

    public const float RowHeight = 150f;

    private const float Width = 660f;

    /// <param name="hud">Where the main screen's buttons are.</param>
    public static OverviewPopup Build(Transform hud, ElevatorController elevator, RestaurantController? restaurant)
    {
        var canvasObject = new GameObject(CanvasName, null, rect: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = UpgradeScreens.SortingOrder;

        var holder = new GameObject("OverviewPopup", canvasObject.Transform, rect: true);
        holder.RectTransform!.Stretch();
        OverviewPopup screen = holder.AddComponent<OverviewPopup>();
        screen.elevator = elevator;
        screen.restaurant = restaurant;
        screen.overviewItemPrefab = new Prefab("OverviewItem", BuildRow);
        screen.enableSprite = new Sprite("button_green", 400f, 110f);
        screen.disableSprite = new Sprite("button_grey", 400f, 110f);

        GameObject open = Picture("OverviewButton", hud, "icon_overview", TopLeft, new Vector2(84f, 84f), new Vector2(14f, -160f), raycast: true).GameObject;
        Button(open, screen.Show);

        GameObject root = Stretch("Popup", holder.Transform);
        root.AddComponent<Image>().Color = Backdrop;
        screen.overviewPopup = root;

        GameObject card = Rect("Card", root.Transform, Center, new Vector2(Width, 1080f), new Vector2(0f, -30f));
        Sliced(Image(card, "panel", raycast: true));
        ScreenPopup.Attach(root, card, "Overview");
        GameObject ribbon = Picture("Ribbon", card.Transform, "ribbon", new Vector2(0.5f, 1f), new Vector2(520f, 112f), new Vector2(0f, 50f)).GameObject;
        Label("Title", ribbon.Transform, Center, new Vector2(400f, 70f), new Vector2(0f, 8f), 44f, Localized.Text("overview.title", "Overview"));
        GameObject close = Picture("OverviewCloseButton", card.Transform, "icon_close", TopRight, new Vector2(84f, 84f), new Vector2(18f, 18f), raycast: true).GameObject;
        Button(close, screen.Close);

        GameObject total = Sliced(Picture("TotalExtraction", card.Transform, "bar_bg", new Vector2(0.5f, 1f), new Vector2(Width - 60f, 84f), new Vector2(0f, -84f))).GameObject;
        Picture("Cash", total.Transform, "cash", new Vector2(0f, 0.5f), new Vector2(60f, 60f), new Vector2(18f, 0f));
        Label("TotalCaption", total.Transform, new Vector2(0f, 0.5f), new Vector2(280f, 50f), new Vector2(90f, 2f), 28f, Localized.Text("overview.total", "Kitchen Output"), TextAnchor.MiddleLeft);
        Text figure = Label("TotalExtractionText", total.Transform, new Vector2(1f, 0.5f), new Vector2(220f, 60f), new Vector2(-22f, 2f), 40f, "0/s", TextAnchor.MiddleRight);
        figure.Color = Gold;
        screen.totalExtractionText = figure;

        GameObject view = Rect("List", card.Transform, new Vector2(0.5f, 1f), new Vector2(Width - 60f, 720f), new Vector2(0f, -184f));
        view.AddComponent<Image>().Color = Color.FromHex("#00000014");
        view.AddComponent<RectMask>();
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("OverviewContent", view.Transform, rect: true);
        RectTransform contentRect = content.RectTransform!;
        contentRect.AnchorMin = new Vector2(0f, 1f);
        contentRect.AnchorMax = new Vector2(1f, 1f);
        contentRect.Pivot = new Vector2(0.5f, 1f);
        contentRect.SizeDelta = Vector2.Zero;
        VerticalLayoutGroup layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10f;
        layout.FitContent = true;
        scroll.Content = contentRect;
        screen.overviewContent = content.Transform;
        screen.overviewScroll = scroll;

        GameObject all = Sliced(Picture("ActivateAllButton", card.Transform, "button_green", BottomCenter, new Vector2(400f, 110f), new Vector2(0f, 40f), raycast: true)).GameObject;
        Button(all, screen.ActiveAllManager);
        screen.activateButton = all.GetComponent<Image>()!;
        Picture("BoostIcon", all.Transform, "boost", new Vector2(0f, 0.5f), new Vector2(64f, 64f), new Vector2(26f, 4f));
        Label("ActivateLabel", all.Transform, new Vector2(0f, 0.5f), new Vector2(290f, 60f), new Vector2(100f, 4f), 36f, Localized.Text("overview.activate_all", "Activate All"), TextAnchor.MiddleLeft);

        root.SetActive(false);
        return screen;
    }

    private static void BuildRow(GameObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(Width - 60f, RowHeight);
        OverviewItem item = root.AddComponent<OverviewItem>();
        Sliced(Image(root, "neutral"));

        GameObject face = Picture("AvatarBack", root.Transform, "circle", new Vector2(0f, 0.5f), new Vector2(120f, 120f), new Vector2(14f, 0f)).GameObject;
        face.GetComponent<Image>()!.Color = Color.FromHex("#F3DDBBFF");
        item.title = Brown(Label("Title", root.Transform, TopLeft, new Vector2(340f, 40f), new Vector2(150f, -10f), 30f, "Kitchen Lv. 1", TextAnchor.MiddleLeft));

        GameObject assigned = Stretch("AssignLayout", root.Transform);
        item.avatarImage = Picture("Avatar", assigned.Transform, "icon_manager", new Vector2(0f, 0.5f), new Vector2(108f, 108f), new Vector2(20f, 0f));
        item.experience = Label("Experience", assigned.Transform, TopLeft, new Vector2(160f, 34f), new Vector2(150f, -54f), 26f, "Junior", TextAnchor.MiddleLeft);
        item.effective = Brown(Label("Effective", assigned.Transform, TopLeft, new Vector2(260f, 30f), new Vector2(150f, -88f), 22f, string.Empty, TextAnchor.MiddleLeft));
        item.effective.BestFit = true;
        item.duration = Brown(Label("Duration", assigned.Transform, TopLeft, new Vector2(260f, 28f), new Vector2(150f, -118f), 20f, string.Empty, TextAnchor.MiddleLeft));

        GameObject rate = Sliced(Picture("Performance", assigned.Transform, "bar_bg", TopLeft, new Vector2(166f, 40f), new Vector2(318f, -52f))).GameObject;
        Picture("Cash", rate.Transform, "cash", new Vector2(0f, 0.5f), new Vector2(34f, 34f), new Vector2(6f, 0f));
        item.performance = Label("PerformanceText", rate.Transform, new Vector2(1f, 0.5f), new Vector2(120f, 38f), new Vector2(-8f, 1f), 24f, "0/s", TextAnchor.MiddleRight);

        GameObject skill = Picture("SkillButton", assigned.Transform, "skill_UpgradeCost", new Vector2(1f, 0.5f), new Vector2(92f, 92f), new Vector2(-10f, 0f), raycast: true).GameObject;
        Button(skill, item.ManagerActivate);
        item.skillImage = skill.GetComponent<Image>()!;
        item.assignLayout = assigned;

        GameObject empty = Stretch("UnassignLayout", root.Transform);
        Image placeholder = Picture("NoManager", empty.Transform, "icon_manager", new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(26f, 0f));
        placeholder.Color = new Color(1f, 1f, 1f, 0.35f);
        Text none = Label("NoManagerText", empty.Transform, TopLeft, new Vector2(360f, 40f), new Vector2(150f, -64f), 24f, Localized.Text("overview.no_manager", "No manager yet"), TextAnchor.MiddleLeft);
        none.Color = Color.FromHex("#B08A6AFF");
        none.OutlineColor = null;
        item.unassignLayout = empty;
    }
}
