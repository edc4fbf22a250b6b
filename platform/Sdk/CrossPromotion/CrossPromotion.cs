/*
 * Runs a single popup through static state. ShowIfWanted checks the settings, remembers the
 * caller's callback and has Build create the canvas. The close button and callers in code both end
 * in Close, which destroys the popup and then invokes that callback once. When ShowIfWanted
 * answers false the callback was not kept, so the caller must carry on by itself.
 */
using System.Numerics;
using Dumbwaiter.Engine;
using Dumbwaiter.Engine.UI;

namespace Dumbwaiter.Platform.CrossPromotion;

/// <summary>
/// Our stand-in for the cross-promotion popup package: offered a slot, it shows its popup if it
/// wants to and says whether it did; when the popup closes it reports back.
/// </summary>
public static class CrossPromotion
{
    public const string ObjectName = "CrossPromotionPopup";
    public const string CloseButtonName = "CrossPromotionCloseButton";

    /// <summary>
    /// Sits 500 above the ads layer, so the popup is drawn over canvases at that layer.
    /// </summary>
    private const int SortingOrder = CanvasLayers.Ads + 500;

    private static CrossPromotionSettings? s_settings;
    private static GameObject? s_popup;
    private static Action? s_onClosed;
    private static int s_shownCount;

    static CrossPromotion()
    {
        // Only the references are dropped here: a pending callback is not called and the popup
        // object is not destroyed.
        EngineStatics.OnReset(() =>
        {
            s_settings = null;
            s_popup = null;
            s_onClosed = null;
            s_shownCount = 0;
        });
    }

    public static CrossPromotionSettings Settings
    {
        get => s_settings ??= Resources.Load<CrossPromotionSettings>(CrossPromotionSettings.ResourceName) ?? new CrossPromotionSettings();
        set => s_settings = value;
    }

    /// <summary>
    /// A popup destroyed from elsewhere fails the IsAlive test, so the slot is free again even
    /// while the field still holds the object.
    /// </summary>
    public static bool IsShowing => s_popup is { IsAlive: true };

    public static int ShownCount => s_shownCount;

    /// <summary>Shows the popup if the package wants the slot; <paramref name="onClosed"/> hears when it closes.</summary>
    public static bool ShowIfWanted(Action? onClosed)
    {
        if (!Settings.wantsToShow || IsShowing)
        {
            return false;
        }

        s_onClosed = onClosed;
        s_shownCount++;
        s_popup = Build();
        return true;
    }

    /// <summary>Closes the popup as its close button does.</summary>
    public static void Close()
    {
        if (!IsShowing)
        {
            return;
        }

        GameObject.Destroy(s_popup);
        // Both fields are cleared before the callback runs, so the callback may call ShowIfWanted
        // at once; clearing them afterwards would wipe the new popup's reference and callback.
        s_popup = null;
        Action? closed = s_onClosed;
        s_onClosed = null;
        closed?.Invoke();
    }

    private static GameObject Build()
    {
        var center = new Vector2(0.5f, 0.5f);
        var root = new GameObject(ObjectName, null, rect: true);
        GameObject.DontDestroyOnLoad(root);
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;

        var backdrop = new GameObject("CrossPromotionBackdrop", root.Transform);
        backdrop.RectTransform!.Stretch();
        Image shade = backdrop.AddComponent<Image>();
        shade.Sprite = new Sprite("white");
        shade.Color = Color.FromHex("#000000B3");

        var card = new GameObject("CrossPromotionCard", root.Transform);
        card.RectTransform!.Place(center, new Vector2(600f, 640f), Vector2.Zero);
        Image panel = card.AddComponent<Image>();
        // With a sliced image the 24-unit borders keep their size while the middle stretches to
        // the 600 by 640 card.
        panel.Sprite = new Sprite("panel") { Border = new Vector4(24f, 24f, 24f, 24f) };
        panel.Type = ImageType.Sliced;

        // Title and body are read when the popup is built, so a change of Settings shows only in
        // the next one.
        AddText(card.Transform, "CrossPromotionTitle", Settings.title, 42f, new Vector2(520f, 120f), new Vector2(0f, 200f)).Bold = true;
        AddText(card.Transform, "CrossPromotionBody", Settings.body, 30f, new Vector2(520f, 260f), new Vector2(0f, 0f));

        var close = new GameObject(CloseButtonName, card.Transform);
        close.RectTransform!.Place(center, new Vector2(360f, 100f), new Vector2(0f, -220f));
        Image closeImage = close.AddComponent<Image>();
        closeImage.Sprite = new Sprite("button_green") { Border = new Vector4(24f, 24f, 24f, 24f) };
        closeImage.Type = ImageType.Sliced;
        Button button = close.AddComponent<Button>();
        button.TargetGraphic = closeImage;
        button.OnClick.AddListener(Close);
        // The zero size does not last: Stretch below makes the label fill the button.
        Text label = AddText(close.Transform, CloseButtonName + "Label", "Close", 32f, Vector2.Zero, Vector2.Zero);
        label.Color = Color.White;
        label.RectTransform!.Stretch();
        return root;
    }

    private static Text AddText(Transform parent, string name, string content, float size, Vector2 box, Vector2 position)
    {
        var go = new GameObject(name, parent);
        go.RectTransform!.Place(new Vector2(0.5f, 0.5f), box, position);
        Text text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = Color.FromHex("#2B2B2BFF");
        return text;
    }
}
