/*
 * Creates UI objects and places them in one call. Node makes and positions the object, Picture and
 * Label add an image or a text to it, and Button combines a sliced Picture with a Label as its
 * child. Positions are relative to the parent, so a nested node moves along with it.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Desktop.Gallery;

/// <summary>Small builders for laying out code-built screens in canvas units from the parent's bottom-left.</summary>
internal static class Ui
{
    public static GameObject Node(Transform parent, string name, float x, float y, float width, float height)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(Vector2.Zero, new Vector2(width, height), new Vector2(x, y));
        return go;
    }

    public static Image Picture(Transform parent, string name, string sprite, float x, float y, float width, float height, ImageType type = ImageType.Simple)
    {
        Image image = Node(parent, name, x, y, width, height).AddComponent<Image>();
        image.Sprite = new Sprite(sprite, width, height);
        image.Type = type;
        // Pictures ignore the pointer unless the caller turns this on, so decoration does not take
        // clicks meant for a button; Button and the gallery's scroll list turn it on.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string content, float x, float y, float width, float height, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text text = Node(parent, name, x, y, width, height).AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A button picture with a centred, outlined caption.</summary>
    public static Button Button(Transform parent, string name, string sprite, string caption, float x, float y, float width, float height, Color outline)
    {
        Image image = Picture(parent, name, sprite, x, y, width, height, ImageType.Sliced);
        image.RaycastTarget = true;
        Button button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // Raises the caption above the picture's middle: on a button 76 high the label covers 6 to
        // 76, so its centre is at 41 instead of 38.
        Text label = Label(image.Transform, "Label", caption, 0, 6, width, height - 6, 28, Color.White);
        label.OutlineColor = outline;
        label.OutlineWidth = 2.5f;
        return button;
    }

    public static Color Hex(string hex) => Color.FromHex(hex);
}
