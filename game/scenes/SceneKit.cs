using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.Rendering;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Game.Screens;
using Morla.Core.Localization;

namespace Dumbwaiter.Game.Scenes;

/// <summary>Small helpers that keep the scene builders readable.</summary>
internal static class SceneKit
{
    // The palette: every colour the scene and screen builders draw with lives here.

    /// <summary>The dark brown round labels.</summary>
    public static readonly Color Outline = Color.FromHex("#3A2414FF");

    /// <summary>The dimmed backdrop behind a game screen's card.</summary>
    public static readonly Color Backdrop = new(0.05f, 0.03f, 0.02f, 0.62f);

    /// <summary>Plain text on a cream card.</summary>
    public static readonly Color CardText = Color.FromHex("#8A5A35FF");

    /// <summary>Amounts and highlights.</summary>
    public static readonly Color Gold = Color.FromHex("#FFE14DFF");

    /// <summary>The light disc behind a portrait or a level badge.</summary>
    public static readonly Color Cream = Color.FromHex("#F3DDBBFF");

    /// <summary>The warm disc behind a boost's bolt.</summary>
    public static readonly Color Apricot = Color.FromHex("#FFB347FF");

    /// <summary>The faint well a scrolling list lies in.</summary>
    public static readonly Color ListWell = Color.FromHex("#00000014");

    /// <summary>What an empty list or slot says.</summary>
    public static readonly Color Faded = Color.FromHex("#B08A6AFF");

    /// <summary>A "something new" badge.</summary>
    public static readonly Color Alert = Color.FromHex("#E8483BFF");

    /// <summary>A tutorial hint's advice on its ribbon.</summary>
    public static readonly Color HintText = Color.FromHex("#FFF3B0FF");

    /// <summary>Dark text on a light panel.</summary>
    public static readonly Color DarkText = Color.FromHex("#5A3A22FF");

    /// <summary>A bar's fill for what is coming, under the fill for what is.</summary>
    public static readonly Color GhostFill = new(1f, 1f, 1f, 0.4f);

    /// <summary>An empty slot's frame.</summary>
    public static readonly Color EmptySlot = Color.FromHex("#FFFFFF40");

    /// <summary>A portrait not hired yet.</summary>
    public static readonly Color Placeholder = new(1f, 1f, 1f, 0.35f);

    public static readonly Color SkyTop = Color.FromHex("#6EC6F0FF");
    public static readonly Color SkyBottom = Color.FromHex("#CDEFFFFF");
    public static readonly Color AwningTop = Color.FromHex("#8C5A3CFF");
    public static readonly Color AwningBottom = Color.FromHex("#6B3F27FF");
    public static readonly Color AwningTrim = Color.FromHex("#C98B5AFF");
    public static readonly Color RoofTop = Color.FromHex("#B5533CFF");
    public static readonly Color ChefWall = Color.FromHex("#FFD9A8FF");

    /// <summary>An upgrade screen's gain, its outline, the next level's figures and its bars.</summary>
    public static readonly Color Gain = Color.FromHex("#A6FF5CFF");
    public static readonly Color GainOutline = Color.FromHex("#23560FFF");
    public static readonly Color NextLevel = Color.FromHex("#FFE58AFF");
    public static readonly Color PreviewFill = Color.FromHex("#FFD84AD9");
    public static readonly Color LevelFill = Color.FromHex("#74D93EFF");
    public static readonly Color Bonus = Color.FromHex("#B9F1FFFF");

    public static Vector2 BottomLeft => Vector2.Zero;

    public static Vector2 BottomCenter => new(0.5f, 0f);

    public static Vector2 BottomRight => new(1f, 0f);

    public static Vector2 TopLeft => new(0f, 1f);

    public static Vector2 TopRight => new(1f, 1f);

    public static Vector2 Center => new(0.5f, 0.5f);

    public static Vector2 MiddleLeft => new(0f, 0.5f);

    public static Vector2 MiddleRight => new(1f, 0.5f);

    public static Vector2 TopCenter => new(0.5f, 1f);

