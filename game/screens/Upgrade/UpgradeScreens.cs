/*
 * Builds the upgrade screens in code and connects their texts, images and buttons to the popup
 * classes that fill them. Build makes one canvas and calls BuildScreen per location, which
 * assembles header, progress bar, figure rows, step selector and buy button from top to bottom and
 * leaves the popup hidden. BuildScreen binds the shared fields and the last row's totals, then
 * hands back the row texts for Build to bind by index. Row order and those indexes must therefore
 * change together. The popups later overwrite most placeholder texts when they are filled.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Production;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Screens.Upgrade;

/// <summary>
/// Lays out the upgrade screens: a dimmed backdrop, a card with the title ribbon, the way to the
/// next bonus level, one row per figure (now and the gain), the step selector and the buy button.
/// </summary>
/// <remarks>
/// Buttons are named after the screen ("KitchenUpgradeButton", "ElevatorStep10", "KitchenStepMax",
/// "ElevatorCloseButton"), so each can be found while another screen's copy exists.
/// </remarks>
public static class UpgradeScreens
{
    public const string CanvasName = "UpgradeCanvas";

    /// <summary>
    /// Runs parallel to s_steps: the name at an index labels the button that passes the step at the
    /// same index, so "Max" goes with 0.
    /// </summary>
    public static readonly string[] StepNames = ["1", "10", "50", "Max"];

    private const float Width = 660f;
    private const float RowHeight = 96f;
    /// <summary>
    /// Distance from the card's top to the first row. The progress block starts at 80 and is 130
    /// high, so it ends at 210 and leaves a gap of 16.
    /// </summary>
    private const float RowsTop = 226f;

    /// <summary>
    /// The order must match the index that SelectUpgradeStep picks for each value (1 to 0, 10 to 1,
    /// 50 to 2, 0 to 3), otherwise the handle moves to the wrong mark.
    /// </summary>
    private static readonly int[] s_steps = [1, 10, 50, 0];

    /// <summary>What one figure row shows: its object name, caption and icon.</summary>
    private readonly record struct Row(string Name, string Caption, string Icon);

    /// <summary>Builds the three screens and hooks them to the elevator's and the dining room's level buttons.</summary>
    public static void Build(ElevatorController elevator, RestaurantController? restaurant)
    {
        var canvasObject = new GameObject(CanvasName, null, rect: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasLayers.Dialogs;
        Transform canvas = canvasObject.Transform;

        // No controller is assigned to the kitchen screen here; ShowKitchen passes it the floor on
        // each opening. Only k[0] to k[3] are bound below, because BuildScreen has already bound
        // the fifth row as the total.
        KitchenPopup kitchen = BuildScreen<KitchenPopup>(
            canvas,
            "Kitchen",
            [
                new Row("Transporter", Localized.Text("upgrade.cooks", "Cooks"), "icon_manager"),
                new Row("Speed", Localized.Text("upgrade.walking_speed", "Walking Speed"), "skill_WalkingSpeed"),
                new Row("Working", Localized.Text("upgrade.cooking_speed", "Cooking Speed"), "skill_CookingSpeed"),
                new Row("Capacity", Localized.Text("upgrade.load_per_cook", "Load per Cook"), "skill_LoadExpansion"),
                new Row("Total", Localized.Text("upgrade.output_per_cook", "Output per Cook"), "cash"),
            ],
            out (Text Current, Text Next)[] k);
        (kitchen.currentTransporter, kitchen.nextTransporter) = k[0];
        (kitchen.currentSpeed, kitchen.nextSpeed) = k[1];
        (kitchen.currentWorking, kitchen.nextWorking) = k[2];
        (kitchen.currentCapacity, kitchen.nextCapacity) = k[3];

        ElevatorPopup lift = BuildScreen<ElevatorPopup>(
            canvas,
            "Elevator",
            [
                new Row("Load", Localized.Text("upgrade.load", "Load"), "skill_LoadExpansion"),
                new Row("Speed", Localized.Text("upgrade.movement_speed", "Movement Speed"), "skill_MovementSpeed"),
                new Row("Loading", Localized.Text("upgrade.loading_speed", "Loading Speed"), "skill_LoadingSpeed"),
                new Row("Total", Localized.Text("upgrade.carried_down", "Carried Down"), "cash"),
            ],
            out (Text Current, Text Next)[] e);
        (lift.currentLoad, lift.nextLoad) = e[0];
        (lift.currentSpeed, lift.nextSpeed) = e[1];
        (lift.currentLoading, lift.nextLoading) = e[2];
        lift.elevatorController = elevator;
        // The callback's argument is ignored because this screen serves a single elevator, whose
        // controller is set just above.
        elevator.elevatorPopup = _ => lift.Show();

        // Without a dining room the kitchen and elevator screens are complete by now, and no
        // RestaurantPopup is created.
        if (restaurant is null)
        {
            return;
        }

        RestaurantPopup room = BuildScreen<RestaurantPopup>(
            canvas,
            "Restaurant",
            [
                new Row("Waiter", Localized.Text("upgrade.waiters", "Waiters"), "icon_manager"),
                new Row("LoadPerWaiter", Localized.Text("upgrade.load_per_waiter", "Load per Waiter"), "skill_LoadExpansion"),
                new Row("Speed", Localized.Text("upgrade.walking_speed", "Walking Speed"), "skill_WalkingSpeed"),
                new Row("Loading", Localized.Text("upgrade.serving_speed", "Serving Speed"), "skill_LoadingSpeed"),
                new Row("Total", Localized.Text("upgrade.sales_per_waiter", "Sales per Waiter"), "cash"),
            ],
            out (Text Current, Text Next)[] r);
        (room.currentWaiter, room.nextWaiter) = r[0];
        (room.currentLoadPerWaiter, room.nextLoadPerWaiter) = r[1];
        (room.currentSpeed, room.nextSpeed) = r[2];
        (room.currentLoading, room.nextLoading) = r[3];
        // Has to be set before the popup is shown, since the level and every figure are read
        // through it.
        room.restaurantController = restaurant;
        restaurant.restaurantPopup = _ => room.Show();
    }

    /// <summary>Opens the kitchen screen for a floor; the floor template's level button calls it.</summary>
    public static void ShowKitchen(KitchenController floor) => KitchenPopup.Expected?.Show(floor);

    /// <summary>
    /// Expects at least one row, with the total last: the final pair becomes currentTotal and
    /// nextTotal, and an empty array would throw there.
    /// </summary>
    private static T BuildScreen<T>(Transform canvas, string name, Row[] rows, out (Text Current, Text Next)[] figures)
        where T : UpgradePopup<T>, new()
    {
        var holder = new GameObject(name + "Popup", canvas, rect: true);
        holder.RectTransform!.Stretch();
        // The component sits on the holder, and only the child below it is hidden at the end, so
        // building the screen leaves the component's own object active.
        T screen = holder.AddComponent<T>();

        GameObject root = Stretch("Popup", holder.Transform);
        screen.popup = root;
        Image backdrop = root.AddComponent<Image>();
        backdrop.Color = Backdrop;

        // The card grows with its rows: five give 226 + 480 + 340 = 1046, four give 950. The fixed
        // 340 makes room for the step selector, the payback line and the buy button.
        float height = RowsTop + (rows.Length * RowHeight) + 340f;
        GameObject card = ScreenCard(root, name + "Upgrade", new Vector2(Width, height), new Vector2(0f, -24f));

        BuildHeader(card.Transform, name, screen);
        BuildProgress(card.Transform, screen);

        figures = new (Text, Text)[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            // Each row starts 96 below the previous one: 226, 322, 418 and so on.
            figures[i] = BuildRow(card.Transform, rows[i], RowsTop + (i * RowHeight));
        }

        (screen.currentTotal, screen.nextTotal) = figures[^1];
        BuildSteps(card.Transform, name, RowsTop + (rows.Length * RowHeight) + 12f, screen);
        // With five rows the step strip starts at 718 and is 80 high, so it ends at 798 and this
        // line follows at 806.
        Text payback = Brown(Label(name + "Payback", card.Transform, TopCenter, new Vector2(Width - 60f, 40f), new Vector2(0f, -(RowsTop + (rows.Length * RowHeight) + 100f)), 28f, Payback.NoPayback));
        screen.payback = payback;
        BuildBuyButton(card.Transform, name, screen);
        // Hidden until Fill finds the popup closed and opens it.
        root.SetActive(false);
        return screen;
    }

    private static void BuildHeader<T>(Transform card, string name, UpgradePopup<T> screen)
        where T : UpgradePopup<T>, new()
    {
        GameObject ribbon = Picture("Ribbon", card, "ribbon", TopCenter, new Vector2(560f, 116f), new Vector2(0f, 52f)).GameObject;
        screen.title = Label("Title", ribbon.Transform, Center, new Vector2(400f, 70f), new Vector2(0f, 8f), 44f, name + " Lv. 1");

        GameObject close = Picture(name + "CloseButton", card, "icon_close", TopRight, new Vector2(84f, 84f), new Vector2(18f, 18f), raycast: true).GameObject;
        // Close is virtual, so a popup that overrides it gets its own version called from this
        // button.
        Button(close, screen.Close);
    }

    private static void BuildProgress<T>(Transform card, UpgradePopup<T> screen)
        where T : UpgradePopup<T>, new()
    {
        GameObject block = Rect("Progress", card, TopCenter, new Vector2(Width - 60f, 130f), new Vector2(0f, -80f));
        screen.currentLevel = Label("CurrentLevel", block.Transform, TopLeft, new Vector2(260f, 48f), Vector2.Zero, 34f, "Level 1", TextAnchor.MiddleLeft);
        Text next = Label("NextLevel", block.Transform, TopRight, new Vector2(340f, 48f), Vector2.Zero, 24f, string.Empty, TextAnchor.MiddleRight);
        next.Color = NextLevel;
        screen.nextLevel = next;

        GameObject bar = Sliced(Picture("LevelBar", block.Transform, "bar_bg", BottomLeft, new Vector2(Width - 180f, 48f), new Vector2(0f, 14f))).GameObject;
        // Both fills measure from the last bonus level. At level 12, between bonuses at 10 and 25,
        // buying 10 levels gives 2/15 for the current fill and 12/15 for the preview. The preview
        // is created first because, lying on top, it would cover the shorter current fill.
        Image preview = Filled(Image(Stretch("NextLevelFill", bar.Transform, 4f, 4f, 4f, 4f), "bar_fill", color: PreviewFill));
        Image current = Filled(Image(Stretch("CurrentLevelFill", bar.Transform, 4f, 4f, 4f, 4f), "bar_fill", color: LevelFill));
        screen.nextLevelFill = preview;
        screen.currentLevelFill = current;

        Text bonus = Label("BonusDiamond", block.Transform, BottomRight, new Vector2(100f, 52f), new Vector2(0f, 12f), 34f, "+0", TextAnchor.MiddleRight);
        bonus.Color = Bonus;
        // A child of the bonus text, so the diamond is hidden and shown together with the number.
        Icon("Diamond", bonus.Transform, "diamond", 44f, -8f);
        screen.bonusDiamond = bonus;
        // Fill switches this on only when the selected purchase awards more than zero diamonds.
        bonus.GameObject.SetActive(false);
    }

    private static (Text Current, Text Next) BuildRow(Transform card, Row row, float top)
    {
        // The offset is negated because top counts downwards while y grows upwards. The height is
        // 10 less than RowHeight, which leaves a gap between neighbouring rows.
        GameObject line = Sliced(Picture(row.Name + "Row", card, "neutral", TopCenter, new Vector2(Width - 60f, RowHeight - 10f), new Vector2(0f, -top))).GameObject;
        GameObject badge = Disc("IconBack", line.Transform, 72f, 10f, Cream);
        Picture("Icon", badge.Transform, row.Icon, Center, new Vector2(60f, 60f), Vector2.Zero);

        Brown(Label("Caption", line.Transform, TopLeft, new Vector2(300f, 34f), new Vector2(96f, -6f), 22f, row.Caption, TextAnchor.MiddleLeft));
        Text current = Label("Current" + row.Name, line.Transform, BottomLeft, new Vector2(280f, 48f), new Vector2(96f, 6f), 32f, "0", TextAnchor.MiddleLeft);
        Text next = Label("Next" + row.Name, line.Transform, MiddleRight, new Vector2(230f, 56f), new Vector2(-18f, 0f), 34f, "+0", TextAnchor.MiddleRight);
        next.Color = Gain;
        next.OutlineColor = GainOutline;
        return (current, next);
    }

    private static void BuildSteps<T>(Transform card, string name, float top, UpgradePopup<T> screen)
        where T : UpgradePopup<T>, new()
    {
        const float StepWidth = 138f;
        // Four steps of 138 plus 16 make the strip 568 wide. The steps start at 8, 146, 284 and
        // 422 and end at 560, leaving 8 free on both sides.
        GameObject strip = Sliced(Picture("Steps", card, "bar_bg", TopCenter, new Vector2((StepWidth * 4f) + 16f, 80f), new Vector2(0f, -top))).GameObject;
        GameObject handle = Sliced(Picture("Handle", strip.Transform, "button_orange", MiddleLeft, new Vector2(StepWidth - 6f, 68f), new Vector2(11f, 0f))).GameObject;
        screen.handle = handle.Transform;

        var selection = new Transform[s_steps.Length];
        for (int i = 0; i < s_steps.Length; i++)
        {
            float x = 8f + (i * StepWidth);
            // An invisible mark with the same parent, anchor and size as the handle, so its
            // LocalPosition can be copied to the handle directly. The 3 added to x centres the 132
            // wide handle in its 138 wide step.
            GameObject mark = Rect("Selection" + i, strip.Transform, MiddleLeft, new Vector2(StepWidth - 6f, 68f), new Vector2(x + 3f, 0f));
            selection[i] = mark.Transform;

            GameObject step = Rect(name + "Step" + StepNames[i], strip.Transform, MiddleLeft, new Vector2(StepWidth, 76f), new Vector2(x, 0f));
            Image hit = step.AddComponent<Image>();
            // The image is fully transparent: it gives the step an area to tap while the strip and
            // handle stay visible.
            hit.Color = Color.Clear;
            // Copied for the lambda. A for loop shares one i between its iterations, so a lambda
            // reading s_steps[i] on a tap would find i at 4 and go out of range.
            int value = s_steps[i];
            Button(step, () => screen.SelectUpgradeStep(value));
            Label("Label", step.Transform, Center, new Vector2(StepWidth, 60f), new Vector2(0f, 3f), 32f, i < 3 ? "x" + StepNames[i] : Localized.Text("upgrade.max", StepNames[i]));
        }

        screen.selection = selection;
        // Starts on the first mark, in line with the popup's initial upgradeStep of 1.
        handle.Transform.LocalPosition = selection[0].LocalPosition;
    }

    private static void BuildBuyButton<T>(Transform card, string name, UpgradePopup<T> screen)
        where T : UpgradePopup<T>, new()
    {
        // The button looks grey when a purchase is not possible, but that only swaps the sprite.
        // Upgrade checks the level and the cash again on each tap.
        GameObject buy = TapButton(name + "UpgradeButton", card, "button_green", BottomCenter, new Vector2(440f, 136f), new Vector2(0f, 40f), screen.Upgrade);
        screen.upgradeButton = buy.GetComponent<Image>()!;
        // Both sprites have the button's own 440 by 136 size, so Fill can exchange them without
        // changing the layout.
        screen.enableSprite = new Sprite("button_green", 440f, 136f);
        screen.disableSprite = new Sprite("button_grey", 440f, 136f);
        screen.levelNumber = Label("LevelNumber", buy.Transform, TopCenter, new Vector2(400f, 44f), new Vector2(0f, -14f), 28f, "Level Up x1");
        Picture("Coin", buy.Transform, "coin", BottomCenter, new Vector2(52f, 52f), new Vector2(-92f, 22f));
        screen.upgradePrice = Label("UpgradePrice", buy.Transform, BottomCenter, new Vector2(220f, 62f), new Vector2(52f, 18f), 46f, "0", TextAnchor.MiddleLeft);
    }

    private static Image Filled(Image image)
    {
        // FillAmount cuts the image only in the Filled type; the horizontal method makes it grow
        // along the bar. It starts empty until Fill writes a share.
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0f;
        return image;
    }
}
