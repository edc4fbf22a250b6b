/*
 * Builds the update dialog in code when its prefab template is instantiated: canvas, popup, a
 * centred card, two texts and two buttons. The helpers create the labels blank, and Build then
 * hands each one its text key and English wording. No click handlers are attached here; the
 * buttons carry their meaning in their tags.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;
using Dumbwaiter.Services;
using Morla.Core.Localization;
using Morla.Core.UI;

namespace Morla.Engagement;

/// <summary>
/// The framework's own update dialog template: a backdrop that takes every tap, a short text, a
/// store button and a close button tagged "CLOSEUPDATE".
/// </summary>
public static class UpdateDialog
{
    public const string TemplateName = "UpdateDialog";
    public const string StoreButtonName = "UpdateStoreButton";
    public const string CloseButtonName = "UpdateCloseButton";
    public const string StoreTag = "UPDATE";

    private const int SortingOrder = 31000;

    /// <summary>
    /// Shared anchor for the card and all that is placed on it, so positions are offsets from the
    /// centre with positive y upwards.
    /// </summary>
    private static readonly Vector2 s_center = new(0.5f, 0.5f);

    public static readonly Prefab Template = new(TemplateName, Build);

    private static void Build(GameObject root)
    {
        root.RectTransform!.Stretch();
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;

        // Shown as built: the manager displays it without the popup's show.
        Popup popup = root.AddComponent<Popup>();
        popup.state = Popup.State.Shown;
        popup.isInitialized = true;

        var card = new GameObject("UpdatePanel", root.Transform);
        // The card reaches 250 above and below its centre. From the top, the title covers 210 to
        // 130, the body 120 to -40, the store button -57 to -143 and the close button -152 to
        // -238, so a taller element means moving those beneath it.
        card.RectTransform!.Place(s_center, new Vector2(600f, 500f), Vector2.Zero);
        Image panel = card.AddComponent<Image>();
        panel.Color = Color.White;
        panel.CornerRadius = 24f;
        Text title = AddText(card.Transform, "UpdateTitle", 40f, new Vector2(540f, 80f), new Vector2(0f, 170f));
        Text body = AddText(card.Transform, "UpdateText", 28f, new Vector2(540f, 160f), new Vector2(0f, 40f));
        Text get = AddButton(card.Transform, StoreButtonName, StoreTag, Color.FromHex("#2E7D32FF"), new Vector2(0f, -100f));
        // The close tag comes from UpdateMananger, so both sides share one constant and cannot
        // drift apart.
        Text later = AddButton(card.Transform, CloseButtonName, UpdateMananger.CloseTag, Color.FromHex("#757575FF"), new Vector2(0f, -195f));
        // The keys and English wording match those in UpdateDialogTexts.Apply; a change to one
        // needs the same change there. The {0} in the body stands for the product name.
        LocalizedWhenLoaded.Put(title, "update.title", "New version available");
        LocalizedWhenLoaded.Put(body, "update.text", "A new version of {0} is out, with fixes and new things to do. Get it from the download page.", Application.ProductName);
        LocalizedWhenLoaded.Put(get, "update.get", "Get the update");
        LocalizedWhenLoaded.Put(later, "update.later", "Later");
    }

    /// <summary>
    /// Wraps within the given box, so a longer translation grows in lines; the box itself does not
    /// grow with it.
    /// </summary>
    private static Text AddText(Transform parent, string name, float size, Vector2 box, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(s_center, box, position);
        Text text = go.AddComponent<Text>();
        text.FontSize = size;
        text.Color = Color.FromHex("#222222FF");
        text.Wrap = true;
        return text;
    }

    /// <summary>
    /// Returns the label and not the button, since the caller only has to put a text on it. The tag
    /// sits on the button's own object, not on the label's child object.
    /// </summary>
    private static Text AddButton(Transform parent, string name, string tag, Color color, Vector2 position)
    {
        var go = new GameObject(name, parent) { Tag = tag };
        go.RectTransform!.Place(s_center, new Vector2(520f, 86f), position);
        Image image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 18f;
        go.AddComponent<Button>().TargetGraphic = image;
        var labelObject = new GameObject(name + "Label", go.Transform);
        labelObject.RectTransform!.Stretch();
        Text text = labelObject.AddComponent<Text>();
        text.FontSize = 30f;
        text.Color = Color.White;
        return text;
    }
}
