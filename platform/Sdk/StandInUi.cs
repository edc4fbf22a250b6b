using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Sdk;

/// <summary>
/// What the stand-in packages build their dialogs from: one palette, the art kit's sprites they
/// use, and the few pieces each dialog is made of. Built from the engine's UI model, so the
/// window draws them and tests tap them by name.
/// </summary>
internal static class StandInUi
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static readonly Sprite White = new("white");
    public static readonly Sprite Panel = new("panel", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
    public static readonly Sprite ButtonGreen = new("button_green", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
    public static readonly Sprite ButtonGrey = new("button_grey", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
    public static readonly Sprite IconClose = new("icon_close", 72f, 72f);
    public static readonly Sprite Star = new("star", 96f, 96f);
    public static readonly Sprite StarEmpty = new("star_empty", 96f, 96f);

    // Sheets drawn with the art kit's sprites: the ads, the review sheet, the cross-promotion popup.
    public static readonly Color SheetInk = Color.FromHex("#2B2B2BFF");
    public static readonly Color AdBackdrop = Color.FromHex("#0E1116FF");
    public static readonly Color AdBadge = Color.FromHex("#FFD54FFF");
    public static readonly Color ProgressTrack = Color.FromHex("#FFFFFF33");
    public static readonly Color ProgressFill = Color.FromHex("#7CC242FF");
    public static readonly Color ReviewShade = Color.FromHex("#000000A0");

    // Flat dialogs with rounded cards: consent, terms of service, the update prompt.
    public static readonly Color Shade = Color.FromHex("#000000B3");
    public static readonly Color DeepShade = Color.FromHex("#000000D0");
    public static readonly Color Card = Color.FromHex("#FFFFFFFF");
    public static readonly Color Ink = Color.FromHex("#222222FF");
    public static readonly Color Primary = Color.FromHex("#2E7D32FF");
    public static readonly Color Secondary = Color.FromHex("#757575FF");
    public static readonly Color Link = Color.FromHex("#1565C0FF");
    public static readonly Color LinkBackground = Color.FromHex("#E3F2FDFF");
    public static readonly Color VendorOn = Color.FromHex("#C8E6C9FF");
    public static readonly Color VendorOff = Color.FromHex("#EEEEEEFF");

    /// <summary>A root canvas that outlives scene loads, drawn at <paramref name="sortingOrder"/>.</summary>
    public static GameObject CreateCanvas(string name, int sortingOrder)
    {
        var root = new GameObject(name, null, rect: true);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return root;
    }

    /// <summary>A sprite (sliced when it has a border) or, without one, a flat colour.</summary>
    public static Image AddImage(Transform parent, string name, Sprite? sprite, Color color)
    {
        var go = new GameObject(name, parent);
        Image image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite is not null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        return image;
    }

    /// <summary>A flat card with round corners in the middle of its parent.</summary>
    public static Image AddCard(Transform parent, string name, Vector2 size)
    {
        Image card = AddImage(parent, name, null, Card);
        card.CornerRadius = 24f;
        card.RectTransform!.Place(Center, size, Vector2.Zero);
        return card;
    }

    public static Text AddText(Transform parent, string name, string content, float fontSize, Color color)
    {
        var go = new GameObject(name, parent);
        Text text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Wrap = true;
        return text;
    }

    /// <summary>A text box of <paramref name="size"/> placed from the middle of its parent.</summary>
    public static Text AddText(Transform parent, string name, string content, float fontSize, Color color, Vector2 size, Vector2 position)
    {
        Text text = AddText(parent, name, content, fontSize, color);
        text.RectTransform!.Place(Center, size, position);
        return text;
    }

    /// <summary>A sprite button; a label, when given, fills it in white.</summary>
    public static Button AddButton(Transform parent, string name, Sprite sprite, string label, Action onClick, bool bold = true)
    {
        Image background = AddImage(parent, name, sprite, Color.White);
        Button button = Wire(background, onClick);
        if (label.Length > 0)
        {
            Text text = AddText(background.Transform, name + "Label", label, 32f, Color.White);
            text.Bold = bold;
            text.RectTransform!.Stretch();
        }

        return button;
    }

    /// <summary>A flat button with round corners, its label filling it.</summary>
    public static Button AddRoundButton(Transform parent, string name, string label, Color fill, Color ink, float fontSize, Vector2 size, Vector2 position, Action onClick)
    {
        Image background = AddImage(parent, name, null, fill);
        background.CornerRadius = 18f;
        background.RectTransform!.Place(Center, size, position);
        Button button = Wire(background, onClick);
        AddText(background.Transform, name + "Label", label, fontSize, ink).RectTransform!.Stretch();
        return button;
    }

    /// <summary>The label a button was built with.</summary>
    public static Text LabelOf(Button button) => button.GetComponentInChildren<Text>()!;

    private static Button Wire(Image background, Action onClick)
    {
        Button button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(onClick);
        return button;
    }
}
