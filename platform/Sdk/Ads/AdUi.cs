/*
 * Supplies the sprites, colours and small factory methods that the banner, the full-screen ad and
 * the debugger panel build their screens from. A caller makes a root with CreateCanvas, then hangs
 * images, texts and buttons under it through the parent argument. AddButton is composed from the
 * other two factories. Nothing built here is remembered, so the caller keeps the references it
 * needs and destroys the root itself.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Platform.Ads;

/// <summary>Builds the network's overlays from the engine's UI model, so the window draws them and tests tap them.</summary>
internal static class AdUi
{
    public static readonly Sprite White = new("white");
    public static readonly Sprite Panel = new("panel", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
    public static readonly Sprite ButtonGreen = new("button_green", 100f, 100f) { Border = new Vector4(24f, 24f, 24f, 24f) };
    public static readonly Sprite IconClose = new("icon_close", 72f, 72f);

    public static readonly Color Ink = Color.FromHex("#2B2B2BFF");
    public static readonly Color Backdrop = Color.FromHex("#0E1116FF");

    /// <summary>
    /// The root outlives scene changes, so it stays until its owner destroys it.
    /// </summary>
    public static GameObject CreateCanvas(string name, int sortingOrder)
    {
        var root = new GameObject(name, null, rect: true);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = sortingOrder;
        return root;
    }

    public static Image AddImage(Transform parent, string name, Sprite sprite, Color color)
    {
        var go = new GameObject(name, parent);
        Image image = go.AddComponent<Image>();
        image.Sprite = sprite;
        // The sprite's border picks the mode: Panel, with 24 on each side, is sliced so its
        // corners keep their size when stretched, while White has no border and is drawn plainly.
        image.Type = sprite.Border == Vector4.Zero ? ImageType.Simple : ImageType.Sliced;
        image.Color = color;
        return image;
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

    public static Button AddButton(Transform parent, string name, Sprite sprite, string label, Action onClick)
    {
        Image background = AddImage(parent, name, sprite, Color.White);
        Button button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(onClick);
        // An empty label creates no text child, which suits icon buttons and the banner strip,
        // whose caller adds its own texts.
        if (label.Length > 0)
        {
            Text text = AddText(background.Transform, name + "Label", label, 32f, Color.White);
            text.Bold = true;
            text.RectTransform!.Stretch();
        }

        return button;
    }
}
