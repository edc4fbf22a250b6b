/*
 * Lays out a fixed 720 by 1280 scene in code, with y counted upwards. Register gives the builder
 * to the scene manager, and Build works from back to front: gradient, restaurant floors, top bar,
 * then the widget panel at the bottom. Motion is left to components attached on the way:
 * GalleryWalker for the walking staff, GalleryElevator for the cabin and GalleryController for the
 * bar and timer. The controller is handed to BuildWidgets, which connects it to the widgets it
 * drives.
 */
using System.Numerics;
using Dumbwaiter.Desktop.Art;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Animation;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Scenes;
using Dumbwaiter.Services;

namespace Dumbwaiter.Desktop.Gallery;

/// <summary>
/// A showcase of every drawing path, built from the engine's UI model: scenery, figures walking
/// and turning, sliced panels and buttons, bars and radial fills, outlined rich text, a clipped
/// scroll list, a faded group and a dimmed button.
/// </summary>
internal static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>
    /// Names the button's node in BuildWidgets and is what GalleryController searches for and logs,
    /// so no other button should carry it.
    /// </summary>
    public const string ButtonName = "GalleryButton";

    private static readonly Color s_brown = Ui.Hex("#5A3219");
    private static readonly Color s_cream = Ui.Hex("#FFF4DC");

    /// <summary>
    /// Nothing is built here; the nodes come into being when the scene manager calls the lambda,
    /// which ignores its argument.
    /// </summary>
    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var root = new GameObject("GalleryCanvas", rect: true);
        root.AddComponent<Canvas>();
        Transform r = root.Transform;

        Gradient sky = Ui.Node(r, "Backdrop", 0, 0, 720, 1280).AddComponent<Gradient>();
        sky.Top = Ui.Hex("#FFE7B8");
        sky.Bottom = Ui.Hex("#E9975A");

        BuildRestaurant(r);
        BuildTopBar(r);
        // Has to exist before BuildWidgets, which sets its Bar, Timer and CollectLabel and adds
        // its OnCollect as a listener.
        GalleryController controller = root.AddComponent<GalleryController>();
        BuildWidgets(r, controller);
    }

    private static void BuildRestaurant(Transform r)
    {
        // The three floors meet without a gap: the dining room spans 420 to 720, the second
        // kitchen 720 to 940 and the first 940 to 1160, where the top bar's shadow begins. The
        // shaft's height of 740 covers them all.
        Ui.Picture(r, "Kitchen1", "kitchen_bg_0", 0, 940, 720, 220);
        Ui.Picture(r, "Kitchen2", "kitchen_bg_3", 0, 720, 720, 220);
        Ui.Picture(r, "DiningRoom", "dining_room", 0, 420, 720, 300);
        Ui.Picture(r, "Shaft", "elevator_shaft", 0, 420, 120, 740, ImageType.Sliced);
        // GalleryElevator sets Y outright, from 960 down to 460 and back in eight seconds. Its
        // travel begins at the 960 used here, so change both together or the cabin jumps on its
        // first frame.
        Image cabin = Ui.Picture(r, "Cabin", "elevator_cabin", 12, 960, 96, 112);
        Ui.Picture(r, "Table1", "table", 420, 440, 130, 100);
        Ui.Picture(r, "Table2", "table", 570, 440, 130, 100);

        AddWalker(r, "Cook1", FigureKind.Cook, "default", 940, 150, 600, "Run_01", "Idle_02");
        AddWalker(r, "Cook2", FigureKind.Cook, "Cook02", 720, 220, 640, "Run_02", "Idle_01");
        AddWalker(r, "Waiter1", FigureKind.Waiter, "default", 430, 140, 400, "Run_02", "Idle_02");

        // This cook gets no walker, so it stays at its place with the one clip played here.
        Figure chef = Ui.Node(r, "Chef", 560, 720, 80, 110).AddComponent<Figure>();
        chef.Kind = (int)FigureKind.Cook;
        chef.Play("Making_04");

        string[] skins = ["Manager01", "Manager02", "Manager03"];
        for (int i = 0; i < skins.Length; i++)
        {
            // Stands the three managers 90 apart on the upper kitchen's floor, at x 430, 520 and
            // 610.
            Figure manager = Ui.Node(r, "Manager" + (i + 1), 430 + (i * 90), 940, 70, 100).AddComponent<Figure>();
            manager.Kind = (int)FigureKind.Manager;
            manager.SetSkin(skins[i]);
            manager.Play("Idle_01");
        }

        Text level = Ui.Label(r, "FloorLevel", "Level\n12", 130, 1080, 100, 70, 24, Color.White);
        level.OutlineColor = s_brown;
        cabin.GameObject.AddComponent<GalleryElevator>();
    }

    private static void AddWalker(Transform r, string name, FigureKind kind, string skin, float floorY, float fromX, float toX, string walkClip, string workClip)
    {
        // Feet go 8 above the floor's lower edge: Cook1, with floorY 940, stands at 948. The node
        // starts at fromX, the same value the walker gets as one end of its path.
        GameObject go = Ui.Node(r, name, fromX, floorY + 8, 70, 100);
        Figure figure = go.AddComponent<Figure>();
        figure.Kind = (int)kind;
        figure.SetSkin(skin);
        GalleryWalker walker = go.AddComponent<GalleryWalker>();
        walker.FromX = fromX;
        walker.ToX = toX;
        walker.WalkClip = walkClip;
        walker.WorkClip = workClip;
    }

    private static void BuildTopBar(Transform r)
    {
        Ui.Picture(r, "TopShadow", "shadow", 0, 1160, 720, 130, ImageType.Sliced);
        Ui.Picture(r, "TopBar", "panel", 10, 1180, 700, 90, ImageType.Sliced);
        Ui.Picture(r, "CashPill", "bar_bg", 30, 1200, 250, 50, ImageType.Sliced);
        Ui.Picture(r, "CashIcon", "cash", 14, 1190, 70, 70);
        Text cash = Ui.Label(r, "CashText", "12.5K", 90, 1200, 180, 50, 32, Color.White, TextAnchor.MiddleLeft);
        cash.OutlineColor = s_brown;
        Ui.Picture(r, "DiamondPill", "bar_bg", 320, 1200, 200, 50, ImageType.Sliced);
        Ui.Picture(r, "DiamondIcon", "diamond", 304, 1190, 70, 70);
        Text diamonds = Ui.Label(r, "DiamondText", "350", 380, 1200, 130, 50, 32, Color.White, TextAnchor.MiddleLeft);
        diamonds.OutlineColor = s_brown;
        Image settings = Ui.Picture(r, "SettingsButton", "icon_settings", 620, 1186, 78, 78);
        // A plain picture is made tappable by hand here: it is marked as a raycast target and
        // given a Button whose click only logs.
        settings.RaycastTarget = true;
        settings.GameObject.AddComponent<Button>().OnClick.AddListener(() => Debug.Log("Gallery: tapped SettingsButton"));
    }

    private static void BuildWidgets(Transform r, GalleryController controller)
    {
        Ui.Picture(r, "PanelShadow", "shadow", 0, 0, 720, 420, ImageType.Sliced);
        // The widgets below are children of this panel, so their positions count from its corner
        // and have to fit 688 by 390.
        Transform panel = Ui.Picture(r, "WidgetPanel", "panel", 16, 16, 688, 390, ImageType.Sliced).Transform;
        Ui.Picture(panel, "Ribbon", "ribbon", 144, 330, 400, 80, ImageType.Sliced);
        Text title = Ui.Label(panel, "Title", "Gallery", 144, 350, 400, 56, 34, Color.White);
        title.OutlineColor = Ui.Hex("#9E2219");
        title.OutlineWidth = 3f;

        // Progress bar, a radial timer and stars.
        Ui.Picture(panel, "BarBack", "bar_bg", 30, 280, 330, 36, ImageType.Sliced);
        // Has the same rectangle as BarBack, so the unfilled part shows the background;
        // GalleryController changes the amount through Bar.
        Image fill = Ui.Picture(panel, "BarFill", "bar_fill", 30, 280, 330, 36, ImageType.Filled);
        fill.FillMethod = FillMethod.Horizontal;
        fill.Color = Ui.Hex("#FFC83A");
        Text progress = Ui.Label(panel, "BarText", "Next bonus", 30, 280, 330, 36, 22, Color.White);
        progress.OutlineColor = s_brown;
        Ui.Picture(panel, "TimerBack", "circle", 380, 262, 70, 70).Color = Ui.Hex("#5A321966");
        Image timer = Ui.Picture(panel, "Timer", "coin", 380, 262, 70, 70, ImageType.Filled);
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        for (int i = 0; i < 3; i++)
        {
            // Stars sit at x 470, 534 and 598; the first two are full and the last is empty.
            Ui.Picture(panel, "Star" + i, i < 2 ? "star" : "star_empty", 470 + (i * 64), 264, 64, 64);
        }

        controller.Bar = fill;
        controller.Timer = timer;

        // Buttons: one counts taps, one cannot be pressed.
        Button collect = Ui.Button(panel, ButtonName, "button_green", "Collect", 26, 178, 190, 76, Ui.Hex("#2E8A18"));
        // The caption is a child that Ui.Button makes, so it is looked up; OnCollect rewrites it,
        // to "Collect 1" after the first tap.
        controller.CollectLabel = collect.GetComponentInChildren<Text>();
        collect.OnClick.AddListener(controller.OnCollect);
        Ui.Button(panel, "BoostButton", "button_blue", "<color=#FFE58AFF>x2</color> Boost", 226, 178, 160, 76, Ui.Hex("#1B64B0"));
        Ui.Button(panel, "ShopButton", "button_orange", "Shop", 396, 178, 130, 76, Ui.Hex("#C45A0A"));
        Button locked = Ui.Button(panel, "LockedButton", "button_grey", "Locked", 536, 178, 126, 76, Ui.Hex("#7A756D"));
        locked.Interactable = false;

        // A clipped list that scrolls with the wheel or a drag.
        Image view = Ui.Picture(panel, "SkillList", "bar_bg", 26, 24, 330, 140, ImageType.Sliced);
        view.RaycastTarget = true;
        view.Color = Ui.Hex("#FFFFFFB0");
        // The mask goes on the view and not on Content, since the view keeps its size while
        // Content moves behind it.
        view.GameObject.AddComponent<RectMask>();
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        GameObject content = Ui.Node(view.Transform, "Content", 0, 0, 330, 140);
        content.RectTransform!.Place(new Vector2(0f, 1f), new Vector2(330, 140), Vector2.Zero);
        VerticalLayoutGroup layout = content.AddComponent<VerticalLayoutGroup>();
        // Lets Content outgrow the view: six rows of 56, five gaps of 6 and padding of 8 at both
        // ends come to 382 against a window of 140, which leaves 242 to scroll.
        layout.FitContent = true;
        layout.Spacing = 6;
        layout.PaddingTop = 8;
        layout.PaddingBottom = 8;
        layout.PaddingLeft = 10;
        layout.PaddingRight = 10;
        scroll.Content = content.RectTransform;
        string[] skills = ["UpgradeCost", "WalkingSpeed", "CookingSpeed", "LoadingSpeed", "MovementSpeed", "LoadExpansion"];
        foreach (string skill in skills)
        {
            // Each row is made at 0,0 and gets its real place from the layout; 310 is the 330 of
            // Content less 10 on either side.
            Image row = Ui.Picture(content.Transform, "Row" + skill, "panel", 0, 0, 310, 56, ImageType.Sliced);
            Ui.Picture(row.Transform, "Icon", "skill_" + skill, 6, 4, 48, 48);
            Ui.Label(row.Transform, "Name", skill, 62, 0, 240, 56, 22, s_brown, TextAnchor.MiddleLeft);
        }

        // Must follow the loop, as rows added later would not be part of this pass.
        layout.LayoutNow();

        // Icons, a faded group and wrapped rich text.
        string[] icons = ["lock", "boost", "gift", "timer", "video", "icon_shop", "icon_close"];
        for (int i = 0; i < icons.Length; i++)
        {
            Ui.Picture(panel, "Icon" + icons[i], icons[i], 370 + ((i % 4) * 76), 92 - ((i / 4) * 70), 62, 62);
        }

        GameObject faded = Ui.Node(panel, "Faded", 598, 22, 62, 62);
        // The alpha is set on the parent, so it reaches the picture through the group while the
        // picture's own colour stays as it is.
        faded.AddComponent<CanvasGroup>().Alpha = 0.4f;
        Ui.Picture(faded.Transform, "Ghost", "skill_CookingSpeed_disabled", 0, 0, 62, 62);
        Text note = Ui.Label(panel, "Note", "Tap <color=#2E8A18FF>Collect</color>, wheel the list", 370, 150, 300, 26, 18, s_brown, TextAnchor.MiddleLeft);
        note.Wrap = true;
        _ = s_cream;
        _ = ArtKit.Names;
    }
}
