using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Morla;

namespace Dumbwaiter.Game.Scenes;

/// <summary>Small helpers that keep the scene builders readable.</summary>
internal static class SceneKit
{
    public static readonly Color Outline = Color.FromHex("#3A2414FF");

    /// <summary>The dimmed backdrop behind a game screen's card.</summary>
    public static readonly Color Backdrop = new(0.05f, 0.03f, 0.02f, 0.62f);

    /// <summary>Plain text on a cream card.</summary>
    public static readonly Color CardText = Color.FromHex("#8A5A35FF");

    /// <summary>Amounts and highlights.</summary>
    public static readonly Color Gold = Color.FromHex("#FFE14DFF");

    public static Vector2 BottomLeft => Vector2.Zero;

    public static Vector2 BottomCenter => new(0.5f, 0f);

    public static Vector2 TopLeft => new(0f, 1f);

    public static Vector2 TopRight => new(1f, 1f);

    public static Vector2 Center => new(0.5f, 0.5f);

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

    /// <summary>Three stacked arrows over a level button: 1, 10 and 50 affordable levels.</summary>
    public static GameObject[] LevelUpMarks(Transform button)
    {
        var marks = new GameObject[3];
        for (int i = 0; i < marks.Length; i++)
        {
            GameObject mark = Rect("LevelUp" + i, button, new Vector2(0.5f, 1f), new Vector2(40f, 26f), new Vector2(0f, 4f + (i * 18f)));
            mark.RectTransform!.Pivot = new Vector2(0.5f, 0f);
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
        text.Color = Color.FromHex("#FFF3B0FF");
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