    /// <summary>An empty UI object anchored and pivoted at <paramref name="anchor"/>.</summary>
    public static GameObject Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name, parent, rect: true);
        go.RectTransform!.Place(anchor, size, position);
        return go;
    }

    public static GameObject Stretch(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var go = new GameObject(name, parent, rect: true);
        go.RectTransform!.Stretch(left, bottom, right, top);
        return go;
    }

    /// <summary>A picture the art kit draws by <paramref name="sprite"/> name; decorations do not catch taps.</summary>
    public static Image Image(GameObject go, string sprite, bool raycast = false, Color? color = null)
    {
        Image image = go.AddComponent<Image>();
        image.Sprite = new Sprite(sprite, go.RectTransform!.SizeDelta.X, go.RectTransform.SizeDelta.Y);
        image.RaycastTarget = raycast;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A wall or band at the back that stays put: the window may keep it drawn from frame to frame.</summary>
    public static T AtTheBack<T>(T graphic)
        where T : Graphic
    {
        graphic.GameObject.AddComponent<Backdrop>();
        return graphic;
    }

    /// <summary>Nine-slice drawing, for panels, buttons and bars that stretch.</summary>
    public static Image Sliced(Image image)
    {
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Image Picture(string name, Transform parent, string sprite, Vector2 anchor, Vector2 size, Vector2 position, bool raycast = false) =>
        Image(Rect(name, parent, anchor, size, position), sprite, raycast);

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, float fontSize, string content = "", TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        GameObject go = Rect(name, parent, anchor, size, position);
        Text text = go.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Bold = true;
        text.Alignment = alignment;
        text.Color = Color.White;
        text.OutlineColor = Outline;
        text.OutlineWidth = 3f;
        text.Wrap = false;
        text.Content = content;

        // No key: the label keeps the text it is given and takes the language's font.
        go.AddComponent<LocalizedText>();
        return text;
    }

    public static Button Button(GameObject go, Action onClick)
    {
        Button button = go.AddComponent<Button>();
        button.TargetGraphic = go.GetComponent<Graphic>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A stretching button picture that takes taps.</summary>
    public static GameObject TapButton(string name, Transform parent, string sprite, Vector2 anchor, Vector2 size, Vector2 position, Action onClick)
    {
        GameObject go = Sliced(Picture(name, parent, sprite, anchor, size, position, raycast: true)).GameObject;
        Button(go, onClick);
        return go;
    }

    /// <summary>A square picture at the left of a button or row, <paramref name="left"/> in from its edge.</summary>
    public static Image Icon(string name, Transform parent, string sprite, float size, float left, float up = 0f) =>
        Picture(name, parent, sprite, MiddleLeft, new Vector2(size, size), new Vector2(left, up));

    /// <summary>A coloured disc at the left of a row, for a portrait or an icon to sit on.</summary>
    public static GameObject Disc(string name, Transform parent, float size, float left, Color color)
    {
        GameObject disc = Icon(name, parent, "circle", size, left).GameObject;
        disc.GetComponent<Image>()!.Color = color;
        return disc;
    }

    /// <summary>A game screen's root: the dimmed backdrop over the whole canvas, which takes the taps behind its card.</summary>
    public static GameObject ScreenBackdrop(string name, Transform parent)
    {
        GameObject root = Stretch(name, parent);
        root.AddComponent<Image>().Color = Backdrop;
        return root;
    }

    /// <summary>A row of a scrolling list: the row's component on a light card of the given size.</summary>
    public static T ListRow<T>(GameObject root, float width, float height, bool raycast = true)
        where T : Component, new()
    {
        root.RectTransform!.SizeDelta = new Vector2(width, height);
        T row = root.AddComponent<T>();
        Sliced(Image(root, "neutral", raycast));
        return row;
    }

    /// <summary>A game screen's card over its backdrop, taken onto the dialog stack as <paramref name="screenName"/>.</summary>
    public static GameObject ScreenCard(GameObject root, string screenName, Vector2 size, Vector2 position)
    {
        GameObject card = Rect("Card", root.Transform, Center, size, position);
        Sliced(Image(card, "panel", raycast: true));
        ScreenPopup.Attach(root, card, screenName);
        return card;
    }

    /// <summary>A card's title on its ribbon, and its close button at the top right corner.</summary>
    public static Text CardHeader(Transform card, string title, string closeName, Action close)
    {
        GameObject ribbon = Picture("Ribbon", card, "ribbon", TopCenter, new Vector2(520f, 112f), new Vector2(0f, 50f)).GameObject;
        Text text = Label("Title", ribbon.Transform, Center, new Vector2(400f, 70f), new Vector2(0f, 8f), 44f, title);
        GameObject button = Picture(closeName, card, "icon_close", TopRight, new Vector2(84f, 84f), new Vector2(18f, 18f), raycast: true).GameObject;
        Button(button, close);
        return text;
    }

    /// <summary>
    /// A scrolling list in a faint well, <paramref name="size"/> under the card's top edge at
    /// <paramref name="top"/>; its rows stack from the top and the content grows with them.
    /// </summary>
    public static (GameObject View, ScrollRect Scroll, Transform Content) ScrollList(string name, Transform card, Vector2 size, float top, string contentName, float spacing, float padding = 0f)
    {
        GameObject view = Rect(name, card, TopCenter, size, new Vector2(0f, -top));
        view.AddComponent<Image>().Color = ListWell;
        view.AddComponent<RectMask>();
        ScrollRect scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject(contentName, view.Transform, rect: true);
        RectTransform contentRect = content.RectTransform!;
        contentRect.AnchorMin = TopLeft;
        contentRect.AnchorMax = TopRight;
        contentRect.Pivot = TopCenter;
        contentRect.SizeDelta = Vector2.Zero;
        VerticalLayoutGroup layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        if (padding > 0f)
        {
            layout.PaddingTop = padding;
            layout.PaddingLeft = padding;
            layout.PaddingRight = padding;
        }

        layout.FitContent = true;
        scroll.Content = contentRect;
        return (view, scroll, content.Transform);
    }

    /// <summary>Three stacked arrows over a level button: 1, 10 and 50 affordable levels.</summary>
    public static GameObject[] LevelUpMarks(Transform button)
    {
        var marks = new GameObject[3];
        for (int i = 0; i < marks.Length; i++)
        {
            GameObject mark = Rect("LevelUp" + i, button, TopCenter, new Vector2(40f, 26f), new Vector2(0f, 4f + (i * 18f)));
            mark.RectTransform!.Pivot = BottomCenter;
            Image(mark, "arrow_up");
            mark.SetActive(false);
            marks[i] = mark;
        }

        return marks;
    }

    /// <summary>
    /// A pointing arrow with a short line of advice on a ribbon, hidden until the tutorial shows
    /// it. The arrow's tip touches <paramref name="tip"/> (from the parent's <paramref name="anchor"/>),
    /// coming from above (<see cref="HintFrom.Above"/>), below or the right; the ribbon lies beyond
    /// the arrow, moved along it by <paramref name="ribbonShift"/> to clear what the player must see.
    /// </summary>
    public static GameObject Hint(string name, Transform parent, Vector2 anchor, Vector2 tip, string advice, HintFrom from = HintFrom.Above, float ribbonShift = 0f, float ribbonWidth = 300f)
    {
        const float Arrow = 56f;
        const float RibbonHeight = 48f;
        GameObject hint = Rect(name, parent, anchor, Vector2.Zero, tip);
        (Vector2 arrowAt, float turn, Vector2 ribbonAt) = from switch
        {
            HintFrom.Below => (new Vector2(0f, -Arrow / 2f), 0f, new Vector2(ribbonShift, -Arrow - (RibbonHeight / 2f))),
            HintFrom.Right => (new Vector2(Arrow / 2f, 0f), 90f, new Vector2(Arrow + (ribbonWidth / 2f), ribbonShift)),
            _ => (new Vector2(0f, Arrow / 2f), 180f, new Vector2(ribbonShift, Arrow + (RibbonHeight / 2f))),
        };

        // The arrow picture points up; it is turned about its centre towards the tip.
        GameObject arrow = Picture("Pointer", hint.Transform, "arrow_up", Center, new Vector2(Arrow, Arrow), arrowAt).GameObject;
        arrow.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        GameObject ribbon = Picture("Ribbon", hint.Transform, "ribbon", Center, new Vector2(ribbonWidth, RibbonHeight), ribbonAt).GameObject;
        Text text = Label("Advice", ribbon.Transform, Center, new Vector2(ribbonWidth - 24f, 40f), new Vector2(0f, 3f), 22f, advice);
        text.Color = HintText;
        hint.SetActive(false);
        return hint;
    }

    /// <summary>Card text: brown, without the outline labels get by default.</summary>
    public static Text Brown(Text text)
    {
        text.Color = CardText;
        text.OutlineColor = null;
        return text;
    }
}
