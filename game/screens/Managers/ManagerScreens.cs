/*
 * Builds the manager UI as an object tree in code and wires its buttons to two components,
 * ManagerPopup and SellManagerPopup. Build makes one canvas, puts the manager screen and then the
 * sell dialog under it, links the two and hands the screen to the elevator and restaurant as
 * callbacks. Kitchens take another path: ShowKitchen finds the screen through
 * ManagerPopup.Expected when it is called. The class keeps no state of its own; the components
 * hold the references they later fill in or switch. Both popups start hidden.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Production;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Screens.Managers;

/// <summary>
/// Lays out the manager screen (the placed manager, the pool, the two hire buttons), its entry
/// template and the sell dialog, and hooks the screen to the locations' manager buttons.
/// </summary>
/// <remarks>
/// Names to find them by: "ManagerCloseButton", "HireManagerButton", "HireSpecialButton",
/// "SellHalfButton", "SellFullButton", "SellCloseButton"; in an entry "SkillButton",
/// "AssignButton", "UnassignButton", "SellButton".
/// </remarks>
public static class ManagerScreens
{
    public const string CanvasName = "ManagerCanvas";

    /// <summary>
    /// Shared by the entry, the empty slot, the assigned area and the hint text, so they stay
    /// aligned when it changes. The pool entry's stacked buttons depend on it too: 68 + 60 plus two
    /// 8-unit margins is 144, which leaves 6 units between them at 150.
    /// </summary>
    public const float EntryHeight = 150f;

    /// <summary>
    /// Width of the card; the lists and entries use Width - 60, so a row is 600 wide with 30 free
    /// on each side.
    /// </summary>
    private const float Width = 660f;

    /// <summary>
    /// Without a restaurant the screen is still built and returned, and only that hook is left out;
    /// the elevator is required.
    /// </summary>
    public static ManagerPopup Build(ElevatorController elevator, RestaurantController? restaurant)
    {
        var canvasObject = new GameObject(CanvasName, null, rect: true);
        // Notification also reads this order: it counts buttons and titles as obstacles for its
        // toast only on canvases sorted above CanvasLayers.Building.
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasLayers.Dialogs;
        Transform canvas = canvasObject.Transform;

        ManagerPopup screen = BuildScreen(canvas);
        // Built after the manager screen so that it is the later sibling and draws over it, since
        // a manager is sold while that screen is open.
        screen.sellManager = BuildSellDialog(canvas);
        // The lambda captures this screen instance, and the plain assignment replaces a callback
        // set earlier instead of adding to it.
        elevator.managerScreen = e => screen.Show(e);
        if (restaurant is not null)
        {
            restaurant.managerScreen = r => screen.Show(r);
        }

        return screen;
    }

    /// <summary>Opens the manager screen for a floor; the floor template's manager button calls it.</summary>
    public static void ShowKitchen(KitchenController floor) => ManagerPopup.Expected?.Show(floor);

    private static ManagerPopup BuildScreen(Transform canvas)
    {
        var holder = new GameObject("ManagerPopup", canvas, rect: true);
        // The holder carries the component and stays active; only its child root is shown and
        // hidden, so the component is not switched off along with the popup.
        holder.RectTransform!.Stretch();
        ManagerPopup screen = holder.AddComponent<ManagerPopup>();
        // Entries get their content from BuildEntry, so a change to a row's look or buttons
        // belongs there.
        screen.managerItem = new Prefab("ManagerItem", BuildEntry);

        GameObject root = ScreenBackdrop("Popup", holder.Transform);
        screen.targetPopup = root;

        GameObject card = ScreenCard(root, "Managers", new Vector2(Width, 1060f), new Vector2(0f, -30f));
        CardHeader(card.Transform, Localized.Text("managers.title", "Managers"), "ManagerCloseButton", screen.Close);

        Caption(card.Transform, "managers.assigned", "Assigned", 84f);
        // The slot and AssignContent share size and position on purpose. The slot is made first
        // and so lies beneath, and an assigned entry hides its hint without any code having to
        // switch it off.
        GameObject empty = Rect("AssignSlot", card.Transform, TopCenter, new Vector2(Width - 60f, EntryHeight), new Vector2(0f, -124f));
        Sliced(Image(empty, "bar_bg", color: EmptySlot));
        Slot(empty.Transform, Localized.Text("managers.no_assigned", "No manager here yet"));
        GameObject assigned = Rect("AssignContent", card.Transform, TopCenter, new Vector2(Width - 60f, EntryHeight), new Vector2(0f, -124f));
        assigned.AddComponent<VerticalLayoutGroup>();
        screen.assignContent = assigned.Transform;

        Caption(card.Transform, "managers.available", "Available", 290f);
        (GameObject view, ScrollRect scroll, Transform pool) = ScrollList("Pool", card.Transform, new Vector2(Width - 60f, 440f), 330f, "UnassignContent", spacing: 10f);
        // ScrollList returns the view, the scroller and the content separately: rows belong in the
        // content, while the empty hint hangs on the view and so does not scroll. Three rows with
        // two gaps of 10 need 470 units, more than the 440 of the view, so the third already needs
        // scrolling.
        screen.unassignContent = pool;
        screen.unassignScroll = scroll;

        // Under the rows, for when there are none.
        Slot(view.Transform, Localized.Text("managers.pool_empty", "Hire managers to fill your pool")).Transform.SetAsFirstSibling();

        // The hire buttons stay centred together, also while the video hire is not offered yet.
        GameObject row = Rect("HireButtons", card.Transform, BottomCenter, new Vector2(0f, 124f), new Vector2(0f, 40f));
        HorizontalLayoutGroup buttons = row.AddComponent<HorizontalLayoutGroup>();
        buttons.Spacing = 24f;
        // The row starts with width 0 and takes its width from its buttons: 300 + 24 + 260 = 584
        // with both, 300 with the hire button alone, which is what keeps them centred.
        buttons.FitContent = true;
        buttons.ControlChildCrossSize = false;

        GameObject hire = TapButton("HireManagerButton", row.Transform, "button_green", BottomCenter, new Vector2(300f, 124f), Vector2.Zero, () => screen.HireManager(false));
        screen.hireManagerButton = hire.GetComponent<Image>()!;
        // Both looks are made at the button's own 300 by 124; keep all three sizes equal when
        // resizing it.
        screen.enableSprite = new Sprite("button_green", 300f, 124f);
        screen.disableSprite = new Sprite("button_grey", 300f, 124f);
        Label("HireLabel", hire.Transform, TopCenter, new Vector2(280f, 44f), new Vector2(0f, -12f), 30f, Localized.Text("managers.hire", "Hire"));
        Picture("Coin", hire.Transform, "coin", BottomCenter, new Vector2(46f, 46f), new Vector2(-70f, 18f));
        screen.managerPriceText = Label("ManagerPriceText", hire.Transform, BottomCenter, new Vector2(180f, 58f), new Vector2(44f, 12f), 40f, "0", TextAnchor.MiddleLeft);

        // The flag is what separates the two hires: true from this video button, false from the
        // paid one.
        GameObject special = TapButton("HireSpecialButton", row.Transform, "button_purple", BottomCenter, new Vector2(260f, 124f), Vector2.Zero, () => screen.HireManager(true));
        Label("SpecialLabel", special.Transform, TopCenter, new Vector2(240f, 44f), new Vector2(0f, -12f), 30f, Localized.Text("managers.hire", "Hire"));
        Picture("Video", special.Transform, "video", BottomCenter, new Vector2(54f, 54f), new Vector2(-46f, 14f));
        Label("FreeLabel", special.Transform, BottomCenter, new Vector2(120f, 58f), new Vector2(36f, 12f), 38f, Localized.Text("managers.free", "Free"));
        screen.hireSpecialButton = special;

        // A child of the hire button, so it follows when the row shifts to make room for the video
        // button.
        screen.tutorial_6 = Hint("Tutorial6", hire.Transform, TopCenter, new Vector2(0f, 2f), Localized.Text("tutorial.first_manager", "Hire your first manager!"), ribbonWidth: 340f);
        // Hidden last, after the whole tree exists and the component has its references.
        root.SetActive(false);
        return screen;
    }

    private static SellManagerPopup BuildSellDialog(Transform canvas)
    {
        var holder = new GameObject("SellManagerPopup", canvas, rect: true);
        holder.RectTransform!.Stretch();
        SellManagerPopup dialog = holder.AddComponent<SellManagerPopup>();

        GameObject root = ScreenBackdrop("Popup", holder.Transform);
        // SellManagerPopup.Show opens this object and Cancel closes it. Show also fills the
        // pictures and texts assigned below, so each of those fields must be set before its first
        // call.
        dialog.popup = root;

        GameObject card = ScreenCard(root, "SellManager", new Vector2(580f, 700f), new Vector2(0f, -20f));
        // Cancel clears both sell callbacks before closing, so leaving this way sells nothing.
        CardHeader(card.Transform, Localized.Text("managers.sell_title", "Sell Manager"), "SellCloseButton", dialog.Cancel);

        GameObject face = Picture("AvatarBack", card.Transform, "circle", TopCenter, new Vector2(170f, 170f), new Vector2(-120f, -86f)).GameObject;
        face.GetComponent<Image>()!.Color = Cream;
        dialog.avatarImage = Picture("Avatar", face.Transform, "icon_manager", Center, new Vector2(150f, 150f), Vector2.Zero);
        dialog.skillIamge = Picture("Skill", card.Transform, "skill_UpgradeCost", TopCenter, new Vector2(110f, 110f), new Vector2(110f, -116f));

        dialog.experience = Label("Experience", card.Transform, TopCenter, new Vector2(500f, 56f), new Vector2(0f, -276f), 42f, "Junior");
        dialog.effective = Brown(Label("Effective", card.Transform, TopCenter, new Vector2(500f, 40f), new Vector2(0f, -336f), 30f));
        dialog.duration = Brown(Label("Duration", card.Transform, TopCenter, new Vector2(500f, 36f), new Vector2(0f, -378f), 26f));

        // The strip is filled left to right with little to spare: the label ends at 18 + 150 =
        // 168, the coin spans 170 to 212 and the price 218 to 378 of 380. Widening one part means
        // moving the next.
        GameObject paid = Sliced(Picture("Paid", card.Transform, "neutral", TopCenter, new Vector2(380f, 64f), new Vector2(0f, -430f))).GameObject;
        Brown(Label("PaidLabel", paid.Transform, MiddleLeft, new Vector2(150f, 40f), new Vector2(18f, 0f), 26f, Localized.Text("managers.hired_for", "Hired for"), TextAnchor.MiddleLeft));
        Icon("Coin", paid.Transform, "coin", 42f, 170f);
        // Show writes the full hiring price here for either choice. The 50% and 100% on the
        // buttons are fixed texts; the amounts paid are up to the callbacks given to Show.
        dialog.price = Label("Price", paid.Transform, MiddleLeft, new Vector2(160f, 50f), new Vector2(218f, 0f), 34f, "0", TextAnchor.MiddleLeft);

        // Sells at once: the half callback runs, then the dialog closes.
        GameObject half = TapButton("SellHalfButton", card.Transform, "button_orange", BottomCenter, new Vector2(240f, 120f), new Vector2(-130f, 44f), () => dialog.Sell(false));
        Label("Label", half.Transform, Center, new Vector2(220f, 50f), new Vector2(0f, 18f), 32f, Localized.Text("managers.sell", "Sell"));
        Label("Share", half.Transform, Center, new Vector2(220f, 40f), new Vector2(0f, -24f), 28f, "50%");

        // Only starts a video. The full callback runs when the result is Rewarded; after another
        // result the dialog stays open, so the player can still choose half.
        GameObject full = TapButton("SellFullButton", card.Transform, "button_purple", BottomCenter, new Vector2(240f, 120f), new Vector2(130f, 44f), () => dialog.Sell(true));
        Label("Label", full.Transform, Center, new Vector2(220f, 50f), new Vector2(0f, 18f), 32f, Localized.Text("managers.sell", "Sell"));
        Picture("Video", full.Transform, "video", Center, new Vector2(44f, 44f), new Vector2(-44f, -24f));
        Label("Share", full.Transform, Center, new Vector2(120f, 40f), new Vector2(20f, -24f), 28f, "100%");

        root.SetActive(false);
        return dialog;
    }

    private static void BuildEntry(GameObject root)
    {
        // The same entry serves the assigned area and the pool, hence the 600 width common to
        // both.
        ManagerItem item = ListRow<ManagerItem>(root, Width - 60f, EntryHeight);

        GameObject face = Icon("AvatarBack", root.Transform, "circle", 120f, 14f).GameObject;
        face.GetComponent<Image>()!.Color = Cream;
        item.avatarImage = Picture("Avatar", face.Transform, "icon_manager", Center, new Vector2(108f, 108f), Vector2.Zero);

        // The text column starts at 172, clear of the skill badge that ends at 96 + 66 = 162, and
        // ends at 442, exactly where the 146-wide buttons begin (600 - 12 - 146).
        item.experienceText = Label("Experience", root.Transform, TopLeft, new Vector2(270f, 44f), new Vector2(172f, -12f), 34f, "Junior", TextAnchor.MiddleLeft);
        item.effectiveText = Brown(Label("Effective", root.Transform, TopLeft, new Vector2(270f, 36f), new Vector2(172f, -62f), 24f, string.Empty, TextAnchor.MiddleLeft));
        item.durationText = Brown(Label("Duration", root.Transform, TopLeft, new Vector2(270f, 34f), new Vector2(172f, -100f), 22f, string.Empty, TextAnchor.MiddleLeft));
        // Lets a longer effect text shrink into its 270 by 36 box instead of running under the
        // buttons.
        item.effectiveText.BestFit = true;

        // The skill sits on the avatar's corner, the way a badge does.
        GameObject skill = Picture("SkillButton", root.Transform, "skill_UpgradeCost", BottomLeft, new Vector2(66f, 66f), new Vector2(96f, 6f), raycast: true).GameObject;
        // The picture was made with raycast on, which the button needs to receive taps.
        Button(skill, item.Activate);
        item.skillImage = skill.GetComponent<Image>()!;

        // This layout and UnassignLayout cover the whole row and put their buttons at the same
        // right edge, so only one of them should be active at a time; the item gets both
        // references to switch them.
        GameObject assigned = Stretch("AssignedLayout", root.Transform);
        GameObject unassign = TapButton("UnassignButton", assigned.Transform, "button_orange", MiddleRight, new Vector2(146f, 76f), new Vector2(-12f, 0f), item.Unassign);
        Label("Label", unassign.Transform, Center, new Vector2(140f, 50f), new Vector2(0f, 3f), 26f, Localized.Text("managers.unassign", "Unassign"));
        item.assignedLayout = assigned;

        GameObject pool = Stretch("UnassignLayout", root.Transform);
        GameObject assign = TapButton("AssignButton", pool.Transform, "button_green", TopRight, new Vector2(146f, 68f), new Vector2(-12f, -8f), item.Assign);
        Label("Label", assign.Transform, Center, new Vector2(140f, 50f), new Vector2(0f, 3f), 28f, Localized.Text("managers.assign", "Assign"));
        GameObject sell = TapButton("SellButton", pool.Transform, "button_red", BottomRight, new Vector2(146f, 60f), new Vector2(-12f, 8f), item.Sell);
        Label("Label", sell.Transform, Center, new Vector2(140f, 46f), new Vector2(0f, 3f), 26f, Localized.Text("managers.sell", "Sell"));
        item.unassignLayout = pool;
    }

    private static void Caption(Transform card, string key, string text, float top) =>
        Brown(Label(text + "Caption", card, TopLeft, new Vector2(400f, 36f), new Vector2(34f, -top), 26f, Localized.Text(key, text), TextAnchor.MiddleLeft));

    /// <summary>A faint line where the first entry goes; an entry covers it.</summary>
    private static Text Slot(Transform area, string text)
    {
        // As tall as an entry and set at the top of the area, so the text sits midway down the
        // place of the first row.
        Text hint = Label("Empty", area, TopCenter, new Vector2(560f, EntryHeight), Vector2.Zero, 26f, text);
        hint.Color = Faded;
        hint.OutlineColor = null;
        return hint;
    }
}
