/*
 * Creates the objects of the dining room, the roof and the screens in code and wires them
 * together, by filling the public fields of their components and handing component methods to
 * buttons as tap actions. Build is the entry: it makes the canvas layers first, because the later
 * steps parent their objects to them, then runs the other builders in an order set by what each
 * one needs from the one before. Screens are filled while switched on and hidden at the end of
 * their builder, and an object outside the screen holds the component that shows it. BuildWaiter,
 * BuildJumpCash and BuildCoin work differently: they are passed to a Prefab as functions that fill
 * the root they receive.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.Audio;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Online;
using Dumbwaiter.Game.Screens.Shop;
using Dumbwaiter.Services;
using Morla.Consent;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Scenes;

/// <summary>
/// The end of the chain and what sits over the building: the dining room with its waiters, the
/// floor shop and barrier panels on the roof, the boost and settings buttons, the boost, settings
/// and rating screens, the warnings and confirmations, the flying coins and the sounds.
/// </summary>
public static class ChainScene
{
    public const string EffectsCanvasName = "EffectsCanvas";

    public const string HudCanvasName = "HudCanvas";

    /// <summary>Where the waiters pick up (beside the elevator's store) and serve, in the dining room's space.</summary>
    public static readonly Vector2 PickupPoint = new(175f, 18f);

    /// <summary>
    /// The paid amount and the sale coins take their X from here too, so moving this point moves
    /// them along with the waiters.
    /// </summary>
    public static readonly Vector2 ServingPoint = new(450f, 18f);

    /// <summary>The flying coin every payout uses; one name, so the pool hands out any of them.</summary>
    public static Prefab CoinPrefab => new("Coin", BuildCoin);

    /// <summary>
    /// Expects game.elevator to be set already, since the dining room reads it and its tutorial_4.
    /// Inside, BuildSounds needs the settings popup, and both ShopScreens.Build and the dining room
    /// need the boost manager, so those calls cannot trade places. The building's own places (sign,
    /// roof, shop slot, dining room) are changed in place; the returned record carries only what
    /// was made here.
    /// </summary>
    public static ChainParts Build(BuildingParts building, GameManager game, Configuration configuration)
    {
        // When no settings resource loads, a new SupportSettings stands in, so the mail and store
        // buttons are still built, with whatever that class holds by default.
        SupportSettings support = Resources.Load<SupportSettings>(SupportSettings.ResourceName) ?? new SupportSettings();
        new GameObject("ObjectPool").AddComponent<ObjectPool>();

        // What lies over what is decided by the CanvasLayers value each layer gets, not by the
        // order of these four lines.
        Transform effects = Layer(EffectsCanvasName, CanvasLayers.Effects);
        Transform hud = Layer(HudCanvasName, CanvasLayers.Hud);
        Transform popups = Layer("PopupCanvas", CanvasLayers.Dialogs);
        Transform messages = Layer("MessageCanvas", CanvasLayers.Messages);

        // Warnings and confirmations go to the messages layer rather than the popups one, so their
        // sorting does not depend on which popup asked for them.
        BuildNotification(messages);
        BuildCelebration(effects);
        SettingPopup settings = BuildSettings(popups, hud, support);
        // The sound manager keeps a reference to the settings popup, so the popup comes first. The
        // popup's switches need the manager too, but look it up only when tapped.
        BuildSounds(settings);

        (BoostManager boost, Transform boostPanel) = BuildBoosts(popups, hud, configuration);
        game.boostManager = boost;
        ShopScreens.Build(popups, hud, effects, game, boost, boostPanel, configuration);

        RestaurantController restaurant = BuildDiningRoom(building.DiningRoom, game, boost, effects, building.CoinIcon);
        game.restaurant = restaurant;

        game.barrier = BuildFloorShop(building.FloorShopSlot, configuration);
        BuildChef(building.Roof);

        // The sign stands above the floor shop, which takes the roof's edge; the roof keeps room
        // for both, and no more, so the lobby of a young restaurant is in view with them.
        building.Sign.AnchoredPosition += new Vector2(0f, 146f);
        // BuildingView gives the roof the larger of this height and what the floors leave free.
        // With a view of 1200 and 1000 taken by the other parts, 200 is left and the roof stays at
        // 310; with 700 taken it grows to 500. The sign's lift above is added to the position it
        // already has, so a second run on the same building would raise it by another 146.
        building.View.minRoofHeight = 310f;
        return new ChainParts(restaurant, boost, hud, popups, effects);
    }

    /// <summary>
    /// Makes a canvas with no parent, which is a screen root of its own and is sorted against the
    /// other layers; nested in another canvas it would draw along with that one.
    /// </summary>
    private static Transform Layer(string name, int order)
    {
        var go = new GameObject(name, null, rect: true);
        go.AddComponent<Canvas>().SortingOrder = order;
        return go.Transform;
    }

    /// <summary>
    /// Adds the restaurant to the dining room object that the building already has, instead of
    /// making a new one, and returns the controller for Build to store in the game manager. The
    /// order in which children are added matters: tables, then waiters, then the buttons, with
    /// later ones lying on top.
    /// </summary>
    private static RestaurantController BuildDiningRoom(Transform dining, GameManager game, BoostManager boost, Transform effects, Transform coinIcon)
    {
        GameObject room = dining.GameObject;
        RestaurantController restaurant = room.AddComponent<RestaurantController>();
        // One boost controller serves the whole room. WaiterController reads its walking, loading
        // and load boosts from here, and the manager slot below is attached to the same instance;
        // a second one would cut the slot off from the waiters.
        restaurant.boostController = room.AddComponent<BoostController>();
        restaurant.gameManager = game;
        restaurant.boostManager = boost;
        restaurant.elevatorController = game.elevator;
        restaurant.tutorial_4 = game.elevator.tutorial_4;

        // The whole room takes the tap that sends the waiters; its buttons lie on top.
        Image background = room.GetComponent<Image>()!;
        // The room object must already carry an Image: without it the lookup gives null and this
        // line throws.
        background.RaycastTarget = true;
        Button(room, restaurant.StartTransport);

        Picture("Table1", dining, "table", BottomLeft, new Vector2(150f, 117f), new Vector2(250f, 96f));
        Picture("Table2", dining, "table", BottomLeft, new Vector2(150f, 117f), new Vector2(400f, 96f));

        GameObject waiters = Stretch("Waiters", dining);
        restaurant.restaurantGroup = waiters.Transform;
        // The waiter walks here first, empty-handed: exploitedPoint is where dishes are taken and
        // gatheringPoint where they are served. WaiterController copies the LocalPosition of both
        // markers and uses them as targets for its own local position, so markers and waiters must
        // share one parent space. The copy is taken in Initialize, so moving a marker later does
        // not redirect waiters that are already set up.
        restaurant.exploitedPoint = Rect("PickupPoint", waiters.Transform, BottomLeft, Vector2.Zero, PickupPoint).Transform;
        restaurant.gatheringPoint = Rect("ServingPoint", waiters.Transform, BottomLeft, Vector2.Zero, ServingPoint).Transform;
        restaurant.waiterPrefab = new Prefab("Waiter", BuildWaiter);

        SaleEffects sale = room.AddComponent<SaleEffects>();
        // Binding the method before the fields of sale are filled is fine, because the delegate
        // holds the object and not a copy of its values. They only have to be filled before the
        // first sale.
        restaurant.sold = sale.Show;
        // Above the waiters' heads, and low enough that the paid amount's rise ends under the
        // manager standing at the top right.
        GameObject jumpAt = Rect("JumpCashPosition", dining, BottomLeft, Vector2.Zero, new Vector2(ServingPoint.X, 150f));
        sale.jumpCashPosition = jumpAt.Transform;
        sale.jumpCashPrefab = new Prefab("JumpCash", BuildJumpCash);

        CoinItemPool coins = Rect("SaleCoins", dining, BottomLeft, Vector2.Zero, new Vector2(ServingPoint.X, 150f)).AddComponent<CoinItemPool>();
        coins.itemCount = 4;
        coins.randomRadius = 50f;
        coins.spawnDeltaTime = 0.07f;
        // The coins start over the serving point but are parented to the effects layer, because
        // their target is the coin icon in the top bar, outside the dining room.
        coins.coinParent = effects;
        // CoinPrefab makes a new Prefab at each read, so two users of it never hold the same
        // instance; the name "Coin" is what they have in common.
        coins.coinPrefab = CoinPrefab;
        sale.saleCoins = coins;
        sale.saleCoinsTarget = coinIcon;

        // Bottom left, clear of the waiters, who rest at the serving point on the right.
        GameObject levelButton = TapButton("RestaurantLevelButton", dining, "button_green", BottomLeft, new Vector2(124f, 64f), new Vector2(12f, 14f), restaurant.ShowRestaurantProperties);
        restaurant.levelText = Label("LevelText", levelButton.Transform, Center, new Vector2(124f, 64f), Vector2.Zero, 22f, Localized.Text("location.level_button_1", "Level \n1"));
        restaurant.levelText.Wrap = true;
        restaurant.levelUp = LevelUpMarks(levelButton.Transform);

        GameObject slot = Picture("RestaurantManagerSlot", dining, "icon_manager", TopRight, new Vector2(72f, 72f), new Vector2(-20f, -70f), raycast: true).GameObject;
        Button(slot, restaurant.ShowManagerProfile);
        // The slot sits 20 pixels from the room's right edge, which leaves no space for a
        // countdown on that side; hence countdownLeft.
        restaurant.managerController = ManagerSlots.Attach(slot, restaurant.boostController, restaurant.ShowManagerProfile, countdownLeft: true);
        return restaurant;
    }

    /// <summary>
    /// WaiterController.Awake searches the children for the Figure, and Initialize hides cashText,
    /// so both children made here must exist before those two run. Keep the Figure somewhere below
    /// the root if the layout changes.
    /// </summary>
    private static void BuildWaiter(GameObject root)
    {
        RectTransform rect = root.RectTransform!;
        rect.SizeDelta = new Vector2(70f, 110f);
        // With the pivot at the bottom centre, the waiter's position is the point between the
        // feet, so the 18 in PickupPoint and ServingPoint is the height of the ground they walk
        // on.
        rect.Pivot = BottomCenter;
        WaiterController waiter = root.AddComponent<WaiterController>();
        Figure figure = Stretch("Figure", root.Transform).AddComponent<Figure>();
        figure.Kind = (int)FigureKind.Waiter;
        waiter.cashText = Label("CarriedCash", root.Transform, TopCenter, new Vector2(120f, 30f), new Vector2(0f, 6f), 22f);
        // The pivot moves to the label's lower edge, so the label stands on the waiter's head: its
        // box runs from 6 to 36 pixels above the top of the figure.
        waiter.cashText.RectTransform!.Pivot = BottomCenter;
    }

    /// <summary>Canvas pixels the paid amount rises.</summary>
    public const float JumpRise = 80f;

    private static void BuildJumpCash(GameObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(220f, 56f);
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        // The amount rises over a room that is itself one large button. If this group caught taps,
        // a tap on the amount would not reach StartTransport.
        group.BlocksRaycasts = false;
        JumpAnimation anim = root.AddComponent<JumpAnimation>();
        anim.group = group;
        // The start point is at height 150 in the dining room, so the amount ends at 150 + 80 =
        // 230. Raise either number and it can run into the manager slot above.
        anim.rise = JumpRise;
        JumpCash jump = root.AddComponent<JumpCash>();
        jump.anim = anim;
        Icon("CashIcon", root.Transform, "cash", 48f, 10f);
        jump.cashText = Label("CashText", root.Transform, MiddleLeft, new Vector2(160f, 56f), new Vector2(60f, 0f), 36f, "0", TextAnchor.MiddleLeft);
        jump.cashText.Color = Gold;
    }

    private static void BuildCoin(GameObject root)
    {
        root.RectTransform!.SizeDelta = new Vector2(44f, 44f);
        Image(root, "coin");
        root.AddComponent<CoinItem>();
    }

    /// <summary>
    /// Fills one roof slot with two panels for the same controller: the offer to buy a floor, and
    /// the wall whose timer must run out before building goes on. Both are centred in the slot and
    /// overlap, so they are alternatives, and the controller receives each of them, with its labels
    /// and buttons, to switch and fill.
    /// </summary>
    private static BarrierController BuildFloorShop(Transform slot, Configuration configuration)
    {
        BarrierController barrier = slot.GameObject.AddComponent<BarrierController>();
        barrier.config = configuration;
        // Both sprites have the same size, so a button that changes from green to grey keeps its
        // shape.
        barrier.general.buttonEnableSprite = new Sprite("button_green", 120f, 128f);
        barrier.general.buttonDisableSprite = new Sprite("button_grey", 120f, 128f);

        // The buy-floor panel.
        GameObject buy = Panel("BuyFloorPanel", slot, new Vector2(600f, 116f));
        // The names need care: barrierEnabled is the panel for buying a floor, while
        // barrierDisable, set further down, is the wall with the lock and the timer.
        barrier.general.barrierEnabled = buy;
        Label("BuyFloorTitle", buy.Transform, MiddleLeft, new Vector2(190f, 80f), new Vector2(24f, 0f), 30f, Localized.Text("floor_shop.title", "New\nKitchen"), TextAnchor.MiddleLeft).Wrap = true;
        GameObject cash = TapButton("UnlockKitchenCoin", buy.Transform, "button_green", MiddleLeft, new Vector2(220f, 84f), new Vector2(196f, 0f), barrier.UnlockKitchenWithCoin);
        // The controller gets this button's Image, the part that buttonEnableSprite and
        // buttonDisableSprite can be put on, whereas for the diamond button it gets the whole
        // object.
        barrier.enable.unlockCashButton = cash.GetComponent<Image>()!;
        Icon("CoinIcon", cash.Transform, "coin", 50f, 18f, 2f);
        barrier.enable.kitchenPriceCashText = Label("PriceText", cash.Transform, MiddleLeft, new Vector2(140f, 60f), new Vector2(72f, 2f), 34f, "0", TextAnchor.MiddleLeft);
        GameObject diamond = TapButton("UnlockKitchenDiamond", buy.Transform, "button_blue", MiddleRight, new Vector2(150f, 84f), new Vector2(-20f, 0f), barrier.UnlockKitchenWithDiamond);
        barrier.enable.unlockButtonDiamond = diamond;
        Icon("DiamondIcon", diamond.Transform, "diamond", 44f, 14f, 2f);
        barrier.enable.kitchenPriceDiamondText = Label("PriceText", diamond.Transform, MiddleLeft, new Vector2(86f, 60f), new Vector2(60f, 2f), 32f, "0", TextAnchor.MiddleLeft);
        // At the top edge of the cash button.
        barrier.tutorial_1 = Hint("Tutorial1", slot, BottomCenter, new Vector2(6f, 104f), Localized.Text("tutorial.first_kitchen", "Build your first kitchen!"), ribbonWidth: 340f);

        // The barrier panel: before the timer, while it runs, and cleared.
        GameObject wall = Panel("BarrierPanel", slot, new Vector2(700f, 120f));
        wall.GetComponent<Image>()!.Color = ChefWall;
        barrier.general.barrierDisable = wall;
        Icon("BarrierLock", wall.Transform, "lock", 70f, 18f);

        // LockedContent, ProcessContent and BarrierCleared are siblings that lie over each other
        // on the wall, one for each stage, so only one should be on at a time. This one starts on
        // and the other two are switched off below. The lock icon belongs to the wall itself and
        // stays visible through all three stages.
        GameObject lockedContent = Stretch("LockedContent", wall.Transform);
        barrier.locked.lockedContent = lockedContent;
        Text title = Label("BarrierTitle", lockedContent.Transform, MiddleLeft, new Vector2(240f, 44f), new Vector2(100f, 20f), 30f, Localized.Text("barrier.title", "Barrier"), TextAnchor.MiddleLeft);
        title.Color = Gold;
        Icon("TimerIcon", lockedContent.Transform, "timer", 36f, 100f, -24f);
        barrier.locked.processTimeText = Label("ProcessTimeText", lockedContent.Transform, MiddleLeft, new Vector2(160f, 40f), new Vector2(142f, -24f), 28f, "0s", TextAnchor.MiddleLeft);
        GameObject start = TapButton("StartBarrier", lockedContent.Transform, "button_green", MiddleRight, new Vector2(260f, 88f), new Vector2(-18f, 0f), barrier.StartProcess);
        barrier.locked.unlockButtonImage = start.GetComponent<Image>()!;
        Label("StartLabel", start.Transform, MiddleLeft, new Vector2(90f, 50f), new Vector2(14f, 2f), 26f, Localized.Text("barrier.open", "Open"), TextAnchor.MiddleLeft);
        Icon("CoinIcon", start.Transform, "coin", 40f, 96f, 2f);
        barrier.locked.barrierPriceText = Label("BarrierPriceText", start.Transform, MiddleLeft, new Vector2(116f, 50f), new Vector2(140f, 2f), 30f, "0", TextAnchor.MiddleLeft);

        GameObject processContent = Stretch("ProcessContent", wall.Transform);
        barrier.process.processContent = processContent;
        processContent.SetActive(false);
        GameObject bar = Sliced(Picture("BarrierBar", processContent.Transform, "bar_bg", MiddleLeft, new Vector2(250f, 44f), new Vector2(100f, 0f))).GameObject;
        Image fill = Image(Stretch("BarrierFill", bar.Transform, 4f, 4f, 4f, 4f), "bar_fill");
        // A filled image draws only a part of its picture, so progress uncovers the bar from one
        // side instead of squeezing it. The insets of 4 leave a rim of the background visible
        // around the fill.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        barrier.process.processFillBar = fill;
        barrier.process.remainingText = Label("RemainingText", bar.Transform, Center, new Vector2(240f, 44f), Vector2.Zero, 26f, "0s");
        // Places count from the right edge of the 700 wide wall. The skip button covers 18 to 164,
        // so this one starts at 176 and ends at 336, and the bar on the left ends at 350, which is
        // 350 from the right. Widening one of the three means moving its neighbour.
        GameObject video = TapButton("ReduceBarrier", processContent.Transform, "button_blue", MiddleRight, new Vector2(160f, 88f), new Vector2(-176f, 0f), barrier.ReduceProcess);
        Icon("VideoIcon", video.Transform, "video", 44f, 12f, 2f);
        barrier.process.reduceTimeText = Label("ReduceTimeText", video.Transform, MiddleLeft, new Vector2(96f, 50f), new Vector2(58f, 2f), 26f, "-0s", TextAnchor.MiddleLeft);
        GameObject skip = TapButton("SkipBarrier", processContent.Transform, "button_purple", MiddleRight, new Vector2(146f, 88f), new Vector2(-18f, 0f), barrier.UnlockBarrierWithDiamond);
        Icon("DiamondIcon", skip.Transform, "diamond", 40f, 12f, 2f);
        barrier.process.diamondText = Label("DiamondText", skip.Transform, MiddleLeft, new Vector2(84f, 50f), new Vector2(56f, 2f), 30f, "0", TextAnchor.MiddleLeft);

        // Shifted 40 to the right of the centre, the button spans 110 to 670 of the wall's 700
        // pixels and so leaves the lock icon at the left edge uncovered.
        GameObject cleared = TapButton("BarrierCleared", wall.Transform, "button_green", Center, new Vector2(560f, 90f), new Vector2(40f, 0f), barrier.UnlockBarrierFinal);
        Icon("CheckIcon", cleared.Transform, "check", 54f, 20f, 2f);
        Label("ClearedLabel", cleared.Transform, Center, new Vector2(460f, 60f), new Vector2(30f, 2f), 30f, Localized.Text("barrier.cleared", "Barrier cleared! Tap to go on"));
        barrier.unlocked = cleared;
        cleared.SetActive(false);

        // Neither panel shows until the controller picks one, so the slot looks empty between this
        // build and that choice.
        buy.SetActive(false);
        wall.SetActive(false);
        return barrier;
    }

    /// <summary>The burst of stars and coins for a new floor or a cleared barrier.</summary>
    private static void BuildCelebration(Transform effects)
    {
        // The root has no size and sits at the centre of the effects layer, so the flash and the
        // pieces all start from one point.
        GameObject root = Rect("Celebration", effects, Center, Vector2.Zero, Vector2.Zero);
        Celebration celebration = root.AddComponent<Celebration>();
        Image flash = Picture("CelebrationFlash", root.Transform, "glow", Center, new Vector2(320f, 320f), Vector2.Zero);
        // Only the picture is disabled here and for the pieces below, not its object, so the
        // celebration can turn on the images it holds without activating anything.
        flash.Enabled = false;
        celebration.flash = flash;
        var pieces = new Image[14];
        for (int i = 0; i < pieces.Length; i++)
        {
            // Each third piece is a coin and slightly smaller: of the 14, numbers 0, 3, 6, 9 and
            // 12 are coins of 40 pixels and the other nine are stars of 52. The same test picks
            // the size here and the picture below, so change both together.
            float size = i % 3 == 0 ? 40f : 52f;
            pieces[i] = Picture("CelebrationPiece" + i, root.Transform, i % 3 == 0 ? "coin" : "star", Center, new Vector2(size, size), Vector2.Zero);
            pieces[i].Enabled = false;
        }

        celebration.pieces = pieces;
    }

    /// <summary>A chef on the roof who keeps busy, the sign of a working kitchen.</summary>
    private static void BuildChef(Transform roof)
    {
        // Placed from the roof's bottom left corner, so the chef keeps his distance to the floors
        // below when BuildingView changes the roof's height.
        GameObject chef = Rect("RoofChef", roof, BottomLeft, new Vector2(80f, 110f), new Vector2(598f, 130f));
        Figure figure = chef.AddComponent<Figure>();
        figure.Kind = (int)FigureKind.Cook;
        chef.AddComponent<RandomChef>().changeTime = 4;
    }

    /// <summary>
    /// Returns the panel next to the manager because ShopScreens.Build needs it as well as the
    /// manager itself.
    /// </summary>
    private static (BoostManager Boost, Transform Panel) BuildBoosts(Transform popups, Transform hud, Configuration configuration)
    {
        // The manager sits on an object outside the canvases, so hiding the boost screen does not
        // switch off the manager or the button label and badge it updates on the main screen.
        var managerObject = new GameObject("BoostManager");
        BoostManager boost = managerObject.AddComponent<BoostManager>();
        boost.configuration = configuration;

        // The main-screen button: time left (or "BOOST") and the multiplier badge.
        GameObject button = TapButton("BoostButton", hud, "button_orange", TopRight, new Vector2(190f, 92f), new Vector2(-108f, -156f), () => boost.ShowPopup(true));
        Icon("BoostIcon", button.Transform, "boost", 56f, 10f, 3f);
        boost.mainScreenRemaining = Label("BoostRemaining", button.Transform, MiddleLeft, new Vector2(118f, 50f), new Vector2(66f, 3f), 28f, Localized.Text("boost.button", "BOOST"));
        // The badge hangs over the button's corner without taking raycasts, so a tap on it still
        // opens the boost screen.
        GameObject badge = Picture("BoostMultiplier", button.Transform, "badge", TopRight, new Vector2(64f, 64f), new Vector2(16f, 22f), raycast: false).GameObject;
        boost.mainScreenEffective = Label("BoostEffective", badge.Transform, Center, new Vector2(64f, 40f), Vector2.Zero, 26f, "x1");
        badge.SetActive(false);

        // The boost screen.
        (GameObject screen, GameObject panel) = Popup("BoostPopup", popups, Localized.Text("boost.title", "Income Boost"), new Vector2(600f, 860f), () => boost.ShowPopup(false), "BoostClose");
        boost.targetPopup = screen;
        GameObject glow = Picture("BoostGlow", panel.Transform, "glow", TopCenter, new Vector2(260f, 260f), new Vector2(0f, -60f)).GameObject;
        glow.AddComponent<Pulse>();
        boost.boostVFX = glow;
        glow.SetActive(false);
        GameObject border = Sliced(Picture("BoostBorder", panel.Transform, "button_orange", TopCenter, new Vector2(200f, 200f), new Vector2(0f, -90f))).GameObject;
        boost.boostBorder = border;
        border.SetActive(false);
        Picture("BoostPicture", panel.Transform, "boost", TopCenter, new Vector2(160f, 160f), new Vector2(0f, -110f));

        Text description = Label("BoostDescription", panel.Transform, TopCenter, new Vector2(540f, 90f), new Vector2(0f, -290f), 30f);
        description.Wrap = true;
        // The text box hangs from its top edge, from 290 to 380 pixels below the panel's top, so
        // wrapped lines stay under the picture.
        description.RectTransform!.Pivot = TopCenter;
        boost.boostDescription = description;

        GameObject bar = Sliced(Picture("BoostBar", panel.Transform, "bar_bg", TopCenter, new Vector2(500f, 48f), new Vector2(0f, -400f))).GameObject;
        // The pale fill for the coming boost is added before the current one and has the same
        // insets. Both therefore share one scale, the current fill covers the start of the pale
        // one, and what stays visible is the gain. Swapping the two would hide the current fill.
        Image next = Image(Stretch("NextBoostFill", bar.Transform, 5f, 5f, 5f, 5f), "bar_fill", color: GhostFill);
        next.Type = ImageType.Filled;
        boost.nextBoostFill = next;
        Image current = Image(Stretch("CurrentBoostFill", bar.Transform, 5f, 5f, 5f, 5f), "bar_fill");
        current.Type = ImageType.Filled;
        boost.currentBoostFill = current;

        var slots = new GameObject[3];
        for (int i = 0; i < slots.Length; i++)
        {
            // The offsets are -100, 0 and 100 pixels for the three slots; at 80 wide each, that
            // leaves 20 between neighbours.
            GameObject itemSlot = Rect("BoostSlot" + i, panel.Transform, TopCenter, new Vector2(80f, 80f), new Vector2((i - 1) * 100f, -470f));
            Picture("SlotBackground", itemSlot.Transform, "circle", Center, new Vector2(80f, 80f), Vector2.Zero);
            Picture("SlotPicture", itemSlot.Transform, "boost", Center, new Vector2(56f, 56f), Vector2.Zero);
            itemSlot.SetActive(false);
            slots[i] = itemSlot;
        }

        boost.boostItem = slots;
        // One picture in three sizes, so a stronger boost looks bigger: 56, 64 and 72 pixels for
        // x2, x3 and x5, all within the 80 pixel slot. There is no entry for another multiplier,
        // such as x4.
        boost.spriteBoost =
        [
            new SpriteBoost { effective = 2, sprite = new Sprite("boost", 56f, 56f) },
            new SpriteBoost { effective = 3, sprite = new Sprite("boost", 64f, 64f) },
            new SpriteBoost { effective = 5, sprite = new Sprite("boost", 72f, 72f) },
        ];

        // The running and idle notices have the same place and size, so just one may be on. The
        // idle one is left on to match a manager that has no boost yet.
        GameObject running = Rect("BoostRunning", panel.Transform, BottomCenter, new Vector2(520f, 50f), new Vector2(0f, 254f));
        Label("BoostRunningText", running.Transform, Center, new Vector2(520f, 50f), Vector2.Zero, 28f, Localized.Text("boost.running", "Your income is boosted!")).Color = Gold;
        boost.enablePanel = running;
        running.SetActive(false);
        GameObject idle = Rect("BoostIdle", panel.Transform, BottomCenter, new Vector2(520f, 50f), new Vector2(0f, 254f));
        Label("BoostIdleText", idle.Transform, Center, new Vector2(520f, 50f), Vector2.Zero, 28f, Localized.Text("boost.idle", "No boost running"));
        boost.disablePanel = idle;

        GameObject watch = TapButton("WatchAdBoost", panel.Transform, "button_green", BottomCenter, new Vector2(360f, 100f), new Vector2(0f, 140f), boost.WatchAdBoost);
        Icon("VideoIcon", watch.Transform, "video", 60f, 24f, 3f);
        Label("WatchLabel", watch.Transform, MiddleLeft, new Vector2(250f, 60f), new Vector2(96f, 3f), 32f, Localized.Text("boost.watch_video", "Watch video"), TextAnchor.MiddleLeft);
        screen.SetActive(false);
        return (boost, panel.Transform);
    }

    private static SettingPopup BuildSettings(Transform popups, Transform hud, SupportSettings support)
    {
        // This holder stays on while only the screen below it is shown and hidden, so the popup
        // and support components attached to it do not go off with the screen.
        var settingObject = new GameObject("SettingPopup", popups);
        settingObject.RectTransform!.Stretch();
        SettingPopup setting = settingObject.AddComponent<SettingPopup>();
        setting.musicEnableSprite = new Sprite("icon_music");
        setting.musicDisableSprite = new Sprite("icon_music_off");
        setting.soundEnableSprite = new Sprite("icon_sound");
        setting.soundDisableSprite = new Sprite("icon_sound_off");
        setting.buttonEnableSprite = new Sprite("button_green", 120f, 128f);
        setting.buttonDisableSprite = new Sprite("button_grey", 120f, 128f);

        // Gear and boost button share the HUD's right edge: the gear covers 14 to 98 pixels from
        // it and the boost button starts at 108.
        GameObject gear = Picture("SettingsButton", hud, "icon_settings", TopRight, new Vector2(84f, 84f), new Vector2(-14f, -160f), raycast: true).GameObject;
        Button(gear, () => setting.Show(true));

        (GameObject screen, GameObject panel) = Popup("Settings", settingObject.Transform, Localized.Text("settings.title", "Settings"), new Vector2(560f, 1180f), () => setting.Show(false), "SettingsClose");
        setting.popup = screen;

        (setting.musicButtonImage, setting.musicIconImage, setting.musicStatusLabel) = SwitchRow(panel.Transform, "MusicButton", -150f, () => SoundManager.Instance.MusicChange());
        (setting.soundButtonImage, setting.soundIconImage, setting.soundStatusLabel) = SwitchRow(panel.Transform, "SoundButton", -260f, () => SoundManager.Instance.SoundChange());

        ReroridavSupportButton mail = settingObject.AddComponent<ReroridavSupportButton>();
        mail.supportMail = support.supportMail;
        GameObject supportButton = TapButton("SupportButton", panel.Transform, "button_blue", TopCenter, new Vector2(400f, 86f), new Vector2(0f, -370f), mail.SendMailToSupport);
        Label("SupportLabel", supportButton.Transform, Center, new Vector2(380f, 60f), new Vector2(0f, 3f), 30f, Localized.Text("settings.support", "Contact support"));

        // Rating and, further down, statistics are parented to the popup layer and not to the
        // settings screen. They are added after the settings holder, so they lie over it when
        // opened from there, and closing the settings does not close them.
        Rating rating = BuildRating(popups, support);
        GameObject rateButton = TapButton("RateButton", panel.Transform, "button_orange", TopCenter, new Vector2(400f, 86f), new Vector2(0f, -470f), () => rating.Show(true));
        Label("RateLabel", rateButton.Transform, Center, new Vector2(380f, 60f), new Vector2(0f, 3f), 30f, Localized.Text("settings.rate", "Rate us"));

        // Rows below the two switches are 100 pixels apart, from -370 down to -1070, with buttons
        // 86 high. This call fills -570, -670 and -870; the language, privacy and cloud save rows
        // take the places between and after. A new row needs a free step and a taller panel than
        // 1180.
        BuildSettingsExtras(popups, panel.Transform, setting);

        GameObject languageButton = TapButton("LanguageButton", panel.Transform, "button_purple", TopCenter, new Vector2(400f, 86f), new Vector2(0f, -770f), setting.ChangeLanguage);
        setting.languageLabel = Label("LanguageLabel", languageButton.Transform, Center, new Vector2(380f, 60f), new Vector2(0f, 3f), 30f);

        // Reopens the consent notice; shows once the consent platform is ready and asks this player.
        GameObject privacyButton = Sliced(Picture("PrivacyButton", panel.Transform, "button_grey", TopCenter, new Vector2(196f, 86f), new Vector2(-102f, -970f), raycast: true)).GameObject;
        ConsentBannerButton privacy = privacyButton.AddComponent<ConsentBannerButton>();
        Button(privacyButton, privacy.ShowConsentBanner);
        Label("PrivacyLabel", privacyButton.Transform, Center, new Vector2(186f, 60f), new Vector2(0f, 3f), 28f, Localized.Text("settings.privacy", "Privacy"));

        // Beside it the online switch, and under both the cloud save row.
        setting.online = OnlineScreens.Build(settingObject, popups, panel.Transform, new Vector2(102f, -970f), -1070f);

        screen.SetActive(false);
        return setting;
    }

    /// <summary>The number notation switch and the way to the statistics, under the settings' own rows.</summary>
    private static void BuildSettingsExtras(Transform popups, Transform panel, SettingPopup setting)
    {
        // The lambda matters: it reads SoundManager.Instance at the tap. Passing the method
        // directly would read Instance now, while the settings are being built, and BuildSounds
        // adds the manager only afterwards. The music and sound rows follow the same rule.
        GameObject notation = TapButton("NotationButton", panel, "button_blue", TopCenter, new Vector2(400f, 86f), new Vector2(0f, -570f), () => SoundManager.Instance.NotationChange());
        setting.notationStatusLabel = Label("NotationStatus", notation.Transform, Center, new Vector2(380f, 60f), new Vector2(0f, 3f), 30f, Localized.Text("settings.notation_letters", "Numbers: Letters"));

        StatisticsPopup statistics = BuildStatistics(popups);
        GameObject open = TapButton("StatisticsButton", panel, "button_blue", TopCenter, new Vector2(400f, 86f), new Vector2(0f, -670f), () => statistics.Show(true));
        Label("StatisticsLabel", open.Transform, Center, new Vector2(380f, 60f), new Vector2(0f, 3f), 30f, Localized.Text("settings.statistics", "Statistics"));

        // Under the language row.
        GameObject export = TapButton("ExportSaveButton", panel, "button_orange", TopCenter, new Vector2(196f, 86f), new Vector2(-102f, -870f), SaveTransferButtons.Export);
        Label("ExportSaveLabel", export.Transform, Center, new Vector2(186f, 60f), new Vector2(0f, 3f), 28f, Localized.Text("settings.export_save", "Export save"));
        // Two buttons of 196 with centres at -102 and 102 leave a gap of 8, so the pair is 196 + 8
        // + 196 = 400 wide, the same as the single buttons.
        GameObject import = TapButton("ImportSaveButton", panel, "button_orange", TopCenter, new Vector2(196f, 86f), new Vector2(102f, -870f), SaveTransferButtons.Import);
        Label("ImportSaveLabel", import.Transform, Center, new Vector2(186f, 60f), new Vector2(0f, 3f), 28f, Localized.Text("settings.import_save", "Import save"));
    }

    private static StatisticsPopup BuildStatistics(Transform popups)
    {
        var statisticsObject = new GameObject("StatisticsPopup", popups);
        statisticsObject.RectTransform!.Stretch();
        StatisticsPopup statistics = statisticsObject.AddComponent<StatisticsPopup>();
        (GameObject screen, GameObject panel) = Popup("Statistics", statisticsObject.Transform, Localized.Text("statistics.title", "Statistics"), new Vector2(640f, 1000f), () => statistics.Show(false), "StatisticsClose");
        statistics.popup = screen;
        // One value text for each entry of StatisticsPopup.Labels, in the same order, so the popup
        // must write a figure at the index of its label.
        var values = new Text[StatisticsPopup.Labels.Length];
        for (int i = 0; i < values.Length; i++)
        {
            // The first row is at -124 and each next one 60 lower, so index 5 lands at -424. The
            // panel stays 1000 high however long the list is; index 14 would already be at -964.
            float y = -124f - (i * 60f);
            Label("StatLabel" + i, panel.Transform, TopLeft, new Vector2(370f, 56f), new Vector2(34f, y), 28f, StatisticsPopup.Labels[i], TextAnchor.MiddleLeft);
            values[i] = Label("StatValue" + i, panel.Transform, TopRight, new Vector2(220f, 56f), new Vector2(-34f, y), 30f, "0", TextAnchor.MiddleRight);
            values[i].Color = Gold;
        }

        statistics.values = values;
        screen.SetActive(false);
        return statistics;
    }

    /// <summary>
    /// Returns the three parts that depend on the switch's state, so the settings popup can
    /// exchange the button sprite, the icon and the text without searching for them.
    /// </summary>
    private static (Image Button, Image Icon, Text Label) SwitchRow(Transform panel, string name, float y, Action onClick)
    {
        Image button = Sliced(Picture(name, panel, "button_green", TopCenter, new Vector2(400f, 92f), new Vector2(0f, y), raycast: true));
        GameObject row = button.GameObject;
        Button(row, onClick);
        // Both rows start with the music icon, a green button and an empty text. The popup has to
        // write the real state before the row means anything.
        Image icon = Icon("Icon", row.Transform, "icon_music", 62f, 24f, 3f);
        Text label = Label("Status", row.Transform, MiddleLeft, new Vector2(280f, 60f), new Vector2(104f, 3f), 32f, string.Empty, TextAnchor.MiddleLeft);
        return (button, icon, label);
    }

    private static Rating BuildRating(Transform popups, SupportSettings support)
    {
        var ratingObject = new GameObject("Rating", popups);
        ratingObject.RectTransform!.Stretch();
        Rating rating = ratingObject.AddComponent<Rating>();
        rating.marketURL = support.marketURL;
        (GameObject screen, GameObject panel) = Popup("RatingPopup", ratingObject.Transform, Localized.Text("rate.title", "Rate Dumbwaiter"), new Vector2(560f, 640f), rating.Close, "RateLaterClose");
        rating.popup = screen;
        // The stars are plain pictures without a tap action, at -160 to 160 in steps of 80; only
        // the buttons below do something.
        for (int i = 0; i < 5; i++)
        {
            Picture("Star" + i, panel.Transform, "star", TopCenter, new Vector2(70f, 70f), new Vector2((i - 2) * 80f, -190f));
        }

        Text ask = Label("RatingText", panel.Transform, TopCenter, new Vector2(480f, 110f), new Vector2(0f, -260f), 28f, Localized.Text("rate.ask", "Enjoying your restaurant? Tell other players on the store!"));
        ask.Wrap = true;
        ask.RectTransform!.Pivot = TopCenter;
        GameObject rate = TapButton("RateNowButton", panel.Transform, "button_green", BottomCenter, new Vector2(220f, 90f), new Vector2(-118f, 36f), rating.Rate);
        Label("RateNowLabel", rate.Transform, Center, new Vector2(200f, 60f), new Vector2(0f, 3f), 30f, Localized.Text("rate.rate", "Rate"));
        GameObject later = TapButton("RateLaterButton", panel.Transform, "button_grey", BottomCenter, new Vector2(220f, 90f), new Vector2(118f, 36f), rating.Close);
        Label("RateLaterLabel", later.Transform, Center, new Vector2(200f, 60f), new Vector2(0f, 3f), 30f, Localized.Text("rate.later", "Later"));
        screen.SetActive(false);
        return rating;
    }

    /// <summary>
    /// Builds two separate things for one component: a short message that never takes a tap, and a
    /// question that waits for an answer.
    /// </summary>
    private static void BuildNotification(Transform messages)
    {
        var notificationObject = new GameObject("Notification", messages);
        notificationObject.RectTransform!.Stretch();
        Notification notification = notificationObject.AddComponent<Notification>();

        // The warning floats over the game and lets taps through.
        Image toast = Sliced(Picture("WarningPopup", notificationObject.Transform, "button_red", TopCenter, new Vector2(560f, 96f), new Vector2(0f, -300f)));
        notification.toastBackground = toast;
        notification.warningSprite = toast.Sprite;
        // Takes its size from the red sprite, so a success message is drawn with the same
        // proportions as a warning. This needs the toast to have its sprite already, which is why
        // it follows the Picture call.
        notification.successSprite = new Sprite("button_green", toast.Sprite!.Width, toast.Sprite.Height);
        GameObject warning = toast.GameObject;
        CanvasGroup group = warning.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        notification.warning = Label("WarningText", warning.Transform, Center, new Vector2(520f, 70f), new Vector2(0f, 4f), 30f);
        notification.warning.Wrap = true;
        notification.warningPopup = warning;
        warning.SetActive(false);

        (GameObject confirm, GameObject panel) = Popup("ConfirmPopup", notificationObject.Transform, Localized.Text("confirm.title", "Are you sure?"), new Vector2(560f, 420f), notification.Cancel, "ConfirmClose");
        Text question = Label("ConfirmText", panel.Transform, TopCenter, new Vector2(480f, 140f), new Vector2(0f, -120f), 30f);
        question.Wrap = true;
        question.RectTransform!.Pivot = TopCenter;
        // In the component, confirm is the text of the question and confirmPopup the screen; the
        // local variable confirm here is the screen.
        notification.confirm = question;
        // Only this button leads to Apply. The No button and the close cross both call Cancel, so
        // dismissing the question counts as a refusal.
        GameObject yes = TapButton("ConfirmYes", panel.Transform, "button_green", BottomCenter, new Vector2(210f, 90f), new Vector2(-115f, 36f), notification.Apply);
        Label("YesLabel", yes.Transform, Center, new Vector2(190f, 60f), new Vector2(0f, 3f), 32f, Localized.Text("confirm.yes", "Yes"));
        GameObject no = TapButton("ConfirmNo", panel.Transform, "button_red", BottomCenter, new Vector2(210f, 90f), new Vector2(115f, 36f), notification.Cancel);
        Label("NoLabel", no.Transform, Center, new Vector2(190f, 60f), new Vector2(0f, 3f), 32f, Localized.Text("confirm.no", "No"));
        notification.confirmPopup = confirm;
        confirm.SetActive(false);
    }

    private static void BuildSounds(SettingPopup setting)
    {
        var soundObject = new GameObject("SoundManager");
        // Has nothing to do with sound; it shares this object and lives as long as it does.
        soundObject.AddComponent<PreventDeviceFromSleep>();
        SoundManager sound = soundObject.AddComponent<SoundManager>();
        sound.setting = setting;
        // Music and effects each have a source on a child object, so the loop and volume set for
        // the music do not touch the effects.
        AudioSource music = new GameObject("Music", soundObject.Transform).AddComponent<AudioSource>();
        music.Clip = "Music";
        music.Loop = true;
        music.Volume = 0.6f;
        music.PlayOnAwake = true;
        sound.musicSource = music;
        sound.soundSource = new GameObject("Sounds", soundObject.Transform).AddComponent<AudioSource>();
        // Built from SoundManager.Effects in the same order, so a clip added there gets its entry
        // here without a change, at volume 0.9; only the Cash clip plays at 0.5.
        var soundtrack = new Audio[SoundManager.Effects.Length];
        for (int i = 0; i < soundtrack.Length; i++)
        {
            string clip = SoundManager.Effects[i];

            // Coins land in quick runs; each landing is kept soft.
            soundtrack[i] = new Audio { clip = clip, volume = clip == SoundManager.Cash ? 0.5f : 0.9f };
        }

        sound.soundtrack = soundtrack;
    }

    /// <summary>A full-screen dimmed screen with a centred panel, its title and a close button.</summary>
    private static (GameObject Screen, GameObject Panel) Popup(string name, Transform parent, string title, Vector2 size, Action close, string closeName)
    {
        // The screen is returned switched on so that the caller can fill it; each caller here
        // hides it when done. The close button just runs the given action, so that action has to
        // hide the screen itself.
        GameObject screen = ScreenBackdrop(name, parent);
        GameObject panel = Panel(name + "Panel", screen.Transform, size);
        ScreenPopup.Attach(screen, panel, name);
        GameObject ribbon = Picture(name + "Title", panel.Transform, "ribbon", TopCenter, new Vector2(420f, 92f), new Vector2(0f, 30f)).GameObject;
        // Hung from its top edge, the 92 high ribbon sticks out 30 above the panel and covers its
        // upper 62 pixels; content placed higher than that would collide with the title.
        ribbon.RectTransform!.Pivot = TopCenter;
        Label(name + "TitleText", ribbon.Transform, Center, new Vector2(380f, 60f), new Vector2(0f, 6f), 36f, title);
        GameObject closeButton = Picture(closeName, panel.Transform, "icon_close", TopRight, new Vector2(72f, 72f), new Vector2(14f, 14f), raycast: true).GameObject;
        Button(closeButton, close);
        return (screen, panel);
    }

    /// <summary>A light card centred in its slot.</summary>
    private static GameObject Panel(string name, Transform parent, Vector2 size)
    {
        // The card takes raycasts, so a tap between its buttons stops here and does not reach what
        // lies behind it.
        return Sliced(Picture(name, parent, "panel", Center, size, Vector2.Zero, raycast: true)).GameObject;
    }
}
