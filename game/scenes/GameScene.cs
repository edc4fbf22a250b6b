/*
 * Builds the game scene by creating objects, adding components and assigning their fields
 * directly. Register hands Build to the scene manager; Build loads a configuration and passes it
 * to the overload that does the work. That overload creates the managers first, because the
 * private builders write labels, controllers and prefabs into the GameManager's fields as they go.
 * The canvas, building, band and top bar follow, and what they return goes to the feature screens,
 * which therefore come last. Kitchen floors are not laid out along the way: BuildBuilding stores a
 * prefab whose recipe calls BuildKitchen, and cooks work the same way through BuildCook.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Core;
using Dumbwaiter.Game.Core.Feedback;
using Dumbwaiter.Game.Core.Rules;
using Dumbwaiter.Game.Core.Settings;
using Dumbwaiter.Game.Production;
using Dumbwaiter.Game.Screens;
using Dumbwaiter.Game.Screens.Managers;
using Dumbwaiter.Game.Screens.Offline;
using Dumbwaiter.Game.Screens.Overview;
using Dumbwaiter.Game.Screens.Upgrade;
using static Dumbwaiter.Game.Scenes.SceneKit;

namespace Dumbwaiter.Game.Scenes;

/// <summary>
/// Lays out the game scene in code: the top bar with cash, diamonds and idle income, and the
/// building: the roof, the kitchen floors stacked under it (newest on top) and the lobby with
/// the elevator's home, its store and the dining room. The elevator shaft runs down the left.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Serves both as the key the scene is registered under and as the name given to analytics for
    /// the canvas, so changing it changes both.
    /// </summary>
    public const string Name = "Game";

    /// <summary>
    /// Added to HudRowHeight it gives 140 + 124 = 264, which is both the height of the HUD band and
    /// the top inset of the building view, so the view starts exactly where the band ends.
    /// </summary>
    public const float TopBarHeight = 140f;

    /// <summary>The row of buttons under the top bar (overview, shop, boost, settings); the building starts below it.</summary>
    public const float HudRowHeight = 124f;
    /// <summary>
    /// Shared by the kitchen root, its piece of shaft and its background sprites, so the shaft
    /// piece fills its floor from bottom to top.
    /// </summary>
    public const float FloorHeight = 200f;
    /// <summary>
    /// Shared by the lobby root, the base of the shaft and the dining room, which have to stay
    /// equally tall.
    /// </summary>
    public const float LobbyHeight = 440f;
    /// <summary>
    /// Rooms and the dining room begin where the shaft ends, and half of this, 75, is the x of the
    /// cabin's middle. Changing it also moves the kitchen manager's slot and several tutorial
    /// hints.
    /// </summary>
    public const float ShaftWidth = 150f;

    /// <summary>Background pictures of a floor; the rule never draws the last one.</summary>
    public static readonly string[] KitchenBackgrounds = ["kitchen_bg_0", "kitchen_bg_1", "kitchen_bg_2", "kitchen_bg_3", "kitchen_bg_4"];

    /// <summary>
    /// Both Build overloads take one argument; the delegate type that SceneManager.Register expects
    /// decides which of them is passed.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, Build);

    /// <summary>
    /// The scene argument is not used: the objects are created without reference to it.
    /// </summary>
    public static void Build(Scene scene)
    {
        Build(ConfigurationFile.Load());
    }

    /// <summary>
    /// Takes a ready configuration, so a caller can build the scene without the file being loaded
    /// here. The same instance goes to the managers, the chain and the offline screens.
    /// </summary>
    public static void Build(Configuration configuration)
    {
        // Must come before the layout, because the builders call Localized.Text while they create
        // their labels.
        GameLanguage.Apply();
        Feedback.Install(new ScreenFeedback());
        var data = new GameObject("DataManager");
        // The field is assigned after AddComponent has returned, so the component cannot read its
        // configuration while it is being attached. The same holds for the components created
        // below.
        data.AddComponent<DataManager>().configuration = configuration;
        new GameObject("GameProcess").AddComponent<GameProcess>().configuration = configuration;
        // Has to exist before the layout starts: BuildBuilding fills in the elevator, kitchen
        // prefab and kitchen content, and BuildTopBar the cash, diamond and idle labels. Until
        // both have run its references are incomplete.
        GameManager game = new GameObject("GameManager").AddComponent<GameManager>();
        game.configuration = configuration;
        game.GameObject.AddComponent<StatisticsCounter>();

        var canvasObject = new GameObject("GameCanvas", null, rect: true);
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasLayers.Building;
        Morla.Analytics.AnalyticBehaviour.Attach(canvasObject, Name);
        Transform canvas = canvasObject.Transform;

        (BuildingView view, GameObject roof, RectTransform sign, Transform floorShopSlot, Transform dining) = BuildBuilding(canvas, game);
        // Comes between the building and the top bar, so the canvas's children stand in that
        // order. The band has to cover the building, while the bar shares the band's upper 140
        // units and has to stay visible over it.
        BuildHudBand(canvas);
        Transform coinIcon = BuildTopBar(canvas, game);
        var building = new BuildingParts(coinIcon, view, roof.Transform, sign, floorShopSlot, dining);
        // Needs the parts collected above, and its result supplies the restaurant, HUD and effects
        // that the screens below are built with, so it cannot move after them.
        ChainParts chain = ChainScene.Build(building, game, configuration);
        // Relies on game.elevator, which BuildLobby has set by now; the manager and overview
        // screens do too.
        UpgradeScreens.Build(game.elevator, chain.Restaurant);
        ManagerScreens.Build(game.elevator, chain.Restaurant);
        OverviewScreens.Build(chain.Hud, game.elevator, chain.Restaurant);
        AdTimerScene.Build();
        new GameObject("BonusRateGift").AddComponent<BonusRateGift>().diamonds = configuration.general.rateGiftDiamonds;
        OfflineScreens.Build(configuration, coinIcon, chain.Effects);
    }

    /// <summary>
    /// Puts the three live labels into the GameManager's fields and returns the coin icon's
    /// transform, which Build passes on to the chain and the offline screens.
    /// </summary>
    private static Transform BuildTopBar(Transform canvas, GameManager game)
    {
        var bar = new GameObject("TopBar", canvas, rect: true);
        RectTransform rect = bar.RectTransform!;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = TopCenter;
        // The anchors span the canvas's width, so the zero means no difference from that width
        // rather than no width.
        rect.SizeDelta = new Vector2(0f, TopBarHeight);
        // The negative insets let the panel reach beyond the bar's own edges, and raycast: true
        // makes it take taps that land between the icons.
        AtTheBack(Sliced(Image(Stretch("TopBarBackground", bar.Transform, -12f, -12f, -12f, -30f), "panel", raycast: true)));

        // Items are placed by hand from the left edge: coin 20 to 80, cash 90 to 320, diamond 330
        // to 384, its text 392 to 502, timer 508 to 556, idle income from 562. Widening one means
        // shifting those to its right.
        Vector2 left = MiddleLeft;
        Image coinIcon = Picture("CoinIcon", bar.Transform, "coin", left, new Vector2(60f, 60f), new Vector2(20f, 0f));
        game.mainScreenCash = Label("CashText", bar.Transform, left, new Vector2(230f, 64f), new Vector2(90f, 0f), 44f, "0", TextAnchor.MiddleLeft);
        Picture("DiamondIcon", bar.Transform, "diamond", left, new Vector2(54f, 54f), new Vector2(330f, 0f));
        game.mainScreenDiamond = Label("DiamondText", bar.Transform, left, new Vector2(110f, 64f), new Vector2(392f, 0f), 40f, "0", TextAnchor.MiddleLeft);
        Picture("IdleIcon", bar.Transform, "timer", left, new Vector2(48f, 48f), new Vector2(508f, 0f));
        // Sits 10 below the bar's middle to leave room for the caption, which shares its column at
        // 26 above the middle.
        game.idleCashText = Label("IdleCashText", bar.Transform, left, new Vector2(160f, 56f), new Vector2(562f, -10f), 30f, "0/s", TextAnchor.MiddleLeft);

        // What the managed chain earns while the game is closed, not what the kitchens cook now.
        Label("IdleCaption", bar.Transform, left, new Vector2(160f, 30f), new Vector2(562f, 26f), 20f, Localized.Text("hud.idle_income", "Idle income"), TextAnchor.MiddleLeft);
        return coinIcon.Transform;
    }

    /// <summary>
    /// A solid awning behind the HUD row: nothing of the building shows or takes a tap between
    /// the HUD's buttons, even while the building is scrolled past it.
    /// </summary>
    private static void BuildHudBand(Transform canvas)
    {
        var band = new GameObject("HudBand", canvas, rect: true);
        RectTransform rect = band.RectTransform!;
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = TopCenter;
        // Measured from the canvas's top, so the band also runs behind the top bar. Keep the sum
        // equal to the top inset BuildBuilding gives the view, or a gap or an overlap appears.
        rect.SizeDelta = new Vector2(0f, TopBarHeight + HudRowHeight);
        Gradient awning = AtTheBack(band.AddComponent<Gradient>());
        awning.Top = AwningTop;
        awning.Bottom = AwningBottom;
        // This is what makes the band swallow taps; its colours alone would only hide the
        // building.
        awning.RaycastTarget = true;

        // The band's lower edge, a thin lighter trim.
        Image trim = Rect("HudBandTrim", band.Transform, BottomCenter, new Vector2(Canvas.ReferenceWidth, 8f), Vector2.Zero).AddComponent<Image>();
        trim.Color = AwningTrim;
        trim.RaycastTarget = false;
    }

    /// <summary>
    /// Creates the scrolling view and its content, fills it with the roof and the lobby, and leaves
    /// the GameManager the prefab and parent for floors. The returned parts are those the chain
    /// scene needs.
    /// </summary>
    private static (BuildingView View, GameObject Roof, RectTransform Sign, Transform FloorShopSlot, Transform DiningRoom) BuildBuilding(Transform canvas, GameManager game)
    {
        GameObject view = Stretch("BuildingView", canvas, top: TopBarHeight + HudRowHeight);

        // Whatever scrolls past the view's edges is neither drawn nor tapped.
        view.AddComponent<RectMask>();
        // Draws nothing, but gives the view a graphic over its whole area, including places where
        // no part of the building lies.
        Image viewport = view.AddComponent<Image>();
        viewport.Color = Color.Clear;
        ScrollRect scroll = view.AddComponent<ScrollRect>();

        var buildingObject = new GameObject("Building", view.Transform, rect: true);
        RectTransform building = buildingObject.RectTransform!;
        building.AnchorMin = Vector2.Zero;
        building.AnchorMax = new Vector2(1f, 0f);
        // With both vertical anchors at 0 and the pivot at the bottom, a change in height moves
        // the upper edge: the building grows upwards and the lobby keeps its place.
        building.Pivot = BottomCenter;
        building.SizeDelta = new Vector2(0f, 1200f);
        VerticalLayoutGroup layout = buildingObject.AddComponent<VerticalLayoutGroup>();
        layout.FitContent = true;
        // Created switched off and handed to BuildingView below. While it is off it does not
        // arrange the children, and the starting height of 1200 stands.
        layout.Enabled = false;
        scroll.Content = building;

        (GameObject roof, RectTransform sign, Transform floorShopSlot) = BuildRoof(building);

        // The sky shows only behind the roof: the floors and the bands over the view hide the rest.
        Gradient sky = AtTheBack(Stretch("Sky", roof.Transform).AddComponent<Gradient>());
        sky.RaycastTarget = false;
        // BuildRoof has already added the roof top, sign and slot, so the sky would otherwise be
        // the last child and lie in front of them.
        sky.Transform.SetAsFirstSibling();
        (GameObject lobby, Transform dining) = BuildLobby(building, game);
        // Sibling order is the stacking order from top to bottom: roof first, lobby last. A floor
        // added to this parent later has to be placed between the two.
        lobby.Transform.SetAsLastSibling();

        BuildingView fit = view.AddComponent<BuildingView>();
        fit.scroll = scroll;
        fit.building = building;
        fit.roof = roof.RectTransform!;
        fit.layout = layout;
        fit.sky = sky;
        // The cast gives null for a plain Transform; it holds here because Build creates the
        // canvas with rect: true.
        fit.screen = canvas as RectTransform;

        // The kitchen recipe captures this one Prefab, so the kitchens built from it share the
        // same cook prefab. Neither recipe is called directly here.
        Prefab cook = new("Cook", BuildCook);
        game.kitchenPrefab = new Prefab("Kitchen", root => BuildKitchen(root, cook));
        game.kitchenContent = building;
        return (fit, roof, sign, floorShopSlot, dining);
    }

    /// <summary>
    /// The parts are anchored to the roof's lower edge, which leaves the upper part of its 300
    /// units to the sky. The sign starts at 64, overlapping the 70 high roof top by 6 so that it
    /// seems to stand on it.
    /// </summary>
    private static (GameObject Roof, RectTransform Sign, Transform FloorShopSlot) BuildRoof(Transform building)
    {
        var roof = new GameObject("Roof", building, rect: true);
        roof.RectTransform!.SizeDelta = new Vector2(Canvas.ReferenceWidth, 300f);
        Image roofTop = AtTheBack(Rect("RoofTop", roof.Transform, BottomCenter, new Vector2(760f, 70f), Vector2.Zero).AddComponent<Image>());
        roofTop.Color = RoofTop;
        roofTop.CornerRadius = 18f;
        roofTop.RaycastTarget = false;
        GameObject sign = Picture("RestaurantSign", roof.Transform, "ribbon", BottomCenter, new Vector2(460f, 90f), new Vector2(0f, 64f)).GameObject;
        Label("RestaurantName", sign.Transform, Center, new Vector2(420f, 60f), new Vector2(0f, 6f), 42f, "DUMBWAITER");

        // The floor-buying and barrier panels are placed here by their feature.
        GameObject slot = Rect("FloorShopSlot", roof.Transform, BottomCenter, new Vector2(Canvas.ReferenceWidth, 130f), Vector2.Zero);
        return (roof, sign.RectTransform!, slot.Transform);
    }

    /// <summary>
    /// The lobby object itself carries the ElevatorController, and the rest of the method creates
    /// the parts and stores them in its fields.
    /// </summary>
    private static (GameObject Lobby, Transform DiningRoom) BuildLobby(Transform building, GameManager game)
    {
        var lobby = new GameObject("Elevator", building, rect: true);
        lobby.RectTransform!.SizeDelta = new Vector2(Canvas.ReferenceWidth, LobbyHeight);
        AtTheBack(Sliced(Image(Rect("ShaftBase", lobby.Transform, BottomLeft, new Vector2(ShaftWidth, LobbyHeight), Vector2.Zero), "elevator_shaft")));

        // The dining room's waiters, serving point and tables are placed here by their feature.
        GameObject dining = Rect("DiningRoom", lobby.Transform, BottomRight, new Vector2(Canvas.ReferenceWidth - ShaftWidth, LobbyHeight), Vector2.Zero);
        AtTheBack(Image(dining, "dining_room"));

        // Added before the buttons because they take its methods as handlers, and given its boost
        // controller before ManagerSlots.Attach reads that field.
        ElevatorController elevator = lobby.AddComponent<ElevatorController>();
        elevator.boostController = lobby.AddComponent<BoostController>();
        game.elevator = elevator;

        // A point without size at the middle of the shaft, x = 150 / 2 = 75, level with the
        // lobby's top. BuildCabin starts the cabin at the same offset; keep the two in step.
        GameObject home = Rect("CabinPoint", lobby.Transform, TopLeft, Vector2.Zero, new Vector2(ShaftWidth / 2f, 0f));
        elevator.cabinPoint = home.Transform;

        GameObject store = Picture("ElevatorStore", lobby.Transform, "table", BottomLeft, new Vector2(130f, 100f), new Vector2(162f, 150f)).GameObject;
        elevator.cashText = Label("StoreCashText", store.Transform, TopCenter, new Vector2(160f, 40f), new Vector2(0f, 24f), 30f, "0");
        elevator.productFX = Picture("PickupFX", store.Transform, "glow", Center, new Vector2(170f, 150f), Vector2.Zero).GameObject;
        // Hidden from the start; the controller already holds the reference, so it can still reach
        // the inactive object.
        elevator.productFX.SetActive(false);

        GameObject levelButton = TapButton("ElevatorLevelButton", lobby.Transform, "button_green", BottomLeft, new Vector2(124f, 64f), new Vector2(13f, 20f), elevator.ShowElevatorProperties);
        elevator.levelText = Label("LevelText", levelButton.Transform, Center, new Vector2(124f, 64f), Vector2.Zero, 22f, Localized.Text("location.level_button_1", "Level \n1"));
        elevator.levelText.Wrap = true;
        elevator.levelUp = LevelUpMarks(levelButton.Transform);

        // Being a plain picture, it needs raycast: true to receive the taps that the button below
        // handles.
        GameObject slot = Picture("ElevatorManagerSlot", lobby.Transform, "icon_manager", BottomLeft, new Vector2(72f, 72f), new Vector2(172f, 304f), raycast: true).GameObject;
        Button(slot, elevator.ShowManagerProfile);
        elevator.managerController = ManagerSlots.Attach(slot, elevator.boostController, elevator.ShowManagerProfile);

        BuildCabin(lobby.Transform, elevator);

        // The cabin waits at the top of the lobby with its manager's slot just below its right
        // side, so the arrow comes from the right above that slot, the ribbon over the lamps.
        elevator.tutorial_3 = Hint("Tutorial3", lobby.Transform, TopLeft, new Vector2(ShaftWidth - 12f, -30f), Localized.Text("tutorial.tap_elevator", "Tap the elevator!"), HintFrom.Right, ribbonWidth: 250f);

        // Between the two managers' slots, over the room's free middle.
        elevator.tutorial_4 = Hint("Tutorial4", dining.Transform, BottomLeft, new Vector2(230f, 230f), Localized.Text("tutorial.tap_dining_room", "Tap the dining room to serve!"), ribbonShift: 55f, ribbonWidth: 370f);
        return (lobby, dining.Transform);
    }

    /// <summary>
    /// Makes the cabin a child of the lobby rather than of the shaft picture, and gives the
    /// controller the parts that show its load and progress.
    /// </summary>
    private static void BuildCabin(Transform lobby, ElevatorController elevator)
    {
        GameObject cabin = Rect("Cabin", lobby, TopLeft, new Vector2(130f, 170f), new Vector2(ShaftWidth / 2f, 0f));
        // Makes the offset mark the cabin's middle: with a width of 130 it spans x 10 to 140 in
        // the 150 wide shaft. A left pivot would push it out over the rooms.
        cabin.RectTransform!.Pivot = TopCenter;
        Image(cabin, "elevator_cabin", raycast: true);
        Button(cabin, elevator.StartTransport);
        elevator.targetCabin = cabin.Transform;

        elevator.cabinText = Label("CabinText", cabin.Transform, TopCenter, new Vector2(120f, 36f), new Vector2(0f, -8f), 26f, "0");
        elevator.cabinText.RectTransform!.Pivot = TopCenter;

        // Frames the fill: 4 taller than a full load and starting 2 lower, it leaves 2 at either
        // end. Sideways it covers 6 to 24 from the cabin's right edge and the fill 9 to 21,
        // leaving 3 on both sides.
        Sliced(Picture("CabinFillBack", cabin.Transform, "bar_bg", BottomRight, new Vector2(18f, ElevatorController.FullFillHeight + 4f), new Vector2(-6f, 10f)));
        // Starts with no height, which shows an empty cabin. It is anchored at the bottom, so
        // added height rises from there, up to FullFillHeight within the frame.
        GameObject fill = Rect("ProductFill", cabin.Transform, BottomRight, new Vector2(12f, 0f), new Vector2(-9f, 12f));
        Sliced(Image(fill, "bar_fill"));
        elevator.productFill = fill.RectTransform!;

        GameObject progress = Rect("Progress", cabin.Transform, TopCenter, new Vector2(120f, 20f), new Vector2(0f, 10f));
        // With its pivot at the bottom the bar stands above the cabin, its lower edge 10 over the
        // cabin's top.
        progress.RectTransform!.Pivot = BottomCenter;
        Sliced(Image(progress, "bar_bg"));
        Image processFill = Image(Stretch("ProcessFill", progress.Transform, 2f, 2f, 2f, 2f), "bar_fill");
        processFill.Type = ImageType.Filled;
        processFill.FillMethod = FillMethod.Horizontal;
        // A filled image shows the given share of its width, from 0 to 1, so the bar starts empty.
        processFill.FillAmount = 0f;
        elevator.processFill = processFill;
        elevator.progress = progress;
        progress.SetActive(false);
    }

    /// <summary>
    /// The recipe of the kitchen prefab: it receives the root and wires what it creates to that
    /// root's own controller, so floors do not share labels or buttons.
    /// </summary>
    private static void BuildKitchen(GameObject root, Prefab cook)
    {
        root.RectTransform!.SizeDelta = new Vector2(Canvas.ReferenceWidth, FloorHeight);
        KitchenController kitchen = root.AddComponent<KitchenController>();
        kitchen.boostController = root.AddComponent<BoostController>();
        kitchen.transporterPrefab = cook;
        // Filled in the order of KitchenBackgrounds, so an index means the same picture in both
        // arrays. The sprite width of 570 is a literal and does not follow ShaftWidth.
        kitchen.RoomsBGs = new Sprite[KitchenBackgrounds.Length];
        for (int i = 0; i < KitchenBackgrounds.Length; i++)
        {
            kitchen.RoomsBGs[i] = new Sprite(KitchenBackgrounds[i], 570f, FloorHeight);
        }

        GameObject room = Stretch("RoomBG", root.Transform, left: ShaftWidth);
        kitchen.RoomBG = AtTheBack(Image(room, KitchenBackgrounds[0], raycast: true));
        // The whole room right of the shaft is the button for cooking; taps on the shaft do not
        // start work.
        Button(room, kitchen.StartWorking);
        AtTheBack(Sliced(Image(Rect("Shaft", root.Transform, BottomLeft, new Vector2(ShaftWidth, FloorHeight), Vector2.Zero), "elevator_shaft")));

        GameObject badge = Picture("FloorBadge", root.Transform, "badge", TopRight, new Vector2(56f, 56f), new Vector2(-10f, -8f)).GameObject;
        kitchen.floorText = Label("FloorText", badge.Transform, Center, new Vector2(56f, 56f), Vector2.Zero, 28f, "1");

        // Holds the collection point and the stove, so both are measured in the same space. They
        // lie at the same height, 28, and 545 - 175 = 370 apart.
        GameObject cooks = Stretch("Cooks", root.Transform);
        kitchen.kitchenGroup = cooks.Transform;
        GameObject gathering = Rect("CollectionPoint", cooks.Transform, BottomLeft, Vector2.Zero, new Vector2(175f, 28f));
        Picture("Dishes", gathering.Transform, "dish", Center, new Vector2(96f, 72f), new Vector2(0f, 28f));
        kitchen.gatheringPoint = gathering.Transform;
        GameObject station = Rect("Stove", cooks.Transform, BottomLeft, Vector2.Zero, new Vector2(545f, 28f));

        // The stove is part of the floor's background picture, under this point.
        kitchen.exploitedPoint = station.Transform;

        GameObject cashLabel = Sliced(Picture("CashLabel", root.Transform, "bar_bg", BottomLeft, new Vector2(150f, 40f), new Vector2(158f, 150f))).GameObject;
        kitchen.cashText = Label("CashText", cashLabel.Transform, Center, new Vector2(150f, 40f), Vector2.Zero, 28f, "0");

        GameObject levelButton = TapButton("LevelButton", root.Transform, "button_green", BottomRight, new Vector2(110f, 64f), new Vector2(-12f, 14f), kitchen.ShowKitchenProperties);
        // Stores the method itself, so the upgrade screen opens when the field is invoked, not
        // while the floor is being built. The manager screen is assigned the same way.
        kitchen.kitchenScreen = UpgradeScreens.ShowKitchen;
        kitchen.levelText = Label("LevelText", levelButton.Transform, Center, new Vector2(110f, 64f), Vector2.Zero, 22f, Localized.Text("location.level_button_1", "Level \n1"));
        kitchen.levelText.Wrap = true;
        kitchen.levelUp = LevelUpMarks(levelButton.Transform);

        // Tutorial5 repeats these numbers: the slot starts at 150 + 170 = 320, so 320 + 32 is its
        // middle, and -10 - 64 - 2 = -76 lies 2 under its lower edge. Move or resize both
        // together.
        GameObject slot = Picture("ManagerSlot", root.Transform, "icon_manager", TopLeft, new Vector2(64f, 64f), new Vector2(ShaftWidth + 170f, -10f), raycast: true).GameObject;
        Button(slot, kitchen.ShowManagerProfile);
        kitchen.managerController = ManagerSlots.Attach(slot, kitchen.boostController, kitchen.ShowManagerProfile);
        kitchen.managerScreen = ManagerScreens.ShowKitchen;

        // Under the manager's slot and left of the level button's arrows, pointing at the counter.
        kitchen.tutorial_2 = Hint("Tutorial2", root.Transform, BottomLeft, new Vector2(470f, 20f), Localized.Text("tutorial.tap_kitchen", "Tap the kitchen to cook!"), ribbonShift: -25f);

        // The slot sits at the top of the floor, so its hint points up at it from below, the ribbon
        // clear of the dishes waiting at the collection point.
        kitchen.tutorial_5 = Hint("Tutorial5", root.Transform, TopLeft, new Vector2(ShaftWidth + 170f + 32f, -10f - 64f - 2f), Localized.Text("tutorial.hire_manager", "Hire a manager!"), HintFrom.Below, ribbonShift: 30f);
    }

    private static void BuildCook(GameObject root)
    {
        RectTransform rect = root.RectTransform!;
        rect.SizeDelta = new Vector2(70f, 110f);
        // Puts the cook's position at the feet, so placing one on a point of the floor makes it
        // stand there.
        rect.Pivot = BottomCenter;
        root.AddComponent<TransporterController>();
        Figure figure = Stretch("Figure", root.Transform).AddComponent<Figure>();
        // The figure stores a plain number, 0 for Cook. Reordering FigureKind changes the numbers
        // the host's drawer receives.
        figure.Kind = (int)FigureKind.Cook;
    }
}
